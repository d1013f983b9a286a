namespace Zoo.Engine.Animation;

/// <summary>One animator's running copy of a controller layer.</summary>
internal sealed class LayerRuntime
{
    public LayerRuntime(AnimatorControllerLayer layer, int index)
    {
        Layer = layer;
        Index = index;
        Weight = index == 0 ? 1f : Math.Clamp(layer.DefaultWeight, 0f, 1f);
    }

    private readonly Stack<StatePlayback> _spare = new(2);

    public AnimatorControllerLayer Layer { get; }

    /// <summary>A playback record for a fresh run of <paramref name="state"/>, reused where one was given back.</summary>
    public StatePlayback Rent(AnimatorState state, double normalizedTime)
    {
        if (_spare.TryPop(out var playback))
        {
            playback.Reset(state, normalizedTime);
            return playback;
        }

        return new StatePlayback(state, normalizedTime);
    }

    /// <summary>Takes back a record the layer no longer plays (kept for the next state entered).</summary>
    public void Recycle(StatePlayback? playback)
    {
        if (playback != null && playback != Current && playback != Next && _spare.Count < 2)
        {
            _spare.Push(playback);
        }
    }

    public int Index { get; }

    public float Weight { get; set; }

    /// <summary>Per pose slot: whether the layer's mask lets it move the bone (null: no mask).</summary>
    public bool[]? Mask { get; set; }

    public StatePlayback? Current { get; set; }

    /// <summary>The state being entered during a transition.</summary>
    public StatePlayback? Next { get; set; }

    public float TransitionElapsed { get; set; }

    public float TransitionDuration { get; set; }

    /// <summary>During an interrupted transition the pose being left is this frozen pose instead of <see cref="Current"/>.</summary>
    public bool UseSnapshot { get; set; }

    public PoseBuffer Snapshot { get; } = new();

    /// <summary>The layer's pose at the last evaluation.</summary>
    public PoseBuffer Pose { get; } = new();

    public bool InTransition => Next != null;

    public float TransitionProgress => Next == null ? 0f : TransitionDuration <= 0f ? 1f : Math.Clamp(TransitionElapsed / TransitionDuration, 0f, 1f);
}
