using System.Collections;
using IPAddress = System.Net.IPAddress;
using System.Text;
using System.Text.Json;
using Zoo.Engine;
using Zoo.Engine.Network;

namespace Veltrane.Voicelines;

/// <summary>
/// A development tool: turns a file of "prompt&amp;text" lines into one spoken MP3 clip per line and voice by asking a
/// text-to-speech service, one request at a time, and saves each clip under its file name rule
/// (<see cref="ClipFileName"/>) in <see cref="outputFolder"/>. Nothing in the game calls it; the desktop executable
/// runs it with <c>--tool voicelines</c>.
/// </summary>
public class VoicelineBatchGenerator : Component
{
    public const string RequestPath = "/v1/text-to-speech/";
    public const string ModelId = "eleven_turbo_v2_5";

    /// <summary>The longest clip text kept in a file name; longer texts are cut (the voice id always follows).</summary>
    public const int MaxNameTextLength = 120;

    /// <summary>The largest answer written as a clip.</summary>
    public const long MaxClipBytes = 2L * 1024 * 1024;

    /// <summary>The input file of lines.</summary>
    public string filePath = string.Empty;

    /// <summary>Not used.</summary>
    public string fileName = string.Empty;

    public List<VoiceClass> voices = new();

    /// <summary>Not used: the shipped database is built from the generated files.</summary>
    public VoiceLineDatabase? voiceLineDatabase;

    /// <summary>The service's address (scheme, host and port), e.g. "http://127.0.0.1:5077".</summary>
    public string endpoint = string.Empty;

    /// <summary>The folder the clips are written to (created when missing).</summary>
    public string outputFolder = string.Empty;

    public TimeSpan requestTimeout = TimeSpan.FromSeconds(30);

    // The service's key, an operator's setting (never built in, never logged).
    private string _apiKey = string.Empty;

    /// <summary>Clips written by the latest run.</summary>
    public int Written { get; private set; }

    /// <summary>Whether the latest run has ended.</summary>
    public bool IsDone { get; private set; }

    public string ApiKey { set => _apiKey = value ?? string.Empty; }

    public RoutineHandle StartGenerateVoicelines(bool isAsshole) => StartRoutine(GenerateVoiceLines(isAsshole));

    public IEnumerator GenerateVoiceLines(bool isAsshole)
    {
        IsDone = false;
        Written = 0;
        var lines = ReadVoiceLinesNew(filePath);
        if (lines.Count > 0 && CanSend())
        {
            yield return GenerateLinesFromDic(lines, isAsshole);
        }

        IsDone = true;
    }

    /// <summary>The lines of the file by prompt, in file order; empty when the file is missing or empty.</summary>
    public static Dictionary<string, List<string>> ReadVoiceLinesNew(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || !File.Exists(fileName))
        {
            return new Dictionary<string, List<string>>();
        }

