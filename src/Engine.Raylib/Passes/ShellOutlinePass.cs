/*
 * Collects outline shells and draws them as hulls with front faces culled. Draw sorts the view's
 * outlines: skinned ones are set aside and drawn singly, while the others join those queued
 * through Add, grouped by mesh, colour and width. Drawing empties the queues but keeps the batch
 * objects for reuse, and BeginFrame lets the pruner drop idle ones.
 */
using System.Numerics;
using Raylib_cs;
using Zoo.Engine.Rendering;
using EColor = Zoo.Engine.Color;
using EMesh = Zoo.Engine.Rendering.Mesh;
using Rl = Raylib_cs.Raylib;

namespace Zoo.Engine.Raylib;

/// <summary>
/// Per-renderer outline shells (a renderer's own outline settings, and meshes drawn with an outline shader):
/// depth-tested inverted hulls, front faces culled, instanced per mesh, colour and width.
/// </summary>
internal sealed unsafe class ShellOutlinePass(RenderContext ctx)
{
    private readonly Dictionary<OutlineKey, InstanceBatch> _batches = new();
    /// <summary>
    /// Keys with matrices waiting, in order of first use; the dictionary may also hold empty
    /// batches.
    /// </summary>
    private readonly List<OutlineKey> _order = new();
    private readonly UnusedBatchPruner<OutlineKey> _pruner = new();

    public int BatchCount => _batches.Count;

    /// <summary>Once a frame: every 120 frames, drops the shells no draw has used for a while.</summary>
    public void BeginFrame() => _pruner.BeginFrame(_batches);

    private readonly List<OutlineItem> _skinned = new();

    public void Add(EMesh mesh, in Matrix4x4 world, EColor color, float width)
    {
        // Written as a negation so that a NaN width is rejected too.
        if (!(width > 0))
        {
            return;
        }

        var key = new OutlineKey(mesh, color, width);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new InstanceBatch();
            _batches[key] = batch;
        }

        // An empty list means the key is not queued yet, so it enters the order once however many
        // matrices follow.
        if (batch.Matrices.Count == 0)
        {
            _order.Add(key);
            batch.LastUsed = _pruner.Frame;
        }

        batch.Matrices.Add(GlFrame.ToRaylib(GlFrame.Model(world)));
    }

    public void Draw(CameraView view)
    {
        foreach (var o in view.Outlines)
        {
            if (o.Skin != null)
            {
                _skinned.Add(o);
                continue;
            }

            Add(o.Mesh, o.World, o.Color, o.Width);
        }

        DrawSkinned();

        if (_order.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        // With front faces culled, only the far side of the widened hull is drawn, which leaves a
        // rim around the mesh.
        Rlgl.SetCullFace(0);
        foreach (var key in _order)
        {
            var list = _batches[key].Matrices;
            if (!ctx.Meshes.TryGet(key.Mesh, 0, true, out var mesh))
            {
                // Must be emptied even when skipped, or Add would see a non-empty list and not
                // queue this key again.
                list.Clear();
                continue;
            }

            // One matrix takes a plain draw; two or more share a single instanced call.
            var instanced = ctx.Instancing && list.Count >= RenderContext.InstancingThreshold;
            var s = instanced ? ctx.OutlineInstanced : ctx.Outline;
            // Maps is a pointer, so this write reaches the shared material although the struct was
            // copied.
            s.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderContext.ToRl(key.Color);
            Rl.SetShaderValue(s.Shader, s.Width, key.Width, ShaderUniformDataType.Float);
            Rl.SetShaderValue(s.Shader, s.PixelScale, ctx.PixelScale, ShaderUniformDataType.Float);
            Rl.SetShaderValue(s.Shader, s.WorldWidth, 0f, ShaderUniformDataType.Float);
            if (instanced)
            {
                ctx.DrawInstanced(mesh, s.Material, list);
            }
            else
            {
                foreach (var m in list)
                {
                    Rl.DrawMesh(mesh, s.Material, m);
                    ctx.DrawCalls++;
                }
            }

            list.Clear();
        }

        _order.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
    }

    // Skinned shells: one draw each with the character's palette.
    private void DrawSkinned()
    {
        if (_skinned.Count == 0)
        {
            return;
        }

        // Sets and restores culling itself, because Draw returns early when only skinned shells
        // exist.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        var s = ctx.OutlineSkinned;
        foreach (var o in _skinned)
        {
            if (!(o.Width > 0) || !ctx.Meshes.TryGet(o.Mesh, 0, true, out var mesh))
            {
                continue;
            }

            s.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderContext.ToRl(o.Color);
            Rl.SetShaderValue(s.Shader, s.Width, o.Width, ShaderUniformDataType.Float);
            Rl.SetShaderValue(s.Shader, s.PixelScale, ctx.PixelScale, ShaderUniformDataType.Float);
            // Skips the upload when this shader already holds the same palette array.
            ctx.UploadPalette(s.Shader, s.BoneRows, o.Skin!);
            ctx.ApplyBlend(s.Shader, s.Material, s.Blend, o.Mesh, 0, true, o.Shapes);
            // The palette rows already place vertices in GL world space, so a model matrix would
            // move them twice.
            Rl.DrawMesh(mesh, s.Material, Matrix4x4.Identity);
            ctx.DrawCalls++;
        }

        _skinned.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
    }

    /// <summary>
    /// Compared by value; colour and width are part of the key because they are set once for a
    /// whole batch.
    /// </summary>
    private readonly record struct OutlineKey(EMesh Mesh, EColor Color, float Width);
}
