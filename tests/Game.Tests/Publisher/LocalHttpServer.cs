using System.Collections.Concurrent;

namespace Zoo.Game.Tests.Publisher;

/// <summary>
/// A small HTTP server on 127.0.0.1 (a free port) whose answers a test gives per path; it serves at most
/// <see cref="MaxRequests"/> requests and stops when disposed.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    public const int MaxRequests = 200;

    private readonly LoopbackServer _server;
    private readonly Func<string, Answer> _answer;

    public LocalHttpServer(Func<string, Answer> answer)
    {
        _answer = answer;
        _server = new LoopbackServer(Reply, MaxRequests);
    }

    public string BaseAddress => _server.BaseAddress;

    public ConcurrentQueue<(string Path, string? Authorization)> Requests { get; } = new();

    public void Dispose() => _server.Dispose();

    private LoopbackServer.Reply Reply(System.Net.HttpListenerRequest request)
    {
        var path = request.Url!.AbsolutePath;
        Requests.Enqueue((path, request.Headers["Authorization"]));
        var answer = _answer(path);
        return new LoopbackServer.Reply(answer.Status, answer.Body, answer.Delay);
    }

    public readonly record struct Answer(int Status, byte[] Body, TimeSpan Delay)
    {
        public static Answer Text(int status, string body) => new(status, System.Text.Encoding.UTF8.GetBytes(body), TimeSpan.Zero);

        public static Answer Bytes(byte[] body) => new(200, body, TimeSpan.Zero);

        public static Answer Slow(byte[] body, TimeSpan delay) => new(200, body, delay);
    }
}
