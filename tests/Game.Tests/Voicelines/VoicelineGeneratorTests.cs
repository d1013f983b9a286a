/*
 * Drives the batch voice-line generator from input text to clips on disk, then checks the requests
 * sent, the log and the files left behind. Most tests go through Generate, which writes the input
 * file, hosts the component in a headless scene and steps frames until the batch reports that it
 * is done. FakeService stands in for the remote side: its loop records each request, then passes
 * it to the test's answer function with its arrival index. One test runs the real SpeechService
 * instead, and the file name tests call the static helpers directly. Requests is shared between
 * the server's tasks and the test, so it is written under a lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Veltrane.Voicelines;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Tools.Speech;

namespace Zoo.Game.Tests.Voicelines;

public sealed class VoicelineGeneratorTests
{
    /// <summary>
    /// Tests search the captured log for this exact text to show that the key was not written
    /// there, so it has to be a string that no ordinary message contains.
    /// </summary>
    private const string Key = "zzz0123456789abcdef0123456789abcdef0123456789abcdef";

    /// <summary>An MPEG frame header and some bytes: enough to pass as audio.</summary>
    private static readonly byte[] FakeMpeg = new byte[] { 0xFF, 0xF3, 0x44, 0xC4 }.Concat(new byte[200]).ToArray();

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port, which can be read only once the
    /// probe has started. The probe must be stopped before returning, because the caller binds the
    /// same port itself.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A loopback server answering each request with <paramref name="answer"/>; it records what it was sent.</summary>
    private sealed class FakeService : IDisposable
    {
        private readonly HttpListener _listener = new();
        /// <summary>
        /// The int is the request's zero-based arrival index, which lets a test give a different
        /// answer to each request in turn.
        /// </summary>
        private readonly Func<int, HttpListenerContext, Task> _answer;

        public FakeService(Func<int, HttpListenerContext, Task> answer)
        {
            _answer = answer;
            Endpoint = $"http://127.0.0.1:{FreePort()}";
            _listener.Prefixes.Add(Endpoint + "/");
            _listener.Start();
            // The loop must start after the listener, since it checks IsListening first and would
            // otherwise end at once. It runs in the background until Dispose.
            _ = Task.Run(Loop);
        }

        public string Endpoint { get; }

        /// <summary>
        /// Filled by the loop in arrival order, with the list itself as the lock. The tests read it
        /// after Generate has returned, when the batch has no more requests to send.
        /// </summary>
        public List<(string Path, string? Key, string? Accept, string? ContentType, string Body)> Requests { get; } = new();

        /// <summary>
        /// Closing the listener makes the pending GetContextAsync throw, and that exception is what
        /// ends the loop.
        /// </summary>
        public void Dispose() => _listener.Close();

        private async Task Loop()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    // A closed listener is the normal end of the service, so the loop leaves
                    // quietly instead of faulting its task.
                    return;
                }

                var request = context.Request;
                using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
                int index;
                // The body is read to its end before the request is recorded, so an entry in
                // Requests is always complete.
                var body = await reader.ReadToEndAsync();
                lock (Requests)
                {
                    Requests.Add((request.Url!.AbsolutePath, request.Headers["xi-api-key"], request.Headers["Accept"], request.ContentType, body));
                    // Taken under the same lock as the Add, so the index given to the answer
                    // function is also the entry's position in Requests.
                    index = Requests.Count - 1;
                }

                // Each answer runs as its own task, so one that waits on purpose, as in the
                // time-out test, does not keep the loop from accepting the next request.
                _ = Task.Run(() => Answer(index, context));
            }
        }

        private async Task Answer(int index, HttpListenerContext context)
        {
            // A client that has given up, or a service already disposed, makes writing or closing
            // throw. Those exceptions are expected here and swallowed; any other type still faults
            // the task.
            try
            {
                await _answer(index, context);
                // Closing completes the response, so an answer function only has to set the status
                // and write the body.
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException)
            {
            }
        }
    }

    private static async Task Reply(HttpListenerContext context, int status, byte[] body)
    {
        context.Response.StatusCode = status;
        // An empty array writes nothing, which gives a response with a status and no content.
        await context.Response.OutputStream.WriteAsync(body);
    }

    /// <summary>Runs the generator to its end on a headless host; returns the lines it logged.</summary>
    private static List<LogEntry> Generate(string input, string output, string endpoint, string key, string[] voices, TimeSpan? timeout = null)
    {
        // Capture starts before the host exists, so lines logged while the scene loads are
        // returned as well.
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        VoicelineBatchGenerator generator = null!;
        // The input file goes beside the output folder and takes its name. Inside the folder it
        // would be counted among the clips when a test lists the files.
        var file = Path.Combine(output, "..", Path.GetFileName(output) + ".txt");
        File.WriteAllText(file, input);
        host.LoadScene("tool", scene =>
        {
            generator = scene.CreateObject("Generator").AddComponent<VoicelineBatchGenerator>();
            generator.filePath = file;
            generator.outputFolder = output;
            generator.endpoint = endpoint;
            generator.ApiKey = key;
            // Ten seconds is ample for a loopback answer; only the time-out test passes a shorter
            // limit.
            generator.requestTimeout = timeout ?? TimeSpan.FromSeconds(10);
            generator.voices.AddRange(voices.Select(v => new VoiceClass { voiceID = v }));
        });
        host.StepFrame();
        generator.StartGenerateVoicelines(false);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The 60 s limit is measured in real time, so a batch that never ends fails the assertion
        // below instead of hanging the run. The 1 ms sleep gives the server's tasks room to work
        // between frames.
        while (!generator.IsDone && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.StepFrame();
            Thread.Sleep(1);
        }

        Assert.True(generator.IsDone);
        // Copied to a new list, because the capture is disposed when the method returns.
        return log.Entries.ToList();
    }

    /// <summary>
    /// The system adds a unique suffix to the prefix, so each test starts with an empty folder of
    /// its own.
    /// </summary>
    private static string Folder() => Directory.CreateTempSubdirectory("zoo-voices-").FullName;

    /// <summary>
    /// Three of the four non-blank input lines are valid, so two voices give 3 x 2 = 6 requests.
    /// The input also mixes line endings, ends in blank lines and has a second separator in its
    /// third line.
    /// </summary>
    [Fact]
    public void Two_voices_and_three_lines_make_six_requests_voice_major_with_the_body_and_headers_and_six_clips()
    {
        var output = Folder();
        using var service = new FakeService((_, c) => Reply(c, 200, FakeMpeg));
        var entries = Generate("Attack&Come here, you!\nAttack&Take that!\r\nOffered&Here, want this? & ignored\nno separator here\n\n", output,
            service.Endpoint, Key, new[] { "Man1", "Woman1" });

        // Splitting "/v1/text-to-speech/Man1/stream" at the slashes gives an empty first part, so
        // the voice is part 3. The expected order is all lines for one voice, then all for the
        // next.
        Assert.Equal(new[] { "Man1", "Man1", "Man1", "Woman1", "Woman1", "Woman1" },
            service.Requests.Select(r => r.Path.Split('/')[3]));
        Assert.All(service.Requests, r => Assert.Matches("^/v1/text-to-speech/[A-Za-z0-9]+/stream$", r.Path));
        Assert.All(service.Requests, r => Assert.Equal((Key, "application/json", "application/json"), (r.Key, r.Accept, r.ContentType)));
        var first = JsonDocument.Parse(service.Requests[0].Body).RootElement;
        // Compares the property names in the order they were written, so reordering the body fails
        // the test too.
        Assert.Equal(new[] { "text", "model_id", "voice_settings" }, first.EnumerateObject().Select(p => p.Name));
        Assert.Equal(("Come here, you!", "eleven_turbo_v2_5"), (first.GetProperty("text").GetString(), first.GetProperty("model_id").GetString()));
        // The raw text is compared, so number formatting and spacing count: a style written as 0.0
        // would fail.
        Assert.Equal("""{"stability":0.5,"similarity_boost":0.8,"style":0,"use_speaker_boost":false}""", first.GetProperty("voice_settings").GetRawText());
        // Request 2 is the third line with the first voice. The text ends at the second separator
        // and loses its trailing space, so " ignored" is not spoken.
        Assert.Equal("Here, want this?", JsonDocument.Parse(service.Requests[2].Body).RootElement.GetProperty("text").GetString());

        var generated = entries.Where(e => e.Message.StartsWith("Generated: ", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        // The counter runs on across the voices from 1 to 6 and does not restart for the second
        // voice.
        Assert.Equal(Enumerable.Range(1, 6).Select(i => $"Generated: {i}out of6"), generated);
        Assert.Equal(6, entries.Count(e => e.Message.StartsWith("Sending voice request at: ", StringComparison.Ordinal)));
        // The bad line is reported by its one-based number, and only once although two voices are
        // processed.
        Assert.Single(entries, e => e.Message.Contains("line 4 is not \"prompt&text\"", StringComparison.Ordinal));
        Assert.DoesNotContain(entries, e => e.Message.Contains(Key, StringComparison.Ordinal));
        // Names are built from the text and the voice, not the prompt: the comma in "Come here,
        // you!" becomes 1 and the exclamation mark 4. Sorting is ordinal, so the result does not
        // depend on the machine's culture.
        Assert.Equal(
            new[] { "Come here1 you4Man1.mp3", "Come here1 you4Woman1.mp3", "Here1 want this3Man1.mp3", "Here1 want this3Woman1.mp3", "Take that4Man1.mp3", "Take that4Woman1.mp3" },
            Directory.GetFiles(output).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(FakeMpeg, File.ReadAllBytes(Path.Combine(output, "Take that4Man1.mp3")));
    }

    /// <summary>
    /// The cases fix the mapping: comma 1, full stop 2, question mark 3, exclamation mark 4, colon
    /// 5. Slashes, tabs, quotes, angle brackets, bars and asterisks each become one underscore, so
    /// "&gt;*" gives two. Outer spaces are trimmed, and the voice goes through the same mapping:
    /// "../m0" becomes "22_m0".
    /// </summary>
    [Theory]
    [InlineData("Hey, you?", "m0", "Hey1 you3m0.mp3")]
    [InlineData("Wait: stop! Now.", "m0", "Wait5 stop4 Now2m0.mp3")]
    [InlineData("up/down\\left", "m0", "up_down_leftm0.mp3")]
    [InlineData("../../etc/passwd", "m0", "22_22_etc_passwdm0.mp3")]
    [InlineData(" padded ", "../m0", "padded22_m0.mp3")]
    [InlineData("tab\there \"quoted\" <a|b>*", "m0", "tab_here _quoted_ _a_b__m0.mp3")]
    public void Clip_names_write_punctuation_as_digits_and_every_path_character_as_an_underscore(string text, string voice, string expected) =>
        Assert.Equal(expected, VoicelineBatchGenerator.ClipFileName(text, voice));

    [Fact]
    public void A_long_line_is_cut_in_its_file_name_and_the_clip_stays_in_the_output_folder()
    {
        var name = VoicelineBatchGenerator.ClipFileName(new string('a', 500), "Man1");
        // Only the text part is cut, here from 500 characters to the limit; the voice and the
        // extension are added in full afterwards.
        Assert.Equal(VoicelineBatchGenerator.MaxNameTextLength + "Man1.mp3".Length, name.Length);

        var output = Folder();
        using var service = new FakeService((_, c) => Reply(c, 200, FakeMpeg));
        Generate("Long&" + new string('b', 400) + "\nEscape&../../x", output, service.Endpoint, Key, new[] { "Man1" });
        // Both clips must be in the folder itself, including the one whose text is a relative
        // path.
        Assert.Equal(2, Directory.GetFiles(output).Length);
        // GetFiles does not descend into subfolders, so this looks only at the folder above the
        // output.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(output)!, "*x*Man1.mp3"));
    }

    [Fact]
    public void An_error_status_a_time_out_an_answer_that_is_not_audio_and_an_empty_one_write_nothing_and_the_batch_goes_on()
    {
        var output = Folder();
        // The generator sends the next request after the previous one has ended, so index 0
        // belongs to "One." and index 4 to "Five.". Each index below 4 fails in a different way.
        using var service = new FakeService(async (index, c) =>
        {
            switch (index)
            {
                case 0:
                    await Reply(c, 500, Encoding.UTF8.GetBytes("{\"detail\":\"busy\"}"));
                    break;
                case 1:
                    // Waits three times as long as the 0.5 s limit given to Generate below, so the
                    // client gives up before this answer is written.
                    await Task.Delay(1500);
                    await Reply(c, 200, FakeMpeg);
                    break;
                case 2:
                    // A success status with a JSON body shows that the generator looks at the
                    // content and not just the status. The body is 18 bytes long, the number
                    // expected in the error message.
                    await Reply(c, 200, Encoding.UTF8.GetBytes("{\"detail\":\"quota\"}"));
                    break;
                case 3:
                    await Reply(c, 200, Array.Empty<byte>());
                    break;
                default:
                    await Reply(c, 200, FakeMpeg);
                    break;
            }
        });
        var entries = Generate("A&One.\nA&Two.\nA&Three.\nA&Four.\nA&Five.", output, service.Endpoint, Key, new[] { "m0" }, TimeSpan.FromSeconds(0.5));

        // Exactly one request per line: a failed line is not tried again.
        Assert.Equal(5, service.Requests.Count);
        Assert.Equal(new[] { "Five2m0.mp3" }, Directory.GetFiles(output).Select(Path.GetFileName));
        var errors = entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // The collected errors serve as the failure message, so a wrong count shows at once what
        // was logged.
        Assert.True(errors.Count == 4, string.Join("\n", errors));
        Assert.StartsWith("Voice request error: HTTP 500", errors[0]);
        Assert.StartsWith("Voice request error: no complete answer within 0.5 s", errors[1]);
        Assert.StartsWith("Voice request error: the answer (HTTP 200, 18 bytes) is not MPEG audio", errors[2]);
        Assert.Equal("Downloaded audio data is empty.", errors[3]);
        // The counter includes failed lines, so it reaches 5 although just one clip was written.
        Assert.Equal("Generated: 5out of5", entries.Last(e => e.Message.StartsWith("Generated", StringComparison.Ordinal)).Message);
    }

    [Fact]
    public void The_key_goes_only_over_https_or_to_this_machine_and_a_missing_file_or_key_generates_nothing()
    {
        var output = Folder();
        // Plain http to a remote host must be refused before anything goes out, hence the check
        // that no "Sending" line was logged.
        var entries = Generate("A&One.", output, "http://speech.example.org", Key, new[] { "m0" });
        Assert.Contains(entries, e => e.Message.Contains("only over https or to this machine", StringComparison.Ordinal));
        Assert.DoesNotContain(entries, e => e.Message.Contains(Key, StringComparison.Ordinal) || e.Message.StartsWith("Sending", StringComparison.Ordinal));

        using var service = new FakeService((_, c) => Reply(c, 200, FakeMpeg));
        // An empty key stops the batch even for a loopback endpoint, where plain http is allowed.
        entries = Generate("A&One.", output, service.Endpoint, "", new[] { "m0" });
        Assert.Contains(entries, e => e.Message.Contains("No key", StringComparison.Ordinal));
        // An empty input file is a batch with nothing to do: it ends as done and logs nothing, not
        // even an error.
        entries = Generate("", output, service.Endpoint, Key, new[] { "m0" });
        Assert.Empty(entries);
        // Covers both runs above, as they share this service.
        Assert.Empty(service.Requests);
        Assert.Empty(VoicelineBatchGenerator.ReadVoiceLinesNew(Path.Combine(output, "none.txt")));
    }

    [Fact]
    public void The_local_speech_service_speaks_each_voice_with_espeak_as_mpeg_audio_and_refuses_bad_requests()
    {
        var port = FreePort();
        var said = new List<string>();
        // The service logs from its own tasks while the test goes on, so the list is locked on
        // both sides.
        using var service = new SpeechService(port, Key, SpeechVoice.Zoo, line => { lock (said) { said.Add(line); } });
        service.Start();
        var output = Folder();
        var entries = Generate("Attack&Come here, you!", output, $"http://127.0.0.1:{port}", Key, new[] { "Man1", "Woman2" });
        Assert.DoesNotContain(entries, e => e.Level == LogLevel.Error);

        var clip = AudioClip.FromBytes("spoken", File.ReadAllBytes(Path.Combine(output, "Come here1 you4Woman2.mp3")));
        Assert.Equal((1, 22050), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Length, 0.5f, 3f);
        var samples = clip.Data.ToArray();
        // This is the root mean square of the samples. A silent clip could still have the right
        // format and length, so loudness needs a check of its own.
        Assert.True(Math.Sqrt(samples.Average(s => s * s)) > 0.02, "the clip is silent");

        using var client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
        // Sends a request without the generator, which would not produce these malformed ones. A
        // null key leaves the header out altogether, unlike a wrong key.
        int Status(string voice, string? key, string body)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/text-to-speech/{voice}/stream") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            if (key != null)
            {
                request.Headers.Add("xi-api-key", key);
            }

            return (int)client.Send(request).StatusCode;
        }

        // Uses the generator's own body, so the first three refusals can come only from the key or
        // the voice.
        var good = Encoding.UTF8.GetString(VoicelineBatchGenerator.RequestBody("Hello."));
        // In order: no key, wrong key, unknown voice, a body that is not JSON, a body without
        // model and settings, and an empty text.
        Assert.Equal(new[] { 401, 401, 404, 400, 400, 400 }, new[]
        {
            Status("Man1", null, good), Status("Man1", "wrong", good), Status("Nobody", Key, good),
            Status("Man1", Key, "not json"), Status("Man1", Key, """{"text":"hi"}"""), Status("Man1", Key, """{"text":"","model_id":"m","voice_settings":{}}"""),
        });
        lock (said)
        {
            Assert.DoesNotContain(said, l => l.Contains(Key, StringComparison.Ordinal));
            Assert.Contains(said, l => l.Contains("voice Woman2: 200", StringComparison.Ordinal));
        }
    }
}
