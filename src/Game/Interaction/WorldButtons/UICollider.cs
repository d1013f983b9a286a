using System.Numerics;
using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>Marks a collider that presses world push buttons (the hand rig's finger segments carry one).</summary>
public class UICollider : Component
{
    public HandType Hand;

    /// <summary>The object's world position as of the end of the previous frame.</summary>
    public Vector3 PreviousPosition { get; private set; }

    protected override void OnCreate() => PreviousPosition = Transform.Position;

    protected override void OnLateUpdate() => PreviousPosition = Transform.Position;
}
