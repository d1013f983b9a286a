namespace Zoo.Engine.Animation;

/// <summary>
/// Named blendshape weights of a skinned mesh (0 to 100 each), indexed in the order the shapes were added, the way a
/// skinned renderer exposes them. Writers set weights; a renderer or a face rig reads them.
/// </summary>
public sealed class BlendShapeSet : Component
{
    private readonly List<string> _names = new();
    private readonly List<float> _weights = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new();

    public int BlendShapeCount => _names.Count;

    /// <summary>Grows on every weight change, so readers can skip unchanged sets.</summary>
    public int Version { get; private set; }

    /// <summary>Adds a shape (or returns the index of the one with that name; a name is held once).</summary>
    public int AddBlendShape(string name)
    {
        if (_index.TryGetValue(name, out var existing))
        {
            return existing;
        }

        _index[name] = _names.Count;
        _names.Add(name);
        _weights.Add(0f);
        return _names.Count - 1;
    }

    public void AddBlendShapes(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            AddBlendShape(name);
        }
    }

    /// <summary>Index of the shape with this name, or -1.</summary>
    public int GetBlendShapeIndex(string name) => _index.TryGetValue(name, out var index) ? index : -1;

    public string GetBlendShapeName(int index) => index >= 0 && index < _names.Count ? _names[index] : string.Empty;

    public float GetBlendShapeWeight(int index) => index >= 0 && index < _weights.Count ? _weights[index] : 0f;

    public float GetBlendShapeWeight(string name) => GetBlendShapeWeight(GetBlendShapeIndex(name));

    /// <summary>Sets a weight, clamped to [0, 100]; an unknown index or a non-finite weight is ignored (logged once).</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0 || index >= _weights.Count)
        {
            WarnOnce("index", $"BlendShapeSet on '{SceneObjectName}': no blendshape {index}.");
            return;
        }

        if (!float.IsFinite(weight))
        {
            WarnOnce("nan", $"BlendShapeSet on '{SceneObjectName}': non-finite weight for '{_names[index]}' ignored.");
            return;
        }

        weight = Math.Clamp(weight, 0f, 100f);
        if (_weights[index] != weight)
        {
            _weights[index] = weight;
            Version++;
        }
    }

    public void SetBlendShapeWeight(string name, float weight)
    {
        var index = GetBlendShapeIndex(name);
        if (index >= 0)
        {
            SetBlendShapeWeight(index, weight);
        }
    }

    private string SceneObjectName => SceneObject == null ? "?" : Name;

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key))
        {
            Log.Warning(message);
        }
    }
}
