namespace OrvantaSpace;

/// <summary>What the mediation SDK tells of one ad: its network, unit, creative, placement, revenue and waterfall.</summary>
public sealed record MediationAdInfo(string NetworkName, string NetworkPlacement, double Revenue, string AdUnitIdentifier,
    string CreativeIdentifier, string Placement, string AdFormat, MediationWaterfall Waterfall);
