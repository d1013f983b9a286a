using System.Numerics;
using Raylib_cs;
using Zoo.Engine.Audio;
using Zoo.Engine.Input;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;
using Rl = Raylib_cs.Raylib;

namespace Zoo.Engine.Raylib;

/// <summary>
/// The desktop backend: one raylib window that draws a host's render world and UI, feeds keyboard, mouse
/// and touch into its input system and streams its audio mix. Per frame: <see cref="BeginFrame"/> (window
/// size, focus, input), then the host's step, then <see cref="EndFrame"/> (drawing, optional screenshot,
/// sound). ESC does not close the window; only the window's own close does.
/// </summary>
public sealed class RaylibBackend : IDisposable
{
    private readonly BackendOptions _options;
    private readonly SceneRenderer _scene = new();
    private readonly RaylibInput _input = new();
    private readonly RaylibAudio _audio = new();
    private UiPainter? _ui;
    private GameHost? _host;
    private bool _open;
    private bool _focused = true;
    private string? _screenshotPath;
    private X11Display.IoErrorHandler? _displayLostHandler;

    public RaylibBackend(BackendOptions options) => _options = options;

    public bool IsOpen => _open;

    /// <summary>The window's close button (or the system's close) was used.</summary>
    public bool CloseRequested => _open && Rl.WindowShouldClose();

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls => _scene.DrawCalls;

    /// <summary>The last frame's draw calls by pass.</summary>
    public DrawCallBreakdown DrawCallBreakdown => _scene.Breakdown;

    public int BatchedInstances => _scene.BatchedInstances;

    /// <summary>Meshes with a GPU copy (each sub-mesh and outline shell counted once per mesh).</summary>
    public int GpuMeshCount => _scene.MeshCount;

    /// <summary>Textures and render targets with a GPU copy.</summary>
    public int GpuTextureCount => _scene.Textures.Count;

    /// <summary>The draw batches the opaque and outline passes keep between frames.</summary>
    public int DrawBatchCount => _scene.BatchCount;

    /// <summary>Stencil bits of the window (0: outlines cannot show through what hides them).</summary>
    public int StencilBits => _scene.StencilBits;

    /// <summary>Draw batch groups' merged meshes like any other mesh, with the backend's per-frame grouping only.</summary>
    public bool LegacyBatching
    {
        get => _scene.LegacyBatching;
        set => _scene.LegacyBatching = value;
    }

    /// <summary>Materials that differ in their base colour alone share instanced draws (off: a batch per material, for comparison).</summary>
    public bool ShareInstances
    {
        get => _scene.ShareInstances;
        set => _scene.ShareInstances = value;
    }

    public bool AudioDeviceReady => _audio.DeviceReady;

    public bool HasTrueTypeFont => _ui?.HasTrueTypeFont ?? false;

    /// <summary>
    /// Raised when the connection to the display breaks while the window is open (the X server went away).
    /// The process cannot go on drawing: it ends with exit code 1 once the handlers have returned.
    /// </summary>
    public event Action? DisplayLost;

    /// <summary>The last screenshot's file, or null when it could not be written.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Opens the window; false (with a log line) when there is no display or the window cannot be made.</summary>
    public bool Open()
    {
        // Held until the window library has its own connection (see DisplayCheck.Connect).
        using var display = DisplayCheck.Connect(out var reason);
        if (display is null)
        {
            Log.Error(reason);
            return false;
        }

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (_options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (_options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Math.Max(1, _options.Width), Math.Max(1, _options.Height), _options.Title);
        if (!Rl.IsWindowReady())
        {
            Log.Error("The window could not be created (no OpenGL 3.3 context?).");
            return false;
        }

        _open = true;
        WatchDisplay();
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(Math.Max(0, _options.TargetFps));
        _scene.Load();
        Log.Info($"The window has {_scene.StencilBits} stencil bits.");
        _ui = new UiPainter(_scene.Textures);
        _ui.Load(_options.FontPath);
        _audio.Open(_options.Mute, AudioSystem.DefaultSampleRate);
        return true;
    }

    /// <summary>Connects a host: its render world, UI, input (mouse as finger, look only while captured) and audio.</summary>
    public void Attach(GameHost host)
    {
        _host = host;
        var input = InputSystem.Of(host);
        input.MouseAsFinger = true;
        input.MouseLookRequiresCapture = true;
        AudioSystem.Of(host).Muted = _options.Mute;
        RenderWorld.Of(host).HasBackend = true;
        UpdateScreenSize();
    }

    /// <summary>Before the host's step: window size, focus and input.</summary>
    public void BeginFrame()
    {
        if (!_open || _host == null)
        {
            return;
        }

        UpdateScreenSize();
        var focused = Rl.IsWindowFocused();
        var input = InputSystem.Of(_host);
        if (focused != _focused)
        {
            _focused = focused;
            _host.SetFocus(focused);
            if (!focused)
            {
                _input.ReleaseAll(input);
            }
        }

        _input.Poll(input);
    }

    /// <summary>Resizes the window (sizes below 1 pixel count as 1).</summary>
    public void SetWindowSize(int width, int height)
    {
        if (_open)
        {
            Rl.SetWindowSize(Math.Max(1, width), Math.Max(1, height));
            UpdateScreenSize();
        }
    }

    /// <summary>Asks for a screenshot of the next drawn frame (PNG).</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>After the host's step: draws the frame (unless minimised), takes a requested screenshot, feeds the sound device.</summary>
    public void EndFrame()
    {
        if (!_open || _host == null)
        {
            return;
        }

        Rl.BeginDrawing();
        var minimised = Rl.IsWindowMinimized() || Rl.GetScreenWidth() < 1 || Rl.GetScreenHeight() < 1;
        if (!minimised)
        {
            _scene.Draw(RenderWorld.Of(_host));
            _ui?.Draw(UISystem.Of(_host));
            if (_screenshotPath != null)
            {
                Screenshot(_screenshotPath);
                _screenshotPath = null;
            }
        }

        Rl.EndDrawing();
        RenderWorld.Of(_host).ServeReadbacks(_scene.ReadPixels);
        _audio.Pump(AudioSystem.Of(_host));
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _audio.Dispose();
        _input.Dispose();
        _ui?.Dispose();
        _scene.Dispose();
        Rl.CloseWindow();
        _open = false;
    }

    private void WatchDisplay()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        // Held in a field: the X library keeps only the function pointer.
        _displayLostHandler = OnDisplayLost;
        X11Display.TrySetIoErrorHandler(_displayLostHandler);
    }

    private int OnDisplayLost(IntPtr display)
    {
        // Called by the X library on the main thread, inside a window call; nothing may be thrown back into it.
        try
        {
            Log.Error("The connection to the display was lost; saving and exiting.");
            DisplayLost?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Saving after the display was lost");
        }

        return 0;
    }

    private void UpdateScreenSize()
    {
        if (_host == null || !_open)
        {
            return;
        }

        var w = Rl.GetScreenWidth();
        var h = Rl.GetScreenHeight();
        if (w >= 1 && h >= 1)
        {
            RenderWorld.Of(_host).SetScreenSize(w, h);
        }
    }

    private void Screenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive();
            var image = Rl.LoadImageFromScreen();
            var ok = Rl.ExportImage(image, full);
            Rl.UnloadImage(image);
            LastScreenshot = ok ? full : null;
            if (ok)
            {
                Log.Info($"Screenshot written to {full}");
            }
            else
            {
                Log.Error($"Screenshot {full} could not be written.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot {path} could not be written: {e.Message}");
            LastScreenshot = null;
        }
    }
}
