using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.Actors;

/// <summary>Relays trigger contacts that begin or end as plain events.</summary>
public class TriggerEnterListener : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public event Action<Collider>? TriggerEntered;

    public event Action<Collider>? TriggerExited;

    public void OnTriggerEnter(Collider other) => TriggerEntered?.Invoke(other);

    public void OnTriggerExit(Collider other) => TriggerExited?.Invoke(other);

    /// <summary>
    /// The collider of <paramref name="colliders"/> whose nearest point to <paramref name="point"/> is nearest (the
    /// first listed wins a tie), with that point and its squared distance; null for none.
    /// </summary>
    public static Collider? Nearest(IReadOnlyList<Collider> colliders, Vector3 point, out Vector3 closest, out float sqrDistance)
    {
        Collider? best = null;
        closest = point;
        sqrDistance = float.PositiveInfinity;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider == null || collider.IsDestroyed || !collider.IsActiveAndEnabled)
            {
                continue;
            }

            var p = collider.ClosestPoint(point);
            var d = Vector3.DistanceSquared(p, point);
            if (d < sqrDistance)
            {
                best = collider;
                closest = p;
                sqrDistance = d;
            }
        }

        return best;
    }
}
