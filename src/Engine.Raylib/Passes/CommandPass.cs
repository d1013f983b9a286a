using Zoo.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Zoo.Engine.Raylib;

/// <summary>Command-buffer steps of the frame, after the cameras: render targets, clears and mesh draws.</summary>
internal sealed class CommandPass(RenderContext ctx, TransparentPass transparent)
{
    public void Run(RenderWorld world)
    {
        if (world.Commands.Count == 0)
        {
            return;
        }

        var view = world.Views.FirstOrDefault(v => v.Camera.TargetTexture == null) ?? world.Views.FirstOrDefault();
        var inTexture = false;
        foreach (var c in world.Commands)
        {
            switch (c.Kind)
            {
                case RenderCommandKind.SetRenderTarget:
                    if (inTexture)
                    {
                        Rl.EndTextureMode();
                        inTexture = false;
                    }

                    if (c.Target != null)
                    {
                        Rl.BeginTextureMode(ctx.Textures.GetTarget(c.Target));
                        c.Target.MarkDrawn();
                        inTexture = true;
                    }

                    break;
                case RenderCommandKind.Clear:
                    if (c.ClearColorBuffer)
                    {
                        Rl.ClearBackground(RenderContext.ToRl(c.ClearColor));
                    }

                    break;
                case RenderCommandKind.DrawMesh when view != null && c.Mesh != null && c.Material != null:
                    ctx.View = view;
                    SceneRenderer.Begin3D(view, view.Camera);
                    transparent.DrawSingle(c.Mesh, c.SubMesh, c.Material, c.Matrix, c.Skin);
                    Rl.EndMode3D();
                    ctx.View = null;
                    break;
            }
        }

        if (inTexture)
        {
            Rl.EndTextureMode();
        }
    }

}
