using OrvantaSpace;
using Publisher;
using Zoo.Engine;

namespace Zoo.Game.Tests.Publisher;

/// <summary>
/// One launch of the SDK on a headless host with its own data folder, a fake platform bridge and short
/// time-outs. <see cref="Relaunch"/> starts a new process's worth of SDK on the same data folder.
/// </summary>
internal sealed class SdkRun : IDisposable
{
    public const string GameId = "01JTESTGAME0000000000000AB";
    public const string AppToken = "0f1e2d3c-4b5a-6978-8796-a5b4c3d2e1f0";

    private readonly bool _ownsFolder;

    public SdkRun(string? dataFolder = null)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "zoo-sdk-tests-" + Guid.NewGuid().ToString("N"));
        Paths = new DataPaths(DataFolder);
        Headless = new HeadlessHost();
        Headless.Host.UseStorage(Paths);
        OrvantaRun.Use(Host);
        Headless.LoadScene("launch", _ => { });
    }

    public string DataFolder { get; }

    public DataPaths Paths { get; }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public SettingsStore Settings => Host.Settings;

    public FakeBridge Bridge { get; private set; } = new();

    public RemoteGameConfig Config { get; } = new();

    public string CacheFile => Path.Combine(Paths.PersistentDataPath, "GameConfig_" + GameId + "_" + Bridge.AppVersion);

    public string SettingsFile => Path.Combine(Paths.PersistentDataPath, OrvantaManager.SettingsFileName);

    /// <summary>An address where nothing listens, so every request is refused at once.</summary>
    public static string UnreachableEndpoint => "http://127.0.0.1:" + LoopbackServer.FreePort();

    public OrvantaEnvironment Environment(string? endpoint, IShippedConfigSource? shipped = null, TimeSpan? requestTimeout = null,
        TimeProvider? clock = null, long maxBytes = 64 * 1024, TimeSpan? iconTimeout = null, OrvantaOutside? outside = null) =>
        new(Host, Bridge)
        {
            IconTimeout = iconTimeout ?? TimeSpan.FromSeconds(10),
            Outside = outside,
            Endpoint = endpoint ?? UnreachableEndpoint,
            AppToken = AppToken,
            ShippedConfigs = shipped,
            FirstRequestTimeout = requestTimeout ?? TimeSpan.FromSeconds(2),
            SecondRequestTimeout = requestTimeout ?? TimeSpan.FromSeconds(2),
            MaxConfigBytes = maxBytes,
            ConsentTimeoutSeconds = 2f,
            AdvertisingIdTimeoutSeconds = 1f,
            Clock = clock ?? TimeProvider.System,
            Random = new Random(7),
        };

    /// <summary>Starts the SDK against <paramref name="endpoint"/> (unreachable when null).</summary>
    public void Start(string? endpoint = null, IShippedConfigSource? shipped = null, TimeSpan? requestTimeout = null,
        TimeProvider? clock = null, long maxBytes = 64 * 1024) =>
        Start(Environment(endpoint, shipped, requestTimeout, clock, maxBytes));

    public void Start(OrvantaEnvironment environment)
    {
        OrvantaManager.UseEnvironment(environment);
        Orvanta.Init(GameId, Config);
    }

    /// <summary>Steps frames (sleeping a moment each, so network answers can arrive) until the condition holds.</summary>
    public bool StepUntil(Func<bool> condition, double wallSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }

            Headless.StepFrame();
            Thread.Sleep(1);
        }

        return condition();
    }

    public bool StepUntilInitialized(double wallSeconds = 10) => StepUntil(() => OrvantaManager.initialized, wallSeconds);

    /// <summary>Ends this launch and starts a fresh one (new host, new bridge, reset SDK) on the same data folder.</summary>
    public SdkRun Relaunch()
    {
        Host.Settings.Save();
        Headless.Dispose();
        var next = new SdkRun(DataFolder);
        next.Bridge.DeviceUniqueIdentifier = Bridge.DeviceUniqueIdentifier;
        return next;
    }

    public void Dispose()
    {
        Headless.Dispose();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
