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

    void RemoveTarget();
}
