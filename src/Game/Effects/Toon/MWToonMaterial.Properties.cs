/*
 * Maps named properties onto shader properties of the wrapped material, held in _target. Plain
 * values go straight to the material by id, and some textures pass a Has check first. Fog, gloss
 * and gradient settings share packed vectors through Component and SetComponent, while feature
 * switches go through Toggle and SetToggle, which write a number and a shader keyword together.
 * Assigning a texture, colour or amount does not switch its feature on; the matching Enable
 * property is a separate write. The ids near the end are resolved when the class's static fields
 * are initialised and serve the whole class.
 */
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace VLQ.UltimateMWToon;

/// <summary>
/// A typed view of one toon material: every property, feature toggle and render state of the toon shader by
/// name. Nothing is cached: getters read the material, setters write it at once, unchecked.
/// </summary>
public sealed partial class MWToonMaterial
{
    /// <summary>
    /// Null can mean that the shader lacks _BaseMap or that the material itself returned null; the
    /// getter does not tell the two apart. The offset of this same slot is set by
    /// SetMainTextureOffset.
    /// </summary>
    public Texture? BaseMap
    {
        get => Has(IdBaseMap) ? _target.GetTexture(IdBaseMap) : null;
        set
        {
            // On a shader without the property the assignment does nothing and raises no error.
            if (Has(IdBaseMap))
            {
                _target.SetTexture(IdBaseMap, value);
            }
        }
    }

    /// <summary>
    /// Stored under _BumpMap. Assigning a map leaves EnableNormalMap and NormalMapWeight as they
    /// were.
    /// </summary>
    public Texture? NormalMap
    {
        get => Has(IdBumpMap) ? _target.GetTexture(IdBumpMap) : null;
        set
        {
            if (Has(IdBumpMap))
            {
                _target.SetTexture(IdBumpMap, value);
            }
        }
    }

    /// <summary>
    /// A slot of its own, separate from EmissionMap; EnableESM holds its switch.
    /// </summary>
    public Texture? ESMTexture
    {
        get => Has(IdEmissionSmoothnessMetallic) ? _target.GetTexture(IdEmissionSmoothnessMetallic) : null;
        set
        {
            if (Has(IdEmissionSmoothnessMetallic))
            {
                _target.SetTexture(IdEmissionSmoothnessMetallic, value);
            }
        }
    }

    /// <summary>
    /// Switched by EnableCustomLightMap, not by EnableLightMap, which has its own number and
    /// keyword.
    /// </summary>
    public Texture? CustomLightmapTexture
    {
        get => Has(IdCustomLightMap) ? _target.GetTexture(IdCustomLightMap) : null;
        set
        {
            if (Has(IdCustomLightMap))
            {
                _target.SetTexture(IdCustomLightMap, value);
            }
        }
    }

    /// <summary>
    /// There is no Has check here, unlike BaseMap, so reads and writes reach the material even when
    /// the shader does not declare _DissolveMap. DissolveScale sets the tiling of this same slot.
    /// </summary>
    public Texture? DissolveMap
    {
        get => _target.GetTexture(IdDissolveMap);
        set => _target.SetTexture(IdDissolveMap, value);
    }

    /// <summary>
    /// Stored as _Gloss. The similar _Glossiness is a float and belongs to SpecularIntensity.
    /// </summary>
    public Texture? GlossTexture
    {
        get => _target.GetTexture(IdGloss);
        set => _target.SetTexture(IdGloss, value);
    }

    public Texture? EmissionMap
    {
        get => _target.GetTexture(IdEmissionMap);
        set => _target.SetTexture(IdEmissionMap, value);
    }

    /// <summary>
    /// Independent of the colours and points in LightRamp: writing this texture leaves them in
    /// place, and EnableTextureLightRamp is a different switch from EnableLightRamp.
    /// </summary>
    public Texture? LightRampTexture
    {
        get => _target.GetTexture(IdLightRampTex);
        set => _target.SetTexture(IdLightRampTex, value);
    }

    public Texture? HighGradientTexture
    {
        get => _target.GetTexture(IdHighGradientTex);
        set => _target.SetTexture(IdHighGradientTex, value);
    }

