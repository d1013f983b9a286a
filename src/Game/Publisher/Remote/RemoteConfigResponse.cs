namespace OrvantaSpace;

/// <summary>The answer to the configuration version request: where the full configuration is, and a few flags.</summary>
public sealed class RemoteConfigResponse
{
    public string? version;
    public bool debug;
    public bool mediation_debugger;
    public bool gdpr;
    public string? country;
    public string? country_code;
    public string? url;
}
