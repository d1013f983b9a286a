namespace Zoo.Engine.Animation;

/// <summary>
/// A snapshot of a playing state. <see cref="NormalizedTime"/> counts cycles: its whole part is the number of loops
/// completed and it keeps growing past 1 for a state that does not loop. The default value (all zero) stands for
/// "no state" (for example the next state outside a transition).
/// </summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length, float speed, bool loop)
    {
        State = state;
        FullPathHash = state.FullPathHash;
        ShortNameHash = state.NameHash;
        TagHash = state.TagHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    public AnimatorState? State { get; }

    /// <summary>Hash of "Layer.State".</summary>
    public int FullPathHash { get; }

    /// <summary>Hash of "State".</summary>
    public int ShortNameHash { get; }

    public int TagHash { get; }

    public float NormalizedTime { get; }

    /// <summary>Seconds one cycle of the state lasts at its current speed.</summary>
    public float Length { get; }

    /// <summary>The state's speed with its speed parameter applied.</summary>
    public float Speed { get; }

    public bool Loop { get; }

    public bool IsValid => State != null;

    /// <summary>Whether the state's short name or full path is this name.</summary>
    public bool IsName(string name)
    {
        var hash = Animator.StringToHash(name);
        return State != null && (hash == FullPathHash || hash == ShortNameHash);
    }

    public bool IsTag(string tag) => State != null && Animator.StringToHash(tag) == TagHash;

    public override string ToString() => State == null ? "(none)" : $"{State} @ {NormalizedTime:0.###}";
}
