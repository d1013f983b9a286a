/*
 * Replays the world's recorded render commands in list order, once the cameras have drawn. Run
 * walks the list and carries two pieces of state from one command to the next: the current render
 * target and whether raylib's texture mode is open on it. Clears and mesh draws therefore land in
 * whatever target the last SetRenderTarget chose, or in the window. Mesh draws go to the
 * transparent pass and instanced draws to InstancedArraysPass, both under one view picked up
 * front, while Blit opens and closes a texture mode of its own.
 */
using Zoo.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Zoo.Engine.Raylib;

/// <summary>Command-buffer steps of the frame, after the cameras: render targets, clears, copies, mesh draws and instanced draws.</summary>
internal sealed class CommandPass(RenderContext ctx, TransparentPass transparent)
{
    private readonly InstancedArraysPass _instanced = new(ctx);

    public void Unload() => _instanced.Unload();

    public void Run(RenderWorld world)
    {
        if (world.Commands.Count == 0)
        {
            return;
        }

        // Commands name no camera, so the first view that draws to the window lends its own, or
        // failing that the first view. With no views this is null, and the guards on the two draw
        // cases skip them, while clears, blits and target changes still run.
        var view = world.Views.FirstOrDefault(v => v.Camera.TargetTexture == null) ?? world.Views.FirstOrDefault();
        var inTexture = false;
        Zoo.Engine.Rendering.RenderTexture? current = null;
        foreach (var c in world.Commands)
        {
            switch (c.Kind)
            {
                case RenderCommandKind.SetRenderTarget:
                    // Texture modes don't nest in raylib, so the open one ends before the next
                    // begins. A null target only ends it, which leads drawing back to the window.
                    if (inTexture)
                    {
                        Rl.EndTextureMode();
                        inTexture = false;
                    }

                    current = c.Target;
                    if (c.Target != null)
                    {
                        Rl.BeginTextureMode(ctx.Textures.GetTarget(c.Target));
                        c.Target.MarkDrawn();
                        inTexture = true;
                    }

                    break;
                case RenderCommandKind.DrawMeshInstanced when view != null:
                    ctx.View = view;
                    SceneRenderer.Begin3D(view, view.Camera);
                    _instanced.Draw(c, view);
                    Rl.EndMode3D();
                    ctx.View = null;
                    break;
                case RenderCommandKind.Blit when c.Source != null && c.Target != null && !c.Target.IsDestroyed:
                    // Blit ends its own texture mode, which binds the window again. The current
                    // target is closed before it and reopened after it, and inTexture stays true
                    // in between to tell that it must be.
                    if (inTexture)
                    {
                        Rl.EndTextureMode();
                    }

                    Blit(c.Source, c.Target);
                    if (inTexture && current != null)
                    {
                        Rl.BeginTextureMode(ctx.Textures.GetTarget(current));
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
                    transparent.DrawSingle(c.Mesh, c.SubMesh, c.Material, c.Matrix, c.Skin, c.Shapes);
                    Rl.EndMode3D();
                    ctx.View = null;
                    break;
            }
        }

        // The list may end with a target still set; without this, later drawing would land in that
        // texture.
        if (inTexture)
        {
            Rl.EndTextureMode();
        }
    }

    /// <summary>
    /// Draws the source over the whole destination. Both store their rows bottom up while drawing into a render
    /// texture runs top down, so the source is sampled flipped to land the same way up.
    /// </summary>
    private void Blit(Texture source, Zoo.Engine.Rendering.RenderTexture destination)
    {
        var texture = ctx.Textures.Get(source);
        var target = ctx.Textures.GetTarget(destination);
        Rl.BeginTextureMode(target);
        Rl.ClearBackground(Raylib_cs.Color.Blank);
        // The negative source height is what flips the sampling: a source 256 rows high is passed
        // as -256. The destination rectangle stretches a source of another size to fit.
        Rl.DrawTexturePro(texture, new Raylib_cs.Rectangle(0, 0, texture.Width, -texture.Height),
            new Raylib_cs.Rectangle(0, 0, destination.Width, destination.Height), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rl.EndTextureMode();
        destination.MarkDrawn();
        ctx.DrawCalls++;
    }

}
