using System.Diagnostics;
using Zoo.Content.Publisher;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;
using Zoo.Engine.Input;
using Zoo.Engine.Platform;
using Zoo.Engine.Rendering;
using Zoo.Engine.Raylib;
using Zoo.Engine.UI;

namespace Zoo.Desktop;

/// <summary>
/// Runs the game in a window: logging (console and the data folder's log file), storage, the scenes, the
/// frame loop with the measured frame time, the cursor policy, and the options of <see cref="ShellOptions"/>.
/// Derive and override <see cref="RegisterScenes"/> to add scenes; <c>--scene NAME</c> picks any registered one.
/// </summary>
public class DesktopShell
{
    private bool _touch;

    public const int ExitOk = 0;
    public const int ExitNoWindow = 1;
    public const int ExitBadArguments = 2;
    public const int ExitScreenshotFailed = 3;

    public static int Run(string[] args) => new DesktopShell().Execute(args);

    public int Execute(string[] args)
    {
        if (VoicelineToolCommand.IsTool(args))
        {
            return VoicelineToolCommand.Run(args);
        }

        if (!ShellOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(ShellOptions.Usage);
            return ExitBadArguments;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(ShellOptions.Usage);
            return ExitOk;
        }

        var console = new ConsoleLogSink();
        Log.AddSink(console);
        var paths = DataPaths.FromArgs(args);
        FileLogSink? file = null;
        if (paths.EnsureCreated())
        {
            file = new FileLogSink(paths.LogFile);
            Log.AddSink(file);
        }

        try
        {
            return RunGame(options, paths);
        }
        finally
        {
            Log.RemoveSink(console);
            if (file != null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
        }
    }

    /// <summary>Installers of the project-wide context, run once before the first scene.</summary>
    protected virtual Installer[] CreateProjectInstallers() => [ProjectServices.CreateGlobalInstaller()];

    /// <summary>Registers the scenes in build order (0 launch, 1 zoo, then any others).</summary>
    protected virtual void RegisterScenes(SceneManager scenes) =>
        SceneCatalog.RegisterAll(scenes, _touch ? PlayerControls.Touch : PlayerControls.Desktop);

    private int RunGame(ShellOptions options, DataPaths paths)
    {
        if (options.Headless)
        {
            return RunHeadlessSoak(options, paths);
        }

        // Checked before anything else starts; the connection is held for the run (see DisplayCheck.Connect).
        using var display = DisplayCheck.Connect(out var reason);
        if (display is null)
        {
            Log.Error(reason);
            return ExitNoWindow;
        }

        using var host = new GameHost();
        using var trimmer = NativeHeapTrimmer.Of(host).Start(host);
        host.UseStorage(paths);
        SeedRandom(host, options);
        _touch = options.Touch;
        RegisterScenes(host.Scenes);
        if (StartScene(host, options) is not { } start)
        {
            return ExitBadArguments;
        }

        using var backend = new RaylibBackend(new BackendOptions
        {
            Title = "Zoo Sandbox",
            Width = options.Width,
            Height = options.Height,
            Mute = options.Mute,
        });
        if (!backend.Open())
        {
            return ExitNoWindow;
        }

        backend.Attach(host);
        backend.DisplayLost += () =>
        {
            // The same save as at quit; the process then ends with ExitNoWindow.
            host.Quit();
            Log.Info("Saved after the display was lost.");
        };
        InputSystem.Of(host).MouseAsFinger = options.Touch;
        StartProjectContext(host);
        StartPublisherSdk(host, paths);
        Log.Info($"Starting in scene {host.Scenes.Find(start)!.Name}; data in {paths.DataDirectory}");
        host.Scenes.LoadScene(start);

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frame = 0;
        var dt = 1f / 60f;
        var report = new FrameReport(host, TimeSpan.FromMinutes(1));
        var soak = options.SoakMinutes > 0 ? new SoakRun(host, options.SoakMinutes) : null;
        if (soak != null)
        {
            soak.Monitor.Count("native trims", () => trimmer.Trims)
                .Count("malloc in use KiB", () => trimmer.AllocatorFigures().InUse / 1024)
                .Count("malloc free KiB", () => trimmer.AllocatorFigures().Free / 1024)
                .Count("malloc mapped KiB", () => trimmer.AllocatorFigures().Mapped / 1024)
                .Count("GPU meshes", () => backend.GpuMeshCount)
                .Count("GPU textures", () => backend.GpuTextureCount)
                .Count("draw batches", () => backend.DrawBatchCount);
            soak.Start();
        }

        var loads = new LoadReport(host);
        while (!host.QuitRequested)
        {
            if (backend.CloseRequested)
            {
                break;
            }

            backend.BeginFrame();
            host.Step(dt);
            ApplyCursorPolicy(host);
            frame++;
            var lastFrame = options.Frames > 0 && frame >= options.Frames;
            if (lastFrame && options.Screenshot != null)
            {
                backend.RequestScreenshot(options.Screenshot);
            }

            backend.EndFrame();
            var now = clock.Elapsed.TotalSeconds;
            dt = (float)(now - last);
            last = now;
            report.Frame(dt, backend.DrawCalls);
            loads.AfterFrame();
            if (lastFrame || soak?.Frame() == true)
            {
                break;
            }
        }

        host.Quit();
        Log.Info($"Ran {frame} frames in {clock.Elapsed.TotalSeconds:0.0} s.");
        if (options.Screenshot != null && backend.LastScreenshot == null)
        {
            return ExitScreenshotFailed;
        }

        return ExitOk;
    }

    /// <summary>The build index of the scene to start in (the named one, the zoo for a soak, else the launch scene); null when the name is unknown.</summary>
    private static int? StartScene(GameHost host, ShellOptions options)
    {
        if (options.Scene == null)
        {
            return options.SoakMinutes > 0 ? SceneCatalog.ZooIndex : 0;
        }

        var def = host.Scenes.Definitions.FirstOrDefault(d => string.Equals(d.Name, options.Scene, StringComparison.OrdinalIgnoreCase));
        if (def == null)
        {
            Log.Error($"Unknown scene '{options.Scene}'. Scenes: {string.Join(", ", host.Scenes.Definitions.Select(d => d.Name))}.");
            return null;
        }

        return def.BuildIndex;
    }

    /// <summary>The host's random source, seeded with <c>--seed N</c> when given (the run then replays with the same input).</summary>
    private static void SeedRandom(GameHost host, ShellOptions options)
    {
        var random = GameRandom.Of(host);
        if (options.Seed is { } seed)
        {
            random.InitState(seed);
            host.Reproducible = true;
        }

        Log.Info($"[Random] The game's seed is {random.Seed}; --seed {random.Seed} replays it with the same input.");
    }

    /// <summary>
    /// The soak without a window: the same host, storage, scenes and SDK as a window run, stepped at 60 frames a
    /// second of wall time with the player walking a square, and the frame report and memory lines in the log.
    /// </summary>
    private int RunHeadlessSoak(ShellOptions options, DataPaths paths)
    {
        using var host = new GameHost();
        using var trimmer = NativeHeapTrimmer.Of(host).Start(host);
        host.UseStorage(paths);
        SeedRandom(host, options);
        _touch = false;
        RegisterScenes(host.Scenes);
        if (StartScene(host, options) is not { } start)
        {
            return ExitBadArguments;
        }

        StartProjectContext(host);
        StartPublisherSdk(host, paths);
        Log.Info($"Soaking headless for {options.SoakMinutes} min in scene {host.Scenes.Find(start)!.Name}; data in {paths.DataDirectory}");
        host.Scenes.LoadScene(start);
        var input = InputSystem.Of(host);
        var dt = host.Time.FixedDeltaTime;
        var report = new FrameReport(host, TimeSpan.FromMinutes(1));
        var soak = new SoakRun(host, options.SoakMinutes);
        soak.Monitor.Count("native trims", () => trimmer.Trims)
            .Count("malloc in use KiB", () => trimmer.AllocatorFigures().InUse / 1024)
            .Count("malloc free KiB", () => trimmer.AllocatorFigures().Free / 1024)
            .Count("malloc mapped KiB", () => trimmer.AllocatorFigures().Mapped / 1024);
        soak.Start();
        var loads = new LoadReport(host);
        var clock = Stopwatch.StartNew();
        var frame = 0L;
        var last = 0.0;
        while (!host.QuitRequested)
        {
            soak.Walk(input);
            input.Update();
            host.Step(dt);
            frame++;
            // Paced like a window at 60 Hz, so a minute of the soak is a minute of play.
            var wait = frame * (double)dt - clock.Elapsed.TotalSeconds;
            if (wait > 0.001)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }

            var now = clock.Elapsed.TotalSeconds;
            report.Frame(now - last, 0);
            last = now;
            loads.AfterFrame();
            if (soak.Frame())
            {
                break;
            }
        }

        host.Quit();
        Log.Info($"Ran {frame} frames in {clock.Elapsed.TotalSeconds:0.0} s.");
        return ExitOk;
    }

