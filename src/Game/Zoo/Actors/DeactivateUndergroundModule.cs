/*
 * Compares the height of the animator's root with a threshold on each update and despawns the
 * character through ActorZoo once it is at or below it, so exactly -2 already counts by default.
 */
using Veltrane.Actors;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>Removes a character that has fallen through the ground.</summary>
public sealed class DeactivateUndergroundModule : ActorModule
{
    public float _heightLessThan = -2f;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private ActorZoo _actorZoo = null!;

    public override void InitializeModule()
    {
    }

    protected override void OnUpdate()
    {
        if (_animatorModule.Root.Position.Y <= _heightLessThan)
        {
            _actorZoo.Despawn();
        }
    }
}
