namespace VLQ.UltimateMWToon;

/// <summary>Which faces are drawn.</summary>
public enum MWCullMode
{
    Both = 0,
    Back = 1,
    Front = 2,
}
