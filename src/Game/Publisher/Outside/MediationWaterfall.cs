namespace OrvantaSpace;

/// <summary>The waterfall of one load: its name, latency and the answer of each network.</summary>
public sealed record MediationWaterfall(string Name, long LatencyMillis, IReadOnlyList<MediationNetworkResponse> NetworkResponses);
