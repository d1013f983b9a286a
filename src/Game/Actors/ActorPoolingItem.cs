/*
 * Links a pooled character to its ActorBase and to its pool. Pooling prefers the inherited
 * OwnerPool and uses the injected pool only when that is null; SearchComponents fills _actorBase
 * without looking in child objects.
 */
using GeneralTools;
using Veltrane.VR;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>The pooled-character component. A character is never taken back by force.</summary>
public class ActorPoolingItem : PoolingItemBase<ActorTypes, ActorPoolingItem>
{
    public ActorBase? _actorBase;

    [Inject]
    private ActorPooling? _pooling = null;

    public ActorBase? ActorBase => _actorBase;

    public override PoolingBase<ActorTypes, ActorPoolingItem>? Pooling => OwnerPool ?? _pooling;

    public override ActorPoolingItem ThisItem => this;

    public override bool CanForceReuse => false;

    protected override void SearchComponents() => TryBufferComponent(ref _actorBase, inChildren: false);
}
