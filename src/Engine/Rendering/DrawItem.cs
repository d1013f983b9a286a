using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>
/// One mesh draw of a frame: what, with which material, where; a skinned draw carries its bone palette, and its
/// blend-shape weights (0-100, by the mesh's shape index) where the GPU applies the mesh's shapes.
/// </summary>
public readonly record struct DrawItem(Mesh Mesh, int SubMesh, Material Material, Matrix4x4 World, Renderer? Renderer, float Distance, Matrix4x4[]? Skin = null, float[]? Shapes = null);
