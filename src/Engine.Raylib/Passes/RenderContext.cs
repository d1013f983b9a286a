using System.Numerics;
using Raylib_cs;
using Zoo.Engine.Rendering;
using EColor = Zoo.Engine.Color;
using EMaterial = Zoo.Engine.Rendering.Material;
using EShader = Zoo.Engine.Rendering.Shader;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using Texture2D = Raylib_cs.Texture2D;

namespace Zoo.Engine.Raylib;

/// <summary>What every pass of the scene renderer shares: GPU caches, shaders, GL state, the current view and the counters.</summary>
internal sealed unsafe class RenderContext : IDisposable
{
    public const int InstancingThreshold = 2;
    public const int MaxBatchRecords = 256;

    private static readonly int BatchedInstancesDataId = EShader.PropertyToID("_BatchedInstancesData");
    private static readonly int UseFresnelId = EShader.PropertyToID("_UseFresnel");
    private static readonly int FresnelColorId = EShader.PropertyToID("_FresnelColor");
    private static readonly int FresnelOpacityId = EShader.PropertyToID("_FresnelOpacity");
    private static readonly int EmissionColorId = EShader.PropertyToID("_EmissionColor");
    private static readonly int UseFadeId = EShader.PropertyToID("_UseFade");
    // A head glow the game writes as a weight from 0 to 1 (the trunk shake's shine); it lights the surface warm yellow.
    private static readonly int ShineWeightId = EShader.PropertyToID("_ShitWeight");
    private static readonly Vector3 ShineColor = new(1f, 0.8f, 0.3f);
    private static readonly int FadeColorId = EShader.PropertyToID("_FadeColor");
    private static readonly int UseLightRampId = EShader.PropertyToID("_UseLightRamp");
    private static readonly int RampPointsId = EShader.PropertyToID("_ColorMapPoints");
    private static readonly int CullId = EShader.PropertyToID("_Cull");
    private static readonly int TransparencyModeId = EShader.PropertyToID("_TransparencyMode");
    private static readonly int ZWriteId = EShader.PropertyToID("_ZWrite");
    private static readonly int[] RampColorIds = [.. Enumerable.Range(1, 4).Select(i => EShader.PropertyToID($"_ColorMapColor0{i}"))];
    private static readonly int[] RampPointIds = [.. Enumerable.Range(1, 4).Select(i => EShader.PropertyToID($"_ColorMapPoint0{i}"))];
    private readonly Vector4[] _rampColors = new Vector4[4];
    private Matrix4x4[] _scratch = new Matrix4x4[256];

    public GpuMeshCache Meshes { get; } = new();

    public GpuTextureCache Textures { get; } = new();

    public GlState Gl { get; } = new();

    public LitShader Unlit;
    public LitShader UnlitInstanced;
    public LitShader Flat;
    public LitShader Shine;
    public int ShineSweep;
    public OutlineShader Outline;
    public OutlineShader OutlineInstanced;
    public OutlineShader OutlineSkinned;
    private float[] _boneRows = new float[ToonShaders.MaxSkinBones * 12];
    private Matrix4x4[]? _uploadedPalette;
    private uint _uploadedShader;

    /// <summary>The lights of the view being drawn, read by every toon variant.</summary>
    public SceneLights Lights { get; } = new();

    public Texture2D ParticleTexture { get; private set; }

    public bool Instancing { get; private set; } = true;

    public bool BatchedVariant { get; private set; }

    public bool Loaded { get; private set; }

    /// <summary>Use only the backend's own per-frame grouping (batch groups' merged meshes are not drawn specially).</summary>
    public bool LegacyBatching { get; set; }

    /// <summary>Materials that differ in their base colour alone share instanced draws (see <see cref="InstanceClasses"/>).</summary>
    public bool ShareInstances { get; set; } = true;

    public CameraView? View { get; set; }

    /// <summary>World units per pixel at distance 1 for the current view.</summary>
    public float PixelScale { get; set; }

    /// <summary>Whether the current view draws into a render texture (no stencil there).</summary>
    public bool InTexture { get; set; }

    public int DrawCalls { get; set; }