    /// <summary>
    /// Without _CubeMap in the shader this reads null and ignores writes.
    /// EnableReflectionCustomCubeMap is the switch, and its setter has no such check.
    /// </summary>
    public Texture? ReflectionsCustomCubeMap
    {
        get => Has(IdCubeMap) ? _target.GetTexture(IdCubeMap) : null;
        set
        {
            if (Has(IdCubeMap))
            {
                _target.SetTexture(IdCubeMap, value);
            }
        }
    }

    public float NormalMapWeight
    {
        get => _target.GetFloat(IdNormalTextureWeight);
        set => _target.SetFloat(IdNormalTextureWeight, value);
    }

    /// <summary>
    /// Kept in _Glossiness. The property called _SpecualrIntensity backs ReflectionsSmoothness
    /// instead, so trace a value by its id and not by its name.
    /// </summary>
    public float SpecularIntensity
    {
        get => _target.GetFloat(IdGlossiness);
        set => _target.SetFloat(IdGlossiness, value);
    }

    public float LightMapIntensity
    {
        get => _target.GetFloat(IdLightmapIntensity);
        set => _target.SetFloat(IdLightmapIntensity, value);
    }

    /// <summary>
    /// Written to _SpecularHardness exactly as given, with no inversion: a size of 0.2 is stored as
    /// a hardness of 0.2.
    /// </summary>
    public float SpecularSize
    {
        get => _target.GetFloat(IdSpecularHardness);
        set => _target.SetFloat(IdSpecularHardness, value);
    }

    /// <summary>
    /// One of two separate floats: DissolveThreshold has its own id, and writing either leaves the
    /// other alone.
    /// </summary>
    public float DissolveAmount
    {
        get => _target.GetFloat(IdDissolveAmount);
        set => _target.SetFloat(IdDissolveAmount, value);
    }

    /// <summary>
    /// The number goes unchanged into _SpecularRoughness, not as one minus itself: 0.8 here stores
    /// 0.8 there.
    /// </summary>
    public float SpecularSmoothness
    {
        get => _target.GetFloat(IdSpecularRoughness);
        set => _target.SetFloat(IdSpecularRoughness, value);
    }

    public float DissolveThreshold
    {
        get => _target.GetFloat(IdDissolveThreshold);
        set => _target.SetFloat(IdDissolveThreshold, value);
    }

    /// <summary>
    /// A float of its own, not the alpha of FresnelColor; changing one does not touch the other.
    /// </summary>
    public float FresnelOpacity
    {
        get => _target.GetFloat(IdFresnelOpacity);
        set => _target.SetFloat(IdFresnelOpacity, value);
    }

    public float ReflectionsMetallic
    {
        get => _target.GetFloat(IdMetallic);
        set => _target.SetFloat(IdMetallic, value);
    }

    public float FresnelRange
    {
        get => _target.GetFloat(IdFresnelRange);
        set => _target.SetFloat(IdFresnelRange, value);
    }

    /// <summary>
    /// Backed by _SpecualrIntensity, whose name suggests the specular group. A material edited by
    /// raw property name must use that one to change this value.
    /// </summary>
    public float ReflectionsSmoothness
    {
        get => _target.GetFloat(IdSpecualrIntensity);
        set => _target.SetFloat(IdSpecualrIntensity, value);
    }

    public float FresnelHardness
    {
        get => _target.GetFloat(IdFresnelHardness);
        set => _target.SetFloat(IdFresnelHardness, value);
    }

    /// <summary>
    /// Stored in _ReflectionBlur and not derived from ReflectionsSmoothness, so a caller who wants
    /// the two to agree has to write both.
    /// </summary>
    public float ReflectionsRoughness
    {
        get => _target.GetFloat(IdReflectionBlur);
        set => _target.SetFloat(IdReflectionBlur, value);
    }

    /// <summary>
    /// Only the distance; EnableFadeShadows carries the number and keyword that switch the fade.
    /// </summary>
    public float ShadowFadeDistance
    {
        get => _target.GetFloat(IdShadowFadeDistance);
        set => _target.SetFloat(IdShadowFadeDistance, value);
    }

