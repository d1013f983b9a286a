namespace OrvantaSpace;

/// <summary>
/// The outside SDKs the publisher SDK drives (ads mediation, ad quality, install attribution) as in-process
/// stand-ins: nothing is contacted, and their events come on the main thread when the SDK pumps them.
/// </summary>
public sealed class OrvantaOutside
{
    public LocalMediation Mediation { get; init; } = new();

    public LocalAdQuality AdQuality { get; init; } = new();

    public LocalAttribution Attribution { get; init; } = new();
}
