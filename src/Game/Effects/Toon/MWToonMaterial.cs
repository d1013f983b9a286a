/*
 * Wraps one engine material and adds the logic that is more than a plain read or write: stencil
 * values with kept copies, the light ramp, rendering and transparency modes, and the shader's
 * defaults. The wrapper holds nothing but the material reference, so two wrappers around one
 * material see each other's changes. SetRenderingMode is the widest entry point: it sets queue and
 * depth writing, settles the transparency mode and hands over to SetTransparencyMode, which takes
 * the factors from BlendOf and writes them through SetBlending. The static methods do the same for
 * several materials at once through IterateMaterials.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace VLQ.UltimateMWToon;

public sealed partial class MWToonMaterial
{
    /// <summary>The toon shader's name; materials whose shader name contains "Ultimate MWToon" are toon materials.</summary>
    public const string ShaderName = "Zoo/Ultimate MWToon";

    private readonly Material _target;

    /// <summary>
    /// Keeps the given material itself, not a copy, and rejects null here so that the members need
    /// no null check.
    /// </summary>
    public MWToonMaterial(Material material) => _target = material ?? throw new ArgumentNullException(nameof(material));

    /// <summary>
    /// The wrapped instance itself, so changes made on it show through this wrapper at once.
    /// </summary>
    public Material SourceMaterial => _target;

    /// <summary>The toon shader with the defaults of every property it reads.</summary>
    public static Shader ToonShader => LazyShader.Value;

    /// <summary>
    /// CreateShader uses the static id fields, and C# fixes no initialisation order across the
    /// parts of a partial class. Deferring the work to the first read of Value lets the ids be
    /// ready. Lazy runs the factory once even with competing threads, and it keeps an exception and
    /// throws it again on later reads.
    /// </summary>
    private static readonly Lazy<Shader> LazyShader = new(CreateShader);

    /// <summary>A new toon material of one colour.</summary>
    public static MWToonMaterial Create(Color color, string name) => new(new Material(ToonShader, name) { Color = color });

    /// <summary>
    /// Null gives false, since a null result does not equal true. The match is case-sensitive and
    /// accepts the text anywhere in the shader name.
    /// </summary>
    public static bool IsMWToonMaterial(Material? material) => material?.Shader.Name.Contains("Ultimate MWToon", StringComparison.Ordinal) == true;

    /// <summary>
    /// Reads 0 and ignores writes when the shader lacks the property, whereas the toon shader's own
    /// default is 1.
    /// </summary>
    public float MainTextureWeight
    {
        get => Has(IdMainTextureWeight) ? _target.GetFloat(IdMainTextureWeight) : 0f;
        set
        {
            if (Has(IdMainTextureWeight))
            {
                _target.SetFloat(IdMainTextureWeight, value);
            }
        }
    }

    /// <summary>
    /// Written to the active value and to the kept copy, because UseStencil restores from the copy.
    /// With 3 set here, switching the stencil off makes the active value 0, and switching it on
    /// brings back 3.
    /// </summary>
    public float StencilReference
    {
        get => _target.GetFloat(IdStencilRef);
        set
        {
            _target.SetFloat(IdStencilRef, value);
            _target.SetFloat(IdStencilRefback, value);
        }
    }

    /// <summary>
    /// Uniform tiling of the dissolve texture: the setter writes both axes, the getter reports X
    /// only, so a scale of (2, 3) set elsewhere reads as 2.
    /// </summary>
    public float DissolveScale
    {
        get => _target.GetTextureScale(IdDissolveMap).X;
        set => _target.SetTextureScale(IdDissolveMap, new Vector2(value, value));
    }

    /// <summary>Opaque white when the material has no shadow colour.</summary>
    public Color ShadowColor
    {
        get => Has(IdShadowColor) ? _target.GetColor(IdShadowColor) : Color.White;
        set => _target.SetColor(IdShadowColor, value);
    }

    /// <summary>
    /// Goes through FadeColor, replacing A and keeping the red, green and blue already stored.
    /// </summary>
    public float FadeAlpha
    {
        get => FadeColor.A;
        set => FadeColor = FadeColor with { A = value };
    }

    /// <summary>
    /// Writes only the number it shares with EnableLocalFog and leaves the keyword as it is.
    /// </summary>
    public bool EnableFog
    {
        get => Has(IdUseCameraDistanceGradient) && _target.GetFloat(IdUseCameraDistanceGradient) == 1f;
        set => _target.SetFloat(IdUseCameraDistanceGradient, value ? 1f : 0f);
    }

    /// <summary>
    /// A plain number without a keyword, read as the X of a vector; anything above 0 counts as on.
    /// </summary>
    public bool EnableFresnelAddBlend
    {
        get => Has(IdFresnelAdd) && _target.GetVector(IdFresnelAdd).X > 0;
        set => _target.SetFloat(IdFresnelAdd, value ? 1f : 0f);
    }

    public bool SubsurfaceUseMainLightColor
    {
        get => _target.GetInt(IdSubsurfaceUseMainLightColor) == 1;
        set => _target.SetFloat(IdSubsurfaceUseMainLightColor, value ? 1f : 0f);
    }

    public bool EnableHighGradientLerpBlend
    {
        get => Has(IdUseHighGradientLerpBlend) && _target.GetInt(IdUseHighGradientLerpBlend) == 1;
        set => _target.SetFloat(IdUseHighGradientLerpBlend, value ? 1f : 0f);
    }

    public bool ZWrite
    {
        get => _target.GetFloat(IdZWrite) > 0;
        set => _target.SetFloat(IdZWrite, value ? 1f : 0f);
    }

    /// <summary>
    /// The enum value is stored as a float and truncated to int on reading. Numbers outside
    /// MWCullMode are not rejected and come back as unnamed values.
    /// </summary>
    public MWCullMode RenderFace
    {
        get => (MWCullMode)(int)_target.GetFloat(IdCull);
        set => _target.SetFloat(IdCull, (int)value);
    }

    /// <summary>The stencil comparison in the graphics APIs' numbering (1 never .. 8 always).</summary>
    public int StencilCompareOp
    {
        get => (int)_target.GetFloat(IdStencilComp);
        set
        {
            _target.SetFloat(IdStencilComp, value);
            _target.SetFloat(IdStencilCompback, value);
        }
    }

    /// <summary>
    /// Writes the kept copy as well, so that switching UseStencil off and on again does not lose
    /// the operation.
    /// </summary>
    public int StencilPassOp
    {
        get => (int)_target.GetFloat(IdStencilPass);
        set
        {
            _target.SetFloat(IdStencilPass, value);
            _target.SetFloat(IdStencilPassback, value);
        }
    }

    public int ZTest
    {
        get => (int)_target.GetFloat(IdZTest);
        set => _target.SetFloat(IdZTest, value);
    }

    /// <summary>
    /// Records the mode only. To change the blend factors and the premultiply keyword as well, call
    /// SetTransparencyMode.
    /// </summary>
    public TransparencyMode TransparencyMode
    {
        get => (TransparencyMode)(int)_target.GetFloat(IdTransparencyMode);
        set => _target.SetFloat(IdTransparencyMode, (int)value);
    }

    /// <summary>
    /// Likewise only the stored number; SetRenderingMode also applies queue, depth writing and
    /// blending.
    /// </summary>
    public MWRenderingMode RenderingMode
    {
        get => (MWRenderingMode)(int)_target.GetFloat(IdRenderingMode);
        set => _target.SetFloat(IdRenderingMode, (int)value);
    }

    public HighGradientAxis HighGradientAxis
    {
        get => (HighGradientAxis)_target.GetInt(IdAxis);
        set => _target.SetInt(IdAxis, (int)value);
    }

    /// <summary>
    /// SetRenderingMode overwrites this with 2000 or 3000, so a custom order has to be assigned
    /// after that call.
    /// </summary>
    public int RenderOrder
    {
        get => _target.RenderQueue;
        set => _target.RenderQueue = value;
    }

    /// <summary>On: the reference, comparison and pass come back from their kept values; off: all three are 0.</summary>
    public bool UseStencil
    {
        get => _target.GetInt(IdUseStencil) > 0;
        set
        {
            _target.SetInt(IdUseStencil, value ? 1 : 0);
            // Only the active values change in these three writes. The kept copies are read but
            // never cleared, which is what makes switching back on possible.
            _target.SetFloat(IdStencilRef, value ? _target.GetFloat(IdStencilRefback) : 0);
            _target.SetFloat(IdStencilComp, value ? _target.GetFloat(IdStencilCompback) : 0);
            _target.SetFloat(IdStencilPass, value ? _target.GetFloat(IdStencilPassback) : 0);
        }
    }

    /// <summary>
    /// The four ramp colours and points. Points are read from the packed "_ColorMapPoints" when the material has
    /// it, and always written to the four single floats.
    /// </summary>
    public MWLightRamp LightRamp
    {
        get
        {
            // The shader decides, not the material: when it declares the packed vector, the four
            // single floats are not read.
            var packed = Has(IdColorMapPoints);
            var p = packed ? _target.GetVector(IdColorMapPoints) : new Vector4(
                _target.GetFloat(IdColorMapPoint01), _target.GetFloat(IdColorMapPoint02), _target.GetFloat(IdColorMapPoint03), _target.GetFloat(IdColorMapPoint04));
            return new MWLightRamp(_target.GetColor(IdColorMapColor01), _target.GetColor(IdColorMapColor02), _target.GetColor(IdColorMapColor03),
                _target.GetColor(IdColorMapColor04), p.X, p.Y, p.Z, p.W);
        }
        set
        {
            _target.SetColor(IdColorMapColor01, value.rampColor1);
            _target.SetColor(IdColorMapColor02, value.rampColor2);
            _target.SetColor(IdColorMapColor03, value.rampColor3);
            _target.SetColor(IdColorMapColor04, value.rampColor4);
            _target.SetFloat(IdColorMapPoint01, value.pointValue1);
            _target.SetFloat(IdColorMapPoint02, value.pointValue2);
            _target.SetFloat(IdColorMapPoint03, value.pointValue3);
            _target.SetFloat(IdColorMapPoint04, value.pointValue4);
        }
    }

    /// <summary>A wrapper around a new copy of the material.</summary>
    public MWToonMaterial Clone() => new(new Material(_target));

    public void SetMainTextureOffset(float x, int y) => _target.SetTextureOffset(IdBaseMap, new Vector2(x, y));

    /// <summary>
    /// Passing Off means that Transparent always ends as Alpha, even if the material was Additive
    /// before. For another blend, call SetTransparencyMode afterwards.
    /// </summary>
    public void SetRenderingMode(MWRenderingMode mode) => SetRenderingMode(mode, TransparencyMode.Off, _target);

    /// <summary>
    /// Changes blending only; queue, depth writing and the stored rendering mode stay as they are.
    /// </summary>
    public void SetTransparencyMode(TransparencyMode mode) => SetTransparencyMode(mode, _target);

    /// <summary>Transparent: queue 3000, no depth writing, at least alpha blending; opaque: queue 2000, depth writing, no transparency.</summary>
    public static void SetRenderingMode(MWRenderingMode mode, TransparencyMode transparencyMode, params Material[] materials)
    {
        switch (mode)
        {
            case MWRenderingMode.Transparent:
                SetRenderQueue(3000, materials);
                SetZWrite(false, materials);
                // Off would write One and Zero, which replaces what is behind the surface, so a
                // transparent material gets Alpha instead. Other requested modes are kept.
                if (transparencyMode == TransparencyMode.Off)
                {
                    transparencyMode = TransparencyMode.Alpha;
                }

                break;
            case MWRenderingMode.Opaque:
                SetRenderQueue(2000, materials);
                SetZWrite(true, materials);
                // A requested blend is dropped for opaque materials: Opaque with Additive ends as
                // Off.
                transparencyMode = TransparencyMode.Off;
                break;
        }

        IterateMaterials(m =>
        {
            m.DisableKeyword("_ALPHAPREMULTIPLY_ON");
            m.SetFloat(IdRenderingMode, (int)mode);
        }, materials);
        // Runs last because the switch above may have replaced the requested mode.
        SetTransparencyMode(transparencyMode, materials);
    }

    /// <summary>The blend factors of a transparency mode (colour source, destination, alpha source, destination) and the premultiply keyword.</summary>
    public static void SetTransparencyMode(TransparencyMode mode, params Material[] materials)
    {
        // Cleared first for each mode, so that going from Additive to Alpha does not leave the
        // keyword on.
        IterateMaterials(m => m.DisableKeyword("_ALPHAPREMULTIPLY_ON"), materials);
        var (src, dst, aSrc, aDst, premultiply) = BlendOf(mode);
        SetBlending(src, dst, aSrc, aDst, materials);
        if (premultiply)
        {
            IterateMaterials(m => m.EnableKeyword("_ALPHAPREMULTIPLY_ON"), materials);
        }

        IterateMaterials(m => m.SetFloat(IdTransparencyMode, (int)mode), materials);
    }

    /// <summary>
    /// Off and unlisted values take the last arm, where the source replaces the destination. Alpha
    /// weights by source alpha: at 0.25, a quarter of the source is added to three quarters of the
    /// destination. Multiply uses the destination as the source factor: 0.5 over 0.8 gives 0.4.
    /// </summary>
    public static (BlendFactor Src, BlendFactor Dst, BlendFactor AlphaSrc, BlendFactor AlphaDst, bool Premultiply) BlendOf(TransparencyMode mode) => mode switch
    {
        TransparencyMode.Alpha => (BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, BlendFactor.One, BlendFactor.OneMinusSrcAlpha, false),
        TransparencyMode.Premultiply => (BlendFactor.One, BlendFactor.OneMinusSrcAlpha, BlendFactor.One, BlendFactor.OneMinusSrcAlpha, true),
        TransparencyMode.Additive => (BlendFactor.One, BlendFactor.One, BlendFactor.One, BlendFactor.OneMinusSrcAlpha, true),
        TransparencyMode.Multiply => (BlendFactor.DstColor, BlendFactor.Zero, BlendFactor.One, BlendFactor.Zero, true),
        _ => (BlendFactor.One, BlendFactor.Zero, BlendFactor.One, BlendFactor.Zero, false),
    };

    /// <summary>
    /// Stores the numeric values of BlendFactor as floats, for example 5 and 10 for the colour
    /// factors of Alpha.
    /// </summary>
    internal static void SetBlending(BlendFactor src, BlendFactor dst, BlendFactor aSrc, BlendFactor aDst, params Material[] materials) =>
        IterateMaterials(m =>
        {
            m.SetFloat(IdSrcBlend, (int)src);
            m.SetFloat(IdDstBlend, (int)dst);
            m.SetFloat(IdAlphaSrcBlend, (int)aSrc);
            m.SetFloat(IdAlphaDstBlend, (int)aDst);
        }, materials);

    internal static void SetZWrite(bool enable, params Material[] materials) => IterateMaterials(m => m.SetFloat(IdZWrite, enable ? 1f : 0f), materials);

    internal static void SetRenderQueue(int queue, params Material[] materials) => IterateMaterials(m => m.RenderQueue = queue, materials);

    /// <summary>
    /// Works in array order and does nothing for an empty array. An exception from the action stops
    /// the loop, leaving earlier materials already changed.
    /// </summary>
    internal static void IterateMaterials(Action<Material> action, params Material[] materials)
    {
        foreach (var m in materials)
        {
            action(m);
        }
    }

    /// <summary>
    /// Asks the material's shader, so a missing property can be told apart from one that holds
    /// zero.
    /// </summary>
    private bool Has(int id) => _target.Shader.HasProperty(id);

    /// <summary>
    /// The check comes first, so GetInt is not called for a property the shader lacks.
    /// </summary>
    private bool Toggle(int id) => Has(id) && _target.GetInt(id) == 1;

    /// <summary>
    /// Number and keyword have to change together: Toggle reads the number back, while the keyword
    /// is a separate state on the material.
    /// </summary>
    private void SetToggle(int id, string keyword, bool on)
    {
        _target.SetInt(id, on ? 1 : 0);
        if (on)
        {
            _target.EnableKeyword(keyword);
        }
        else
        {
            _target.DisableKeyword(keyword);
        }
    }

    /// <summary>
    /// Index 0 to 3 stands for X, Y, Z and W; Vector4 throws for any other index.
    /// </summary>
    private float Component(int id, int index) => _target.GetVector(id)[index];

    private void SetComponent(int id, int index, float value)
    {
        // The vector is a local copy, so the changed component reaches the material only through
        // the final SetVector.
        var v = _target.GetVector(id);
        v[index] = value;
        _target.SetVector(id, v);
    }

    private static Shader CreateShader()
    {
        var s = Shader.Find(ShaderName);
        // Takes an id back to its name, because defaults are set by name. One Vector4 serves for
        // each kind of property: colours fill all four components, single numbers use X.
        void D(int id, Vector4 v) => s.SetDefault(Shader.PropertyName(id), v);
        D(IdBaseColor, Vector4.One);
        D(IdBaseMap, Vector4.Zero);
        D(IdBumpMap, Vector4.Zero);
        D(IdEmissionSmoothnessMetallic, Vector4.Zero);
        D(IdCustomLightMap, Vector4.Zero);
        D(IdCubeMap, Vector4.Zero);
        D(IdMainTextureWeight, new Vector4(1, 0, 0, 0));
        // This is what a new toon material starts from; the white fallback in ShadowColor applies
        // only to shaders without the property.
        D(IdShadowColor, new Vector4(0.6f, 0.6f, 0.7f, 1));
        D(IdEmissionColor, new Vector4(0, 0, 0, 1));
        D(IdFresnelColor, new Vector4(1, 1, 1, 1));
        D(IdFresnelOpacity, Vector4.Zero);
        D(IdFadeColor, new Vector4(1, 1, 1, 0));
        D(IdZWrite, Vector4.Zero);
        D(IdCull, new Vector4((int)MWCullMode.Front, 0, 0, 0));
        D(IdZTest, new Vector4(4, 0, 0, 0));
        // The four factors equal those BlendOf gives for Off, so a material starts out matching
        // that mode.
        D(IdSrcBlend, new Vector4((int)BlendFactor.One, 0, 0, 0));
        D(IdDstBlend, new Vector4((int)BlendFactor.Zero, 0, 0, 0));
        D(IdAlphaSrcBlend, new Vector4((int)BlendFactor.One, 0, 0, 0));
        D(IdAlphaDstBlend, new Vector4((int)BlendFactor.Zero, 0, 0, 0));
        // Ramp points in ascending order, which LightRamp unpacks from X to W as pointValue1 to
        // pointValue4.
        D(IdColorMapPoints, new Vector4(0.1f, 0.35f, 0.6f, 0.9f));
        // Switches that start at 0 and so read as off. Those behind Toggle are listed along with
        // the two that have no keyword, IdFresnelAdd and IdUseHighGradientLerpBlend; add the id of
        // a new switch here to give it a default.
        foreach (var id in new[] { IdUseLightRamp, IdUseFresnel, IdUseFade, IdAlphaTestToggle, IdUseCameraDistanceGradient, IdFresnelAdd, IdUseHighGradientLerpBlend,
                     IdUseFadeShadow, IdNormalMapToggle, IdUseLightRampTexture, IdUseLODCrossfade, IdUseSpecular, IdUseESMMap, IdUseHighGradient, IdUseZooFog,
                     IdUseSubsurfaceScattering, IdUseLightmap, IdUseCustomLightMap, IdUseReflections, IdUseReflectionProbes, IdUseDissolve,
                     IdUseDissolveTriplannar, IdUseCustomCubeMap, IdUseOverlay, IdUseDetailNormal, IdUseGloss })
        {
            D(id, Vector4.Zero);
        }

        return s;
    }
}
