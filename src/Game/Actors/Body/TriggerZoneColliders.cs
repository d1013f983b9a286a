using Zoo.Engine.Physics;

namespace Veltrane.Actors;

/// <summary>Keeps the list of colliders on the layers of a mask that stand in a trigger zone, for the items that act on the nearest.</summary>
public static class TriggerZoneColliders
{
    /// <summary>Adds a collider that entered the zone, once, when its layer is in <paramref name="layerMask"/>.</summary>
    public static void Enter(List<Collider> colliders, int layerMask, Collider? other)
    {
        if (other != null && InMask(layerMask, other) && !colliders.Contains(other))
        {
            colliders.Add(other);
        }
    }

    /// <summary>Drops a collider that left the zone, when its layer is in <paramref name="layerMask"/>.</summary>
    public static void Exit(List<Collider> colliders, int layerMask, Collider? other)
    {
        if (other != null && InMask(layerMask, other))
        {
            colliders.Remove(other);
        }
    }

    private static bool InMask(int layerMask, Collider collider) => (layerMask & (1 << collider.SceneObject.Layer)) != 0;
}
