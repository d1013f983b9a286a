using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;

namespace Quests;

/// <summary>
/// The guide as the task markers give it until the world's guide arrow exists: tasks point it at their target
/// (a transform, or a socket category while the item is not in hand) and it keeps that target for the markers and
/// the HUD to show; the yellow balls over the targets are its markers.
/// </summary>
public sealed class TaskMarkerTargeter : Component, ITaskTargeter
{
    public Component? TargetOutline { get; set; }

    /// <summary>The current target, or null.</summary>
    public Transform? Target { get; private set; }

    /// <summary>Whether the current target is a character.</summary>
    public bool IsActorTarget { get; private set; }

    /// <summary>The socket category the current task wants an item of, or null.</summary>
    public SocketCategory? TargetCategory { get; private set; }

    /// <summary>The item kinds the current task wants brought, or null.</summary>
    public BitFlags? TargetPickupTypes { get; private set; }

    /// <summary>Raised whenever the target or the category changes.</summary>
    public event Action? TargetChanged;

    public void SetTarget(Transform target, bool actorTarget)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
        IsActorTarget = actorTarget;
        TargetChanged?.Invoke();
    }

    public void SetTargetCategory(SocketCategory category)
    {
        TargetCategory = category;
        TargetChanged?.Invoke();
    }

    public void SetTargetPickupType(BitFlags kinds)
    {
        TargetPickupTypes = kinds;
        IsAnyActorTarget = false;
        TargetActorKinds = null;
        TargetChanged?.Invoke();
    }

    /// <summary>Whether the guide points at a character (optionally one carrying <see cref="TargetActorKinds"/>).</summary>
    public bool IsAnyActorTarget { get; private set; }

    /// <summary>The kinds a guided-to character must carry, or null for any character.</summary>
    public BitFlags? TargetActorKinds { get; private set; }

    public void SetTargetActor()
    {
        TargetPickupTypes = null;
        IsAnyActorTarget = true;
        TargetActorKinds = null;
        TargetChanged?.Invoke();
    }

    public void SetTargetActor(BitFlags kinds)
    {
        TargetPickupTypes = null;
        IsAnyActorTarget = true;
        TargetActorKinds = kinds;
        TargetChanged?.Invoke();
    }

    public void RemoveTarget()
    {
        IsAnyActorTarget = false;
        TargetActorKinds = null;
        TargetPickupTypes = null;
        Target = null;
        IsActorTarget = false;
        TargetCategory = null;
        TargetOutline = null;
        TargetChanged?.Invoke();
    }
}
