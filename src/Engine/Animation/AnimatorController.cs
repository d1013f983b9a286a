namespace Zoo.Engine.Animation;

/// <summary>
/// Layers of state machines and the parameters their transitions and blend trees read. A controller is authored
/// once and shared: every animator that plays it keeps its own states, times, parameter values and weights.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorControllerLayer> _layers = new();
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly Dictionary<int, int> _parameterIndex = new();
    private List<AnimationClip>? _clips;

    public AnimatorController(string name)
    {
        Name = name;
    }

    public override AnimatorController BaseController => this;

    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;

    /// <summary>Grows whenever a layer, state or parameter is added, so bound animators know to rebind.</summary>
    internal int Version { get; private set; }

    internal IReadOnlyList<AnimationClip> OriginalClips
    {
        get
        {
            if (_clips == null)
            {
                _clips = new List<AnimationClip>();
                var seen = new HashSet<AnimationClip>();
                foreach (var layer in _layers)
                {
                    foreach (var state in layer.States)
                    {
                        state.Motion?.CollectClips(_clips, seen);
                    }
                }
            }

            return _clips;
        }
    }

    /// <summary>Adds a layer; the first one is the base layer (by custom named "Base Layer").</summary>
    public AnimatorControllerLayer AddLayer(string name)
    {
        var layer = new AnimatorControllerLayer(this, _layers.Count, name);
        _layers.Add(layer);
        Changed();
        return layer;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        var parameter = new AnimatorControllerParameter(name, type);
        if (!_parameterIndex.TryAdd(parameter.NameHash, _parameters.Count))
        {
            throw new InvalidOperationException($"Controller '{Name}' already has a parameter named '{name}'.");
        }

        _parameters.Add(parameter);
        Changed();
        return parameter;
    }

    public int GetParameterIndex(int hash) => _parameterIndex.TryGetValue(hash, out var index) ? index : -1;

    /// <summary>The first layer (in order) that holds a state with this short-name or full-path hash; -1 when none.</summary>
    public int FindLayerOfState(int stateHash)
    {
        for (var i = 0; i < _layers.Count; i++)
        {
            if (_layers[i].FindState(stateHash) != null)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The clip of this controller with the given name, or null.</summary>
    public AnimationClip? FindClip(string clipName)
    {
        foreach (var clip in OriginalClips)
        {
            if (clip.Name == clipName)
            {
                return clip;
            }
        }

        return null;
    }

    public override AnimationClip Resolve(AnimationClip original) => original;

    /// <summary>Call after changing states or motions of an already bound controller.</summary>
    public void Changed()
    {
        _clips = null;
        Version++;
    }
}
