/*
 * Pairs a layer's fixed state table with two weights that change at runtime. Bake makes one entry
 * per controller layer, using its index as the ID, and the animator module later moves the applied
 * weight toward the target. Lookups by hash use a dictionary built from the state array at its
 * first read, so the array must be filled before then.
 */
using Zoo.Engine.Animation;

namespace Veltrane.Actors;

/// <summary>A baked animator layer with its states, and the weight the module eases toward its target.</summary>
public sealed class AnimatorLayerTemp
{
    public string _name;
    public int _id;
    public AnimatorStateTemp[] _states = Array.Empty<AnimatorStateTemp>();
    private Dictionary<int, AnimatorStateTemp>? _statesDictionary;
    /// <summary>
    /// Both weights start at 0, so the layer stays at 0 until a target is set.
    /// </summary>
    private float _weightLerp;
    private float _weightTarget;

    public AnimatorLayerTemp(string name, int id)
    {
        _name = name;
        _id = id;
    }

    public string Name => _name;

    public int ID => _id;

    public AnimatorStateTemp[] States => _states;

    public Dictionary<int, AnimatorStateTemp> StatesDictionary => _statesDictionary ??= BuildDictionary();

    public float WeightLerp
    {
        get => _weightLerp;
        set => _weightLerp = value;
    }

    public float WeightTarget
    {
        get => _weightTarget;
        set => _weightTarget = value;
    }

    /// <summary>The tables of a controller: each layer with its states' lengths and looping flags.</summary>
    public static AnimatorLayerTemp[] Bake(AnimatorController controller) => controller.Layers
        .Select((layer, index) => new AnimatorLayerTemp(layer.Name, index)
        {
            _states = layer.States.Select(s => new AnimatorStateTemp(s.Name, s.Duration, s.IsLooping)).ToArray(),
        })
        .ToArray();

    private Dictionary<int, AnimatorStateTemp> BuildDictionary()
    {
        var map = new Dictionary<int, AnimatorStateTemp>(_states.Length);
        foreach (var state in _states)
        {
            // TryAdd keeps the first of two states with equal hashes, where Add would throw.
            map.TryAdd(state.Hash, state);
        }

        return map;
    }
}
