/*
 * Checks the desktop platform bridge against real files in a temporary folder: the analytics log,
 * the device id file and the messages it queues for the game. A second bridge opened on the same
 * folder plays the next run of the app, which shows what is kept on disk. Damage is planted in the
 * files before or between calls, and the captured log is counted to see that a problem is reported
 * once and does not stop the bridge.
 */
using System.Text.Json;
using Zoo.Engine.Platform;
using Zoo.Engine.Tests.Storage;

namespace Zoo.Engine.Tests.Platform;

public sealed class DesktopPlatformBridgeTests
{
    /// <summary>
    /// A record that parses as JSON is nested as an object, while one that doesn't is kept as a
    /// plain string, so every line stays valid JSON. The frame rates are stored as text even though
    /// they look like an array.
    /// </summary>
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

        // The new bridge shares nothing with the first but the folder, so an equal id must have
        // come from disk.
        var again = new DesktopPlatformBridge(paths);
        Assert.Equal(bridge.DeviceUniqueIdentifier, again.DeviceUniqueIdentifier);
        Assert.Equal("2.0.0", bridge.AppVersion);
        Assert.False(string.IsNullOrEmpty(bridge.OperatingSystem));
    }

    /// <summary>
    /// The bridge is built without a data folder here. Messages are polled: nothing waits before
    /// the prompt, and the prompt queues its answer at once, so one poll straight afterwards gets
    /// it. Target, method and argument are compared exactly.
    /// </summary>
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

    /// <summary>
    /// An unreadable id file costs one log entry and yields a fresh id of 32 characters.
    /// </summary>
    [Fact]
    public void A_broken_data_folder_or_device_id_file_never_throws()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(DesktopPlatformBridge.DeviceIdFileName), "garbage");
        using var log = Log.Capture();
        var bridge = new DesktopPlatformBridge(new DataPaths(folder.Path), openLinks: false);
        Assert.Equal(32, bridge.DeviceUniqueIdentifier.Length);
        Assert.Equal(1, log.Count("device id file"));

        // The analytics file's place is taken by a folder: it is moved aside once and the file started anew.
        Directory.CreateDirectory(folder.File(DesktopPlatformBridge.AnalyticsFileName));
        bridge.SendEvent("a", "{}", "");
        // The second event finds the new file already in place, so the log count stays at one and
        // the file ends with two lines.
        bridge.SendEvent("b", "{}", "");
        Assert.Equal(1, log.Count("moved it aside"));
        Assert.Equal(2, File.ReadAllLines(folder.File(DesktopPlatformBridge.AnalyticsFileName)).Length);

        Assert.False(bridge.OpenUrl("file:///etc/passwd"));
        bridge.SetCrashReportKey("k", "v");
        Assert.Equal("v", bridge.CrashReportKeys["k"]);
    }

    [Fact]
    public void Analytics_lines_carry_no_byte_order_mark_and_a_torn_last_line_does_not_swallow_the_next_event()
    {
        using var folder = new TempFolder();
        var bridge = new DesktopPlatformBridge(new DataPaths(folder.Path), openLinks: false);
        var path = folder.File(DesktopPlatformBridge.AnalyticsFileName);
        bridge.SendEvent("first", "{}", "");
        // A UTF-8 byte order mark would put 0xEF before the brace, and a JSON parser could then
        // trip over the first line.
        Assert.Equal((byte)'{', File.ReadAllBytes(path)[0]);

        // This leaves half a line with no line break, as a process stopped during a write would.
        // The next event has to begin on a line of its own, or the two would run together and
        // neither would parse.
        File.AppendAllText(path, "{\"event\":\"killed mid-wri");
        bridge.SendEvent("next", "{}", "");
        var last = File.ReadAllLines(path)[^1];
        using var doc = JsonDocument.Parse(last);
        Assert.Equal("next", doc.RootElement.GetProperty("event").GetString());
    }

    /// <summary>
    /// KeepDeviceId must update both the running bridge and the file, and a bridge opened later
    /// must read the same id. That later bridge finds a sound file and logs nothing, so the count
    /// stays at one.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("0123456789abcdef0123")] // cut short
    public void After_a_damaged_device_id_file_the_id_the_app_keeps_is_the_one_in_the_file(string damaged)
    {
        using var folder = new TempFolder();
        var path = folder.File(DesktopPlatformBridge.DeviceIdFileName);
        File.WriteAllText(path, damaged);
        // A valid id has 32 hexadecimal digits, like this one.
        const string kept = "5d0c1e6f2a7b4c8d9e0f1a2b3c4d5e6f";

        using var log = Log.Capture();
        var bridge = new DesktopPlatformBridge(new DataPaths(folder.Path), openLinks: false);
        bridge.KeepDeviceId(kept);
        Assert.Equal(kept, bridge.DeviceUniqueIdentifier);
        Assert.Equal(kept, File.ReadAllText(path));
        Assert.Equal(kept, new DesktopPlatformBridge(new DataPaths(folder.Path), openLinks: false).DeviceUniqueIdentifier);
        Assert.Equal(1, log.Count("device id file"));

        // An id the file cannot hold leaves the file's own in place.
        bridge.KeepDeviceId("not-an-id");
        Assert.Equal(kept, File.ReadAllText(path));
    }
}
