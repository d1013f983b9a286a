namespace Zoo.Engine.Animation.Rigging;

/// <summary>A group of constraints (the constraint components on this object and below it) with one weight.</summary>
public sealed class Rig : Component
{
    private readonly List<RigConstraint> _constraints = new();
    private bool _collected;
    private float _weight = 1f;

    /// <summary>The rig's weight in [0, 1]; a non-finite value is ignored.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = float.IsFinite(value) ? Mathx.Clamp01(value) : _weight;
    }

    public IReadOnlyList<RigConstraint> Constraints
    {
        get
        {
            Collect();
            return _constraints;
        }
    }

    /// <summary>Looks for the constraints again (after adding or removing some).</summary>
    public void Refresh() => _collected = false;

    internal void Evaluate()
    {
        if (_weight <= 0f)
        {
            return;
        }

        Collect();
        foreach (var constraint in _constraints)
        {
            var weight = _weight * constraint.Weight;
            if (weight <= 0f || constraint.IsDestroyed || !constraint.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                constraint.Apply(weight);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Rig '{Name}': constraint {constraint.GetType().Name} on '{constraint.Name}'");
            }
        }
    }

    private void Collect()
    {
        if (_collected)
        {
            return;
        }

        _constraints.Clear();
        SceneObject.GetComponentsInChildren(_constraints, includeInactive: true);
        _collected = true;
    }
}
