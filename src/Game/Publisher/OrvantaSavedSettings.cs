/*
 * Holds the install's identifying values and a few progress values as plain fields and turns them
 * into indented JSON text. ToJson builds that text in memory and returns it, so storing it is the
 * caller's task.
 */
using System.Text;
using System.Text.Json;

namespace OrvantaSpace;

/// <summary>The part of the SDK's state that identifies the install, mirrored to "OrvantaSettings.json".</summary>
public sealed class OrvantaSavedSettings
{
    public string deviceId = "";
    public string source = "";
    public string campaign = "";
    public string creative = "";
    public string tracker = "";
    public string externalDeviceId = "";
    public string sourceAppId = "";
    public float offlineTime;
    public int level;
    public int stage;
    public bool trackingPopupShown;
    public bool registeredSKAD;

    /// <summary>The record as one JSON object, members in declaration order.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("deviceId", deviceId ?? "");
            w.WriteString("source", source ?? "");
            w.WriteString("campaign", campaign ?? "");
            w.WriteString("creative", creative ?? "");
            w.WriteString("tracker", tracker ?? "");
            w.WriteString("externalDeviceId", externalDeviceId ?? "");
            w.WriteString("sourceAppId", sourceAppId ?? "");
            // JSON has no NaN or infinity and the writer throws on them, so a non-finite time is
            // written as 0 and the rest of the record survives.
            w.WriteNumber("offlineTime", float.IsFinite(offlineTime) ? offlineTime : 0f);
            w.WriteNumber("level", level);
            w.WriteNumber("stage", stage);
            w.WriteBoolean("trackingPopupShown", trackingPopupShown);
            w.WriteBoolean("registeredSKAD", registeredSKAD);
            w.WriteEndObject();
        }

        // The writer must be disposed before this point, because disposing flushes its last bytes
        // into the buffer.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
