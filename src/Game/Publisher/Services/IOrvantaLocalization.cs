namespace OrvantaSpace;

/// <summary>The SDK's own texts by key, for the device language.</summary>
public interface IOrvantaLocalization
{
    /// <summary>Takes the configuration's text list (null when the configuration has none).</summary>
    void Setup(LocalizationData[]? texts);

    bool HasKey(string key);

    /// <summary>The text for the device language, or null when the key is unknown.</summary>
    string? GetText(string key);
}
