using System.Numerics;
using Raylib_cs;
using Zoo.Engine.Rendering;
using EMaterial = Zoo.Engine.Rendering.Material;
using EMesh = Zoo.Engine.Rendering.Mesh;
using Rl = Raylib_cs.Raylib;

namespace Zoo.Engine.Raylib;

/// <summary>
/// Opaque draws, nearest first (so the depth test rejects hidden fragments before they are shaded), grouped into
/// instanced batches of the same mesh, sub-mesh and material. A batch group's merged mesh is one draw with its
/// per-element records. Outline-shader materials go to the shell pass.
/// </summary>
internal sealed class OpaquePass(RenderContext ctx, ShellOutlinePass shells)
{
    private static readonly Comparison<DrawItem> NearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly Dictionary<BatchKey, InstanceBatch> _batches = new();
    private readonly List<BatchKey> _batchOrder = new();
    private readonly UnusedBatchPruner<BatchKey> _pruner = new();

    public int BatchCount => _batches.Count;

    /// <summary>Once a frame: every 120 frames, drops the batches no draw has used for a while.</summary>
    public void BeginFrame() => _pruner.BeginFrame(_batches);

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
                shells.Add(item.Mesh, item.World, item.Material.GetColor(Zoo.Engine.Rendering.Shader.OutlineColorId),
                    item.Material.GetFloat(Zoo.Engine.Rendering.Shader.OutlineWidthId));
                continue;
            }

            if (item.Skin != null)
            {
                _skinned.Add(item);
                continue;
            }

            var key = new BatchKey(item.Mesh, item.SubMesh, item.Material);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new InstanceBatch();
                _batches[key] = batch;
            }

            if (batch.Matrices.Count == 0)
            {
                _batchOrder.Add(key);
                batch.LastUsed = _pruner.Frame;
            }

            batch.Matrices.Add(GlFrame.ToRaylib(GlFrame.Model(item.World)));
        }

        // Characters first, nearest first: they stand before most of what the view holds.
        ctx.BeginSkinning();
        foreach (var item in _skinned)
        {
            DrawSkinned(item);
        }

        foreach (var key in _batchOrder)
        {
            DrawBatch(key, _batches[key].Matrices);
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
        if (s.HairShake >= 0)
        {
            ctx.ApplyHairShake(s, item.Material, item.Renderer);
        }

        Rl.DrawMesh(mesh, s.Material, Matrix4x4.Identity);
        ctx.DrawCalls++;
        ctx.SkinnedDrawCalls++;
        RenderContext.EndCull(resetCull);
    }

    private void DrawBatch(BatchKey key, List<Matrix4x4> list)
    {
        if (!ctx.Meshes.TryGet(key.Mesh, key.SubMesh, false, out var mesh))
        {
            return;
        }

        var resetCull = RenderContext.BeginCull(key.Material);
        DrawBatch(key, list, mesh);
        RenderContext.EndCull(resetCull);
    }

    private void DrawBatch(BatchKey key, List<Matrix4x4> list, Raylib_cs.Mesh mesh)
    {
        if (ctx.UsesBatchedVariant(key.Material))
        {
            var batched = ctx.ToonFor(ToonVertex.Batched, key.Material);
            ctx.Apply(batched, key.Material);
            foreach (var m in list)
            {
                Rl.DrawMesh(mesh, batched.Material, m);
                ctx.DrawCalls++;
            }

            return;
        }

        var unlit = RenderContext.IsUnlit(key.Material);
        if (ctx.Instancing && list.Count >= RenderContext.InstancingThreshold)
        {
            var s = unlit ? ctx.UnlitInstanced : ctx.ToonFor(ToonVertex.Instanced, key.Material);
            ctx.Apply(s, key.Material);
            ctx.DrawInstanced(mesh, s.Material, list);
            ctx.BatchedInstances += list.Count;
            return;
        }

        var single = unlit ? ctx.Unlit : ctx.ToonFor(ToonVertex.Single, key.Material);
        ctx.Apply(single, key.Material);
        foreach (var m in list)
        {
            Rl.DrawMesh(mesh, single.Material, m);
            ctx.DrawCalls++;
        }
    }

    private readonly record struct BatchKey(EMesh Mesh, int SubMesh, EMaterial Material);
}
