using System.Numerics;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Player;

/// <summary>Small rig service bound in the scene container; keeps its offset at half the body capsule's height.</summary>
public sealed class LocomotionControllersTracker : Component
{
    [Inject]
    private ILocomotion? _locomotion = null;

    public float Scale = 1f;

    public Vector3 PositionOffset;

    public Vector3 RotationOffset;

    public bool TrackControllers { get; set; } = true;

    internal ILocomotion? Locomotion => _locomotion;

    protected override void OnUpdate()
    {
        var capsule = _locomotion?.BodyCollider;
        if (capsule != null)
        {
            PositionOffset.Y = capsule.Height * 0.5f;
        }
    }
}
