namespace Zoo.Engine.Animation;

/// <summary>A state of a layer: a motion played at a speed, with transitions and behaviours.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    private readonly List<Func<StateMachineBehaviour>> _behaviours = new();
    private Motion? _motion;
    private string _tag = string.Empty;

    internal AnimatorState(AnimatorControllerLayer layer, string name, Motion? motion)
    {
        Layer = layer;
        Name = name;
        _motion = motion;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
    }

    public AnimatorControllerLayer Layer { get; }

    public string Name { get; }

    /// <summary>Hash of the short name ("Idle").</summary>
    public int NameHash { get; }

    /// <summary>Hash of the layer-qualified name ("Base Layer.Idle").</summary>
    public int FullPathHash { get; }

    public Motion? Motion
    {
        get => _motion;
        set
        {
            _motion = value;
            Layer.Controller.Changed();
        }
    }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Normalised time added at the state's start.</summary>
    public float CycleOffset { get; set; }

    /// <summary>A float parameter that replaces <see cref="CycleOffset"/>, or null.</summary>
    public string? CycleOffsetParameter { get; set; }

    /// <summary>
    /// Plays the motion mirrored left for right: bones named "Left…" and "Right…" swap channels and every channel is
    /// reflected across the character's x = 0 plane (so is the root motion). Exact for rest poses that mirror each
    /// other, as in the rigs whose rest rotations are identity.
    /// </summary>
    public bool Mirror { get; set; }

    /// <summary>A bool parameter that mirrors the state while set (see <see cref="Mirror"/>), or null.</summary>
    public string? MirrorParameter { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            _tag = value ?? string.Empty;
            TagHash = Animator.StringToHash(_tag);
        }
    }

    public int TagHash { get; private set; } = Animator.StringToHash(string.Empty);

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    /// <summary>Seconds the state lasts at its own speed (its motion's average duration; 0 without a motion).</summary>
    public float Duration => _motion == null ? 0f : MathF.Abs(Speed) > 1e-6f ? _motion.AverageDuration / MathF.Abs(Speed) : _motion.AverageDuration;

    public bool IsLooping => _motion?.Loops ?? false;

    internal IReadOnlyList<Func<StateMachineBehaviour>> BehaviourFactories => _behaviours;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var transition = new AnimatorStateTransition(destination, isExit: false);
        _transitions.Add(transition);
        return transition;
    }

    /// <summary>A transition to the layer's exit: the layer's default state is entered.</summary>
    public AnimatorStateTransition AddExitTransition()
    {
        var transition = new AnimatorStateTransition(null, isExit: true);
        _transitions.Add(transition);
        return transition;
    }

    /// <summary>Attaches a behaviour; every animator that binds the controller makes its own instance.</summary>
    public AnimatorState AddBehaviour<T>(Action<T>? configure = null)
        where T : StateMachineBehaviour, new()
    {
        _behaviours.Add(() =>
        {
            var behaviour = new T();
            configure?.Invoke(behaviour);
            return behaviour;
        });
        return this;
    }

    public override string ToString() => Layer.Name + "." + Name;
}
