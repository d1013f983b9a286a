namespace OrvantaSpace;

/// <summary>What the SDK core needs of its cross-promotion component.</summary>
public interface IOrvantaCrossPromo
{
    /// <summary>Starts cross-promotion once the remote configuration is known.</summary>
    void Init();

    /// <summary>The cross-promotion list when ready, else null.</summary>
    OrvantaCrossPromoData? Data { get; }

    /// <summary>True when the list is ready and no icon download is pending.</summary>
    bool Available { get; }
}
