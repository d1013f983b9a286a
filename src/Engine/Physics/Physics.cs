namespace Zoo.Engine.Physics;

/// <summary>
/// Shortcuts to the physics world of a component's host: <c>Physics.Of(this).Raycast(...)</c>, and the
/// pair-wise collision switch that reaches the colliders' own world.
/// </summary>
public static class Physics
{
    /// <summary>All 32 layers.</summary>
    public const int AllLayers = PhysicsWorld.AllLayers;

    /// <summary>The world of the component's host (created on first use).</summary>
    public static PhysicsWorld Of(Component component) => PhysicsWorld.Of(component.Host);

    public static PhysicsWorld Of(GameHost host) => PhysicsWorld.Of(host);

    /// <summary>Makes the two colliders pass through each other (or collide again).</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null)
        {
            return;
        }

        a.PhysicsWorld.IgnoreCollision(a, b, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => a != null && b != null && a.PhysicsWorld.GetIgnoreCollision(a, b);

    /// <summary>A layer mask with the given layers (0-31) set.</summary>
    public static int Mask(params int[] layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            if (layer is >= 0 and < 32)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }
}