    /// <summary>
    /// Only the threshold is stored. The _ALPHATEST_ON keyword is controlled by
    /// EnableAlphaClipping, so the two are normally set together.
    /// </summary>
    public float AlphaCutoff
    {
        get => _target.GetFloat(IdCutoff);
        set => _target.SetFloat(IdCutoff, value);
    }

    public float ShadowIntensity
    {
        get => _target.GetFloat(IdShadowIntensity);
        set => _target.SetFloat(IdShadowIntensity, value);
    }

    public float SubsurfaceRadius
    {
        get => _target.GetFloat(IdSubsurfaceRadius);
        set => _target.SetFloat(IdSubsurfaceRadius, value);
    }

    public float LightInfluence
    {
        get => _target.GetFloat(IdLightInfluence);
        set => _target.SetFloat(IdLightInfluence, value);
    }

    /// <summary>
    /// X of _CameraDistSettings. Each write rereads the vector and replaces one slot, so start, end
    /// and scale can be set in any order: writing 5 into (1, 20, 3, 0) gives (5, 20, 3, 0).
    /// </summary>
    public float LocalFogStart
    {
        get => Component(IdCameraDistSettings, 0);
        set => SetComponent(IdCameraDistSettings, 0, value);
    }

    /// <summary>
    /// Y of the same vector. It is not compared with LocalFogStart, so the caller decides how the
    /// two relate.
    /// </summary>
    public float LocalFogEnd
    {
        get => Component(IdCameraDistSettings, 1);
        set => SetComponent(IdCameraDistSettings, 1, value);
    }

    /// <summary>
    /// Z of the vector. W has no property here, and writes to the other three carry it along
    /// unchanged.
    /// </summary>
    public float LocalFogScale
    {
        get => Component(IdCameraDistSettings, 2);
        set => SetComponent(IdCameraDistSettings, 2, value);
    }

    /// <summary>
    /// X of _GlossPosition, followed by width in Y, progress start in Z and progress end in W. All
    /// four slots are taken, so a further gloss setting needs another shader property.
    /// </summary>
    public float GlossRotation
    {
        get => Component(IdGlossPosition, 0);
        set => SetComponent(IdGlossPosition, 0, value);
    }

    public float GlossWidth
    {
        get => Component(IdGlossPosition, 1);
        set => SetComponent(IdGlossPosition, 1, value);
    }

    /// <summary>
    /// Z of _GlossPosition, paired with GlossProgressTo in W. Changing both takes two writes of the
    /// whole vector, and between them the material holds one new and one old value.
    /// </summary>
    public float GlossProgressFrom
    {
        get => Component(IdGlossPosition, 2);
        set => SetComponent(IdGlossPosition, 2, value);
    }

    public float GlossProgressTo
    {
        get => Component(IdGlossPosition, 3);
        set => SetComponent(IdGlossPosition, 3, value);
    }

    /// <summary>
    /// X of _GlossTime, with the delay in Y. The vector shares its name with this property, but a
    /// raw write to it replaces the delay as well.
    /// </summary>
    public float GlossTime
    {
        get => Component(IdGlossTime, 0);
        set => SetComponent(IdGlossTime, 0, value);
    }

    public float GlossDelay
    {
        get => Component(IdGlossTime, 1);
        set => SetComponent(IdGlossTime, 1, value);
    }

    /// <summary>
    /// X of _HighGradientSettings, which is full: end is Y, opacity Z and scale W. The index must
    /// match the slot the shader reads, so never renumber one property alone.
    /// </summary>
    public float HighGradientStart
    {
        get => Component(IdHighGradientSettings, 0);
        set => SetComponent(IdHighGradientSettings, 0, value);
    }

    public float HighGradientEnd
    {
        get => Component(IdHighGradientSettings, 1);
        set => SetComponent(IdHighGradientSettings, 1, value);
    }

    /// <summary>
    /// Sits in Z of the settings vector, apart from the alpha of HighGradientColor.
    /// </summary>
    public float HighGradientOpacity
    {
        get => Component(IdHighGradientSettings, 2);
        set => SetComponent(IdHighGradientSettings, 2, value);
    }

