using Zoo.Engine;

namespace OrvantaSpace;

public sealed partial class OrvantaManager
{
    /// <summary>The largest settings file read back.</summary>
    private const long MaxSettingsFileBytes = 256 * 1024;

    /// <summary>Flushes the key-value store, copies the SDK's keys into the record and writes the settings file.</summary>
    public static void SaveSettings()
    {
        var settings = Settings;
        if (settings is null)
        {
            return;
        }

        settings.Save();
        var record = orvantaSavedSettings ??= new OrvantaSavedSettings();
        record.deviceId = settings.GetString(OrvantaKeys.DeviceId);
        record.source = settings.GetString(OrvantaKeys.Source);
        record.campaign = settings.GetString(OrvantaKeys.Campaign);
        record.creative = settings.GetString(OrvantaKeys.Creative);
        record.tracker = settings.GetString(OrvantaKeys.Tracker);
        record.externalDeviceId = settings.GetString(OrvantaKeys.ExternalDeviceId);
        record.sourceAppId = settings.GetString(OrvantaKeys.SourceAppId);
        record.offlineTime = settings.GetFloat(OrvantaKeys.OfflineTime, 0);
        record.level = settings.GetInt(OrvantaKeys.Level, 0);
        record.stage = settings.GetInt(OrvantaKeys.Stage, 0);
        record.trackingPopupShown = settings.GetInt(OrvantaKeys.TrackingPopupShown) == 1;
        record.registeredSKAD = settings.GetInt(OrvantaKeys.RegisteredSkad) == 1;

        if (string.IsNullOrEmpty(orvantaSavePath))
        {
            return;
        }

        var temp = orvantaSavePath + ".tmp";
        try
        {
            // Written beside the file and swapped in, so a failed write never leaves half a file.
            File.WriteAllText(temp, record.ToJson());
            File.Move(temp, orvantaSavePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            OrvantaRedaction.Error("Setting save exception: " + e.Message);
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The next save overwrites it.
            }
        }
    }

    /// <summary>At start: restores the SDK's keys from the settings file when the store has lost the device id.</summary>
    public static void LoadSettings()
    {
        var settings = Settings;
        if (settings is null || string.IsNullOrEmpty(orvantaSavePath) || !(File.Exists(orvantaSavePath) || Directory.Exists(orvantaSavePath)))
        {
            return;
        }

        OrvantaSavedSettings? record = null;
        try
        {
            if (Directory.Exists(orvantaSavePath))
            {
                throw new InvalidDataException("a folder stands in place of the file");
            }

            var info = new FileInfo(orvantaSavePath);
            if (info.Length > MaxSettingsFileBytes)
            {
                throw new InvalidDataException($"the file is larger than {MaxSettingsFileBytes} bytes");
            }

            var text = File.ReadAllText(orvantaSavePath);
            if (string.IsNullOrWhiteSpace(text))
            {
                return;
            }

            using var doc = OrvantaJson.TryParseObject(text, out var problem)
                ?? throw new InvalidDataException(problem ?? "not a JSON object");
            var errors = new List<string>();
            record = OrvantaJson.Read<OrvantaSavedSettings>(doc.RootElement, errors.Add);
            if (errors.Count > 0)
            {
                throw new InvalidDataException(errors[0]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException)
        {
            // Moved aside, so the next start does not trip over it again; the next save writes a good one.
            OrvantaRedaction.Error("Error loading settings from JSON: " + e.Message + MovedAsideNote(orvantaSavePath));
            return;
        }

        if (settings.HasKey(OrvantaKeys.DeviceId))
        {
            return;
        }

        settings.SetString(OrvantaKeys.DeviceId, record.deviceId ?? string.Empty);
        settings.SetString(OrvantaKeys.Source, record.source ?? string.Empty);
        settings.SetString(OrvantaKeys.Campaign, record.campaign ?? string.Empty);
        settings.SetString(OrvantaKeys.Creative, record.creative ?? string.Empty);
        settings.SetString(OrvantaKeys.Tracker, record.tracker ?? string.Empty);
        settings.SetString(OrvantaKeys.ExternalDeviceId, record.externalDeviceId ?? string.Empty);
        settings.SetString(OrvantaKeys.SourceAppId, record.sourceAppId ?? string.Empty);
        settings.SetFloat(OrvantaKeys.OfflineTime, record.offlineTime);
        settings.SetInt(OrvantaKeys.Level, record.level);
        settings.SetInt(OrvantaKeys.Stage, record.stage);
        settings.SetInt(OrvantaKeys.TrackingPopupShown, record.trackingPopupShown ? 1 : 0);
        settings.SetInt(OrvantaKeys.RegisteredSkad, record.registeredSKAD ? 1 : 0);
        settings.Save();
    }

    /// <summary>Moves a damaged SDK file aside and says where to, for the end of its log line.</summary>
    internal static string MovedAsideNote(string path) =>
        DamagedFile.MoveAside(path) is { } movedTo
            ? $" (moved aside to '{Path.GetFileName(movedTo)}')"
            : " (it could not be moved aside)";

    /// <summary>True when no attribution source is stored.</summary>
    public static bool CheckSource() => string.IsNullOrEmpty(Settings?.GetString(OrvantaKeys.Source));
}
