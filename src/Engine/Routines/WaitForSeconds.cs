namespace Zoo.Engine;

/// <summary>Waits for a span of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
