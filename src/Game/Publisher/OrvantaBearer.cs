using Zoo.Engine.Network;

namespace OrvantaSpace;

/// <summary>
/// The publisher's bearer token goes only where it cannot be read on the way: to https addresses, or to this
/// machine's loopback (the local servers of development and tests). Over plain http elsewhere the request goes
/// without it, and that is logged once per run.
/// </summary>
public static class OrvantaBearer
{
    /// <summary>Whether the token may be sent to <paramref name="url"/>.</summary>
    public static bool MaySendTo(string? url)
    {
        if (!WebRequest.IsHttpAddress(url, out var uri))
        {
            return false;
        }

        return uri!.Scheme == Uri.UriSchemeHttps || uri.IsLoopback;
    }

    /// <summary>Sets the "Authorization" header on <paramref name="request"/> when its address allows it.</summary>
    public static void Authorize(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (MaySendTo(request.Url))
        {
            request.SetHeader("Authorization", "Bearer " + OrvantaManager.appToken);
            return;
        }

        var failed = OrvantaRun.Current.FailedCalls;
        bool first;
        lock (failed)
        {
            first = failed.Add("bearer over http");
        }

        if (first)
        {
            OrvantaRedaction.Warning("[Orvanta] The publisher's server is a plain http address; its requests go without the app token.");
        }
    }
}
