/*
 * Pairs a given vertex shader with the flat fragment shader and looks up the uniform locations
 * once, so that outline draws can set values by stored integer instead of by name.
 */
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Zoo.Engine.Raylib;

/// <summary>The shell shader: a flat colour, vertices pushed out along the smoothed normals.</summary>
internal struct OutlineShader
{
    public RlShader Shader;
    public RlMaterial Material;
    public int Width;
    public int PixelScale;
    public int WorldWidth;
    /// <summary>
    /// Is -1 when the shader has no such uniform, in which case UploadPalette returns without
    /// uploading.
    /// </summary>
    public int BoneRows;
    public BlendLocations Blend;

    public static OutlineShader Load(string vs, bool instanced)
    {
        var (shader, material) = LitShader.Load2(vs, ToonShaders.FlatFragment, instanced);
        return new OutlineShader
        {
            Shader = shader,
            Material = material,
            Width = Rl.GetShaderLocation(shader, "outlineWidth"),
            PixelScale = Rl.GetShaderLocation(shader, "pixelScale"),
            WorldWidth = Rl.GetShaderLocation(shader, "worldWidth"),
            BoneRows = Rl.GetShaderLocation(shader, "boneRows"),
            Blend = BlendLocations.Of(shader),
        };
    }
}
