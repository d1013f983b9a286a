using System.Net;
using System.Net.Sockets;

namespace Zoo.Game.Tests.Publisher;

/// <summary>
/// A real HTTP server on 127.0.0.1 (a free port): each request gets the reply its owner picks for it, after
/// the reply's delay. It serves at most the given number of requests and stops when disposed.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<HttpListenerRequest, Reply> _reply;
    private readonly int _maxRequests;
    private readonly Task _loop;

    public LoopbackServer(Func<HttpListenerRequest, Reply> reply, int maxRequests = int.MaxValue)
    {
        _reply = reply;
        _maxRequests = maxRequests;
        Port = FreePort();
        BaseAddress = $"http://127.0.0.1:{Port}";
        _listener.Prefixes.Add(BaseAddress + "/");
        _listener.Start();
        _loop = Task.Run(LoopAsync);
    }

    public int Port { get; }

    public string BaseAddress { get; }

    /// <summary>A port on 127.0.0.1 that nothing listens on right now.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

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
        for (var served = 0; served < _maxRequests && !_stop.IsCancellationRequested; served++)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception)
            {
                // The server is stopping (or its listener broke): no more requests.
                return;
            }

            _ = Task.Run(() => ServeAsync(context));
        }
    }

    private async Task ServeAsync(HttpListenerContext context)
    {
        var reply = _reply(context.Request);
        var response = context.Response;
        try
        {
            if (reply.Delay > TimeSpan.Zero)
            {
                await Task.Delay(reply.Delay, _stop.Token).ConfigureAwait(false);
            }

            response.StatusCode = reply.Status;
            if (reply.Location is not null)
            {
                response.AddHeader("Location", reply.Location);
            }

            if (reply.ContentType is not null)
            {
                response.ContentType = reply.ContentType;
            }

            response.ContentLength64 = reply.Body.Length;
            await response.OutputStream.WriteAsync(reply.Body, _stop.Token).ConfigureAwait(false);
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

    /// <summary>What the server sends back: the status, the body after a delay, and the headers it names.</summary>
    public readonly record struct Reply(int Status, byte[] Body, TimeSpan Delay, string? ContentType = null, string? Location = null);
}
