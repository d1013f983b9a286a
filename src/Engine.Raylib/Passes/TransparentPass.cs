/*
 * Draws a view's transparent items in the order the list holds them, so whoever fills the list
 * must have sorted it. Draw sets the depth state around the loop, and DrawSingle sends each mesh
 * down one of four paths: skinned toon, outline shell, flat tint, or unlit/toon. Shaders, GPU
 * meshes and the draw-call counter come from the shared render context, whose materials are
 * rewritten before each draw.
 */
using System.Numerics;
using Raylib_cs;
using Zoo.Engine.Rendering;
using EMaterial = Zoo.Engine.Rendering.Material;
using EMesh = Zoo.Engine.Rendering.Mesh;
using EShader = Zoo.Engine.Rendering.Shader;
using Rl = Raylib_cs.Raylib;

namespace Zoo.Engine.Raylib;

/// <summary>Transparent draws far to near without writing depth; also draws single meshes for command buffers.</summary>
internal sealed unsafe class TransparentPass(RenderContext ctx)
{
    public void Draw(CameraView view)
    {
        if (view.Transparent.Count == 0)
        {
            return;
        }

        // Raylib queues its own geometry, while the depth mask changes at once; flushing first
        // lets what is already queued draw with the old mask.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var item in view.Transparent)
        {
            DrawSingle(item.Mesh, item.SubMesh, item.Material, item.World, item.Skin, item.Shapes);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>One mesh draw; a skinned one (with its bone palette) is drawn by the toon shader's skinned variant only.</summary>
    public void DrawSingle(EMesh emesh, int subMesh, EMaterial material, in Matrix4x4 world, Matrix4x4[]? skin = null, float[]? shapes = null)
    {
        var shader = material.Shader;
        // Mask shaders and meshes the context cannot supply are skipped without counting a draw
        // call.
        if (shader.IsMask || !ctx.Meshes.TryGet(emesh, subMesh, shader.IsOutline, out var mesh))
        {
            return;
        }

        if (skin != null)
        {
            // These shader kinds have no skinned path, so a skinned item using one draws nothing.
            if (shader.IsOutline || RenderContext.IsUnlit(material) || shader.Name.Contains("Tint", StringComparison.OrdinalIgnoreCase))
            {
                return;
            }

            var skinned = ctx.ToonFor(ToonVertex.Single, material, skinned: true);
            ctx.Apply(skinned, material);
            ctx.UploadPalette(skinned.Shader, skinned.BoneRows, skin);
            ctx.ApplyBlend(skinned.Shader, skinned.Material, skinned.Blend, emesh, subMesh, false, shapes);
            var cull = RenderContext.BeginCull(material);
            Rl.BeginBlendMode(RenderContext.BlendOf(material));
            // The identity model matrix leaves placement to the uploaded bone palette; the world
            // argument is not used on this path.
            Rl.DrawMesh(mesh, skinned.Material, Matrix4x4.Identity);
            Rl.EndBlendMode();
            RenderContext.EndCull(cull);
            ctx.DrawCalls++;
            return;
        }

        var m = GlFrame.ToRaylib(GlFrame.Model(world));
        if (shader.IsOutline)
        {
            Rlgl.DrawRenderBatchActive();
            // Raylib's 0 culls front faces, leaving the shell's far side visible as a rim around
            // the mesh; 1 below restores back-face culling. The flushes keep queued geometry out
            // of the switch.
            Rlgl.SetCullFace(0);
            ctx.Outline.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderContext.ToRl(material.GetColor(EShader.OutlineColorId));
            Rl.SetShaderValue(ctx.Outline.Shader, ctx.Outline.Width, material.GetFloat(EShader.OutlineWidthId), ShaderUniformDataType.Float);
            Rl.SetShaderValue(ctx.Outline.Shader, ctx.Outline.PixelScale, ctx.PixelScale, ShaderUniformDataType.Float);
            Rl.DrawMesh(mesh, ctx.Outline.Material, m);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
        }
        else if (shader.Name.Contains("Tint", StringComparison.OrdinalIgnoreCase))
        {
            ctx.Flat.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderContext.ToRl(material.GetColor(EShader.TintColorId));
            Rl.DrawMesh(mesh, ctx.Flat.Material, m);
        }
        else
        {
            var s = RenderContext.IsUnlit(material) ? ctx.Unlit : ctx.ToonFor(ToonVertex.Single, material);
            ctx.Apply(s, material);
            var blend = RenderContext.BlendOf(material);
            var resetCull = RenderContext.BeginCull(material);
            // Alpha is raylib's default blend mode, so only other modes need switching, and
            // EndBlendMode returns to alpha.
            if (blend != BlendMode.Alpha)
            {
                Rl.BeginBlendMode(blend);
            }

            // A material that writes depth turns the mask on for its own draw only, then off
            // again, as Draw's loop expects for the next item.
            var depth = RenderContext.WritesDepth(material);
            if (depth)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }

            Rl.DrawMesh(mesh, s.Material, m);
            if (depth)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
            }

            if (blend != BlendMode.Alpha)
            {
                Rl.EndBlendMode();
            }

            RenderContext.EndCull(resetCull);
        }

        ctx.DrawCalls++;
    }

}
