using System.Numerics;
using Zoo.Engine;

namespace Quests;

/// <summary>A hit receiver (a body part, or a character's head or body aggregate) as quest listeners hear it.</summary>
public interface IQuestHitReceiver
{
    /// <summary>A hit: the source object (may be missing), the point, the impulse and the receiver's impulse trigger.</summary>
    event Action<SceneObject?, Vector3, Vector3, float>? OnHit;
}
