using System.Text.Json;
using Zoo.Engine.Platform;
using Zoo.Engine.Tests.Storage;

namespace Zoo.Engine.Tests.Platform;

public sealed class DesktopPlatformBridgeTests
{
    [Fact]
    public void Events_are_appended_as_json_lines_and_the_device_id_is_stable()
    {
        using var folder = new TempFolder();
        var paths = new DataPaths(folder.Path);
        var bridge = new DesktopPlatformBridge(paths, appVersion: "2.0.0", bundleIdentifier: "com.zoo.test", openLinks: false);
        bridge.SendEvent("app_start", "{\"level\":0,\"context\":\"x\"}", "");
        bridge.SendEvent("ping", "not json", "[60,59]");

        var lines = File.ReadAllLines(Path.Combine(folder.Path, DesktopPlatformBridge.AnalyticsFileName));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("app_start", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("x", first.RootElement.GetProperty("record").GetProperty("context").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("not json", second.RootElement.GetProperty("record").GetString());
        Assert.Equal("[60,59]", second.RootElement.GetProperty("fps").GetString());

        var again = new DesktopPlatformBridge(paths);
        Assert.Equal(bridge.DeviceUniqueIdentifier, again.DeviceUniqueIdentifier);
        Assert.Equal("2.0.0", bridge.AppVersion);
        Assert.False(string.IsNullOrEmpty(bridge.OperatingSystem));
    }

    [Fact]
    public void Consent_is_answered_done_and_the_advertising_id_at_once_with_none()
    {
        var bridge = new DesktopPlatformBridge(null) { MessageTarget = "[Receiver]" };
        Assert.False(bridge.TryReceiveMessage(out _));
        bridge.ShowConsentPrompt();
        Assert.True(bridge.TryReceiveMessage(out var message));
        Assert.Equal(new PlatformMessage("[Receiver]", "GooleCMPCallback", "Done"), message);

        bridge.DetermineAdvertisingInfo();
        Assert.False(bridge.IsCheckingAdvertisingId);
        Assert.Equal(DesktopPlatformBridge.NoAdvertisingId, bridge.AdvertisingId);
    }

    [Fact]
    public void A_broken_data_folder_or_device_id_file_never_throws()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(DesktopPlatformBridge.DeviceIdFileName), "garbage");
        using var log = Log.Capture();
        var bridge = new DesktopPlatformBridge(new DataPaths(folder.Path), openLinks: false);
        Assert.Equal(32, bridge.DeviceUniqueIdentifier.Length);
        Assert.Equal(1, log.Count("device id file"));

        // The analytics file's place is taken by a folder: the failure is logged once.
        Directory.CreateDirectory(folder.File(DesktopPlatformBridge.AnalyticsFileName));
        bridge.SendEvent("a", "{}", "");
        bridge.SendEvent("b", "{}", "");
        Assert.Equal(1, log.Count("Analytics are not recorded"));
        Assert.False(bridge.OpenUrl("file:///etc/passwd"));
        bridge.SetCrashReportKey("k", "v");
        Assert.Equal("v", bridge.CrashReportKeys["k"]);
    }
}