    /// <summary>The opaque pass's skinned draws of the frame (a part of <see cref="DrawCalls"/>).</summary>
    public int SkinnedDrawCalls { get; set; }

    public int BatchedInstances { get; set; }

    public void Load()
    {
        Textures.Load();
        _toon = new ToonVariants(Lights);
        _toon.Load(Rlgl.GetShaderIdDefault());
        var toonInstanced = _toon.Plain(ToonVertex.Instanced);
        var toonBatched = _toon.Plain(ToonVertex.Batched);
        Unlit = LitShader.Load(ToonShaders.LitVertex, ToonShaders.UnlitFragment, false);
        UnlitInstanced = LitShader.Load(ToonShaders.LitVertexInstanced, ToonShaders.UnlitFragment, true);
        Flat = LitShader.Load(ToonShaders.LitVertex, ToonShaders.FlatFragment, false);
        Shine = LitShader.Load(ToonShaders.LitVertex, ToonShaders.ShineFragment, false);
        ShineSweep = Rl.GetShaderLocation(Shine.Shader, "sweep");
        Outline = OutlineShader.Load(ToonShaders.OutlineVertex, false);
        OutlineInstanced = OutlineShader.Load(ToonShaders.OutlineVertexInstanced, true);
        OutlineSkinned = OutlineShader.Load(ToonShaders.OutlineVertexSkinned, false);
        var skinnedToon = _toon.Get(ToonVertex.Single, ToonFeatures.Skinned);
        if (skinnedToon.Shader.Id == Rlgl.GetShaderIdDefault() || OutlineSkinned.Shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("The skinned toon variant did not compile on this GL driver; characters are drawn at their rest pose.");
        }

        BlendShapes = skinnedToon.Blend.Any && OutlineSkinned.Blend.Any;
        var fallback = Rlgl.GetShaderIdDefault();
        Instancing = toonInstanced.Shader.Id != fallback && UnlitInstanced.Shader.Id != fallback && OutlineInstanced.Shader.Id != fallback;
        BatchedVariant = toonBatched.Shader.Id != fallback && toonBatched.BatchData >= 0;
        if (_toon.Plain(ToonVertex.Single).Shader.Id == fallback || Outline.Shader.Id == fallback || !Instancing)
        {
            Log.Warning("A built-in shader did not compile on this GL driver; drawing with raylib's default shader"
                + (Instancing ? "." : " and without instanced batches."));
        }

        if (!BatchedVariant)
        {
            Log.Warning("The batch-group toon variant did not compile on this GL driver; batch groups draw without their per-element records.");
        }

        ParticleTexture = MakeParticleTexture();
        if (!Gl.Load())
        {
            Log.Warning("The GL loader's stencil and depth pointers are not exported by this raylib library; outlines are drawn depth-tested.");
        }

        Loaded = true;
    }

    public void Dispose()
    {
        if (!Loaded)
        {
            return;
        }

        Meshes.Dispose();
        Textures.Dispose();
        _toon?.Dispose();
        foreach (var s in new[] { Unlit, UnlitInstanced, Flat, Shine })
        {
            Rl.UnloadShader(s.Shader);
        }

        Rl.UnloadShader(Outline.Shader);
        Rl.UnloadShader(OutlineInstanced.Shader);
        Rl.UnloadShader(OutlineSkinned.Shader);
        Rl.UnloadTexture(ParticleTexture);
        Loaded = false;
    }

    public void DrawInstanced(Raylib_cs.Mesh mesh, RlMaterial material, List<Matrix4x4> list)
    {
        if (_scratch.Length < list.Count)
        {
            _scratch = new Matrix4x4[Math.Max(list.Count, _scratch.Length * 2)];
        }

        list.CopyTo(_scratch);
        Rl.DrawMeshInstanced(mesh, material, _scratch, list.Count);
        DrawCalls++;
    }

    private readonly CharacterPaint _characterPaint = new();
    private ToonVariants? _toon;

    /// <summary>Forgets which palette each shader holds (at the start of every view).</summary>
    public void BeginSkinning() => _uploadedPalette = null;