        return ParseVoiceLines(File.ReadAllText(fileName), fileName);
    }

    /// <summary>
    /// Parses "prompt&amp;text" lines (text after a second "&amp;" is ignored). Blank lines are skipped; a line without
    /// "&amp;", or with an empty prompt or text, is skipped with one log line naming it.
    /// </summary>
    public static Dictionary<string, List<string>> ParseVoiceLines(string content, string source = "voice lines")
    {
        var lines = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var number = 0;
        foreach (var raw in content.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var parts = line.Split('&');
            var prompt = parts[0].Trim();
            var text = parts.Length > 1 ? parts[1].Trim() : string.Empty;
            if (parts.Length < 2 || prompt.Length == 0 || text.Length == 0)
            {
                Log.Warning($"[VoicelineBatchGenerator] {source} line {number} is not \"prompt&text\"; it is skipped.");
                continue;
            }

            if (!lines.TryGetValue(prompt, out var texts))
            {
                lines[prompt] = texts = new List<string>();
            }

            texts.Add(text);
        }

        return lines;
    }

    /// <summary>
    /// The file name of a clip: the text with "," "." "?" "!" ":" written as 1 to 5, every other character a file
    /// name cannot hold (path separators among them) as "_", trimmed and cut to <see cref="MaxNameTextLength"/>,
    /// then the voice id (written the same way) and ".mp3".
    /// </summary>
    public static string ClipFileName(string text, string voiceId) => Clean(text, MaxNameTextLength) + Clean(voiceId, 64) + ".mp3";

    public IEnumerator GenerateLinesFromDic(Dictionary<string, List<string>> dictionary, bool isAsshole)
    {
        var total = dictionary.Values.Sum(t => t.Count) * voices.Count;
        var generated = 0;
        foreach (var voice in voices)
        {
            foreach (var (name, texts) in dictionary)
            {
                foreach (var text in texts)
                {
                    yield return GenerateAClip(text, voice.voiceID, isAsshole, false, name);
                    generated++;
                    Log.Info("Generated: " + generated + "out of" + total);
                }
            }
        }
    }

    public IEnumerator GenerateAClip(string voiceline, string currentVoice, bool isAsshole, bool isRepeating, string name)
    {
        var path = OutputPath(voiceline, currentVoice);
        if (path == null)
        {
            Log.Error($"Voice request error: the file name of \"{voiceline}\" in {currentVoice} leaves the output folder; nothing is written.");
            yield break;
        }

        var headers = new Dictionary<string, string> { ["xi-api-key"] = _apiKey, ["Accept"] = "application/json" };
        Log.Info("Sending voice request at: " + Time.Time);
        using var request = WebRequest.Post(RequestUrl(currentVoice), RequestBody(voiceline), "application/json", requestTimeout, MaxClipBytes, headers);
        while (!request.IsDone)
        {
            yield return null;
        }

        if (!request.Succeeded)
        {
            Log.Error("Voice request error: " + request.Error);
            yield break;
        }

        var bytes = request.Bytes;
        if (bytes.Length == 0)
        {
            Log.Error("Downloaded audio data is empty.");
            yield break;
        }

        if (request.StatusCode != 200 || !LooksLikeMpegAudio(bytes))
        {
            Log.Error($"Voice request error: the answer (HTTP {request.StatusCode}, {bytes.Length} bytes) is not MPEG audio; nothing is written.");
            yield break;
        }

        if (!Save(path, bytes))
        {
            yield break;
        }

        Written++;
        Log.Warning($"Saved {Path.GetFileName(path)} to disk; add it to the voice-line database by its file name.");
        yield return null;
    }

    /// <summary>Whether the bytes start like MPEG audio: an ID3 tag or an MPEG frame sync.</summary>
    public static bool LooksLikeMpegAudio(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 3 && (bytes[..3].SequenceEqual("ID3"u8) || (bytes[0] == 0xFF && (bytes[1] & 0xE0) == 0xE0));

    /// <summary>The body of one request: the text, the model and the voice settings, in this order.</summary>
    public static byte[] RequestBody(string text)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("text", text);
            json.WriteString("model_id", ModelId);
            json.WriteStartObject("voice_settings");
            json.WriteNumber("stability", 0.5);
            json.WriteNumber("similarity_boost", 0.8);
            json.WriteNumber("style", 0.0);
            json.WriteBoolean("use_speaker_boost", false);
            json.WriteEndObject();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Whether the key may be sent to <see cref="endpoint"/>: over https, or over plain http to a loopback address
    /// only. Otherwise one error line and nothing is sent.
    /// </summary>
    public bool CanSend()
    {
        if (!WebRequest.IsHttpAddress(endpoint, out var uri))
        {
            Log.Error("[VoicelineBatchGenerator] The speech service's address is not an http or https address; nothing is generated.");
            return false;
        }

        if (uri!.Scheme != Uri.UriSchemeHttps && !IsLoopback(uri))
        {
            Log.Error($"[VoicelineBatchGenerator] The key goes only over https or to this machine, not to {WebRequest.Describe(endpoint)}; nothing is generated.");
            return false;
        }

        if (_apiKey.Length == 0)
        {
            Log.Error("[VoicelineBatchGenerator] No key for the speech service is set; nothing is generated.");
            return false;
        }

        return true;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address));

    private string RequestUrl(string voiceId) => endpoint.TrimEnd('/') + RequestPath + Uri.EscapeDataString(voiceId) + "/stream";

    // The clip's path, or null when it would not lie directly in the output folder.
    private string? OutputPath(string text, string voiceId)
    {
        var folder = Path.GetFullPath(string.IsNullOrEmpty(outputFolder) ? "." : outputFolder);
        var path = Path.GetFullPath(Path.Combine(folder, ClipFileName(text, voiceId)));
        return string.Equals(Path.GetDirectoryName(path), folder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal) ? path : null;
    }

    // Written through a temporary file beside the clip, so a failed write leaves any older clip whole.
    private static bool Save(string path, byte[] bytes)
    {
        var temporary = path + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Voice request error: {Path.GetFileName(path)} cannot be written ({e.Message}).");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }

            return false;
        }
    }

    private static string Clean(string text, int maxLength)
    {
        var name = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            name.Append(c switch
            {
                ',' => '1',
                '.' => '2',
                '?' => '3',
                '!' => '4',
                ':' => '5',
                _ when c < ' ' || c is '/' or '\\' or '<' or '>' or '|' or '"' or '*' => '_',
                _ => c,
            });
        }

        var cleaned = name.ToString().Trim();
        return cleaned.Length > maxLength ? cleaned[..maxLength].TrimEnd() : cleaned;
    }
}
