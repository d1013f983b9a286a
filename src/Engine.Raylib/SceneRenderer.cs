/*
 * Drives one frame of 3D drawing. The constructor hands one RenderContext to the passes, and
 * through it they share the draw counters, the current view, the caches and the batching switches.
 * Load has to come before Draw, which returns at once while the context is not loaded. Draw resets
 * the counters, takes the world's views in list order, clears and renders each through DrawView,
 * and runs the command buffers last. The per-pass figures are differences of the shared draw
 * counter read before and after a pass, so a new pass needs the same bracketing to be counted
 * apart.
 */
using System.Numerics;
using Raylib_cs;
using Zoo.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Zoo.Engine.Raylib;

/// <summary>
/// Draws a <see cref="RenderWorld"/>'s camera views, one pass after another: lights, opaque draws nearest first
/// in instanced batches, per-renderer outline shells, particles and lines, transparent draws far to near, the
/// stencil outline pass, text meshes; then the frame's command buffers. Every matrix goes through <see cref="GlFrame"/>.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly RenderContext _ctx = new();
    private readonly LightsPass _lights;
    private readonly OpaquePass _opaque;
    private readonly ShellOutlinePass _shells;
    private readonly ParticlePass _particles;
    private readonly TransparentPass _transparent;
    private readonly OutlinePass _outlines;
    private readonly CommandPass _commands;

    public SceneRenderer()
    {
        // Construction order matters here: the opaque pass takes the shell pass and the command
        // pass takes the transparent pass, so those two must exist first.
        _lights = new LightsPass(_ctx);
        _shells = new ShellOutlinePass(_ctx);
        _opaque = new OpaquePass(_ctx, _shells);
        _particles = new ParticlePass(_ctx);
        _transparent = new TransparentPass(_ctx);
        _outlines = new OutlinePass(_ctx);
        _commands = new CommandPass(_ctx, _transparent);
    }

    public int DrawCalls => _ctx.DrawCalls;

    /// <summary>
    /// Consistent only after Draw has returned, because the opaque figure still includes the
    /// skinned draws until Draw's last statement.
    /// </summary>
    public DrawCallBreakdown Breakdown => new(_skinnedCalls, _opaqueCalls, _shellCalls, _particleCalls, _transparentCalls, _outlineCalls, _commandCalls);

    private int _skinnedCalls, _opaqueCalls, _shellCalls, _particleCalls, _transparentCalls, _outlineCalls, _commandCalls;

    public int BatchedInstances => _ctx.BatchedInstances;

    public GpuTextureCache Textures => _ctx.Textures;

    public int MeshCount => _ctx.Meshes.Count;

    public int BatchCount => _opaque.BatchCount + _shells.BatchCount;

    /// <summary>Stencil bits of the window (0: outlines cannot show through what hides them).</summary>
    public int StencilBits => _ctx.Gl.StencilBits;

    /// <summary>Draw batch groups' merged meshes like any other mesh (the per-frame grouping only).</summary>
    public bool LegacyBatching
    {
        get => _ctx.LegacyBatching;
        set => _ctx.LegacyBatching = value;
    }

    /// <summary>Materials that differ in their base colour alone share instanced draws.</summary>
    public bool ShareInstances
    {
        get => _ctx.ShareInstances;
        set => _ctx.ShareInstances = value;
    }

    public void Load() => _ctx.Load();

    /// <summary>Draws every view of the world; views with a target texture go there, the others to the screen.</summary>
    public void Draw(RenderWorld world)
    {
        if (!_ctx.Loaded)
        {
            return;
        }

        if (!_ctx.BlendShapes && world.BlendShapesOnGpu)
        {
            // This driver's skinned shaders took no blend shapes: the renderers bake them from the next frame on.
            world.BlendShapesOnGpu = false;
        }

        _ctx.DrawCalls = 0;
        _ctx.SkinnedDrawCalls = 0;
        _ctx.BatchedInstances = 0;
        // These add up across views and so start at zero; the skinned and command figures are
        // assigned once at the end and need no reset.
        _opaqueCalls = _shellCalls = _particleCalls = _transparentCalls = _outlineCalls = 0;
        _ctx.Meshes.BeginFrame();
        _ctx.Textures.BeginFrame();
        _opaque.BeginFrame();
        _shells.BeginFrame();
        var clearedScreen = false;
        foreach (var view in world.Views)
        {
            var target = view.Camera.TargetTexture;
            if (target != null)
            {
                // A texture view clears its own target in full and leaves clearedScreen alone, so
                // a frame holding only texture views still gets the fallback clear of the window
                // below.
                var rt = _ctx.Textures.GetTarget(target);
                Rl.BeginTextureMode(rt);
                Clear(view.Camera, true);
                _ctx.InTexture = true;
                DrawView(world, view, target.Height);
                _ctx.InTexture = false;
                Rl.EndTextureMode();
                target.MarkDrawn();
                continue;
            }

            Clear(view.Camera, !clearedScreen);
            clearedScreen = true;
            DrawView(world, view, Rl.GetScreenHeight());
        }

        if (!clearedScreen)
        {
            Rl.ClearBackground(new Raylib_cs.Color(20, 20, 28, 255));
        }

        var beforeCommands = _ctx.DrawCalls;
        _commands.Run(world);
        _commandCalls = _ctx.DrawCalls - beforeCommands;
        _skinnedCalls = _ctx.SkinnedDrawCalls;
        // Skinned draws are counted within the opaque difference too, so they are taken out once
        // all views are done: 50 opaque calls of which 8 are skinned end as 42 and 8.
        _opaqueCalls -= _skinnedCalls;
    }

    public void Dispose()
    {
        // Goes first, while the context this pass was built on still exists.
        _commands.Unload();
        _ctx.Dispose();
    }

    /// <summary>A render texture's pixels as RGBA bytes, bottom row first (GL's own order).</summary>
    public byte[]? ReadPixels(Zoo.Engine.Rendering.RenderTexture texture)
    {
        var target = _ctx.Textures.GetTarget(texture);
        var image = Rl.LoadImageFromTexture(target.Texture);
        if (image.Data == null)
        {
            return null;
        }

        try
        {
            // Converting first guarantees four bytes a pixel, which the array size relies on: 64
            // by 32 pixels give 8192 bytes.
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            // The pixels sit in native memory, so they are copied out before this frees them, and
            // the finally frees them even if the copy throws.
            Rl.UnloadImage(image);
        }
    }

    internal static void Begin3D(CameraView view, Camera camera)
    {
        // The dummy only gets raylib into its 3D mode. BeginMode3D loads matrices of its own, so
        // the real ones must be set after it or they would be overwritten.
        var dummy = new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective);
        Rl.BeginMode3D(dummy);
        var projection = camera.Orthographic
            ? GlFrame.Orthographic(camera.OrthographicSize, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane)
            : GlFrame.Perspective(camera.FieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);
        Rlgl.SetMatrixProjection(GlFrame.ToRaylib(projection));
        Rlgl.SetMatrixModelView(GlFrame.ToRaylib(GlFrame.View(view.View)));
    }

    private static void Clear(Camera camera, bool colour)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                if (colour)
                {
                    Rl.ClearBackground(RenderContext.ToRl(camera.BackgroundColor));
                }
                else
                {
                    Rlgl.ClearScreenBuffers();
                }

                break;
            case CameraClearFlags.Depth:
                // Raylib queues its batched shapes; without this flush, those queued before the
                // clear would be drawn after it.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ClearScreenBuffers();
                break;
        }
    }

    private void DrawView(RenderWorld world, CameraView view, int targetHeight)
    {
        var camera = view.Camera;
        _ctx.View = view;
        Begin3D(view, camera);
        _lights.Set(world, view);
        // World units covered by one pixel, at depth 1 for a perspective camera. FieldOfView * PI
        // / 360 is half the angle in radians, so 60 degrees over 1080 pixels gives 2 * 0.577 /
        // 1080, about 0.00107; an orthographic size of 5 over 1000 pixels gives 0.01. Max keeps a
        // zero height from dividing.
        _ctx.PixelScale = camera.Orthographic
            ? 2f * camera.OrthographicSize / Math.Max(1, camera.PixelHeight)
            : 2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / Math.Max(1, camera.PixelHeight);

        var calls = _ctx.DrawCalls;
        _opaque.Draw(view);
        _opaqueCalls += _ctx.DrawCalls - calls;
        calls = _ctx.DrawCalls;
        _shells.Draw(view);
        _shellCalls += _ctx.DrawCalls - calls;
        calls = _ctx.DrawCalls;
        _particles.Draw(world, view, camera);
        _particleCalls += _ctx.DrawCalls - calls;
        calls = _ctx.DrawCalls;
        _transparent.Draw(view);
        _transparentCalls += _ctx.DrawCalls - calls;
        calls = _ctx.DrawCalls;
        _outlines.Draw(world);
        _outlineCalls += _ctx.DrawCalls - calls;
        Rl.EndMode3D();
        // Comes after EndMode3D, which restores the 2D projection, and takes the height of the
        // surface being drawn, be it a texture or the screen.
        TextPass.Draw(world, camera, targetHeight);
        _ctx.View = null;
    }
}