    public float HighGradientScale
    {
        get => Component(IdHighGradientSettings, 3);
        set => SetComponent(IdHighGradientSettings, 3, value);
    }

    /// <summary>
    /// Tint in _BaseColor; the default set by CreateShader is opaque white.
    /// </summary>
    public Color Color
    {
        get => _target.GetColor(IdBaseColor);
        set => _target.SetColor(IdBaseColor, value);
    }

    public Color GlossColor
    {
        get => _target.GetColor(IdGlossColor);
        set => _target.SetColor(IdGlossColor, value);
    }

    public Color EmissiveColor
    {
        get => _target.GetColor(IdEmissionColor);
        set => _target.SetColor(IdEmissionColor, value);
    }

    public Color FresnelColor
    {
        get => _target.GetColor(IdFresnelColor);
        set => _target.SetColor(IdFresnelColor, value);
    }

    public Color SpecularColor
    {
        get => _target.GetColor(IdSpecularColor);
        set => _target.SetColor(IdSpecularColor, value);
    }

    public Color SubsurfaceColor
    {
        get => _target.GetColor(IdSubsurfaceColor);
        set => _target.SetColor(IdSubsurfaceColor, value);
    }

    /// <summary>
    /// The alpha channel is the value that FadeAlpha reads and writes, so assigning a whole colour
    /// replaces the fade alpha too. To change only the hue, copy the old A into the new colour.
    /// </summary>
    public Color FadeColor
    {
        get => _target.GetColor(IdFadeColor);
        set => _target.SetColor(IdFadeColor, value);
    }

    /// <summary>
    /// Stored as _CameraDistGradientColor: the shader properties speak of a camera distance
    /// gradient where these properties say local fog.
    /// </summary>
    public Color LocalFogColor
    {
        get => _target.GetColor(IdCameraDistGradientColor);
        set => _target.SetColor(IdCameraDistGradientColor, value);
    }

    public Color HighGradientColor
    {
        get => _target.GetColor(IdHightGradientColor);
        set => _target.SetColor(IdHightGradientColor, value);
    }

    /// <summary>
    /// Separate from ReflectionsSmoothnessColor, which has its own id; setting one never tints the
    /// other.
    /// </summary>
    public Color ReflectionsMetallicColor
    {
        get => _target.GetColor(IdReflectionColor);
        set => _target.SetColor(IdReflectionColor, value);
    }

    public Color ReflectionsSmoothnessColor
    {
        get => _target.GetColor(IdSmoothnessReflectionColor);
        set => _target.SetColor(IdSmoothnessReflectionColor, value);
    }

    /// <summary>
    /// The setter writes the number and the keyword, but the getter looks only at the number. A
    /// keyword switched directly on the material therefore goes unnoticed here.
    /// </summary>
    public bool EnableAlphaClipping
    {
        get => Toggle(IdAlphaTestToggle);
        set => SetToggle(IdAlphaTestToggle, "_ALPHATEST_ON", value);
    }

    public bool EnableFadeShadows
    {
        get => Toggle(IdUseFadeShadow);
        set => SetToggle(IdUseFadeShadow, "MW_USE_SHADOW_FADE", value);
    }

    /// <summary>
    /// Reads false when the shader lacks _NormalMapToggle or holds any number other than 1. The
    /// setter does not make that check and always writes.
    /// </summary>
    public bool EnableNormalMap
    {
        get => Toggle(IdNormalMapToggle);
        set => SetToggle(IdNormalMapToggle, "MW_USE_NORMALMAP", value);
    }

    /// <summary>
    /// Turning this on does not turn EnableTextureLightRamp off, or the reverse; both keywords can
    /// be enabled at once, and choosing between them is left to the caller.
    /// </summary>
    public bool EnableLightRamp
    {
        get => Toggle(IdUseLightRamp);
        set => SetToggle(IdUseLightRamp, "MW_USE_LIGHT_RAMP", value);
    }

    public bool EnableTextureLightRamp
    {
        get => Toggle(IdUseLightRampTexture);
        set => SetToggle(IdUseLightRampTexture, "MW_USE_LIGHT_RAMP_TEXTURE", value);
    }

