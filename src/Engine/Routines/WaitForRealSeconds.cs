namespace Zoo.Engine;

/// <summary>Waits for a span of real time, unaffected by the time scale.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
