using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Zoo.Engine.Network;

/// <summary>
/// One HTTP GET (or a POST of a body) with headers, an explicit time-out and a bounded answer. The work runs on the thread pool;
/// a routine waits for it by yielding the request (it is an <see cref="IWaitCondition"/>) or by polling
/// <see cref="IsDone"/>. Every outcome, including an unreachable server, ends as a status with an error
/// text; nothing is thrown at the caller.
/// </summary>
public sealed class WebRequest : IWaitCondition, IDisposable
{
    /// <summary>The time-out used when none is given.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The body limit used when none is given (4 MiB).</summary>
    public const long DefaultMaxBodyBytes = 4L * 1024 * 1024;

    /// <summary>How many redirects (to http or https addresses only) a request follows.</summary>
    public const int MaxRedirects = 5;

    private static readonly HttpClient Client = CreateClient();

    private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    private CancellationTokenSource? _cancel;
    private volatile bool _done;
    private volatile bool _aborted;
    private WebRequestStatus _status = WebRequestStatus.Created;
    private byte[]? _body;
    private string? _text;
    private byte[]? _upload;
    private string _uploadType = "application/octet-stream";

    public WebRequest(string url)
    {
        Url = url ?? string.Empty;
    }

    public string Url { get; }

    /// <summary>How long the whole request (connect, headers and body) may take. Must be positive.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>The largest body accepted; a longer one ends the request with <see cref="WebRequestStatus.TooLarge"/>.</summary>
    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>The status; <see cref="WebRequestStatus.InProgress"/> until <see cref="IsDone"/>.</summary>
    public WebRequestStatus Status => _done ? _status : (_status == WebRequestStatus.Created ? _status : WebRequestStatus.InProgress);

    public bool IsDone => _done;

    public bool Succeeded => _done && _status == WebRequestStatus.Success;

    /// <summary>The HTTP status code of the answer, or 0 when there was none.</summary>
    public int StatusCode { get; private set; }

    /// <summary>What went wrong, or null after a success. Never contains the address or header values.</summary>
    public string? Error { get; private set; }

    /// <summary>The body as received (empty until the request succeeded, or when it had no body).</summary>
    public byte[] Bytes => _done && _body is not null ? _body : Array.Empty<byte>();

    /// <summary>The body as UTF-8 text (a byte-order mark is dropped).</summary>
    public string Text
    {
        get
        {
            if (!_done || _body is null)
            {
                return string.Empty;
            }

            return _text ??= DecodeText(_body);
        }
    }

    bool IWaitCondition.KeepWaiting => !_done;

    /// <summary>Starts a GET of <paramref name="url"/>.</summary>
    public static WebRequest Get(string url, TimeSpan? timeout = null, long maxBodyBytes = DefaultMaxBodyBytes,
        IReadOnlyDictionary<string, string>? headers = null)
    {
        var request = new WebRequest(url)
        {
            Timeout = timeout ?? DefaultTimeout,
            MaxBodyBytes = maxBodyBytes,
        };

        if (headers is not null)
        {
            foreach (var (name, value) in headers)
            {
                request.SetHeader(name, value);
            }
        }

        request.Send();
        return request;
    }

    /// <summary>
    /// Starts a POST of <paramref name="body"/> (sent as <paramref name="contentType"/>) to <paramref name="url"/>.
    /// A redirect is not followed: it ends the request as a protocol error, so an upload and its headers go only
    /// to the address given.
    /// </summary>
    public static WebRequest Post(string url, byte[] body, string contentType, TimeSpan? timeout = null,
        long maxBodyBytes = DefaultMaxBodyBytes, IReadOnlyDictionary<string, string>? headers = null)
    {
        var request = new WebRequest(url)
        {
            Timeout = timeout ?? DefaultTimeout,
            MaxBodyBytes = maxBodyBytes,
            _upload = body,
            _uploadType = contentType,
        };

        if (headers is not null)
        {
            foreach (var (name, value) in headers)
            {
                request.SetHeader(name, value);
            }
        }

        request.Send();
        return request;
    }

    /// <summary>Tells whether <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool IsHttpAddress(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    /// <summary>The address without its query, fragment and user information, for log lines.</summary>
    public static string Describe(string? url)
    {
        if (!IsHttpAddress(url, out var uri))
        {
            return "(not an http address)";
        }

        return uri!.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
    }

    /// <summary>Sets a request header; a header that cannot be sent is dropped when the request starts.</summary>
    public void SetHeader(string name, string value)
    {
        if (_status != WebRequestStatus.Created)
        {
            throw new InvalidOperationException("Headers must be set before the request is sent.");
        }

        _headers[name] = value;
    }

    /// <summary>Starts the request. A second call does nothing.</summary>
    public WebRequest Send()
    {
        if (_status != WebRequestStatus.Created)
        {
            return this;
        }

        _status = WebRequestStatus.InProgress;
        if (!IsHttpAddress(Url, out var uri))
        {
            Finish(WebRequestStatus.InvalidAddress, 0, "the address is not an absolute http or https address", null);
            return this;
        }

        if (Timeout <= TimeSpan.Zero || MaxBodyBytes < 0)
        {
            Finish(WebRequestStatus.ConnectionError, 0, "the time-out must be positive and the body limit not negative", null);
            return this;
        }

        try
        {
            BuildMessage(uri!, withAuthorization: true).Dispose();
        }
        catch (HeaderRefusedException e)
        {
            Finish(WebRequestStatus.ConnectionError, 0, $"the header '{SafeHeaderName(e.Name)}' cannot be sent", null);
            return this;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            Finish(WebRequestStatus.InvalidAddress, 0, "the request could not be built", null);
            return this;
        }

        _cancel = new CancellationTokenSource(Timeout);
        _ = RunAsync(uri!, _cancel.Token);
        return this;
    }

