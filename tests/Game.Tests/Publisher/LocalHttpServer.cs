using System.Collections.Concurrent;
using System.Net;

namespace Zoo.Game.Tests.Publisher;

/// <summary>
/// A small HTTP server on 127.0.0.1 (a free port) whose answers a test gives per path; it serves at most
/// <see cref="MaxRequests"/> requests and stops when disposed.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    public const int MaxRequests = 200;

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly Func<string, Answer> _answer;

    public LocalHttpServer(Func<string, Answer> answer)
    {
        _answer = answer;
        BaseAddress = "http://127.0.0.1:" + LocalConfigServer.FreePort();
        _listener.Prefixes.Add(BaseAddress + "/");
        _listener.Start();
        _loop = Task.Run(LoopAsync);
    }

    public string BaseAddress { get; }

    public ConcurrentQueue<(string Path, string? Authorization)> Requests { get; } = new();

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
        for (var served = 0; served < MaxRequests && !_stop.IsCancellationRequested; served++)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception)
            {
                return;
            }

            _ = Task.Run(() => ServeAsync(context));
        }
    }

    private async Task ServeAsync(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        Requests.Enqueue((path, context.Request.Headers["Authorization"]));
        var answer = _answer(path);
        var response = context.Response;
        try
        {
            if (answer.Delay > TimeSpan.Zero)
            {
                await Task.Delay(answer.Delay, _stop.Token).ConfigureAwait(false);
            }

            response.StatusCode = answer.Status;
            response.ContentLength64 = answer.Body.Length;
            await response.OutputStream.WriteAsync(answer.Body, _stop.Token).ConfigureAwait(false);
            response.Close();
        }
        catch (Exception)
        {
            try
            {
                response.Abort();
            }
            catch (Exception)
            {
            }
        }
    }

    public readonly record struct Answer(int Status, byte[] Body, TimeSpan Delay)
    {
        public static Answer Text(int status, string body) => new(status, System.Text.Encoding.UTF8.GetBytes(body), TimeSpan.Zero);

        public static Answer Bytes(byte[] body) => new(200, body, TimeSpan.Zero);

        public static Answer Slow(byte[] body, TimeSpan delay) => new(200, body, delay);
    }
}
