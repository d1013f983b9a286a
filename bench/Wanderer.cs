using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Pathfinding;

namespace Zoo.Bench;

/// <summary>
/// Sends the visitor it sits on from one random point of the zoo's visitor grounds to the next for as long as the
/// visitor is out: switching the visitor off stops it, switching it on sets it walking again.
/// </summary>
internal sealed class Wanderer : Component
{
    public Random Source = null!;
    private Transform? _target;

    /// <summary>A random point of the visitor grounds.</summary>
    public static Vector3 RandomPoint(Random random) =>
        new(-18f + ((float)random.NextDouble() * 36f), 0f, -8f + ((float)random.NextDouble() * 5f));

    protected override void OnEnable() => StartRoutine(Wander());

    private IEnumerator Wander()
    {
        var locomotion = SceneObject.GetComponent<ActorBase>()!.ActorInstaller!.GetModule<LocomotionAnimatorModule>()!;
        _target ??= SceneObject.Scene!.CreateObject("Wander Target").Transform;
        while (true)
        {
            _target.Position = RandomPoint(Source);
            var walk = locomotion.MoveTo(_target, LocomotionType.Default, PathfindingType.OnStart, true);
            if (!walk.IsRunning)
            {
                // No path from here (or not out yet): try another point next frame rather than at once.
                yield return null;
                continue;
            }

            yield return walk;
        }
    }
}
