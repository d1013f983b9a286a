/*
 * Runs the publisher SDK on the real desktop bridge and checks what ends up on disk. Both tests
 * build a DesktopPlatformBridge over the paths of an SdkRun and pass it to
 * PublisherContent.StartSdk. One then plays from the launch scene into the zoo and reads the
 * analytics file; the other damages the device id file before the bridge exists and compares the
 * places that hold the id afterwards.
 */
using Interface;
using OrvantaSpace;
using Publisher;
using Zoo.Content.Publisher;
using Zoo.Engine;
using Zoo.Engine.Platform;

namespace Zoo.Game.Tests.Publisher;

public sealed class DesktopStartTests
{
    [Fact]
    public void With_the_desktop_bridge_and_no_server_play_enters_the_zoo_and_the_analytics_file_holds_app_start()
    {
        using var run = new SdkRun();
        var bridge = new DesktopPlatformBridge(run.Paths, appVersion: "1.0.0", openLinks: false);
        MainMenu? menu = null;
        // The callback fills menu while the launch scene is built, so menu stays null until
        // LoadScene(0) has run.
        run.Host.Scenes.Register("launch", scene => menu = scene.CreateObject("Menu").AddComponent<MainMenu>());
        run.Host.Scenes.Register("zoo", scene => scene.CreateObject("Zoo"));

        // The shell's order: storage, the SDK's start hook, then the first scene.
        PublisherContent.StartSdk(run.Host, bridge, new PublisherSettings { Endpoint = SdkRun.UnreachableEndpoint, RequestTimeout = TimeSpan.FromSeconds(2) });
        run.Host.Scenes.LoadScene(0);
        menu!.LoadScene();

        Assert.True(run.StepUntil(() => run.Host.Scenes.Active.Name == "zoo"));
        // The endpoint can't be reached, so the config has to come from the shipped copy.
        Assert.Equal("shipped", OrvantaRemoteConfig.loadedFrom);
        run.Headless.StepFrames(2);

        var lines = File.ReadAllLines(Path.Combine(run.DataFolder, DesktopPlatformBridge.AnalyticsFileName));
        Assert.Contains(lines, l => l.Contains("\"event\":\"app_start\"", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(OrvantaEnvironment.BuiltInAppToken, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("sdk file")]
    [InlineData("nowhere")]
    public void After_a_damaged_device_id_file_the_file_and_the_settings_hold_one_device_id(string keptIn)
    {
        const string earlier = "0a1b2c3d4e5f60718293a4b5c6d7e8f9";
        using var run = new SdkRun();
        Directory.CreateDirectory(run.Paths.PersistentDataPath);
        // "nowhere" matches no case: neither store then holds an earlier id, and the test demands
        // just that the places agree on whatever id was chosen.
        switch (keptIn)
        {
            case "settings": run.Settings.SetString("orvanta_deviceId", earlier); break;
            case "sdk file": File.WriteAllText(run.SettingsFile, "{\"deviceId\":\"" + earlier + "\"}"); break;
        }

        var idFile = Path.Combine(run.DataFolder, DesktopPlatformBridge.DeviceIdFileName);
        File.WriteAllBytes(idFile, [0, 0, 0, 0, 0, 0]);
        // Capture starts before the bridge is built, so messages from its constructor are counted
        // too.
        using var log = Log.Capture();
        var bridge = new DesktopPlatformBridge(run.Paths, appVersion: "1.0.0", openLinks: false);
        PublisherContent.StartSdk(run.Host, bridge, new PublisherSettings { Endpoint = SdkRun.UnreachableEndpoint, RequestTimeout = TimeSpan.FromSeconds(2) });

        var id = OrvantaManager.deviceId;
        if (keptIn != "nowhere")
        {
            Assert.Equal(earlier, id);
        }

        Assert.Equal(id, File.ReadAllText(idFile));
        Assert.Equal(id, run.Settings.GetString("orvanta_deviceId"));
        // A second bridge over the same paths stands for the next launch and must find the same
        // id.
        Assert.Equal(id, new DesktopPlatformBridge(run.Paths, openLinks: false).DeviceUniqueIdentifier);
        Assert.Equal(1, log.Count("device id file"));
    }
}