    /// <summary>
    /// Starts the publisher SDK with the desktop's platform bridge (analytics go to the data folder), once, after
    /// storage and before the first scene: the launch menu's Play button waits for it to report initialised.
    /// </summary>
    protected virtual void StartPublisherSdk(GameHost host, DataPaths paths)
    {
        try
        {
            PublisherContent.StartSdk(host, new DesktopPlatformBridge(paths));
        }
        catch (Exception e)
        {
            Log.Exception(e, "The publisher SDK could not be started; the launch menu will wait for it");
        }
    }

    /// <summary>The project context with the engine services bound, so game code can inject them.</summary>
    private void StartProjectContext(GameHost host)
    {
        var context = new ProjectContext(host, CreateProjectInstallers());
        context.Container.BindInstance(RenderWorld.Of(host));
        context.Container.BindInstance(UISystem.Of(host));
        context.Container.BindInstance(EventSystem.Of(host));
        context.Container.BindInstance(InputSystem.Of(host));
        context.Container.BindInstance(AudioSystem.Of(host));
        context.Install();
    }

    /// <summary>
    /// The cursor is captured by a click on the 3D view (not on UI) and freed by Escape, and is always free
    /// while a canvas that releases it (a menu) is shown.
    /// </summary>
    protected virtual void ApplyCursorPolicy(GameHost host)
    {
        var input = InputSystem.Of(host);
        if (_touch)
        {
            // The mouse is a finger on the on-screen controls: it is never captured.
            input.CursorLocked = false;
            return;
        }

        var ui = UISystem.Of(host);
        if (ui.AnyCanvasReleasesCursor() || input.Keyboard.WasPressedThisFrame(Key.Escape))
        {
            input.CursorLocked = false;
            return;
        }

        if (!input.CursorLocked && input.Mouse.WasPressedThisFrame(MouseButton.Left) && !EventSystem.Of(host).IsPointerOverGameObject())
        {
            input.CursorLocked = true;
        }
    }
}