    public bool EnableLODCrossFade
    {
        get => Toggle(IdUseLODCrossfade);
        set => SetToggle(IdUseLODCrossfade, "MW_USE_CROSSFADE", value);
    }

    public bool EnableSpecular
    {
        get => Toggle(IdUseSpecular);
        set => SetToggle(IdUseSpecular, "MW_USE_SPECULAR", value);
    }

    public bool EnableESM
    {
        get => Toggle(IdUseESMMap);
        set => SetToggle(IdUseESMMap, "MW_USE_ESM", value);
    }

    public bool EnableFresnel
    {
        get => Toggle(IdUseFresnel);
        set => SetToggle(IdUseFresnel, "MW_USE_FRESNEL", value);
    }

    /// <summary>
    /// Keywords are matched by their text, so HIGHT must stay spelled as it is here to keep naming
    /// the same keyword.
    /// </summary>
    public bool EnableHighGradient
    {
        get => Toggle(IdUseHighGradient);
        set => SetToggle(IdUseHighGradient, "MW_USE_HIGHT_GRADIENT", value);
    }

    /// <summary>
    /// Uses the same number as EnableFog, so setting either changes what the other reads. This one
    /// also switches the keyword.
    /// </summary>
    public bool EnableLocalFog
    {
        get => Toggle(IdUseCameraDistanceGradient);
        set => SetToggle(IdUseCameraDistanceGradient, "MW_USE_CAMERA_DISTANCE_GRADIENT", value);
    }

    /// <summary>
    /// Switches the feature only. The colour comes from FadeColor, whose shader default has an
    /// alpha of 0.
    /// </summary>
    public bool EnableColorFade
    {
        get => Toggle(IdUseFade);
        set => SetToggle(IdUseFade, "MW_USE_FADE", value);
    }

    /// <summary>
    /// Has its own number and keyword, so it can be on or off whatever EnableLocalFog says.
    /// </summary>
    public bool EnableZooFog
    {
        get => Toggle(IdUseZooFog);
        set => SetToggle(IdUseZooFog, "MW_USE_ZOO_FOG", value);
    }

    public bool EnableSubsurfaceScattering
    {
        get => Toggle(IdUseSubsurfaceScattering);
        set => SetToggle(IdUseSubsurfaceScattering, "MW_USE_SUBSURFACE_SCATTERING", value);
    }

    /// <summary>
    /// Goes with LightMapIntensity; a custom texture has the separate switch EnableCustomLightMap.
    /// </summary>
    public bool EnableLightMap
    {
        get => Toggle(IdUseLightmap);
        set => SetToggle(IdUseLightmap, "MW_USE_LIGHTMAP", value);
    }

    public bool EnableCustomLightMap
    {
        get => Toggle(IdUseCustomLightMap);
        set => SetToggle(IdUseCustomLightMap, "MW_USE_CUSTOM_LIGHTMAP", value);
    }

    /// <summary>
    /// Does not imply EnableReflectionProbes or EnableReflectionCustomCubeMap: the three are stored
    /// apart, and switching this off leaves the other two as they were.
    /// </summary>
    public bool EnableReflections
    {
        get => Toggle(IdUseReflections);
        set => SetToggle(IdUseReflections, "MW_USE_REFLECTIONS", value);
    }

    public bool EnableReflectionProbes
    {
        get => Toggle(IdUseReflectionProbes);
        set => SetToggle(IdUseReflectionProbes, "MW_USE_REFLECTION_PROBES", value);
    }

    public bool EnableDissolve
    {
        get => Toggle(IdUseDissolve);
        set => SetToggle(IdUseDissolve, "MW_USE_DISSOLVE", value);
    }

    /// <summary>
    /// Independent of EnableDissolve as far as this class goes: setting it does not enable dissolve
    /// itself. The keyword's double N is part of the name being matched.
    /// </summary>
    public bool EnableTriplannarDissolve
    {
        get => Toggle(IdUseDissolveTriplannar);
        set => SetToggle(IdUseDissolveTriplannar, "MW_USE_DISSOLVE_TRIPLANNAR", value);
    }