    /// <summary>
    /// Uploads a skinned draw's bone palette as three GL-world rows a bone to <paramref name="location"/>, unless this
    /// shader already holds it (a character's sub-meshes share one upload).
    /// </summary>
    public void UploadPalette(Raylib_cs.Shader shader, int location, Matrix4x4[] palette)
    {
        if (location < 0 || (ReferenceEquals(palette, _uploadedPalette) && shader.Id == _uploadedShader))
        {
            return;
        }

        var count = Math.Min(palette.Length, ToonShaders.MaxSkinBones);
        var rows = _boneRows;
        for (var j = 0; j < count; j++)
        {
            var m = GlFrame.Model(palette[j]);
            var o = j * 12;
            rows[o] = m.M11; rows[o + 1] = m.M21; rows[o + 2] = m.M31; rows[o + 3] = m.M41;
            rows[o + 4] = m.M12; rows[o + 5] = m.M22; rows[o + 6] = m.M32; rows[o + 7] = m.M42;
            rows[o + 8] = m.M13; rows[o + 9] = m.M23; rows[o + 10] = m.M33; rows[o + 11] = m.M43;
        }

        fixed (float* p = rows)
        {
            Rl.SetShaderValueV(shader, location, p, ShaderUniformDataType.Vec4, count * 3);
        }

        _uploadedPalette = palette;
        _uploadedShader = shader.Id;
    }

    private readonly System.Numerics.Vector2[] _blendActive = new System.Numerics.Vector2[ToonShaders.MaxActiveBlendShapes];
    private readonly int[] _blendLayout = new int[2];

    /// <summary>Whether the skinned shaders apply blend shapes (the driver took them).</summary>
    public bool BlendShapes { get; private set; }

    /// <summary>
    /// Sets a skinned draw's blend shapes: the sub-mesh's offsets texture in <paramref name="material"/>'s height slot
    /// and the shapes <paramref name="shapes"/> weights (0-100 each); none without weights or offsets.
    /// </summary>
    public void ApplyBlend(Raylib_cs.Shader shader, RlMaterial material, in BlendLocations at, Zoo.Engine.Rendering.Mesh mesh, int subMesh, bool outline, float[]? shapes)
    {
        if (!at.Any)
        {
            return;
        }

        var blend = shapes == null ? default : Meshes.BlendOf(mesh, subMesh, outline);
        var count = 0;
        if (blend.Texture.Id != 0)
        {
            var all = mesh.BlendShapes;
            for (var s = 0; s < shapes!.Length && s < all.Count && count < _blendActive.Length; s++)
            {
                if (shapes[s] != 0f)
                {
                    _blendActive[count++] = new System.Numerics.Vector2(s, shapes[s] / all[s].FrameWeight);
                }
            }
        }

        material.Maps[(int)MaterialMapIndex.Height].Texture = count > 0 ? blend.Texture : default;
        Rl.SetShaderValue(shader, at.Count, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Rl.SetShaderValueV(shader, at.Active, _blendActive, ShaderUniformDataType.Vec2, count);
            _blendLayout[0] = blend.Texture.Width;
            _blendLayout[1] = blend.Rows;
            Rl.SetShaderValueV(shader, at.Layout, _blendLayout, ShaderUniformDataType.IVec2, 1);
        }
    }

    private static readonly int HairCapsulePointId = EShader.PropertyToID("_HairCapsulePoint");
    private static readonly int HairCapsuleAxisId = EShader.PropertyToID("_HairCapsuleAxis");
    private static readonly int HairCapsuleHeightId = EShader.PropertyToID("_HairCapsuleHeight");
    private static readonly int HairShakeOffsetId = EShader.PropertyToID("_HairShakeOffset");

