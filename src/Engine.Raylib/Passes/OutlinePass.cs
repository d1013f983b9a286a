/*
 * Draws the outline entries of the world in list order, each according to its step: mask, fill,
 * tint or shine. Draw sets the stencil and depth state for the step, then hands the entry to
 * DrawFlat, DrawShell or DrawShine, and entries with a skin go on from the first two to
 * DrawSkinned. The entries share one stencil buffer, so an object's mask must come before the fill
 * or shine that tests the same reference. Depth writes are off for the whole pass, and each helper
 * restores the cull and blend state it changes.
 */
using Raylib_cs;
using Zoo.Engine.Rendering;
using EShader = Zoo.Engine.Rendering.Shader;
using Rl = Raylib_cs.Raylib;

namespace Zoo.Engine.Raylib;

/// <summary>
/// The outline pass after the transparent objects: masks write their stencil reference where the object is
/// drawn, fills draw the pushed-out shell only where the stencil differs (outside the silhouette), tints blend
/// once per pixel. Each draw's "_ZTest" (8 always, 4 less or equal, 5 greater) is its depth function, so an
/// outline can show through what hides its object. Without stencil bits (or in a render texture) fills and
/// tints are drawn depth-tested only, after one warning. "_OutlineWidth" 1 is three pixels.
/// </summary>
internal sealed unsafe class OutlinePass(RenderContext ctx)
{
    public const float PixelsPerWidth = 3f;

    private static readonly int ZTestId = EShader.PropertyToID("_ZTest");
    private static readonly int StencilReferenceId = EShader.PropertyToID("_StencilReference");
    private static readonly int UseDistanceCorrectionId = EShader.PropertyToID("_UseDistanceCorrection");
    private static readonly int WidthMaxId = EShader.PropertyToID("_OutlineWidthMax");
    private static readonly int PulseSpeedId = EShader.PropertyToID("OutlineWidthPulseSpeed");
    private static readonly int PulseOffsetId = EShader.PropertyToID("OutlineWidthPulseOffset");
    private static readonly int ShineColorId = EShader.PropertyToID("_ShineColor");
    private static readonly int GlobalShineColorId = EShader.PropertyToID("_GlobalShineColor");

    private bool _warned;

