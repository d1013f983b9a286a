using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;

namespace Quests;

/// <summary>The guide arrow that tasks point at their targets.</summary>
public interface ITaskTargeter
{
    /// <summary>The outline the guide shows on its target, set by tasks that have one.</summary>
    Component? TargetOutline { get; set; }

    void SetTarget(Transform target, bool actorTarget);

    void SetTargetCategory(SocketCategory category);

    /// <summary>Points the guide at the nearest free item of the kinds (by kind value), or at a character holding one.</summary>
    void SetTargetPickupType(BitFlags kinds);

    /// <summary>Points the guide at the head of the nearest character.</summary>
    void SetTargetActor();

    /// <summary>Points the guide at the head of the nearest character that carries an item of the kinds (by kind value).</summary>
    void SetTargetActor(BitFlags kinds);

    /// <summary>Switches the guide and the target's outline off.</summary>
    void RemoveTarget();
}
