/*
 * Sends web requests to a local server and checks how they end: with a body, with a failure
 * status, or after a redirect. Requests run in the background, so the tests pass them through
 * Finish, which waits for the end before status, text or error are read. The server's FirstAnswer
 * and SecondAnswer must be set before sending.
 */
using Zoo.Engine.Network;

namespace Zoo.Game.Tests.Publisher;

public sealed class WebRequestTests
{
    /// <summary>
    /// Polls until the request is done and gives it back, so calls can be chained. After ten
    /// seconds the assert fails the test instead of letting it hang.
    /// </summary>
    private static WebRequest Finish(WebRequest request)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
        }

        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void A_get_returns_the_body_and_sends_its_headers()
    {
        using var server = new LocalConfigServer();
        // The body starts with a byte order mark, which must be missing from Text.
        server.FirstAnswer = LocalConfigServer.Answer.Json("\uFEFF{\"ok\":true}");
        var request = new WebRequest(server.BaseAddress + "/configs/version/x") { Timeout = TimeSpan.FromSeconds(5) };
        request.SetHeader("Authorization", "Bearer abc");
        Finish(request.Send());
        Assert.Equal(WebRequestStatus.Success, request.Status);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("{\"ok\":true}", request.Text);
        Assert.Equal("Bearer abc", server.Requests.Single().Authorization);
    }

    /// <summary>
    /// Failures are reported through Status and Error, not as exceptions. Bytes has to be empty
    /// even for the error and oversized answers.
    /// </summary>
    [Theory]
    [InlineData("error", WebRequestStatus.ProtocolError)]
    [InlineData("slow", WebRequestStatus.TimedOut)]
    [InlineData("large", WebRequestStatus.TooLarge)]
    [InlineData("refused", WebRequestStatus.ConnectionError)]
    [InlineData("ftp", WebRequestStatus.InvalidAddress)]
    public void Failures_end_as_a_status_with_an_error_and_no_body(string kind, WebRequestStatus expected)
    {
        using var server = new LocalConfigServer();
        var url = server.BaseAddress + "/configs/version/x";
        switch (kind)
        {
            case "error": server.FirstAnswer = LocalConfigServer.Answer.Error(503); break;
            case "slow": server.FirstAnswer = LocalConfigServer.Answer.Slow("{}", TimeSpan.FromSeconds(5)); break;
            // 5000 bytes exceed the limit of 1000 passed to Get below.
            case "large": server.FirstAnswer = LocalConfigServer.Answer.Oversized("{}", 5000); break;
            // A free port has no listener, so the connection is refused.
            case "refused": url = "http://127.0.0.1:" + LoopbackServer.FreePort() + "/x"; break;
            case "ftp": url = "ftp://127.0.0.1/x"; break;
        }

        var started = DateTime.UtcNow;
        // Only the slow answer should run into the time-out; the others get room for a busy machine.
        var timeout = kind == "slow" ? TimeSpan.FromMilliseconds(300) : TimeSpan.FromSeconds(3);
        var request = Finish(WebRequest.Get(url, timeout, maxBodyBytes: 1000));
        Assert.Equal(expected, request.Status);
        Assert.False(request.Succeeded);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Empty(request.Bytes);
        // The slow answer would take five seconds, so staying under four shows that the time-out
        // of 300 milliseconds cut it off.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(4));
    }

    [Fact]
    public void Redirects_are_followed_to_http_addresses_only_and_without_the_credentials()
    {
        using var server = new LocalConfigServer();
        // The target is relative and has to be resolved against the address of the first request.
        server.FirstAnswer = LocalConfigServer.Answer.Redirect("/full/config.json");
        server.SecondAnswer = LocalConfigServer.Answer.Json("{\"ok\":1}");
        var followed = new WebRequest(server.BaseAddress + "/configs/version/x") { Timeout = TimeSpan.FromSeconds(5) };
        followed.SetHeader("Authorization", "Bearer abc");
        Finish(followed.Send());
        Assert.Equal("{\"ok\":1}", followed.Text);
        // Both requests are recorded in order: the first carries the header, the redirected one
        // does not.
        Assert.Equal(new string?[] { "Bearer abc", null }, server.Requests.Select(r => r.Authorization));

        foreach (var target in new[] { "file:///etc/passwd", "ftp://127.0.0.1/x", "javascript:alert(1)" })
        {
            server.FirstAnswer = LocalConfigServer.Answer.Redirect(target);
            var started = DateTime.UtcNow;
            var refused = Finish(WebRequest.Get(server.BaseAddress + "/configs/version/x", TimeSpan.FromSeconds(10)));
            // The request may take ten seconds, so ending within three shows that the target was
            // refused and not waited for.
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(3));
            Assert.Equal(WebRequestStatus.InvalidAddress, refused.Status);
            Assert.Contains("not http or https", refused.Error, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The line break in the value ends the request with an error status, and the error text must
    /// not repeat the value.
    /// </summary>
    [Fact]
    public void Headers_with_line_breaks_are_refused()
    {
        var request = new WebRequest("http://127.0.0.1:1/x");
        request.SetHeader("X-Test", "a\r\nInjected: yes");
        Finish(request.Send());
        Assert.Equal(WebRequestStatus.ConnectionError, request.Status);
        Assert.DoesNotContain("Injected", request.Error);
    }

    /// <summary>
    /// Only scheme, host and path remain, so the name, password, token and fragment do not show in
    /// the text. An address that is not http gives a fixed text without its path.
    /// </summary>
    [Fact]
    public void Describe_drops_the_query_and_user_information()
    {
        Assert.Equal("https://host.example/path/file", WebRequest.Describe("https://user:pw@host.example/path/file?token=1#x"));
        Assert.Equal("(not an http address)", WebRequest.Describe("file:///etc/passwd"));
    }
}
