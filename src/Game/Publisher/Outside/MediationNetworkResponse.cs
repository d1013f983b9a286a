namespace OrvantaSpace;

/// <summary>One network's answer in a waterfall; <see cref="Error"/> is null when it did not fail.</summary>
public sealed record MediationNetworkResponse(string NetworkName, string AdLoadState, long LatencyMillis, MediationError? Error);
