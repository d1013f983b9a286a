/*
 * Holds the grading values that LightmapPostProcessorSceneData reads through its effective-value
 * properties. A new preset starts with neutral colour vectors, no tonemapping, identity channel
 * curves and keyless hue and saturation curves.
 */
using System.Numerics;

namespace LightmapPostProcessor;

/// <summary>A colour-grading preset for processed lightmaps.</summary>
public sealed class LightmapPostProcessorPreset
{
    /// <summary>
    /// Also what the scene data returns in place of a colour vector whose use switch is off.
    /// Vector4 is a struct, so each field holds its own copy.
    /// </summary>
    public static readonly Vector4 Neutral = new(1, 1, 1, 0);

    public string name = "";
    public Vector4 lift = Neutral;
    public Vector4 gamma = Neutral;
    public Vector4 gain = Neutral;
    public bool useLift = true;
    public bool useGamma = true;
    public bool useGain = true;
    public TonemappingMode tonemappingMode = TonemappingMode.None;
    public float tonemappingInfluence = 1f;
    public float diffuseInfluence = 1f;
    public Vector4 shadows = Neutral;
    public Vector4 midtones = Neutral;
    public Vector4 highlights = Neutral;
    /// <summary>
    /// Starts at 0, so the default shadow range is 0 to 0.3 and the highlight range 0.55 to 1, with
    /// a gap between them.
    /// </summary>
    public float shadowsStart;
    public float shadowsEnd = 0.3f;
    public float highlightsStart = 0.55f;
    public float highlightsEnd = 1f;
    public bool useShadows = true;
    public bool useMidtones = true;
    public bool useHighlights = true;
    public bool useShadowsStart = true;
    public bool useShadowsEnd = true;
    public bool useHighlightsStart = true;
    public bool useHighlightsEnd = true;
    public TextureCurve master = TextureCurve.Linear();
    public TextureCurve red = TextureCurve.Linear();
    public TextureCurve green = TextureCurve.Linear();
    public TextureCurve blue = TextureCurve.Linear();
    /// <summary>
    /// Without keys the curve stands for 0.5; the two hue-based curves loop, the two below do not.
    /// </summary>
    public TextureCurve hueVsHue = TextureCurve.Flat(true);
    public TextureCurve hueVsSat = TextureCurve.Flat(true);
    public TextureCurve satVsSat = TextureCurve.Flat(false);
    public TextureCurve lumVsSat = TextureCurve.Flat(false);

    /// <summary>Operations of the editing tool; nothing happens here.</summary>
    public void ResetToDefaults()
    {
    }

    public void LoadFrom()
    {
    }

    public void SaveAs()
    {
    }
}
