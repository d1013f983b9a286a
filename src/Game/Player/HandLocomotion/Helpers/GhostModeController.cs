using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Physics;

/// <summary>A free-flying ghost mode for the hand-driven body; only its settings and body parts are gathered.</summary>
public sealed class GhostModeController : Component
{
    public BaseLocomotion? locomotion;

    public float normalSpeed = 15f;

    public float boostedSpeed = 30f;

    public float snapTurningAngle = 30f;

    private Collider[] _colliders = [];
    private Rigidbody[] _rigidbodies = [];

    /// <summary>Ghost mode is never switched on.</summary>
    public bool GhostModeEnabled => false;

    public IReadOnlyList<Collider> Colliders => _colliders;

    public IReadOnlyList<Rigidbody> Rigidbodies => _rigidbodies;

    protected override void OnStart()
    {
        var owner = locomotion?.Transform.Parent?.SceneObject ?? locomotion?.SceneObject;
        if (owner == null)
        {
            return;
        }

        _colliders = owner.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        _rigidbodies = owner.GetComponentsInChildren<Rigidbody>(includeInactive: true).ToArray();
    }
}
