using System.Reflection;
using OrvantaSpace;
using Zoo.Engine;

namespace Zoo.Content.Publisher;

/// <summary>
/// The copies of the remote configuration shipped with the game: embedded text resources of this assembly,
/// each named like the SDK's cache file ("GameConfig_" + game id + "_" + build version).
/// </summary>
public sealed class ShippedRemoteConfig : IShippedConfigSource
{
    private static readonly Assembly Resources = typeof(ShippedRemoteConfig).Assembly;

    /// <summary>The shipped copies as <paramref name="host"/>'s SDK reads them.</summary>
    public static ShippedRemoteConfig Of(GameHost host) => host.GetOrAddService(_ => new ShippedRemoteConfig());

    /// <summary>The names of the shipped copies.</summary>
    public IEnumerable<string> Names =>
        Resources.GetManifestResourceNames().Where(n => n.StartsWith(OrvantaRemoteConfig.CacheFilePrefix, StringComparison.Ordinal));

    public bool TryLoad(string name, out string text)
    {
        text = string.Empty;
        if (string.IsNullOrEmpty(name) || !name.StartsWith(OrvantaRemoteConfig.CacheFilePrefix, StringComparison.Ordinal))
        {
            return false;
        }

        using var stream = Resources.GetManifestResourceStream(name);
        if (stream is null)
        {
            return false;
        }

        using var reader = new StreamReader(stream);
        text = reader.ReadToEnd();
        return text.Length > 0;
    }
}
