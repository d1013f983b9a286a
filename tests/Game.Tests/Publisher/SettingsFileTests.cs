/*
 * Checks the JSON file that mirrors the SDK's settings in the data folder, and how it and the
 * settings store back each other up. A start looks for the device id in the store: if it is there
 * the file is ignored, and if it is missing the file's values are copied back. LevelStart is what
 * the tests use to make the SDK write the file. A file that cannot be read is moved aside and must
 * not stop the start.
 */
using System.Text.Json;
using OrvantaSpace;
using Zoo.Engine;

namespace Zoo.Game.Tests.Publisher;

public sealed class SettingsFileTests
{
    [Fact]
    public void The_settings_file_holds_its_members_in_order_and_restores_a_wiped_store_without_a_new_device_id()
    {
        using var run = new SdkRun();
        run.Settings.SetString("orvanta_source", "store-ad");
        run.Settings.SetString("orvanta_campaign", "summer");
        run.Settings.SetFloat("orvanta_offlineTime", 12.5f);
        run.Settings.SetInt("orvanta_stage", 2);
        run.Settings.SetInt("orvanta_registeredSKAD", 1);
        run.Start();
        Orvanta.LevelStart(4, "q");

        using (var doc = JsonDocument.Parse(File.ReadAllText(run.SettingsFile)))
        {
            var root = doc.RootElement;
            // The comparison is by sequence, so adding, renaming or reordering a member of the
            // file fails here.
            Assert.Equal(new[]
            {
                "deviceId", "source", "campaign", "creative", "tracker", "externalDeviceId", "sourceAppId",
                "offlineTime", "level", "stage", "trackingPopupShown", "registeredSKAD",
            }, root.EnumerateObject().Select(p => p.Name));
            Assert.Equal("device-1", root.GetProperty("deviceId").GetString());
            Assert.Equal(4, root.GetProperty("level").GetInt32());
            // The store keeps this flag as the integer 1, while the file has a JSON boolean; the
            // restore below has to turn it back into 1.
            Assert.True(root.GetProperty("registeredSKAD").GetBoolean());
        }

        // The store is wiped; the file brings the keys back before any id is read.
        using var second = run.Relaunch();
        // The wipe has to follow Relaunch, which saves the old store and copies the old device id
        // to the new bridge. The different id set next makes a restored "device-1" distinguishable
        // from one newly read from the device.
        second.Settings.DeleteAll();
        second.Bridge.DeviceUniqueIdentifier = "a-new-device";
        second.Start();
        Assert.Equal("device-1", OrvantaManager.deviceId);
        Assert.Equal("store-ad", OrvantaManager.source);
        Assert.Equal("summer", second.Settings.GetString("orvanta_campaign"));
        Assert.Equal(12.5f, second.Settings.GetFloat("orvanta_offlineTime"));
        Assert.Equal(4, second.Settings.GetInt("orvanta_level"));
        Assert.Equal(2, second.Settings.GetInt("orvanta_stage"));
        Assert.Equal(1, second.Settings.GetInt("orvanta_registeredSKAD"));
        // With -1 as the fallback, 0 proves that the key was written back and is not just missing.
        Assert.Equal(0, second.Settings.GetInt("orvanta_trackingPopupShown", -1));
    }

    [Fact]
    public void A_store_that_has_its_device_id_ignores_the_file_and_the_next_save_overwrites_it()
    {
        using var run = new SdkRun();
        Directory.CreateDirectory(run.Paths.PersistentDataPath);
        File.WriteAllText(run.SettingsFile, """{"deviceId":"from-file","source":"file-source","level":9}""");
        run.Settings.SetString("orvanta_deviceId", "from-store");
        run.Start();
        Assert.Equal("from-store", OrvantaManager.deviceId);
        // The file is not merged key by key: "file-source" is ignored even though the store has no
        // source of its own.
        Assert.Equal("", OrvantaManager.source);

        Orvanta.LevelStart(1, "q");
        var saved = JsonDocument.Parse(File.ReadAllText(run.SettingsFile)).RootElement;
        Assert.Equal("from-store", saved.GetProperty("deviceId").GetString());
        Assert.Equal(1, saved.GetProperty("level").GetInt32());
    }

    /// <summary>
    /// Covers cut-off text, a root that is not an object, a member of the wrong type, zero
    /// characters and, through the marker "(a folder)", a folder in the file's place.
    /// </summary>
    [Theory]
    [InlineData("{ \"deviceId\": \"half")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"deviceId\": {\"nested\": true}}")]
    [InlineData("\0\0\0\0\0\0\0\0")]
    [InlineData("(a folder)")]
    public void A_corrupt_settings_file_is_logged_once_moved_aside_and_the_start_goes_on(string content)
    {
        using var log = Log.Capture();
        using var run = new SdkRun();
        Directory.CreateDirectory(run.Paths.PersistentDataPath);
        if (content == "(a folder)")
        {
            Directory.CreateDirectory(run.SettingsFile);
        }
        else
        {
            File.WriteAllText(run.SettingsFile, content);
        }

        run.Start();
        Assert.Equal(1, log.Count("Error loading settings from JSON: "));
        Assert.Equal("device-1", OrvantaManager.deviceId);
        Assert.True(run.StepUntilInitialized());
        // Exactly one renamed entry must remain, so the damaged content is kept rather than
        // deleted. The search finds folders as well as files.
        Assert.Single(Directory.GetFileSystemEntries(run.Paths.PersistentDataPath, OrvantaManager.SettingsFileName + ".corrupt-*"));

        // The save after the start writes a good file, and the next start reads it without a word.
        Orvanta.LevelStart(1, "q");
        Assert.Equal("device-1", JsonDocument.Parse(File.ReadAllText(run.SettingsFile)).RootElement.GetProperty("deviceId").GetString());
        using var next = run.Relaunch();
        next.Start();
        Assert.True(next.StepUntilInitialized());
        // The same capture covers both launches, so the count stays at 1 only if the second start
        // read the new file without an error.
        Assert.Equal(1, log.Count("Error loading settings from JSON: "));
    }
}
