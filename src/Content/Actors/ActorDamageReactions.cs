using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Content.Actors;

/// <summary>Lets a character react to body hits from its first spawn on (the zoo's own states switch it later).</summary>
public sealed class ActorDamageReactions : Component
{
    [Inject]
    private ActorBase _actorBase = null!;

    protected override void OnCreate() => _actorBase.SetTemp(ActorTempValues.CanReactToDamage, true);
}
