using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Zoo.Game.Tests.Publisher;

/// <summary>
/// A real HTTP server on 127.0.0.1 (a free port) that answers the two configuration requests: the version
/// request on "/configs/version/..." and the full configuration on "/full/config.json". What each answers
/// is set per test; every request is recorded.
/// </summary>
internal sealed class LocalConfigServer : IDisposable
{
    private readonly LoopbackServer _server;

    public LocalConfigServer()
    {
        _server = new LoopbackServer(Reply);
        FirstAnswer = Answer.Json("{\"version\":\"\",\"debug\":false,\"country\":\"DE\",\"country_code\":\"de\",\"url\":\"" + FullConfigAddress + "\"}");
        SecondAnswer = Answer.Json("{}");
    }

    public int Port => _server.Port;

    public string BaseAddress => _server.BaseAddress;

    public string FullConfigAddress => BaseAddress + "/full/config.json";

    /// <summary>The answer to the version request.</summary>
    public Answer FirstAnswer { get; set; }

    /// <summary>The answer to the full configuration request.</summary>
    public Answer SecondAnswer { get; set; }

    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    /// <summary>The version answer naming <paramref name="url"/> as the full configuration's address.</summary>
    public static string FirstJson(string url, string country = "DE") =>
        "{\"version\":\"\",\"debug\":true,\"mediation_debugger\":false,\"gdpr\":true,\"country\":\"" + country
        + "\",\"country_code\":\"" + country.ToLowerInvariant() + "\",\"url\":\"" + url + "\"}";

    public void Dispose() => _server.Dispose();

    private LoopbackServer.Reply Reply(HttpListenerRequest request)
    {
        var path = request.Url!.AbsolutePath;
        Requests.Enqueue(new RecordedRequest(path, request.Url.Query, request.RawUrl ?? string.Empty, request.Headers["Authorization"]));
        var answer = path.StartsWith("/configs/version/", StringComparison.Ordinal) ? FirstAnswer
            : path == "/full/config.json" ? SecondAnswer
            : new Answer(404, string.Empty, TimeSpan.Zero, 0);

        var body = Encoding.UTF8.GetBytes(answer.Body);
        if (answer.PadTo > 0)
        {
            // An oversized answer: the body followed by blanks up to the padded length.
            var padded = new byte[Math.Max(answer.PadTo, body.Length)];
            Array.Fill(padded, (byte)' ');
            body.CopyTo(padded, 0);
            body = padded;
        }

        return new LoopbackServer.Reply(answer.Status, body, answer.Delay, "application/json", answer.Location);
    }

    public readonly record struct Answer(int Status, string Body, TimeSpan Delay, int PadTo)
    {
        public static Answer Json(string body) => new(200, body, TimeSpan.Zero, 0);

        public static Answer Slow(string body, TimeSpan delay) => new(200, body, delay, 0);

        public static Answer Error(int status) => new(status, "{\"error\":\"nope\"}", TimeSpan.Zero, 0);

        public static Answer Oversized(string body, int bytes) => new(200, body, TimeSpan.Zero, bytes);

        public static Answer Redirect(string location) => new(302, string.Empty, TimeSpan.Zero, 0) { Location = location };

        /// <summary>The address a redirect answer sends the client to.</summary>
        public string? Location { get; init; }
    }

    public readonly record struct RecordedRequest(string Path, string Query, string RawUrl, string? Authorization);
}
