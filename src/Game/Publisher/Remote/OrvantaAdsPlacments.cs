namespace OrvantaSpace;

/// <summary>The remote switch of one ad placement.</summary>
public sealed class OrvantaAdsPlacments
{
    public string? placement;
    public string? status;
    public string? type;
}
