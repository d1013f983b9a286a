namespace Zoo.Engine.Animation;

/// <summary>One state playing on one layer of one animator.</summary>
internal sealed class StatePlayback
{
    public StatePlayback(AnimatorState state, double normalizedTime) => Reset(state, normalizedTime);

    public AnimatorState State { get; private set; } = null!;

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

    /// <summary>Starts the record over for a fresh run of <paramref name="state"/> (layers reuse their records).</summary>
    public void Reset(AnimatorState state, double normalizedTime)
    {
        State = state;
        NormalizedTime = normalizedTime;
        PreviousNormalizedTime = normalizedTime;
        Fresh = true;
        HasWindow = false;
        EnterPending = true;
        Length = 0f;
        Speed = 1f;
        Loop = false;
    }
}
