using System.Numerics;

namespace Quests;

/// <summary>A line cast against the given layers, ignoring trigger colliders.</summary>
public interface IQuestLineCaster
{
    bool Linecast(Vector3 from, Vector3 to, int layerMask);
}