    public bool EnableReflectionCustomCubeMap
    {
        get => Toggle(IdUseCustomCubeMap);
        set => SetToggle(IdUseCustomCubeMap, "MW_USE_REFL_CUSTOM_CM", value);
    }

    public bool EnableOverlay
    {
        get => Toggle(IdUseOverlay);
        set => SetToggle(IdUseOverlay, "MW_USE_OVERLAY", value);
    }

    /// <summary>
    /// Named for a detail map, yet the number is _UseDetailNormal and the keyword
    /// MW_USE_DETAIL_NORMAL; search for those on the shader side.
    /// </summary>
    public bool EnableDetailMap
    {
        get => Toggle(IdUseDetailNormal);
        set => SetToggle(IdUseDetailNormal, "MW_USE_DETAIL_NORMAL", value);
    }

    /// <summary>
    /// Setting this leaves GlossTime, GlossDelay and the _GlossPosition values untouched, so they
    /// survive being switched off and on again.
    /// </summary>
    public bool EnableAnimatedGloss
    {
        get => Toggle(IdUseGloss);
        set => SetToggle(IdUseGloss, "MW_USE_ANIMATED_GLOSS", value);
    }

    // Property ids, looked up once.
    internal static readonly int IdAlphaDstBlend = Shader.PropertyToID("_AlphaDstBlend");
    /// <summary>
    /// The alpha channel has its own pair of blend factors, written by SetBlending together with
    /// _SrcBlend and _DstBlend.
    /// </summary>
    internal static readonly int IdAlphaSrcBlend = Shader.PropertyToID("_AlphaSrcBlend");
    internal static readonly int IdAlphaTestToggle = Shader.PropertyToID("_AlphaTestToggle");
    internal static readonly int IdAxis = Shader.PropertyToID("_Axis");
    internal static readonly int IdBaseColor = Shader.PropertyToID("_BaseColor");
    internal static readonly int IdBaseMap = Shader.PropertyToID("_BaseMap");
    internal static readonly int IdBumpMap = Shader.PropertyToID("_BumpMap");
    internal static readonly int IdCameraDistGradientColor = Shader.PropertyToID("_CameraDistGradientColor");
    /// <summary>
    /// Packed vector: X start, Y end and Z scale of the local fog.
    /// </summary>
    internal static readonly int IdCameraDistSettings = Shader.PropertyToID("_CameraDistSettings");
    internal static readonly int IdColorMapColor01 = Shader.PropertyToID("_ColorMapColor01");
    internal static readonly int IdColorMapColor02 = Shader.PropertyToID("_ColorMapColor02");
    internal static readonly int IdColorMapColor03 = Shader.PropertyToID("_ColorMapColor03");
    internal static readonly int IdColorMapColor04 = Shader.PropertyToID("_ColorMapColor04");
    /// <summary>
    /// The four single point floats are what the LightRamp setter writes; its getter reads them
    /// only when the shader has no _ColorMapPoints.
    /// </summary>
    internal static readonly int IdColorMapPoint01 = Shader.PropertyToID("_ColorMapPoint01");
    internal static readonly int IdColorMapPoint02 = Shader.PropertyToID("_ColorMapPoint02");
    internal static readonly int IdColorMapPoint03 = Shader.PropertyToID("_ColorMapPoint03");
    internal static readonly int IdColorMapPoint04 = Shader.PropertyToID("_ColorMapPoint04");
    /// <summary>
    /// Packed form of the four ramp points, X to W in point order, preferred by the LightRamp
    /// getter.
    /// </summary>
    internal static readonly int IdColorMapPoints = Shader.PropertyToID("_ColorMapPoints");
    internal static readonly int IdCubeMap = Shader.PropertyToID("_CubeMap");
    internal static readonly int IdCull = Shader.PropertyToID("_Cull");
    internal static readonly int IdCustomLightMap = Shader.PropertyToID("_CustomLightMap");
    internal static readonly int IdCutoff = Shader.PropertyToID("_Cutoff");
    internal static readonly int IdDissolveAmount = Shader.PropertyToID("_DissolveAmount");
    internal static readonly int IdDissolveMap = Shader.PropertyToID("_DissolveMap");
    internal static readonly int IdDissolveThreshold = Shader.PropertyToID("_DissolveThreshold");
    internal static readonly int IdDstBlend = Shader.PropertyToID("_DstBlend");
    internal static readonly int IdEmissionColor = Shader.PropertyToID("_EmissionColor");
    internal static readonly int IdEmissionMap = Shader.PropertyToID("_EmissionMap");
    internal static readonly int IdEmissionSmoothnessMetallic = Shader.PropertyToID("_EmissionSmoothnessMetallic");
    internal static readonly int IdFadeAlpha = Shader.PropertyToID("_FadeAlpha");
    internal static readonly int IdFadeColor = Shader.PropertyToID("_FadeColor");
    internal static readonly int IdFresnelAdd = Shader.PropertyToID("_FresnelAdd");
    internal static readonly int IdFresnelColor = Shader.PropertyToID("_FresnelColor");
    internal static readonly int IdFresnelHardness = Shader.PropertyToID("_FresnelHardness");
    internal static readonly int IdFresnelOpacity = Shader.PropertyToID("_FresnelOpacity");
    internal static readonly int IdFresnelRange = Shader.PropertyToID("_FresnelRange");
    internal static readonly int IdGloss = Shader.PropertyToID("_Gloss");
    internal static readonly int IdGlossColor = Shader.PropertyToID("_GlossColor");
    internal static readonly int IdGlossPosition = Shader.PropertyToID("_GlossPosition");
    internal static readonly int IdGlossTime = Shader.PropertyToID("_GlossTime");
    internal static readonly int IdGlossiness = Shader.PropertyToID("_Glossiness");
    internal static readonly int IdHighGradientSettings = Shader.PropertyToID("_HighGradientSettings");
    internal static readonly int IdHighGradientTex = Shader.PropertyToID("_HighGradientTex");
    /// <summary>
    /// The spelling is the lookup key: correcting it would address a different property.
    /// </summary>
    internal static readonly int IdHightGradientColor = Shader.PropertyToID("_HightGradientColor");
    internal static readonly int IdLightInfluence = Shader.PropertyToID("_LightInfluence");
    internal static readonly int IdLightRampTex = Shader.PropertyToID("_LightRampTex");
    internal static readonly int IdLightmapIntensity = Shader.PropertyToID("_LightmapIntensity");
    internal static readonly int IdMainTextureWeight = Shader.PropertyToID("_MainTextureWeight");
    internal static readonly int IdMetallic = Shader.PropertyToID("_Metallic");
    internal static readonly int IdNormalMapToggle = Shader.PropertyToID("_NormalMapToggle");
    internal static readonly int IdNormalTextureWeight = Shader.PropertyToID("_NormalTextureWeight");
    internal static readonly int IdReflectionBlur = Shader.PropertyToID("_ReflectionBlur");
    internal static readonly int IdReflectionColor = Shader.PropertyToID("_ReflectionColor");
    internal static readonly int IdRenderingMode = Shader.PropertyToID("_RenderingMode");
    internal static readonly int IdShadowColor = Shader.PropertyToID("_ShadowColor");
    internal static readonly int IdShadowFadeDistance = Shader.PropertyToID("_ShadowFadeDistance");
    internal static readonly int IdShadowIntensity = Shader.PropertyToID("_ShadowIntensity");
    internal static readonly int IdSmoothnessReflectionColor = Shader.PropertyToID("_SmoothnessReflectionColor");
    /// <summary>
    /// Keep this spelling too, for the same reason; it is the id behind ReflectionsSmoothness.
    /// </summary>
    internal static readonly int IdSpecualrIntensity = Shader.PropertyToID("_SpecualrIntensity");
    internal static readonly int IdSpecularColor = Shader.PropertyToID("_SpecularColor");
    internal static readonly int IdSpecularHardness = Shader.PropertyToID("_SpecularHardness");
    internal static readonly int IdSpecularRoughness = Shader.PropertyToID("_SpecularRoughness");
    internal static readonly int IdSrcBlend = Shader.PropertyToID("_SrcBlend");
    internal static readonly int IdStencilComp = Shader.PropertyToID("_StencilComp");
    /// <summary>
    /// The ids ending in back hold the kept copies from which UseStencil restores the active
    /// stencil values.
    /// </summary>
    internal static readonly int IdStencilCompback = Shader.PropertyToID("_StencilComp_back");
    internal static readonly int IdStencilPass = Shader.PropertyToID("_StencilPass");
    internal static readonly int IdStencilPassback = Shader.PropertyToID("_StencilPass_back");
    internal static readonly int IdStencilRef = Shader.PropertyToID("_StencilRef");
    internal static readonly int IdStencilRefback = Shader.PropertyToID("_StencilRef_back");
    internal static readonly int IdSubsurfaceColor = Shader.PropertyToID("_SubsurfaceColor");
    internal static readonly int IdSubsurfaceRadius = Shader.PropertyToID("_SubsurfaceRadius");
    internal static readonly int IdSubsurfaceUseMainLightColor = Shader.PropertyToID("_SubsurfaceUseMainLightColor");
    /// <summary>
    /// Records the chosen mode as a number; the blending itself lives in the four blend factor
    /// properties.
    /// </summary>
    internal static readonly int IdTransparencyMode = Shader.PropertyToID("_TransparencyMode");
    /// <summary>
    /// Shared by EnableFog and EnableLocalFog.
    /// </summary>
    internal static readonly int IdUseCameraDistanceGradient = Shader.PropertyToID("_UseCameraDistanceGradient");
    internal static readonly int IdUseCustomCubeMap = Shader.PropertyToID("_UseCustomCubeMap");
    internal static readonly int IdUseCustomLightMap = Shader.PropertyToID("_UseCustomLightMap");
    internal static readonly int IdUseDetailNormal = Shader.PropertyToID("_UseDetailNormal");
    internal static readonly int IdUseDissolve = Shader.PropertyToID("_UseDissolve");
    internal static readonly int IdUseDissolveTriplannar = Shader.PropertyToID("_UseDissolveTriplannar");
    internal static readonly int IdUseESMMap = Shader.PropertyToID("_UseESMMap");
    internal static readonly int IdUseFade = Shader.PropertyToID("_UseFade");
    internal static readonly int IdUseFadeShadow = Shader.PropertyToID("_UseFadeShadow");
    internal static readonly int IdUseFresnel = Shader.PropertyToID("_UseFresnel");
    internal static readonly int IdUseGloss = Shader.PropertyToID("_UseGloss");
    internal static readonly int IdUseHighGradient = Shader.PropertyToID("_UseHighGradient");
    internal static readonly int IdUseHighGradientLerpBlend = Shader.PropertyToID("_UseHighGradientLerpBlend");
    internal static readonly int IdUseLODCrossfade = Shader.PropertyToID("_UseLODCrossfade");
    internal static readonly int IdUseLightRamp = Shader.PropertyToID("_UseLightRamp");
    internal static readonly int IdUseLightRampTexture = Shader.PropertyToID("_UseLightRampTexture");
    internal static readonly int IdUseLightmap = Shader.PropertyToID("_UseLightmap");
    internal static readonly int IdUseOverlay = Shader.PropertyToID("_UseOverlay");
    internal static readonly int IdUseReflectionProbes = Shader.PropertyToID("_UseReflectionProbes");
    internal static readonly int IdUseReflections = Shader.PropertyToID("_UseReflections");
    internal static readonly int IdUseSpecular = Shader.PropertyToID("_UseSpecular");
    internal static readonly int IdUseStencil = Shader.PropertyToID("_UseStencil");
    internal static readonly int IdUseSubsurfaceScattering = Shader.PropertyToID("_UseSubsurfaceScattering");
    internal static readonly int IdUseZooFog = Shader.PropertyToID("_UseZooFog");
    internal static readonly int IdVersion = Shader.PropertyToID("_Version");
    internal static readonly int IdZTest = Shader.PropertyToID("_ZTest");
    internal static readonly int IdZWrite = Shader.PropertyToID("_ZWrite");
}
