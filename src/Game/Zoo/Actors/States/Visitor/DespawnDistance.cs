using System.Collections;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Zoo.Engine;

namespace Veltrane.Zoo.Actors;

/// <summary>The despawning states' test: the horizontal distance to the target, heights ignored.</summary>
public static class DespawnDistance
{
    public static bool Reached(Transform target, Transform root, float distance)
    {
        var d = target.Position - root.Position;
        d.Y = 0f;
        return d.Length() <= distance;
    }

    /// <summary>Waits frame by frame until the root is near the target, then despawns the character.</summary>
    public static IEnumerator DespawnWhenNear(ActorZoo actor, Transform target, Transform root, float distance)
    {
        while (!Reached(target, root, distance))
        {
            yield return null;
        }

        actor.Despawn();
    }
}
