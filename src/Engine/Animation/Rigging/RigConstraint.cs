namespace Zoo.Engine.Animation.Rigging;

/// <summary>
/// A constraint of a <see cref="Rig"/>, applied after the animator's pose and IK: its effect is scaled by its own
/// weight times the rig's weight (both in [0, 1]).
/// </summary>
public abstract class RigConstraint : Component
{
    private float _weight = 1f;

    public float Weight
    {
        get => _weight;
        set => _weight = float.IsFinite(value) ? Mathx.Clamp01(value) : _weight;
    }

    /// <summary>Applies the constraint with its effective weight (already multiplied, in (0, 1]).</summary>
    public abstract void Apply(float weight);
}
