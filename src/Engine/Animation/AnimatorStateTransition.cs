namespace Zoo.Engine.Animation;

/// <summary>
/// A transition out of a state (or out of any state). It fires when all its conditions hold and, with an exit time,
/// when the source state's normalised time reaches <see cref="ExitTime"/> (every loop of a looping state when the
/// exit time is below 1). A transition with neither conditions nor an exit time never fires.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorStateTransition(AnimatorState? destination, bool isExit)
    {
        Destination = destination;
        IsExit = isExit;
    }

    /// <summary>The state entered; null for a transition to the layer's exit (which enters its default state).</summary>
    public AnimatorState? Destination { get; }

    public bool IsExit { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state at which the transition may fire.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Blend time: seconds when <see cref="HasFixedDuration"/>, else a fraction of the source state's length.</summary>
    public float Duration { get; set; } = 0.25f;

    public bool HasFixedDuration { get; set; } = true;

    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: whether it may fire while its destination is already current.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Shorthand for a timed transition: exit time and fixed blend duration.</summary>
    public AnimatorStateTransition WithExitTime(float exitTime, float duration)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        Duration = duration;
        HasFixedDuration = true;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        Duration = seconds;
        HasFixedDuration = true;
        return this;
    }
}
