using Raylib_cs;
using EMaterial = Zoo.Engine.Rendering.Material;
using EShader = Zoo.Engine.Rendering.Shader;
using Rl = Raylib_cs.Raylib;

namespace Zoo.Engine.Raylib;

/// <summary>
/// The character values of the toon shader: "_Mask1" sampled in the paint channel (the hair mask on "_HAIR"
/// materials, bruise and stain colours on the others), "_HairColor" on hair materials, "_IrisColor" on eye whites
/// and "_TopColor" mixed over the colour by its alpha; the hair clamps' mask ("_HairClampTex") on hair materials;
/// stains ("_Mask2" on a material whose "_Mask2Stains" is 1) laid over the colour by their alpha.
/// </summary>
internal sealed unsafe class CharacterPaint
{
    private static readonly int Mask1Id = EShader.PropertyToID("_Mask1");
    private static readonly int HairColorId = EShader.PropertyToID("_HairColor");
    private static readonly int IrisColorId = EShader.PropertyToID("_IrisColor");
    private static readonly int TopColorId = EShader.PropertyToID("_TopColor");
    private static readonly int HairClampTexId = EShader.PropertyToID("_HairClampTex");
    private static readonly int Mask2Id = EShader.PropertyToID("_Mask2");
    private static readonly int Mask2StainsId = EShader.PropertyToID("_Mask2Stains");
    private readonly Dictionary<uint, int> _irisLocations = new();

    /// <summary>The paint a material's toon variant needs: the hair cut-out or the skin tint of its mask, the iris.</summary>
    public static ToonFeatures FeaturesOf(EMaterial material)
    {
        var features = ToonFeatures.None;
        if (material.GetTexture(Mask1Id) != null)
        {
            features |= material.IsKeywordEnabled("_HAIR") ? ToonFeatures.MaskCut : ToonFeatures.MaskTint;
        }

        if (material.HasProperty(IrisColorId))
        {
            features |= ToonFeatures.Iris;
        }

        if (HasStains(material))
        {
            features |= ToonFeatures.Stains;
        }

        return features;
    }

    /// <summary>The diffuse colour of an unskinned draw: the hair colour on hair, the flash colour mixed over by its alpha.</summary>
    public static Color ColorOf(EMaterial material) => ColorOf(material, flash: true);

    private static Color ColorOf(EMaterial material, bool flash)
    {
        var color = material.Color;
        if (material.IsKeywordEnabled("_HAIR") && material.HasProperty(HairColorId))
        {
            color = material.GetColor(HairColorId) with { A = color.A };
        }

        if (flash && material.HasProperty(TopColorId))
        {
            var top = material.GetColor(TopColorId);
            color = new Color(color.R + (top.R - color.R) * top.A, color.G + (top.G - color.G) * top.A, color.B + (top.B - color.B) * top.A, color.A);
        }

        return color;
    }

    public void Apply(RenderContext ctx, LitShader s, EMaterial material)
    {
        var irisLocation = IrisLocationOf(s);
        var maps = s.Material.Maps;
        var hair = material.IsKeywordEnabled("_HAIR");
        if (s.TopColor >= 0)
        {
            // The skinned variant lays the flash over every part's colour itself.
            var top = material.HasProperty(TopColorId) ? material.GetColor(TopColorId).ToVector4() : System.Numerics.Vector4.Zero;
            Rl.SetShaderValue(s.Shader, s.TopColor, top, ShaderUniformDataType.Vec4);
        }

        var color = ColorOf(material, flash: s.TopColor < 0);
        maps[(int)MaterialMapIndex.Albedo].Color = RenderContext.ToRl(color);
        // The variant already knows whether the mask cuts (hair) or tints and whether there is an iris.
        var mask = material.GetTexture(Mask1Id);
        maps[(int)MaterialMapIndex.Metalness].Texture = mask == null ? default : ctx.Textures.Get(mask);
        if (hair)
        {
            // The clamp mask rides in the occlusion slot; white (no darkening) without one.
            maps[(int)MaterialMapIndex.Occlusion].Texture = ctx.Textures.Get(material.GetTexture(HairClampTexId));
        }
        if (HasStains(material))
        {
            // The stain layer rides in the roughness slot.
            maps[(int)MaterialMapIndex.Roughness].Texture = ctx.Textures.Get(material.GetTexture(Mask2Id));
        }

        if (material.HasProperty(IrisColorId))
        {
            Rl.SetShaderValue(s.Shader, irisLocation, material.GetColor(IrisColorId).ToVector4(), ShaderUniformDataType.Vec4);
        }
    }

    private static bool HasStains(EMaterial material) =>
        material.HasProperty(Mask2StainsId) && material.GetFloat(Mask2StainsId) >= 0.5f && material.GetTexture(Mask2Id) != null;

    private int IrisLocationOf(LitShader s)
    {
        if (_irisLocations.TryGetValue(s.Shader.Id, out var loc))
        {
            return loc;
        }

        unsafe
        {
            // The mask rides in the metalness map slot, which the draw binds to its own texture unit.
            s.Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Rl.GetShaderLocation(s.Shader, "mask1");
            s.Shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Rl.GetShaderLocation(s.Shader, "hairClamp");
            s.Shader.Locs[(int)ShaderLocationIndex.MapRoughness] = Rl.GetShaderLocation(s.Shader, "mask2");
        }

        loc = Rl.GetShaderLocation(s.Shader, "irisColor");
        _irisLocations[s.Shader.Id] = loc;
        return loc;
    }
}
