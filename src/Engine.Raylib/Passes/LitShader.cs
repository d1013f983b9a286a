/*
 * Compiles a shader from GLSL source and looks up its uniforms by name once, so that draws can set
 * them without searching again. Load calls Load2 for the shader and material, then fills in the
 * locations. Load2 can also be used alone when only the pair is needed.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Zoo.Engine.Raylib;

/// <summary>A lit (or unlit) shader, its default material and the locations of its lighting uniforms.</summary>
internal struct LitShader
{
    public RlShader Shader;
    /// <summary>
    /// A struct, but its Maps is a pointer, so a colour written through one copy of this LitShader
    /// shows in its other copies and stays until the next write.
    /// </summary>
    public RlMaterial Material;
    /// <summary>
    /// Here and in the locations below, -1 means that the linked shader has no such active uniform.
    /// OpaquePass relies on this when it tests HairShake before applying the shake.
    /// </summary>
    public int LightDir;
    public int LightColor;
    public int Ambient;
    public int ViewPos;
    public int Bands;
    public int PointCount;
    public int PointPos;
    public int PointColor;
    public int BatchData;
    public int BatchCount;
    public int RimColor;
    public int Emission;
    public int FadeColor;
    public int RampPoints;
    public int RampColors;
    public int BoneRows;
    public int TopColor;
    public int HairPoint;
    public int HairAxis;
    public int HairShake;
    public BlendLocations Blend;

    /// <summary>A toon variant (its material values are set by the toon path).</summary>
    public bool IsToon;

    /// <summary>
    /// One loader serves shaders with different sets of uniforms, since a missing name just gives
    /// -1. IsToon is left false, so a toon variant has to be marked by whoever loads it.
    /// </summary>
    public static LitShader Load(string vs, string fs, bool instanced)
    {
        var (shader, material) = Load2(vs, fs, instanced);
        return new LitShader
        {
            Shader = shader,
            Material = material,
            LightDir = Rl.GetShaderLocation(shader, "lightDir"),
            LightColor = Rl.GetShaderLocation(shader, "lightColor"),
            Ambient = Rl.GetShaderLocation(shader, "ambient"),
            ViewPos = Rl.GetShaderLocation(shader, "viewPos"),
            Bands = Rl.GetShaderLocation(shader, "bands"),
            PointCount = Rl.GetShaderLocation(shader, "pointCount"),
            PointPos = Rl.GetShaderLocation(shader, "pointPos"),
            PointColor = Rl.GetShaderLocation(shader, "pointColor"),
            BatchData = Rl.GetShaderLocation(shader, "batchData"),
            BatchCount = Rl.GetShaderLocation(shader, "batchCount"),
            RimColor = Rl.GetShaderLocation(shader, "rimColor"),
            Emission = Rl.GetShaderLocation(shader, "emission"),
            FadeColor = Rl.GetShaderLocation(shader, "fadeColor"),
            RampPoints = Rl.GetShaderLocation(shader, "rampPoints"),
            RampColors = Rl.GetShaderLocation(shader, "rampColors"),
            BoneRows = Rl.GetShaderLocation(shader, "boneRows"),
            TopColor = Rl.GetShaderLocation(shader, "topColor"),
            HairPoint = Rl.GetShaderLocation(shader, "hairPoint"),
            HairAxis = Rl.GetShaderLocation(shader, "hairAxis"),
            HairShake = Rl.GetShaderLocation(shader, "hairShake"),
            Blend = BlendLocations.Of(shader),
        };
    }

    /// <summary>A shader and a default material drawing with it; instanced shaders take the model matrix per instance.</summary>
    public static (RlShader Shader, RlMaterial Material) Load2(string vs, string fs, bool instanced)
    {
        var shader = Rl.LoadShaderFromMemory(vs, fs);
        if (instanced)
        {
            unsafe
            {
                // raylib's instanced draw takes the slot of the per-instance matrix from the
                // MatrixModel location. That entry normally holds a uniform location, so it is
                // replaced by the attribute's, the first of four consecutive slots, one per matrix
                // column. Locs is a pointer, so the material's copy of the shader below sees the
                // change.
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(shader, "instanceTransform");
            }
        }

        var material = Rl.LoadMaterialDefault();
        // The default material comes with raylib's default shader, and DrawMesh draws with the
        // shader inside the material.
        material.Shader = shader;
        return (shader, material);
    }
}
