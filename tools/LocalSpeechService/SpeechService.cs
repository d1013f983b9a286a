/*
 * Answers speech requests over HTTP by running two command-line tools for each one. A single loop
 * accepts connections and hands each to its own task, which checks path, key, voice and body in
 * that order, speaks the text and sends the result. Failures travel back as null or false from the
 * tool runner and the body reader, and become a status code in one place. The tasks share the
 * listener, the voice table and a semaphore that limits how many requests speak at once.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Zoo.Tools.Speech;

/// <summary>
/// A text-to-speech service for development on the loopback address: it answers
/// <c>POST /v1/text-to-speech/VOICE/stream</c> with a JSON body by speaking its "text" with espeak-ng in the
/// voice's settings and returning the speech as MPEG audio made by lame (mono, 32 kbit/s, 22.05 kHz). 400 for a body
/// that is not the expected JSON, 401 without the "xi-api-key" header or with another key, 404 for an unknown path
/// or voice, 500 when speaking fails. The key is compared in constant time and never written anywhere.
/// </summary>
public sealed class SpeechService : IDisposable
{
    public const string PathPrefix = "/v1/text-to-speech/";
    public const int MaxBodyBytes = 64 * 1024;
    public const int MaxTextLength = 1000;

    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(20);

    private readonly HttpListener _listener = new();
    private readonly byte[] _key;
    private readonly Dictionary<string, SpeechVoice> _voices;
    private readonly Action<string> _log;
    /// <summary>
    /// Two requests may run the tools at a time; further ones wait their turn inside their own
    /// tasks.
    /// </summary>
    private readonly SemaphoreSlim _speakers = new(2);
    private Task? _loop;

    public SpeechService(int port, string key, IEnumerable<SpeechVoice> voices, Action<string> log)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _key = Encoding.UTF8.GetBytes(key);
        // Throws when two voices have the same id. Lookup is case-sensitive, so "man1" does not
        // find "Man1".
        _voices = voices.ToDictionary(v => v.Id, StringComparer.Ordinal);
        _log = log;
        Prefix = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Prefix);
    }

    public string Prefix { get; }

    /// <summary>Requests answered so far (any status).</summary>
    public int Answered { get; private set; }

    public void Start()
    {
        // Must come before the loop starts, because the loop ends as soon as it sees that the
        // listener is not listening.
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public void Dispose()
    {
        // Stopping the listener makes the pending GetContextAsync fail, which is how the accept
        // loop learns to return; the wait below then gives it up to five seconds.
        if (_listener.IsListening)
        {
            _listener.Stop();
        }

        _listener.Close();
        try
        {
            _loop?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        _speakers.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Not awaited, so a request that takes seconds to speak does not keep the next one
            // from being accepted.
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        // Stays "?" in the log for requests turned away before their voice id has been read, such
        // as those with an unknown path or a wrong key.
        var voiceId = "?";
        try
        {
            var (status, body) = await Handle(request, id => voiceId = id).ConfigureAwait(false);
            response.StatusCode = status;
            response.ContentType = status == 200 ? "audio/mpeg" : "application/json";
            // The body is complete in memory by now, so its exact length can be announced before
            // the first byte goes out.
            response.ContentLength64 = body.Length;
            await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
            _log($"{request.HttpMethod} {request.Url?.AbsolutePath} voice {voiceId}: {status} ({body.Length} bytes)");
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            _log($"{request.HttpMethod} {request.Url?.AbsolutePath}: the answer could not be sent ({e.Message})");
        }
        finally
        {
            Answered++;
            try
            {
                response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
            }
        }
    }

    private async Task<(int Status, byte[] Body)> Handle(HttpListenerRequest request, Action<string> named)
    {
        var path = request.Url?.AbsolutePath ?? string.Empty;
        if (request.HttpMethod != "POST" || !path.StartsWith(PathPrefix, StringComparison.Ordinal) || !path.EndsWith("/stream", StringComparison.Ordinal))
        {
            return Error(404, "unknown path");
        }

        // Checked before the voice lookup, so a caller without the key gets 401 whether or not the
        // voice exists.
        if (!KeyMatches(request.Headers["xi-api-key"]))
        {
            return Error(401, "missing or wrong xi-api-key");
        }

        var id = path[PathPrefix.Length..^"/stream".Length];
        named(id);
        if (!_voices.TryGetValue(id, out var voice))
        {
            return Error(404, "unknown voice");
        }

        var text = await ReadText(request).ConfigureAwait(false);
        if (text == null)
        {
            return Error(400, "the body must be a JSON object with \"text\", \"model_id\" and \"voice_settings\"");
        }

        // Taken only once the request has proved valid, so rejected requests never use up a place.
        // It stands outside the try so that the finally releases only a place that was really
        // taken.
        await _speakers.WaitAsync().ConfigureAwait(false);
        try
        {
            var audio = await Speak(voice, text).ConfigureAwait(false);
            return audio == null ? Error(500, "speech failed") : (200, audio);
        }
        finally
        {
            _speakers.Release();
        }
    }

    /// <summary>
    /// FixedTimeEquals returns false for arrays of different lengths, so no separate length check
    /// is needed.
    /// </summary>
    private bool KeyMatches(string? given) =>
        given != null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), _key);

    private static async Task<string?> ReadText(HttpListenerRequest request)
    {
        // A body sent without a declared length reports -1 and passes here, which is why the loop
        // below counts the bytes as well.
        if (request.ContentLength64 > MaxBodyBytes)
        {
            return null;
        }

        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await request.InputStream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            // Tested after every chunk, so the buffer holds at most 65536 + 8192 bytes before
            // reading is given up.
            if (buffer.Length > MaxBodyBytes)
            {
                return null;
            }
        }

        try
        {
            using var json = JsonDocument.Parse(buffer.ToArray());
            var root = json.RootElement;
            // The object test has to come first, because TryGetProperty throws on any other kind
            // of element. "model_id" and "voice_settings" must be present with the right kind, but
            // their contents do not affect the speech.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("text", out var text) || text.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("model_id", out var model) || model.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("voice_settings", out var settings) || settings.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            // Trimmed before measuring: a text of spaces alone counts as empty and is refused,
            // while 1000 characters with spaces around them still pass.
            var value = text.GetString()!.Trim();
            return value.Length is 0 or > MaxTextLength ? null : value;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // espeak-ng reads the text from its standard input (never from the command line) and writes a WAV file;
    // lame turns it into mono MPEG audio. Both run without a shell.
    private async Task<byte[]?> Speak(SpeechVoice voice, string text)
    {
        // A folder for each call keeps two requests speaking at once from overwriting each other's
        // line.wav and line.mp3.
        var folder = Directory.CreateTempSubdirectory("zoo-speech-");
        try
        {
            var wav = Path.Combine(folder.FullName, "line.wav");
            var mp3 = Path.Combine(folder.FullName, "line.mp3");
            var spoken = await Run("espeak-ng", new[] { "-v", voice.EspeakVoice, "-p", voice.Pitch.ToString(), "-s", voice.WordsPerMinute.ToString(), "-w", wav, "--stdin" }, text).ConfigureAwait(false);
            if (!spoken || !File.Exists(wav))
            {
                return null;
            }

            var encoded = await Run("lame", new[] { "--quiet", "-m", "m", "-b", "32", "--resample", "22.05", wav, mp3 }, null).ConfigureAwait(false);
            return encoded && File.Exists(mp3) ? await File.ReadAllBytesAsync(mp3).ConfigureAwait(false) : null;
        }
        finally
        {
            // The audio has already been read into memory, so a folder that cannot be deleted does
            // not cost the caller the answer.
            try
            {
                folder.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Returns true only when the program started, ended in time and gave exit code 0; the other
    /// outcomes return false, and the caller turns them into null.
    /// </summary>
    private async Task<bool> Run(string program, string[] arguments, string? input)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Each entry reaches the program as one argument, so paths with spaces need no quoting.
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(start);
            if (process == null)
            {
                return false;
            }

            // Both outputs are read while the program runs; otherwise a full pipe would block it
            // and it would not exit before the timeout.
            var errors = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            if (input != null)
            {
                await process.StandardInput.WriteAsync(input).ConfigureAwait(false);
            }

            // Closing the input marks the end of the text, which espeak-ng waits for with
            // "--stdin". The limit set next applies to each program separately, so the two
            // together may take about 40 seconds.
            process.StandardInput.Close();
            using var timeout = new CancellationTokenSource(ToolTimeout);
            try
            {
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                _log($"{program} took longer than {ToolTimeout.TotalSeconds:0} s and was stopped");
                return false;
            }

            if (process.ExitCode != 0)
            {
                _log($"{program} failed with exit code {process.ExitCode}: {(await errors.ConfigureAwait(false)).Trim()}");
                return false;
            }

            return true;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            _log($"{program} cannot be started ({e.Message}); is it installed?");
            return false;
        }
    }

    /// <summary>
    /// Serializing the message escapes its quotes; an unknown voice, for example, yields
    /// {"detail":"unknown voice"}.
    /// </summary>
    private static (int, byte[]) Error(int status, string message) =>
        (status, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Dictionary<string, string> { ["detail"] = message })));
}
