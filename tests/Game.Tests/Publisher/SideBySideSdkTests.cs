/*
 * Runs two headless hosts in one process, starts the SDK on both and checks that what one run
 * stores, loads or sends does not turn up in the other. Host a downloads its configuration from a
 * local server while b has only a shipped one, so their values differ where state could leak. Once
 * both are initialised, the test compares ids, settings, configuration, events and components
 * through OrvantaRun.Of, and finally looks at a third host on which the SDK was not started.
 */
using OrvantaSpace;
using Zoo.Engine;

namespace Zoo.Game.Tests.Publisher;

/// <summary>Two hosts in one process, each running the SDK: each keeps its own ids, settings, configuration and events.</summary>
public sealed class SideBySideSdkTests
{
    /// <summary>
    /// The two texts share their keys but not their values, so a number tells its source: 7 and 41
    /// come from the download, 3 and 33 from the shipped text.
    /// </summary>
    private const string Downloaded = """{ "game_config": { "rateUsQuestIndex": 7 }, "ad_config": { "after_start": 41 } }""";
    private const string Shipped = """{ "game_config": { "rateUsQuestIndex": 3 }, "ad_config": { "after_start": 33 } }""";

    /// <summary>Starts a level from its own update, as a game component does.</summary>
    private sealed class LevelStarter : Component
    {
        /// <summary>
        /// Zero means there is nothing to send. The test sets it after adding the component, and
        /// the next update of that host picks it up.
        /// </summary>
        public int Level;

        protected override void OnUpdate()
        {
            if (Level > 0)
            {
                // The call names no host, so it has to reach the SDK of the host whose frame is
                // running. Clearing Level afterwards limits it to one event per value set.
                Orvanta.LevelStart(Level, "side");
                Level = 0;
            }
        }
    }

    [Fact]
    public void Two_hosts_each_starting_the_sdk_share_no_state()
    {
        using var server = new LocalConfigServer();
        // The first answer carries the address of the full configuration, which the server then
        // answers with SecondAnswer. "DE" has to come back as the country of a.
        server.FirstAnswer = LocalConfigServer.Answer.Json(LocalConfigServer.FirstJson(server.FullConfigAddress, "DE"));
        server.SecondAnswer = LocalConfigServer.Answer.Json(Downloaded);
        using var a = new SdkRun();
        using var b = new SdkRun();
        a.Bridge.DeviceUniqueIdentifier = "device-a";
        b.Bridge.DeviceUniqueIdentifier = "device-b";
        // Only b is given a store name; a is expected to report "desktop" instead.
        b.Bridge.InstallStore = "store-b";
        a.Start(server.BaseAddress);
        b.Start(null, new InMemoryShipped(Shipped));
        var runA = OrvantaRun.Of(a.Host);
        var runB = OrvantaRun.Of(b.Host);
        Assert.NotSame(runA, runB);

        // The hosts are stepped in turn so that their start-ups overlap. The ten seconds are
        // wall-clock time and merely end the loop; the two asserts after it decide, and show which
        // run did not get through.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!(runA.Manager.initialized && runB.Manager.initialized) && DateTime.UtcNow < deadline)
        {
            a.Headless.StepFrame();
            b.Headless.StepFrame();
            Thread.Sleep(1);
        }

        Assert.True(runA.Manager.initialized);
        Assert.True(runB.Manager.initialized);
        for (var i = 0; i < 3; i++)
        {
            a.Headless.StepFrame();
            b.Headless.StepFrame();
        }

        // Ids and settings: each install keeps its own, in its own data folder.
        Assert.Equal("device-a", runA.Manager.deviceId);
        Assert.Equal("device-b", runB.Manager.deviceId);
        Assert.Equal("device-a", a.Settings.GetString(OrvantaKeys.DeviceId));
        Assert.Equal("device-b", b.Settings.GetString(OrvantaKeys.DeviceId));
        Assert.Equal("desktop", runA.Manager.installStore);
        Assert.Equal("store-b", runB.Manager.installStore);
        Assert.Equal(1, runA.Manager.gameStartCount);
        Assert.Equal(1, runB.Manager.gameStartCount);
        Assert.NotSame(runA.Manager.instance, runB.Manager.instance);
        Assert.Same(a.Host, runA.Manager.instance!.Host);
        Assert.True(File.Exists(a.SettingsFile));
        Assert.True(File.Exists(b.SettingsFile));

        // Configuration: the downloaded one on one host, the shipped one on the other.
        Assert.Equal("remote", runA.Config.loadedFrom);
        Assert.Equal("shipped", runB.Config.loadedFrom);
        Assert.Equal(7, a.Config.rateUsQuestIndex);
        Assert.Equal(3, b.Config.rateUsQuestIndex);
        Assert.Equal(41, runA.Config.adsConfig.after_start);
        Assert.Equal(33, runB.Config.adsConfig.after_start);
        Assert.Equal("DE", runA.Config.country);
        Assert.Equal(string.Empty, runB.Config.country);
        Assert.True(File.Exists(a.CacheFile));
        // b was started without a server address, so it has no download to cache.
        Assert.False(File.Exists(b.CacheFile));

        // Analytics: a component's level start reaches its own host's SDK only.
        Assert.Contains(a.Bridge.Events, e => e.Name == "remote_config" && e.Context == "remote");
        Assert.DoesNotContain(b.Bridge.Events, e => e.Name == "remote_config");
        Assert.DoesNotContain(b.Bridge.Events, e => e.Record.Contains("device-a", StringComparison.Ordinal));
        Assert.DoesNotContain(a.Bridge.Events, e => e.Record.Contains("device-b", StringComparison.Ordinal));
        var starter = b.Host.Scenes.Active.CreateObject("Starter").AddComponent<LevelStarter>();
        starter.Level = 4;
        // The count is taken before the frames are stepped, so the Skip below looks only at events
        // that a receives afterwards.
        var eventsOfA = a.Bridge.Events.Count;
        a.Headless.StepFrame();
        b.Headless.StepFrame();
        Assert.Contains(b.Bridge.Events, e => e.Name == "level_start");
        Assert.DoesNotContain(a.Bridge.Events.Skip(eventsOfA), e => e.Name == "level_start");
        Assert.True(runB.Manager._level_started);
        Assert.False(runA.Manager._level_started);

        // The SDK's own components: one set per run, each on its own host's objects.
        Assert.IsType<OrvantaAds>(runA.Services.Ads);
        Assert.NotSame(runA.Services.Ads, runB.Services.Ads);
        Assert.NotSame(runA.Services.Outside, runB.Services.Outside);
        Assert.NotSame(runA.Services.Localization, runB.Services.Localization);
        Assert.NotSame(runA.Services.ExceptionHook, runB.Services.ExceptionHook);
        Assert.Same(a.Host, ((OrvantaCrossPromo)runA.Services.CrossPromo).Host);
        Assert.Same(b.Host, ((OrvantaCrossPromo)runB.Services.CrossPromo).Host);
        Assert.Same(b.Host, ((OrvantaAds)runB.Services.Ads).adsInstance!.Host);

        // A host that never started the SDK sees none of it.
        using var third = new HeadlessHost();
        // Asking for the run of a host that did not start the SDK gives one with default values,
        // not null and not the run of a or b.
        var runC = OrvantaRun.Of(third.Host);
        Assert.False(runC.Manager.initialized);
        Assert.Equal(string.Empty, runC.Manager.deviceId);
        Assert.Equal("defaults", runC.Config.loadedFrom);
        Assert.IsNotType<OrvantaAds>(runC.Services.Ads);
    }
}
