namespace Zoo.Engine.Physics;

/// <summary>
/// Surface properties of a collider. One material may be shared by many colliders; changes reach contacts
/// that begin after the change.
/// </summary>
/// <remarks>
/// The solver has one friction coefficient per contact: <see cref="DynamicFriction"/> is used for sliding and
/// resting alike; <see cref="StaticFriction"/> is kept for callers that read it.
/// </remarks>
public sealed class PhysicsMaterial
{
    private float _dynamicFriction = 0.6f;
    private float _staticFriction = 0.6f;
    private float _bounciness;

    public PhysicsMaterial()
    {
    }

    public PhysicsMaterial(float friction, float bounciness)
    {
        DynamicFriction = friction;
        StaticFriction = friction;
        Bounciness = bounciness;
    }

    /// <summary>The material colliders without one use: friction 0.6, bounciness 0, both averaged.</summary>
    public static PhysicsMaterial Default { get; } = new();

    public string Name { get; set; } = "Default";

    /// <summary>Friction coefficient, 0 or more (0 = ice).</summary>
    public float DynamicFriction
    {
        get => _dynamicFriction;
        set => _dynamicFriction = Sanitize(value, 0f, float.MaxValue, _dynamicFriction);
    }

    public float StaticFriction
    {
        get => _staticFriction;
        set => _staticFriction = Sanitize(value, 0f, float.MaxValue, _staticFriction);
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (keeps the approach speed).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = Sanitize(value, 0f, 1f, _bounciness);
    }

    public PhysicsMaterialCombine FrictionCombine { get; set; } = PhysicsMaterialCombine.Average;

    public PhysicsMaterialCombine BounceCombine { get; set; } = PhysicsMaterialCombine.Average;

    /// <summary>Combines two values by the stronger of two modes.</summary>
    public static float Combine(float a, PhysicsMaterialCombine modeA, float b, PhysicsMaterialCombine modeB) =>
        (PhysicsMaterialCombine)Math.Max((int)modeA, (int)modeB) switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };

    private float Sanitize(float value, float min, float max, float previous)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Physics material '{Name}': non-finite value ignored.");
            return previous;
        }

        return Math.Clamp(value, min, max);
    }

    public override string ToString() => Name;
}
