using System.Collections;
using System.Text.Json;
using Zoo.Engine.Network;

namespace OrvantaSpace;

/// <summary>Asks the publisher's server for its current time ("/info"); the answer comes while frames go on running.</summary>
public static class OrvantaServerManager
{
    /// <summary>The time-out of the server-time request.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(3);

    /// <summary>The largest answer read.</summary>
    public const long MaxAnswerBytes = 16 * 1024;

    /// <summary>
    /// A routine that GETs the endpoint's "/info" and hands <paramref name="answer"/> the server's <c>ts_int</c>,
    /// or -1 when the request fails, the status is not 200 or the body cannot be read.
    /// </summary>
    public static IEnumerator GetServerTime(Action<long> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var endpoint = (OrvantaManager.Environment?.Endpoint ?? OrvantaEnvironment.BuiltInEndpoint).TrimEnd('/');
        using var request = new WebRequest(endpoint + "/info") { Timeout = RequestTimeout, MaxBodyBytes = MaxAnswerBytes };
        OrvantaBearer.Authorize(request);
        request.Send();
        yield return request;
        answer(ReadAnswer(request));
    }

    /// <summary>The time stamp of a finished request, or -1.</summary>
    internal static long ReadAnswer(WebRequest request)
    {
        if (!request.Succeeded || request.StatusCode != 200)
        {
            return -1;
        }

        return Parse(request.Text);
    }

    /// <summary>Reads an <see cref="OrvantaServerTime"/> body; an unreadable one is logged and gives -1.</summary>
    internal static long Parse(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the answer is not an object");
            }

            var time = new OrvantaServerTime();
            if (document.RootElement.TryGetProperty("ts_int", out var value))
            {
                time.ts_int = value.GetInt64();
            }

            return time.ts_int;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            OrvantaRedaction.Error("Error parsing server response: " + e.Message);
            return -1;
        }
    }
}
