using GeneralTools;
using Veltrane.VR;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>The pooled-character component on a character's root. A busy character is never taken back by force.</summary>
public class ActorPoolingItem : PoolingItemBase<ActorTypes, ActorPoolingItem>
{
    public ActorBase? _actorBase;

    [Inject]
    private ActorPooling _pooling = null!;

    public ActorBase? ActorBase => _actorBase;

    public override PoolingBase<ActorTypes, ActorPoolingItem>? Pooling => OwnerPool ?? _pooling;

    public override ActorPoolingItem ThisItem => this;

    public override bool CanForceReuse => false;

    /// <summary>Files the character as free again without it having come out.</summary>
    public void Release() => Pooling?.Release(ItemType, this);

    protected override void SearchComponents() => TryBufferComponent(ref _actorBase, inChildren: false);

    protected override void OnActivate()
    {
        base.OnActivate();
        (Pooling as ActorPooling)?.RaiseSpawned(this);
    }
}
