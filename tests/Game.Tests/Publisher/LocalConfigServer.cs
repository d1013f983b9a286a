using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zoo.Game.Tests.Publisher;

/// <summary>
/// A real HTTP server on 127.0.0.1 (a free port) that answers the two configuration requests: the version
/// request on "/configs/version/..." and the full configuration on "/full/config.json". What each answers
/// is set per test; every request is recorded.
/// </summary>
internal sealed class LocalConfigServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LocalConfigServer()
    {
        Port = FreePort();
        BaseAddress = $"http://127.0.0.1:{Port}";
        _listener.Prefixes.Add(BaseAddress + "/");
        _listener.Start();
        FirstAnswer = Answer.Json("{\"version\":\"\",\"debug\":false,\"country\":\"DE\",\"country_code\":\"de\",\"url\":\"" + FullConfigAddress + "\"}");
        SecondAnswer = Answer.Json("{}");
        _loop = Task.Run(LoopAsync);
    }

    public int Port { get; }

    public string BaseAddress { get; }

    public string FullConfigAddress => BaseAddress + "/full/config.json";

    /// <summary>The answer to the version request.</summary>
    public Answer FirstAnswer { get; set; }

    /// <summary>The answer to the full configuration request.</summary>
    public Answer SecondAnswer { get; set; }

    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>The version answer naming <paramref name="url"/> as the full configuration's address.</summary>
    public static string FirstJson(string url, string country = "DE") =>
        "{\"version\":\"\",\"debug\":true,\"mediation_debugger\":false,\"gdpr\":true,\"country\":\"" + country
        + "\",\"country_code\":\"" + country.ToLowerInvariant() + "\",\"url\":\"" + url + "\"}";

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }

        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task LoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() => ServeAsync(context));
        }
    }

    private async Task ServeAsync(HttpListenerContext context)
    {
        var request = context.Request;
        var path = request.Url!.AbsolutePath;
        Requests.Enqueue(new RecordedRequest(path, request.Url.Query, request.RawUrl ?? string.Empty, request.Headers["Authorization"]));
        var answer = path.StartsWith("/configs/version/", StringComparison.Ordinal) ? FirstAnswer
            : path == "/full/config.json" ? SecondAnswer
            : new Answer(404, string.Empty, TimeSpan.Zero, 0);

        var response = context.Response;
        try
        {
            if (answer.Delay > TimeSpan.Zero)
            {
                await Task.Delay(answer.Delay, _stop.Token).ConfigureAwait(false);
            }

            response.StatusCode = answer.Status;
            if (answer.Location is not null)
            {
                response.AddHeader("Location", answer.Location);
            }

            var body = Encoding.UTF8.GetBytes(answer.Body);
            if (answer.PadTo > 0)
            {
                // An oversized answer: the body followed by blanks up to the padded length.
                var padded = new byte[Math.Max(answer.PadTo, body.Length)];
                Array.Fill(padded, (byte)' ');
                body.CopyTo(padded, 0);
                body = padded;
            }

            response.ContentType = "application/json";
            response.ContentLength64 = body.Length;
            await response.OutputStream.WriteAsync(body, _stop.Token).ConfigureAwait(false);
            response.Close();
        }
        catch (Exception)
        {
            // The client gave up (time-out) or the server is stopping.
            try
            {
                response.Abort();
            }
            catch (Exception)
            {
            }
        }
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