    /// <summary>The hair's capsule and shake (given in its renderer's root bone space) in GL world space.</summary>
    public void ApplyHairShake(in LitShader s, EMaterial material, Renderer? renderer)
    {
        var root = renderer is SkinnedMeshRenderer skinned ? skinned.RootBone ?? skinned.Transform : renderer?.Transform;
        var toWorld = root == null ? Matrix4x4.Identity : GlFrame.Model(root.LocalToWorldMatrix);
        var point = material.GetVector(HairCapsulePointId);
        var axis = material.GetVector(HairCapsuleAxisId);
        var shake = material.GetVector(HairShakeOffsetId);
        var height = material.HasProperty(HairCapsuleHeightId) ? material.GetFloat(HairCapsuleHeightId) : 1f;
        var p = Vector3.Transform(new Vector3(point.X, point.Y, point.Z), toWorld);
        var a = Vector3.TransformNormal(new Vector3(axis.X, axis.Y, axis.Z), toWorld);
        a = a.LengthSquared() > 1e-8f ? Vector3.Normalize(a) : Vector3.UnitY;
        Rl.SetShaderValue(s.Shader, s.HairPoint, new Vector4(p, height), ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(s.Shader, s.HairAxis, new Vector4(a, 0f), ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(s.Shader, s.HairShake, Vector3.TransformNormal(new Vector3(shake.X, shake.Y, shake.Z), toWorld), ShaderUniformDataType.Vec3);
    }

    /// <summary>The toon variant that draws <paramref name="material"/> with only what it uses, lights set.</summary>
    public LitShader ToonFor(ToonVertex vertex, EMaterial material, bool skinned = false)
    {
        var features = CharacterPaint.FeaturesOf(material);
        if (skinned)
        {
            features |= ToonFeatures.Skinned;
        }

        if (material.MainTexture is Zoo.Engine.Rendering.Texture { IsDestroyed: false })
        {
            features |= ToonFeatures.Textured;
        }

        if (material.GetInt(UseLightRampId) == 1)
        {
            features |= ToonFeatures.Ramp;
        }

        if (RimOf(material).W > 0)
        {
            features |= ToonFeatures.Rim;
        }

        if (material.GetInt(UseFadeId) == 1 && material.GetColor(FadeColorId).A != 0)
        {
            features |= ToonFeatures.Fade;
        }

        if (Lights.Points > 0)
        {
            features |= ToonFeatures.Points;
        }

        return _toon!.Get(vertex, features);
    }

    public void Apply(LitShader s, EMaterial material)
    {
        var maps = s.Material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = ToRl(material.Color);
        maps[(int)MaterialMapIndex.Albedo].Texture = Textures.Get(material.MainTexture);
        if (s.IsToon)
        {
            var bands = material.HasProperty(EShader.BandsId) ? material.GetFloat(EShader.BandsId) : 3f;
            Rl.SetShaderValue(s.Shader, s.Bands, bands, ShaderUniformDataType.Float);
            ApplyToon(s, material);
            _characterPaint.Apply(this, s, material);
        }

        if (s.BatchData >= 0)
        {
            var data = material.GetVectorArray(BatchedInstancesDataId);
            var records = Math.Min(data.Length / 4, MaxBatchRecords);
            if (records > 0)
            {
                Rl.SetShaderValueV(s.Shader, s.BatchData, data[..(records * 4)].ToArray(), ShaderUniformDataType.Vec4, records * 4);
            }

            Rl.SetShaderValue(s.Shader, s.BatchCount, records, ShaderUniformDataType.Int);
        }
    }

    /// <summary>The faces a material's "_Cull" draws: 0 both, 1 back only, 2 front only (the default).</summary>
    public static int CullOf(EMaterial material) => material.HasProperty(CullId) ? (int)material.GetFloat(CullId) : 2;

    /// <summary>The raylib blend mode of a material's "_TransparencyMode" (alpha unless premultiplied, additive or multiplied).</summary>
    public static BlendMode BlendOf(EMaterial material) => (material.HasProperty(TransparencyModeId) ? (int)material.GetFloat(TransparencyModeId) : 1) switch
    {
        2 => BlendMode.AlphaPremultiply,
        3 => BlendMode.Additive,
        4 => BlendMode.Multiplied,
        _ => BlendMode.Alpha,
    };

    /// <summary>Whether a transparent material writes depth ("_ZWrite" above 0; off when unset).</summary>
    public static bool WritesDepth(EMaterial material) => material.HasProperty(ZWriteId) && material.GetFloat(ZWriteId) > 0;

    /// <summary>Sets the culling a material asks for; returns whether it must be reset to back faces afterwards.</summary>
    public static bool BeginCull(EMaterial material)
    {
        switch (CullOf(material))
        {
            case 0:
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                return true;
            case 1:
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(0);
                return true;
            default:
                return false;
        }
    }

    public static void EndCull(bool reset)
    {
        if (!reset)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
    }

    // The toon values: fresnel for the rim, emission, the fade colour and the light ramp in place of the bands.
    private void ApplyToon(LitShader s, EMaterial material)
    {
        Rl.SetShaderValue(s.Shader, s.RimColor, RimOf(material), ShaderUniformDataType.Vec4);
        var e = material.GetColor(EmissionColorId);
        var shine = material.HasProperty(ShineWeightId) ? Math.Clamp(material.GetFloat(ShineWeightId), 0f, 1f) : 0f;
        Rl.SetShaderValue(s.Shader, s.Emission, new Vector3(e.R, e.G, e.B) + (ShineColor * shine), ShaderUniformDataType.Vec3);
        var fade = material.GetInt(UseFadeId) == 1 ? material.GetColor(FadeColorId).ToVector4() : Vector4.Zero;
        Rl.SetShaderValue(s.Shader, s.FadeColor, fade, ShaderUniformDataType.Vec4);
        if (material.GetInt(UseLightRampId) == 1)
        {
            var points = material.HasProperty(RampPointIds[0])
                ? new Vector4(material.GetFloat(RampPointIds[0]), material.GetFloat(RampPointIds[1]), material.GetFloat(RampPointIds[2]), material.GetFloat(RampPointIds[3]))
                : material.GetVector(RampPointsId);
            for (var i = 0; i < 4; i++)
            {
                _rampColors[i] = material.GetColor(RampColorIds[i]).ToVector4();
            }

            Rl.SetShaderValue(s.Shader, s.RampPoints, points, ShaderUniformDataType.Vec4);
            Rl.SetShaderValueV(s.Shader, s.RampColors, _rampColors, ShaderUniformDataType.Vec4, 4);
        }
    }

    // The rim's colour and strength: the fresnel colour and opacity where the material uses them, else grey at "_Rim" (1 unless set).
    private static Vector4 RimOf(EMaterial material)
    {
        if (material.GetInt(UseFresnelId) == 1)
        {
            var fc = material.GetColor(FresnelColorId);
            return new Vector4(fc.R, fc.G, fc.B, material.GetFloat(FresnelOpacityId));
        }

        return new Vector4(0.35f, 0.35f, 0.35f, material.HasProperty(EShader.RimId) ? material.GetFloat(EShader.RimId) : 1f);
    }

    /// <summary>
    /// The colour a draw of <paramref name="material"/> takes (what <see cref="Apply"/> would set as the diffuse
    /// colour), in the steps of a byte as the diffuse colour has them: an instance of a shared batch carries it.
    /// </summary>
    public static Vector4 InstanceColorOf(EMaterial material)
    {
        var c = IsUnlit(material) ? material.Color : CharacterPaint.ColorOf(material);
        var (r, g, b, a) = c.ToBytes();
        return new Vector4(r, g, b, a) / 255f;
    }

    /// <summary>Whether a material is drawn by the batch-group variant (one draw per group, per-element records).</summary>
    public bool UsesBatchedVariant(EMaterial material) =>
        BatchedVariant && !LegacyBatching && material.IsKeywordEnabled("BATCHER_DRAW_INSTANCED");

    public static bool IsUnlit(EMaterial material) => material.Shader.Name.Contains("Unlit", StringComparison.OrdinalIgnoreCase);

    public static Raylib_cs.Color ToRl(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public static Vector3 ToVec3(EColor c) => new(c.R, c.G, c.B);

    private static Texture2D MakeParticleTexture()
    {
        const int size = 32;
        var img = Rl.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var a = Math.Clamp(1f - d, 0f, 1f);
                Rl.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(255, 255, 255, (int)(255 * MathF.Sqrt(a))));
            }
        }

        var tex = Rl.LoadTextureFromImage(img);
        Rl.UnloadImage(img);
        return tex;
    }
}
