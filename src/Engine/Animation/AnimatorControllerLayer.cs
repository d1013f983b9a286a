namespace Zoo.Engine.Animation;

/// <summary>A layer of a controller: its own state machine, blended over the layers below it.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyStateTransitions = new();
    private readonly Dictionary<int, AnimatorState> _byHash = new();

    internal AnimatorControllerLayer(AnimatorController controller, int index, string name)
    {
        Controller = controller;
        Index = index;
        Name = name;
    }

    public AnimatorController Controller { get; }

    public int Index { get; }

    public string Name { get; }

    /// <summary>Weight a bound animator starts with; the base layer always weighs 1.</summary>
    public float DefaultWeight { get; set; } = 1f;

    public AnimatorLayerBlendingMode BlendingMode { get; set; } = AnimatorLayerBlendingMode.Override;

    public BoneMask? Mask { get; set; }

    /// <summary>Whether the animator runs an IK pass (<see cref="IAnimatorIKHandler"/>) after blending this layer.</summary>
    public bool IKPass { get; set; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state the layer starts in (the first state added unless set).</summary>
    public AnimatorState? DefaultState { get; set; }

    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyStateTransitions;

    public AnimatorState AddState(string name, Motion? motion = null)
    {
        var state = new AnimatorState(this, name, motion);
        if (_byHash.ContainsKey(state.NameHash))
        {
            throw new InvalidOperationException($"Layer '{Name}' already has a state named '{name}'.");
        }

        _states.Add(state);
        _byHash[state.NameHash] = state;
        _byHash[state.FullPathHash] = state;
        DefaultState ??= state;
        Controller.Changed();
        return state;
    }

    /// <summary>A transition that may fire from whatever state is current.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var transition = new AnimatorStateTransition(destination, isExit: false);
        _anyStateTransitions.Add(transition);
        return transition;
    }

    /// <summary>The state with this short-name or full-path hash, or null.</summary>
    public AnimatorState? FindState(int hash) => _byHash.TryGetValue(hash, out var state) ? state : null;

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));
}
