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

    void RemoveTarget();
}
