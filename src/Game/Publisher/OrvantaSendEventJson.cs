/*
 * Turns the plain fields of one analytics event into compact JSON text. The caller fills the
 * fields and then calls ToJson, which reads them as they are at that moment and returns a string
 * without sending or storing it. The JSON names are literals in ToJson, so a field that is added
 * or renamed needs its line there changed too.
 */
using System.Text;
using System.Text.Json;

namespace OrvantaSpace;

/// <summary>The record of one analytics event: 25 members, always all written, in this order.</summary>
public sealed class OrvantaSendEventJson
{
    public int level;
    public int stage;
    public string context = "";
    public string app_ver = "";
    public string device = "";
    public string device_id = "";
    public string device_idfa = "";
    public string device_os = "";
    public string source = "";
    public string campaign = "";
    public string creative = "";
    public string tracker = "";
    public string external_device_id = "";
    public string source_app_id = "";
    public string placement = "";
    public string ad_network = "";
    public string network_placement_id = "";
    public string init_app_ver = "";
    public long init_ts;
    public string bundle_id = "";
    public string sdk_version = "";
    public int play_time;
    public double revenue;
    public string install_store = "";
    public bool batch_mode;

    /// <summary>The record as one JSON object, members in declaration order; an unset text is written as "".</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream(512);
        // The default options give no indentation, and line breaks inside values are escaped, so
        // the whole record is a single line of text.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("level", level);
            w.WriteNumber("stage", stage);
            // A caller can still assign null to these fields. WriteString would then write a JSON
            // null, so the fallback here and below keeps each text member a string.
            w.WriteString("context", context ?? "");
            w.WriteString("app_ver", app_ver ?? "");
            w.WriteString("device", device ?? "");
            w.WriteString("device_id", device_id ?? "");
            w.WriteString("device_idfa", device_idfa ?? "");
            w.WriteString("device_os", device_os ?? "");
            w.WriteString("source", source ?? "");
            w.WriteString("campaign", campaign ?? "");
            w.WriteString("creative", creative ?? "");
            w.WriteString("tracker", tracker ?? "");
            w.WriteString("external_device_id", external_device_id ?? "");
            w.WriteString("source_app_id", source_app_id ?? "");
            w.WriteString("placement", placement ?? "");
            w.WriteString("ad_network", ad_network ?? "");
            w.WriteString("network_placement_id", network_placement_id ?? "");
            w.WriteString("init_app_ver", init_app_ver ?? "");
            w.WriteNumber("init_ts", init_ts);
            w.WriteString("bundle_id", bundle_id ?? "");
            w.WriteString("sdk_version", sdk_version ?? "");
            w.WriteNumber("play_time", play_time);
            // NaN and infinity have no JSON form and would make the writer throw, losing the whole
            // event over one number; they are written as 0.
            w.WriteNumber("revenue", double.IsFinite(revenue) ? revenue : 0);
            w.WriteString("install_store", install_store ?? "");
            w.WriteBoolean("batch_mode", batch_mode);
            w.WriteEndObject();
        }

        // Read after the inner using block has ended, since disposing the writer is what flushes
        // the closing part of the object.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
