using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zoo.Engine.Raylib;

/// <summary>What a toon draw uses; each combination is its own compiled variant of the toon shader.</summary>
[Flags]
internal enum ToonFeatures
{
    None = 0,
    Textured = 1,
    MaskTint = 2,
    MaskCut = 4,
    Iris = 8,
    Ramp = 16,
    Rim = 32,
    Points = 64,
    Fade = 128,

    /// <summary>A skinned mesh of welded parts: bone rows and blend shapes in the vertex shader, part colours and a flash colour in the fragment.</summary>
    Skinned = 256,

    /// <summary>A colour layer ("_Mask2" on a material marked "_Mask2Stains") laid over the skin by its alpha: stains.</summary>
    Stains = 512,
    All = 1023,
}

/// <summary>How a toon draw places its vertices: one model matrix, one per instance, or a batch group's records.</summary>
internal enum ToonVertex
{
    Single,
    Instanced,
    Batched,
}

/// <summary>The sun, the point lights, the ambient colour and the eye of the view being drawn.</summary>
internal sealed class SceneLights
{
    public const int MaxPointLights = 4;

    public readonly Vector4[] PointPos = new Vector4[MaxPointLights];
    public readonly Vector4[] PointColor = new Vector4[MaxPointLights];
    public Vector3 ToLight;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public Vector3 Eye;
    public int Points;

    /// <summary>Raised with every change, so each variant takes the values before its next draw.</summary>
    public int Version { get; private set; }

    public void Changed() => Version++;

    public void ApplyTo(in LitShader s)
    {
        Rl.SetShaderValue(s.Shader, s.LightDir, ToLight, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.LightColor, LightColor, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.Ambient, Ambient, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.ViewPos, Eye, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.PointCount, Points, ShaderUniformDataType.Int);
        if (Points > 0)
        {
            Rl.SetShaderValueV(s.Shader, s.PointPos, PointPos, ShaderUniformDataType.Vec4, Points);
            Rl.SetShaderValueV(s.Shader, s.PointColor, PointColor, ShaderUniformDataType.Vec4, Points);
        }
    }
}

/// <summary>
/// The toon shader's variants per vertex kind and feature set, compiled on first use; the plain variant of each kind
/// is compiled at load, to see what the driver takes. A variant the driver refuses draws with raylib's default
/// shader, after one warning.
/// </summary>
internal sealed class ToonVariants(SceneLights lights) : IDisposable
{
    private const int PerKind = (int)ToonFeatures.All + 1;

    private readonly LitShader[] _shaders = new LitShader[3 * PerKind];
    private readonly bool[] _made = new bool[3 * PerKind];
    private readonly int[] _lightsVersion = new int[3 * PerKind];
    private uint _fallback;

    /// <summary>The variant of a kind without any optional feature.</summary>
    public LitShader Plain(ToonVertex vertex) => Get(vertex, ToonFeatures.None);

    public void Load(uint fallbackShaderId)
    {
        _fallback = fallbackShaderId;
        foreach (var vertex in Enum.GetValues<ToonVertex>())
        {
            Make(Index(vertex, ToonFeatures.None), vertex, ToonFeatures.None);
        }
    }

    /// <summary>The variant for a draw, with the current lights set.</summary>
    public LitShader Get(ToonVertex vertex, ToonFeatures features)
    {
        var index = Index(vertex, features);
        if (!_made[index])
        {
            Make(index, vertex, features);
        }

        ref var s = ref _shaders[index];
        if (_lightsVersion[index] != lights.Version)
        {
            _lightsVersion[index] = lights.Version;
            lights.ApplyTo(s);
        }

        return s;
    }

    public void Dispose()
    {
        for (var i = 0; i < _shaders.Length; i++)
        {
            if (_made[i] && _shaders[i].Shader.Id != _fallback)
            {
                Rl.UnloadShader(_shaders[i].Shader);
            }

            _made[i] = false;
        }
    }

    private static int Index(ToonVertex vertex, ToonFeatures features) => (int)vertex * PerKind + (int)(features & ToonFeatures.All);

    private void Make(int index, ToonVertex vertex, ToonFeatures features)
    {
        var skinnedHair = (features & (ToonFeatures.Skinned | ToonFeatures.MaskCut)) == (ToonFeatures.Skinned | ToonFeatures.MaskCut);
        var vs = skinnedHair ? ToonShaders.LitVertexSkinnedHair : (features & ToonFeatures.Skinned) != 0 ? ToonShaders.LitVertexSkinned : vertex switch
        {
            ToonVertex.Instanced => ToonShaders.LitVertexInstanced,
            ToonVertex.Batched => ToonShaders.LitVertexBatched,
            _ => ToonShaders.LitVertex,
        };
        var s = LitShader.Load(vs, ToonShaders.ToonFragmentFor(features), vertex == ToonVertex.Instanced);
        s.IsToon = true;
        _made[index] = true;
        _lightsVersion[index] = lights.Version - 1;
        if (s.Shader.Id == _fallback && features != ToonFeatures.None)
        {
            Log.Warning($"The toon variant {vertex} ({features}) did not compile on this GL driver; it draws with raylib's default shader.");
        }

        _shaders[index] = s;
    }
}
