namespace OrvantaSpace;

/// <summary>The remote configuration copies shipped with the game, found by the cache file's name.</summary>
public interface IShippedConfigSource
{
    /// <summary>The text of the shipped copy named <paramref name="name"/>, or false when the game ships none.</summary>
    bool TryLoad(string name, out string text);
}
