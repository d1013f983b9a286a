using System.Numerics;
using Zoo.Engine.Physics;

/// <summary>
/// The rays of the items' shots: the nearest hit along a direction that is not the item's own body (a held gun lies
/// in front of the camera that aims it), and the shot direction normalised or zero.
/// </summary>
public static class ItemRays
{
    public const float MinDirectionLength = 0.00001f;

    /// <summary>The direction of <paramref name="vector"/>, or zero when its length is at most 1e-5.</summary>
    public static Vector3 Direction(Vector3 vector)
    {
        var length = vector.Length();
        return length <= MinDirectionLength || !float.IsFinite(length) ? Vector3.Zero : vector / length;
    }

    /// <summary>
    /// The nearest hit of a ray from <paramref name="origin"/> along <paramref name="vector"/> (any non-zero length),
    /// trigger colliders ignored, skipping colliders of <paramref name="own"/>. False for a zero or non-finite vector.
    /// </summary>
    public static bool Cast(PhysicsWorld world, Vector3 origin, Vector3 vector, float range, int layerMask, Rigidbody? own, RaycastHit[] buffer, out RaycastHit hit)
    {
        hit = default;
        var length = vector.Length();
        if (length <= 0f || !float.IsFinite(length) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        var count = world.RaycastNonAlloc(origin, vector / length, buffer, range, layerMask, QueryTriggerInteraction.Ignore);
        var found = false;
        for (var i = 0; i < count; i++)
        {
            var candidate = buffer[i];
            if (own != null && candidate.Collider.AttachedRigidbody == own)
            {
                continue;
            }

            if (!found || candidate.Distance < hit.Distance)
            {
                hit = candidate;
                found = true;
            }
        }

        return found;
    }
}