    public void Draw(RenderWorld world)
    {
        var draws = world.OutlinePass;
        if (draws.Count == 0)
        {
            return;
        }

        // Decides the path for the whole pass: without it no stencil state is touched and masks
        // are skipped. Drawing into a texture takes the same path but isn't worth a warning.
        var stencil = ctx.Gl.Loaded && ctx.Gl.StencilBits > 0 && !ctx.InTexture;
        if (!stencil && !_warned && !ctx.InTexture)
        {
            _warned = true;
            Log.Warning($"The window has no stencil bits ({(ctx.Gl.Loaded ? "0 bits" : "GL pointers missing")}); outlines are drawn depth-tested, without see-through.");
        }

        // raylib queues its immediate-mode shapes; flushing them here keeps them from being drawn
        // later under this pass's depth and stencil state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (stencil)
        {
            ctx.Gl.BeginStencil();
        }

        foreach (var d in draws)
        {
            // The fade test covers only fills, tints and shines, because && binds tighter than ||.
            // A mask is still drawn at fade 0, so it goes on shielding its silhouette from other
            // entries with the same reference.
            if (d.Mesh.IsDestroyed || d.Material.IsDestroyed || d.Fade <= 0f && d.Step is OutlinePassStep.Fill or OutlinePassStep.Tint or OutlinePassStep.Shine)
            {
                continue;
            }

            var reference = (int)d.Material.GetFloat(StencilReferenceId);
            // A material without "_ZTest" counts as 4, less or equal, the usual depth test.
            var depth = GlState.DepthFunc(d.Material.HasProperty(ZTestId) ? d.Material.GetFloat(ZTestId) : 4);
            switch (d.Step)
            {
                case OutlinePassStep.Mask or OutlinePassStep.TintMask:
                    if (!stencil)
                    {
                        continue;
                    }

                    // A mask covers the whole silhouette (hidden or not), so no fill lands on the object itself.
                    ctx.Gl.Set(GlState.Always, reference, GlState.Replace, d.Step == OutlinePassStep.TintMask ? GlState.LessEqual : GlState.Always, false);
                    // A tint mask, unlike a plain one, is depth-tested with less or equal, so it
                    // marks just the visible part of the object.
                    DrawFlat(d, new Color(1, 1, 1, 1));
                    break;
                case OutlinePassStep.Fill:
                    if (stencil)
                    {
                        // Keep leaves the stencil as the masks wrote it, so later fills with this
                        // reference are tested against the same silhouette.
                        ctx.Gl.Set(GlState.NotEqual, reference, GlState.Keep, depth, true);
                    }

                    DrawShell(d, world.FrameTime);
                    break;
                case OutlinePassStep.Shine:
                    if (stencil)
                    {
                        // The opposite test to a fill: the shine stays inside the pixels its mask
                        // marked. Depth is ignored, as the mask has already settled where it may
                        // show.
                        ctx.Gl.Set(GlState.Equal, reference, GlState.Keep, GlState.Always, true);
                    }

                    DrawShine(d);
                    break;
                default:
                    if (stencil)
                    {
                        // Replace is what blends a tint once per pixel. With reference 2, the
                        // first fragment finds another value, passes and writes 2; an overlapping
                        // fragment then finds 2 and is rejected. Pixels that a tint mask marked
                        // with 2 are left out the same way.
                        ctx.Gl.Set(GlState.NotEqual, reference, GlState.Replace, depth, true);
                    }

                    var tint = d.Material.GetColor(EShader.TintColorId);
                    DrawFlat(d, tint with { A = tint.A * d.Fade });
                    break;
            }
        }

        if (stencil)
        {
            ctx.Gl.EndStencil();
        }

        // Flushes anything queued during the pass while depth writes are still off, then turns
        // them back on for the drawing that follows.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawFlat(in OutlinePassDraw d, Color color)
    {
        if (d.Skin != null)
        {
            DrawSkinned(d, color, 0f);
            return;
        }

        if (!ctx.Meshes.TryGet(d.Mesh, 0, false, out var mesh))
        {
            return;
        }

        ctx.Flat.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderContext.ToRl(color);
        Rl.DrawMesh(mesh, ctx.Flat.Material, GlFrame.ToRaylib(GlFrame.Model(d.World)));
        ctx.DrawCalls++;
    }

    private void DrawShine(in OutlinePassDraw d)
    {
        // Here Fade is the progress of the sweep rather than an opacity: Draw drops it at 0 or
        // below, and at 1 the sweep is over.
        if (d.Fade >= 1f || !ctx.Meshes.TryGet(d.Mesh, 0, false, out var mesh))
        {
            return;
        }

        var color = d.Material.HasProperty(ShineColorId) ? d.Material.GetColor(ShineColorId) : new Color(1, 1, 0.85f, 0.9f);
        // The global colour multiplies the material's own, so it can tint or dim all shines at
        // once; when it isn't set, the colour stays as it is.
        if (EShader.HasGlobal(GlobalShineColorId))
        {
            color *= Color.FromVector4(EShader.GetGlobalVector(GlobalShineColorId));
        }

        ctx.Shine.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderContext.ToRl(color);
        // Maps progress to a sweep position from -0.1 to 1.1, a little past both ends of 0 to 1. A
        // fade of 0.5 gives 0.5.
        Rl.SetShaderValue(ctx.Shine.Shader, ctx.ShineSweep, -0.1f + d.Fade * 1.2f, ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        // Both sides of the mesh are drawn, and added to the picture. Culling is switched back on
        // afterwards, which the rest of the pass expects.
        Rlgl.DisableBackfaceCulling();
        Rl.BeginBlendMode(BlendMode.Additive);
        Rl.DrawMesh(mesh, ctx.Shine.Material, GlFrame.ToRaylib(GlFrame.Model(d.World)));
        Rl.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        ctx.DrawCalls++;
    }

    private void DrawShell(in OutlinePassDraw d, float time)
    {
        var color = d.Material.GetColor(EShader.OutlineColorId);
        color = color with { A = color.A * d.Fade };
        var width = d.Material.GetFloat(EShader.OutlineWidthId);
        if (d.Material.HasProperty(PulseSpeedId))
        {
            // A pulsing outline swings between its width and "_OutlineWidthMax".
            var k = 0.5f + 0.5f * MathF.Sin(time * d.Material.GetFloat(PulseSpeedId) + d.Material.GetFloat(PulseOffsetId));
            // The sine is first brought into 0 to 1, so the width stays between the two ends. With
            // a width of 1 and a maximum of 3, sines of -1, 0 and 1 give 1, 2 and 3.
            width += (d.Material.GetFloat(WidthMaxId) - width) * k;
        }

        if (d.Skin != null)
        {
            DrawSkinned(d, color, width * PixelsPerWidth);
            return;
        }

        if (!ctx.Meshes.TryGet(d.Mesh, 0, true, out var mesh, d.NormalChannel))
        {
            return;
        }

        var s = ctx.Outline;
        s.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderContext.ToRl(color);

        Rl.SetShaderValue(s.Shader, s.Width, width * PixelsPerWidth, ShaderUniformDataType.Float);
        Rl.SetShaderValue(s.Shader, s.PixelScale, ctx.PixelScale, ShaderUniformDataType.Float);
        // World width is used only if the material has the distance correction property and it is
        // off (below 0.5). A material without the property gets 0.
        var worldWidth = d.Material.HasProperty(UseDistanceCorrectionId) && d.Material.GetFloat(UseDistanceCorrectionId) < 0.5f ? 1f : 0f;
        Rl.SetShaderValue(s.Shader, s.WorldWidth, worldWidth, ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        // 0 culls front faces in rlgl and 1 back faces. With the front of the pushed-out shell
        // gone, only its far side is drawn, which shows as a rim around the object instead of
        // covering it. Back-face culling returns after the draw.
        Rlgl.SetCullFace(0);
        Rl.DrawMesh(mesh, s.Material, GlFrame.ToRaylib(GlFrame.Model(d.World)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        ctx.DrawCalls++;
    }

    // A skinned mask, tint or shell: the skin's palette poses it on the GPU (width 0 draws it flat), its smoothed
    // normals uploaded once per mesh version.
    private void DrawSkinned(in OutlinePassDraw d, Color color, float widthPixels)
    {
        if (!ctx.Meshes.TryGet(d.Mesh, 0, true, out var mesh))
        {
            return;
        }

        var s = ctx.OutlineSkinned;
        s.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderContext.ToRl(color);
        Rl.SetShaderValue(s.Shader, s.Width, widthPixels, ShaderUniformDataType.Float);
        Rl.SetShaderValue(s.Shader, s.PixelScale, ctx.PixelScale, ShaderUniformDataType.Float);
        // The palette and blend data belong to this one entry, while the shader is shared by all
        // skinned outline draws, so both are set again before each draw.
        ctx.UploadPalette(s.Shader, s.BoneRows, d.Skin!);
        ctx.ApplyBlend(s.Shader, s.Material, s.Blend, d.Mesh, 0, true, d.Shapes);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        // The palette already carries the vertices to their place, so the model matrix is the
        // identity and the entry's World isn't used.
        Rl.DrawMesh(mesh, s.Material, System.Numerics.Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        ctx.DrawCalls++;
    }
}
