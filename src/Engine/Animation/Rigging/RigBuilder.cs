namespace Zoo.Engine.Animation.Rigging;

/// <summary>
/// Sits on an animator's object and applies its rigs, in order, right after each evaluation of that animator.
/// Without an explicit list it uses every <see cref="Rig"/> below its object, found on first use.
/// </summary>
public sealed class RigBuilder : Component
{
    private readonly List<Rig> _found = new();
    private bool _searched;

    /// <summary>The rigs applied, in order; when empty, the rigs found below the object.</summary>
    public List<Rig> Layers { get; } = new();

    public IReadOnlyList<Rig> Rigs
    {
        get
        {
            if (Layers.Count > 0)
            {
                return Layers;
            }

            if (!_searched)
            {
                SceneObject.GetComponentsInChildren(_found, includeInactive: true);
                _searched = true;
            }

            return _found;
        }
    }

    /// <summary>Looks for rigs again.</summary>
    public void Refresh()
    {
        _searched = false;
        foreach (var rig in Rigs)
        {
            rig.Refresh();
        }
    }

    /// <summary>Applies every active rig; the animator calls this after its IK passes.</summary>
    public void Evaluate()
    {
        var rigs = Rigs;
        for (var i = 0; i < rigs.Count; i++)
        {
            var rig = rigs[i];
            if (!rig.IsDestroyed && rig.IsActiveAndEnabled)
            {
                rig.Evaluate();
            }
        }
    }
}
