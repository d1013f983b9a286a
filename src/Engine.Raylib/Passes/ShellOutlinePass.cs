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
    private readonly Dictionary<OutlineKey, List<Matrix4x4>> _batches = new();
    public int BatchCount => _batches.Count;

    private readonly List<OutlineKey> _order = new();

    public void Add(EMesh mesh, in Matrix4x4 world, EColor color, float width)
    {
        if (!(width > 0))
        {
            return;
        }

        var key = new OutlineKey(mesh, color, width);
        if (!_batches.TryGetValue(key, out var list))
        {
            list = new List<Matrix4x4>();
            _batches[key] = list;
        }

        if (list.Count == 0)
        {
            _order.Add(key);
        }

        list.Add(GlFrame.ToRaylib(GlFrame.Model(world)));
    }

    public void Draw(CameraView view)
    {
        foreach (var o in view.Outlines)
        {
            Add(o.Mesh, o.World, o.Color, o.Width);
        }

        if (_order.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        foreach (var key in _order)
        {
            var list = _batches[key];
            if (!ctx.Meshes.TryGet(key.Mesh, 0, true, out var mesh))
            {
                list.Clear();
                continue;
            }

            var instanced = ctx.Instancing && list.Count >= RenderContext.InstancingThreshold;
            var s = instanced ? ctx.OutlineInstanced : ctx.Outline;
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

    private readonly record struct OutlineKey(EMesh Mesh, EColor Color, float Width);
}
