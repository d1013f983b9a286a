using System.Numerics;

namespace LightmapPostProcessor;

/// <summary>
/// A scene's lightmaps, the geometry using each, and the current grading preset. Run <see cref="Validate"/>
/// before reading the effective values; without a preset they are the neutral defaults.
/// </summary>
public sealed class LightmapPostProcessorSceneData
{
    public List<LightmapGeometryPair>? lightmapGeometryPairs = new();
    public bool autoSaveOnExitPreview;
    public bool wasChanged;
    public LightmapPostProcessorPreset? currentPreset;

    private LightmapPostProcessorPreset Preset => currentPreset ?? new LightmapPostProcessorPreset();

    public Vector4 ShadowsValue => Preset.useShadows ? Preset.shadows : LightmapPostProcessorPreset.Neutral;

    public Vector4 MidtonesValue => Preset.useMidtones ? Preset.midtones : LightmapPostProcessorPreset.Neutral;

    public Vector4 HighlightsValue => Preset.useHighlights ? Preset.highlights : LightmapPostProcessorPreset.Neutral;

    public Vector4 LiftValue => Preset.useLift ? Preset.lift : LightmapPostProcessorPreset.Neutral;

    public Vector4 GammaValue => Preset.useGamma ? Preset.gamma : LightmapPostProcessorPreset.Neutral;

    public Vector4 GainValue => Preset.useGain ? Preset.gain : LightmapPostProcessorPreset.Neutral;

    public float ShadowsStartValue => Preset.shadowsStart;

    public float ShadowsEndValue => Preset.shadowsEnd;

    public float HighlightsStartValue => Preset.highlightsStart;

    public float HighlightsEndValue => Preset.highlightsEnd;

    public TonemappingMode TonemappingMode => Preset.tonemappingMode;

    public float TonemappingInfluence => Preset.tonemappingInfluence;

    public float DiffuseInfluence => Preset.diffuseInfluence;

    public TextureCurve Master => Preset.master;

    public TextureCurve Red => Preset.red;

    public TextureCurve Green => Preset.green;

    public TextureCurve Blue => Preset.blue;

    public TextureCurve HueVsHue => Preset.hueVsHue;

    public TextureCurve HueVsSat => Preset.hueVsSat;

    public TextureCurve SatVsSat => Preset.satVsSat;

    public TextureCurve LumVsSat => Preset.lumVsSat;

    /// <summary>Gives scene data without a preset a new default one named "Internal Preset".</summary>
    public void Validate() => currentPreset ??= new LightmapPostProcessorPreset { name = "Internal Preset" };

    /// <summary>
    /// True when there is at least one pair and every pair has a lightmap and every geometry record a mesh and
    /// no missing material. A pair without a geometry list, or a record without a material list, counts as empty.
    /// </summary>
    public bool IsValid()
    {
        if (lightmapGeometryPairs is not { Count: > 0 })
        {
            return false;
        }

        foreach (var pair in lightmapGeometryPairs)
        {
            if (pair?.lightmap == null || pair.lightmap.IsDestroyed)
            {
                return false;
            }

            foreach (var g in pair.associatedGeometry ?? [])
            {
                if (g?.mesh == null || g.mesh.IsDestroyed || (g.materials ?? []).Any(m => m == null || m.IsDestroyed))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
