/*
 * Draws one mesh many times from the matrices of a render command, with per-instance velocity,
 * dissolve and seed for the foam shader. Draw checks the command, picks the shader, then fills the
 * shared chunk buffers and sends them out one chunk at a time. Foam compiles the foam shader the
 * first time a foam material is drawn and remembers a failure, in which case Draw falls back to
 * the toon shader. Unload releases the shader.
 */
using System.Numerics;
using Raylib_cs;
using Zoo.Engine.Rendering;
using EMaterial = Zoo.Engine.Rendering.Material;
using EMesh = Zoo.Engine.Rendering.Mesh;
using Rl = Raylib_cs.Raylib;

namespace Zoo.Engine.Raylib;

/// <summary>
/// Instanced draws that carry per-instance arrays. The foam shader reads each instance's velocity, dissolve and seed
/// from uniform arrays indexed by the instance number, so a draw goes out in chunks of <see cref="ChunkSize"/>
/// instances; any other material is drawn as a plain instanced toon batch (its arrays unused).
/// </summary>
internal sealed class InstancedArraysPass(RenderContext ctx)
{
    /// <summary>
    /// Must not exceed the length of the foamVelocity and foamSeed arrays in FoamShaders.Vertex,
    /// which is 100 too, since gl_InstanceID indexes them directly.
    /// </summary>
    public const int ChunkSize = 100;

    private static readonly int VelocityId = Zoo.Engine.Rendering.Shader.PropertyToID("_Velocity");
    private static readonly int SeedId = Zoo.Engine.Rendering.Shader.PropertyToID("_Seed");
    private static readonly int DissolveId = Zoo.Engine.Rendering.Shader.PropertyToID("_Dissolve");

    /// <summary>
    /// Scratch buffers refilled for each chunk, so a draw allocates no arrays here. Only the first
    /// n entries belong to the current chunk; the rest are left from earlier ones.
    /// </summary>
    private readonly Matrix4x4[] _matrices = new Matrix4x4[ChunkSize];
    private readonly Vector4[] _velocities = new Vector4[ChunkSize];
    private readonly float[] _seeds = new float[ChunkSize];
    private LitShader? _foam;
    private int _velocityLoc = -1;
    private int _seedLoc = -1;
    /// <summary>
    /// Set once the foam shader proves unusable, so it is neither compiled nor warned about again
    /// on each draw.
    /// </summary>
    private bool _failed;

    public void Draw(in RenderCommand c, CameraView view)
    {
        if (c.Mesh is not EMesh emesh || c.Material is not EMaterial material || c.Matrices is not { } matrices || c.Count <= 0)
        {
            return;
        }

        // A negative layer skips the culling test. Layer 3, for example, is drawn only if the
        // camera's mask has bit 8 set.
        if (c.Layer >= 0 && (view.Camera.CullingMask & (1 << c.Layer)) == 0)
        {
            return;
        }

        if (!ctx.Meshes.TryGet(emesh, c.SubMesh, false, out var mesh))
        {
            return;
        }

        var foam = material.Shader.Name == Zoo.Engine.Rendering.Shader.FoamName ? Foam() : null;
        var shader = foam ?? ctx.ToonFor(ToonVertex.Instanced, material);
        ctx.Apply(shader, material);
        var velocities = c.Properties?.GetVectorArray(VelocityId);
        var seeds = c.Properties?.GetFloatArray(SeedId);
        var dissolves = c.Properties?.GetFloatArray(DissolveId);
        var count = Math.Min(c.Count, matrices.Length);
        Rl.BeginBlendMode(RenderContext.BlendOf(material));
        // A count of 250 goes out as chunks of 100, 100 and 50.
        for (var start = 0; start < count; start += ChunkSize)
        {
            var n = Math.Min(ChunkSize, count - start);
            for (var i = 0; i < n; i++)
            {
                var k = start + i;
                _matrices[i] = GlFrame.ToRaylib(GlFrame.Model(matrices[k]));
                // The property arrays may be absent or shorter than the instance count; instances
                // beyond their end get zero, which the foam shader draws at rest and at full size.
                var v = velocities != null && k < velocities.Length ? velocities[k] : Vector4.Zero;
                var d = dissolves != null && k < dissolves.Length ? dissolves[k] : 0f;
                // The velocity is turned into the same GL axes as the matrices, because the shader
                // adds it to world positions. Dissolve travels in w, where 1 shrinks the blob to
                // nothing.
                _velocities[i] = new Vector4(GlFrame.ToGl(new Vector3(v.X, v.Y, v.Z)), d);
                _seeds[i] = seeds != null && k < seeds.Length ? seeds[k] : 0f;
            }

            // Uploaded again for each chunk because gl_InstanceID restarts at 0 with each draw
            // call.
            if (foam != null)
            {
                Rl.SetShaderValueV(foam.Value.Shader, _velocityLoc, _velocities, ShaderUniformDataType.Vec4, n);
                Rl.SetShaderValueV(foam.Value.Shader, _seedLoc, _seeds, ShaderUniformDataType.Float, n);
            }

            Rl.DrawMeshInstanced(mesh, shader.Material, _matrices, n);
            ctx.DrawCalls++;
            ctx.BatchedInstances += n;
        }

        Rl.EndBlendMode();
    }

    public void Unload()
    {
        if (_foam is { } foam)
        {
            Rl.UnloadShader(foam.Shader);
            _foam = null;
        }
    }

    private LitShader? Foam()
    {
        if (_foam != null || _failed)
        {
            return _foam;
        }

        var foam = LitShader.Load(FoamShaders.Vertex, FoamShaders.Fragment, true);
        _velocityLoc = Rl.GetShaderLocation(foam.Shader, "foamVelocity");
        _seedLoc = Rl.GetShaderLocation(foam.Shader, "foamSeed");
        // When compiling fails, raylib hands back its default shader instead of an error, so the
        // id is compared with that one.
        if (foam.Shader.Id == Rlgl.GetShaderIdDefault() || _velocityLoc < 0)
        {
            _failed = true;
            Log.Warning("The foam shader did not compile on this GL driver; foam is drawn as plain instanced blobs.");
            return null;
        }

        // Every instanced shader must put the instance matrix in the same slots (see FoamShaders).
        if (Rl.GetShaderLocationAttrib(foam.Shader, "instanceTransform") != Rl.GetShaderLocationAttrib(ctx.UnlitInstanced.Shader, "instanceTransform"))
        {
            _failed = true;
            Rl.UnloadShader(foam.Shader);
            Log.Warning("The foam shader's instance matrix landed in other attribute slots on this GL driver; foam is drawn as plain instanced blobs.");
            return null;
        }

        _foam = foam;
        return _foam;
    }
}
