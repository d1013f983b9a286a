using Raylib_cs;

namespace Zoo.Engine.Raylib;

/// <summary>
/// One sub-mesh's blend-shape offsets on the GPU: per shape a block of <see cref="Rows"/> rows of positions, then
/// one of normals, each moved vertex at its number (the texture's width a row). No texture: nothing moves.
/// </summary>
internal readonly record struct BlendTexture(Texture2D Texture, int Rows);