    /// <summary>Stops the request; it ends as <see cref="WebRequestStatus.Aborted"/> unless it had ended already.</summary>
    public void Abort()
    {
        if (_done)
        {
            return;
        }

        _aborted = true;
        try
        {
            _cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }

        if (_status == WebRequestStatus.Created)
        {
            Finish(WebRequestStatus.Aborted, 0, "aborted", null);
        }
    }

    public void Dispose() => Abort();

    private async Task RunAsync(Uri first, CancellationToken token)
    {
        try
        {
            var uri = first;
            for (var hop = 0; ; hop++)
            {
                // Redirects are followed here, not by the client, so that each target is checked first. As with
                // the client's own handling, credentials are not carried to the next address.
                using var message = BuildMessage(uri, withAuthorization: hop == 0);
                using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                var code = (int)response.StatusCode;
                if (IsRedirect(code) && _upload is not null)
                {
                    Finish(WebRequestStatus.ProtocolError, code, $"HTTP {code}: an upload is not sent on to another address", null);
                    return;
                }

                if (IsRedirect(code) && response.Headers.Location is { } location)
                {
                    var problem = RedirectProblem(uri, location, hop, out var next);
                    if (problem is not null)
                    {
                        Finish(WebRequestStatus.InvalidAddress, code, $"HTTP {code}: {problem}", null);
                        return;
                    }

                    uri = next!;
                    continue;
                }

                if (!response.IsSuccessStatusCode)
                {
                    Finish(WebRequestStatus.ProtocolError, code, $"HTTP {code} {response.ReasonPhrase}", null);
                    return;
                }

                var declared = response.Content.Headers.ContentLength;
                if (declared > MaxBodyBytes)
                {
                    Finish(WebRequestStatus.TooLarge, code, $"the body of {declared} bytes is over the limit of {MaxBodyBytes} bytes", null);
                    return;
                }

                var body = await ReadBoundedAsync(response.Content, token).ConfigureAwait(false);
                if (body is null)
                {
                    Finish(WebRequestStatus.TooLarge, code, $"the body is over the limit of {MaxBodyBytes} bytes", null);
                    return;
                }

                Finish(WebRequestStatus.Success, code, null, body);
                return;
            }
        }
        catch (OperationCanceledException)
        {
            if (_aborted)
            {
                Finish(WebRequestStatus.Aborted, 0, "aborted", null);
            }
            else
            {
                Finish(WebRequestStatus.TimedOut, StatusCode, $"no complete answer within {Timeout.TotalSeconds:0.###} s", null);
            }
        }
        catch (HttpRequestException e)
        {
            Finish(WebRequestStatus.ConnectionError, 0, DescribeFailure(e), null);
        }
        catch (Exception e)
        {
            // Whatever else the client throws (a malformed answer, say) still ends the request.
            Finish(WebRequestStatus.ConnectionError, 0, e.GetType().Name + ": " + e.Message, null);
        }
        finally
        {
            _cancel?.Dispose();
        }
    }

    private HttpRequestMessage BuildMessage(Uri uri, bool withAuthorization)
    {
        var message = new HttpRequestMessage(_upload is null ? HttpMethod.Get : HttpMethod.Post, uri);
        if (_upload is not null)
        {
            message.Content = new ByteArrayContent(_upload);
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(_uploadType);
        }

        foreach (var (name, value) in _headers)
        {
            if (!withAuthorization && string.Equals(name, "Authorization", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            if (!message.Headers.TryAddWithoutValidation(name, value) || HasLineBreak(name) || HasLineBreak(value))
            {
                message.Dispose();
                throw new HeaderRefusedException(name);
            }
        }

        return message;
    }

    private static bool IsRedirect(int code) => code is 301 or 302 or 303 or 307 or 308;

    /// <summary>Why a redirect from <paramref name="from"/> to <paramref name="location"/> is not followed, or null.</summary>
    private static string? RedirectProblem(Uri from, Uri location, int hop, out Uri? next)
    {
        next = null;
        if (hop >= MaxRedirects)
        {
            return $"more than {MaxRedirects} redirects";
        }

        if (!Uri.TryCreate(from, location, out var target) || (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps))
        {
            return "the server redirected to an address that is not http or https";
        }

        if (from.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp)
        {
            return "the server redirected from https to plain http";
        }

        next = target;
        return null;
    }

    private async Task<byte[]?> ReadBoundedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }

            if (buffer.Length + read > MaxBodyBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }
    }

    private void Finish(WebRequestStatus status, int code, string? error, byte[]? body)
    {
        lock (_headers)
        {
            if (_done)
            {
                return;
            }

            _status = status;
            StatusCode = code;
            Error = error;
            _body = body;
            _done = true;
        }
    }

    private static string DescribeFailure(HttpRequestException e)
    {
        // The inner socket error says what happened ("Connection refused", "Name or service not known").
        var inner = e.InnerException?.Message;
        return string.IsNullOrEmpty(inner) || inner == e.Message ? e.Message : $"{e.Message} ({inner})";
    }

    private static string DecodeText(byte[] body)
    {
        var span = body.AsSpan();
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }

    private static bool HasLineBreak(string s) => s.AsSpan().IndexOfAny('\r', '\n') >= 0;

    private static string SafeHeaderName(string name) =>
        name.Length <= 64 && name.All(c => c > ' ' && c < 127) ? name : "(unprintable)";

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Redirects are followed (and checked) by the request itself.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };

        var client = new HttpClient(handler, disposeHandler: true)
        {
            // Each request carries its own time-out through its cancellation token.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("ZooSandbox", "1.0"));
        return client;
    }

    private sealed class HeaderRefusedException(string name) : Exception
    {
        public string Name { get; } = name;
    }
}
