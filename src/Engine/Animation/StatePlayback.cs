namespace Zoo.Engine.Animation;

/// <summary>One state playing on one layer of one animator.</summary>
internal sealed class StatePlayback
{
    public StatePlayback(AnimatorState state, double normalizedTime)
    {
        State = state;
        NormalizedTime = normalizedTime;
        PreviousNormalizedTime = normalizedTime;
        Fresh = true;
        EnterPending = true;
    }

    public AnimatorState State { get; }

    public double NormalizedTime { get; set; }

    /// <summary>Normalised time before the last advance: the last frame's window is (previous, current].</summary>
    public double PreviousNormalizedTime { get; set; }

    /// <summary>Not advanced yet: its first window also includes its start time.</summary>
    public bool Fresh { get; set; }

    /// <summary>Whether the last advance opened a window (false right after a jump).</summary>
    public bool HasWindow { get; set; }

    public bool EnterPending { get; set; }

    /// <summary>Seconds per cycle at the last advance (speed applied).</summary>
    public float Length { get; set; }

    public float Speed { get; set; } = 1f;

    public bool Loop { get; set; }
}
