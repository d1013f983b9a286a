using System.Numerics;
using Raylib_cs;
using Zoo.Engine.Rendering;
using EMaterial = Zoo.Engine.Rendering.Material;
using EMesh = Zoo.Engine.Rendering.Mesh;
using EShader = Zoo.Engine.Rendering.Shader;
using Rl = Raylib_cs.Raylib;

namespace Zoo.Engine.Raylib;

/// <summary>
/// Opaque draws, nearest first (so the depth test rejects hidden fragments before they are shaded), grouped into
/// instanced batches of the same mesh, sub-mesh and instance class (materials that differ in their base colour
/// alone; see <see cref="InstanceClasses"/>), each instance carrying its colour in the bottom row of its matrix,
/// which the instanced vertex shader reads and resets. A material of no class batches with itself alone. A batch
/// group's merged mesh is one draw with its per-element records. Outline-shader materials go to the shell pass.
/// </summary>
internal sealed unsafe class OpaquePass(RenderContext ctx, ShellOutlinePass shells)
{
    private static readonly Comparison<DrawItem> NearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly Dictionary<BatchKey, InstanceBatch> _batches = new();
    private readonly List<BatchKey> _batchOrder = new();
    private readonly UnusedBatchPruner<BatchKey> _pruner = new();

    // The shaders the instanced path draws: the toon shaders and the unlit one.
    private readonly InstanceClasses _classes = new(EShader.Toon, EShader.Unlit, EShader.Find("Zoo/Ultimate MWToon"));

    public int BatchCount => _batches.Count;

    /// <summary>Once a frame: every 120 frames, drops the batches no draw has used for a while.</summary>
    public void BeginFrame()
    {
        _pruner.BeginFrame(_batches);
        _classes.BeginFrame();
    }

    private readonly List<DrawItem> _skinned = new();

    public void Draw(CameraView view)
    {
        foreach (var batch in _batches.Values)
        {
            batch.Matrices.Clear();
        }

        _batchOrder.Clear();
        _skinned.Clear();
        view.Opaque.Sort(NearestFirst);
        foreach (var item in view.Opaque)
        {
            var shader = item.Material.Shader;
            if (shader.IsMask)
            {
                continue;
            }

            if (shader.IsOutline)
            {
                if (item.Skin == null && OutlineShell.Encloses(item.Mesh, item.World, view.Position))
                {
                    continue;
                }

                shells.Add(item.Mesh, item.World, item.Material.GetColor(Zoo.Engine.Rendering.Shader.OutlineColorId),
                    item.Material.GetFloat(Zoo.Engine.Rendering.Shader.OutlineWidthId));
                continue;
            }

            if (item.Skin != null)
            {
                _skinned.Add(item);
                continue;
            }

            var shared = ctx.Instancing && ctx.ShareInstances && !ctx.UsesBatchedVariant(item.Material) ? _classes.ClassOf(item.Material, item.Renderer) : 0;
            var key = shared != 0 ? new BatchKey(item.Mesh, item.SubMesh, null, shared) : new BatchKey(item.Mesh, item.SubMesh, item.Material, 0);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new InstanceBatch();
                _batches[key] = batch;
            }

            if (batch.Matrices.Count == 0)
            {
                _batchOrder.Add(key);
                batch.LastUsed = _pruner.Frame;
                batch.First = item.Material;
            }

            var m = GlFrame.ToRaylib(GlFrame.Model(item.World));
            var tint = shared != 0 ? RenderContext.InstanceColorOf(item.Material) : Vector4.One;
            m.M41 = tint.X;
            m.M42 = tint.Y;
            m.M43 = tint.Z;
            m.M44 = tint.W;
            batch.Matrices.Add(m);
        }

        // Characters first, nearest first: they stand before most of what the view holds.
        ctx.BeginSkinning();
        foreach (var item in _skinned)
        {
            DrawSkinned(item);
        }

        foreach (var key in _batchOrder)
        {
            var batch = _batches[key];
            DrawBatch(key, batch.First!, batch.Matrices);
        }
    }

    /// <summary>One skinned sub-mesh: the skinned toon variant with its character's palette.</summary>
    public void DrawSkinned(in DrawItem item)
    {
        if (!ctx.Meshes.TryGet(item.Mesh, item.SubMesh, false, out var mesh))
        {
            return;
        }

        var resetCull = RenderContext.BeginCull(item.Material);
        var s = ctx.ToonFor(ToonVertex.Single, item.Material, skinned: true);
        ctx.Apply(s, item.Material);
        ctx.UploadPalette(s.Shader, s.BoneRows, item.Skin!);
        ctx.ApplyBlend(s.Shader, s.Material, s.Blend, item.Mesh, item.SubMesh, false, item.Shapes);
        if (s.HairShake >= 0)
        {
            ctx.ApplyHairShake(s, item.Material, item.Renderer);
        }

        Rl.DrawMesh(mesh, s.Material, Matrix4x4.Identity);
        ctx.DrawCalls++;
        ctx.SkinnedDrawCalls++;
        RenderContext.EndCull(resetCull);
    }

    private void DrawBatch(BatchKey key, EMaterial material, List<Matrix4x4> list)
    {
        if (!ctx.Meshes.TryGet(key.Mesh, key.SubMesh, false, out var mesh))
        {
            return;
        }

        var resetCull = RenderContext.BeginCull(material);
        DrawBatch(key, material, list, mesh);
        RenderContext.EndCull(resetCull);
    }

    private void DrawBatch(BatchKey key, EMaterial material, List<Matrix4x4> list, Raylib_cs.Mesh mesh)
    {
        if (ctx.UsesBatchedVariant(material))
        {
            var batched = ctx.ToonFor(ToonVertex.Batched, material);
            ctx.Apply(batched, material);
            foreach (var m in list)
            {
                Rl.DrawMesh(mesh, batched.Material, WithoutTint(m));
                ctx.DrawCalls++;
            }

            return;
        }

        var unlit = RenderContext.IsUnlit(material);
        if (ctx.Instancing && list.Count >= RenderContext.InstancingThreshold)
        {
            var s = unlit ? ctx.UnlitInstanced : ctx.ToonFor(ToonVertex.Instanced, material);
            ctx.Apply(s, material);
            if (key.Material == null)
            {
                // Each instance brings its own colour.
                s.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
            }

            ctx.DrawInstanced(mesh, s.Material, list);
            ctx.BatchedInstances += list.Count;
            return;
        }

        var single = unlit ? ctx.Unlit : ctx.ToonFor(ToonVertex.Single, material);
        ctx.Apply(single, material);
        foreach (var m in list)
        {
            if (key.Material == null)
            {
                single.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderContext.ToRl(Zoo.Engine.Color.FromVector4(new Vector4(m.M41, m.M42, m.M43, m.M44)));
            }

            Rl.DrawMesh(mesh, single.Material, WithoutTint(m));
            ctx.DrawCalls++;
        }
    }

    // The matrix with its bottom row back to (0, 0, 0, 1), for the draws that take it as a model matrix.
    private static Matrix4x4 WithoutTint(Matrix4x4 m)
    {
        m.M41 = 0;
        m.M42 = 0;
        m.M43 = 0;
        m.M44 = 1;
        return m;
    }

    // A batch of one material (Class 0) or of an instance class (Material null).
    private readonly record struct BatchKey(EMesh Mesh, int SubMesh, EMaterial? Material, int Class);
}
