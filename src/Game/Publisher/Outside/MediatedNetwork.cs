namespace OrvantaSpace;

/// <summary>A network the mediation SDK carries, with its adapter's and SDK's versions.</summary>
public sealed record MediatedNetwork(string Name, string AdapterVersion, string SdkVersion);
