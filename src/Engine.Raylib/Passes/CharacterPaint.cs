using Raylib_cs;
using EMaterial = Zoo.Engine.Rendering.Material;
using EShader = Zoo.Engine.Rendering.Shader;
using Rl = Raylib_cs.Raylib;

namespace Zoo.Engine.Raylib;

/// <summary>
/// The character values of the toon shader: "_Mask1" sampled in the paint channel (the hair mask on "_HAIR"
/// materials, bruise and stain colours on the others), "_HairColor" on hair materials, "_IrisColor" on eye whites
/// and "_TopColor" mixed over the colour by its alpha.
/// </summary>
internal sealed unsafe class CharacterPaint
{
    private static readonly int Mask1Id = EShader.PropertyToID("_Mask1");
    private static readonly int HairColorId = EShader.PropertyToID("_HairColor");
    private static readonly int IrisColorId = EShader.PropertyToID("_IrisColor");
    private static readonly int TopColorId = EShader.PropertyToID("_TopColor");
    private readonly Dictionary<uint, (int MaskMode, int UseIris, int IrisColor)> _locations = new();

    public void Apply(RenderContext ctx, LitShader s, EMaterial material)
    {
        var loc = LocationsOf(s);
        var maps = s.Material.Maps;
        var color = material.Color;
        var hair = material.IsKeywordEnabled("_HAIR");
        if (hair && material.HasProperty(HairColorId))
        {
            color = material.GetColor(HairColorId) with { A = color.A };
        }

        if (material.HasProperty(TopColorId))
        {
            var top = material.GetColor(TopColorId);
            color = new Color(color.R + (top.R - color.R) * top.A, color.G + (top.G - color.G) * top.A, color.B + (top.B - color.B) * top.A, color.A);
        }

        maps[(int)MaterialMapIndex.Albedo].Color = RenderContext.ToRl(color);
        var mask = material.GetTexture(Mask1Id);
        var mode = mask == null ? 0 : hair ? 2 : 1;
        maps[(int)MaterialMapIndex.Metalness].Texture = mode == 0 ? default : ctx.Textures.Get(mask);
        Rl.SetShaderValue(s.Shader, loc.MaskMode, mode, ShaderUniformDataType.Int);
        var iris = material.HasProperty(IrisColorId);
        Rl.SetShaderValue(s.Shader, loc.UseIris, iris ? 1 : 0, ShaderUniformDataType.Int);
        if (iris)
        {
            Rl.SetShaderValue(s.Shader, loc.IrisColor, material.GetColor(IrisColorId).ToVector4(), ShaderUniformDataType.Vec4);
        }
    }

    private (int MaskMode, int UseIris, int IrisColor) LocationsOf(LitShader s)
    {
        if (_locations.TryGetValue(s.Shader.Id, out var loc))
        {
            return loc;
        }

        unsafe
        {
            // The mask rides in the metalness map slot, which the draw binds to its own texture unit.
            s.Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Rl.GetShaderLocation(s.Shader, "mask1");
        }

        loc = (Rl.GetShaderLocation(s.Shader, "maskMode"), Rl.GetShaderLocation(s.Shader, "useIris"), Rl.GetShaderLocation(s.Shader, "irisColor"));
        _locations[s.Shader.Id] = loc;
        return loc;
    }
}
