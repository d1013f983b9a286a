using GeneralTools;
using Quests;
using Veltrane.Actors;
using Zoo.Engine;

namespace Veltrane.Zoo;

/// <summary>
/// The scene hub of quest-task events. Items, the cage, the elephant and listener components on the characters
/// raise its notifications; the active task subscribes to those it needs while it is active. A notification
/// raised while nobody listens is dropped; otherwise every subscriber is called at once, in subscription order.
/// </summary>
public sealed class TaskEventCollector : Component
{
    public delegate void OnHitActorBoneDelegate(PickupTypes pickupType, ActorBase actor, int bone);

    public delegate void OnGiveItemToActorDelegate(PickupTypes pickupType, TaskGiveItemSocket socket);

    /// <summary>The elephant took an item of this kind from its trunk socket.</summary>
    public event Action<PickupTypes>? OnTakeItem;

    /// <summary>The elephant is about to take an item of this kind.</summary>
    public event Action<PickupTypes>? OnPreTakeItem;

    /// <summary>A task hands out an item award; the elephant's give state hears it.</summary>
    public event Action<PickupTaskAward>? OnGiveItem;

    /// <summary>The cage was hit, by a pooled item of this kind or (null) by something else.</summary>
    public event Action<PickupTypes?>? OnHitCage;

    /// <summary>A character was hit by a pooled item of this kind.</summary>
    public event Action<PickupTypes>? OnHitActor;

    /// <summary>A named body part of a character was hit by a pooled item.</summary>
    public event OnHitActorBoneDelegate? OnHitActorBone;

    /// <summary>An item was put into one of a character's sockets.</summary>
    public event OnGiveItemToActorDelegate? OnGiveItemToActor;

    /// <summary>An item was pulled out of one of a character's sockets.</summary>
    public event Action<PickupTypes>? OnStealItemFromActor;

    /// <summary>A photo shows this character with the item kinds in its sockets; read the list during the call only.</summary>
    public event Action<ActorBase, IReadOnlyList<PickupTypes>>? OnPhotoShot;

    public event Action<ActorTypes, ActorBase>? OnGrabActor;

    public event Action<ActorTypes, ActorBase>? OnDropActor;

    /// <summary>An item was put into the elephant's trunk socket while it was idle.</summary>
    public event Action<PickupTypes>? OnElephantGiveItem;

    /// <summary>The player grabbed an item that the elephant wants.</summary>
    public event Action? OnElephantHighlight;

    public bool HasPreTakeItemListeners => OnPreTakeItem != null;

    public bool HasGiveItemListeners => OnGiveItem != null;

    public void RaiseTakeItem(PickupTypes kind) => OnTakeItem?.Invoke(kind);

    public void RaisePreTakeItem(PickupTypes kind) => OnPreTakeItem?.Invoke(kind);

    public void RaiseGiveItem(PickupTaskAward award) => OnGiveItem?.Invoke(award);

    public void RaiseHitCage(PickupTypes? kind) => OnHitCage?.Invoke(kind);

    public void RaiseHitActor(PickupTypes kind) => OnHitActor?.Invoke(kind);

    public void RaiseHitActorBone(PickupTypes kind, ActorBase actor, int bone) => OnHitActorBone?.Invoke(kind, actor, bone);

    public void RaiseGiveItemToActor(PickupTypes kind, TaskGiveItemSocket socket) => OnGiveItemToActor?.Invoke(kind, socket);

    public void RaiseStealItemFromActor(PickupTypes kind) => OnStealItemFromActor?.Invoke(kind);

    public void RaisePhotoShot(ActorBase actor, IReadOnlyList<PickupTypes> kinds) => OnPhotoShot?.Invoke(actor, kinds);

    public void RaiseGrabActor(ActorTypes kind, ActorBase actor) => OnGrabActor?.Invoke(kind, actor);

    public void RaiseDropActor(ActorTypes kind, ActorBase actor) => OnDropActor?.Invoke(kind, actor);

    public void RaiseElephantGiveItem(PickupTypes kind) => OnElephantGiveItem?.Invoke(kind);

    public void RaiseElephantHighlight() => OnElephantHighlight?.Invoke();
}
