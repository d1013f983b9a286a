using System.Numerics;
using Trelvon;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Actors;

/// <summary>
/// The character's way to its ragdoll mixer: the ragdoll works only while the character is seen, snaps onto the
/// animated pose when it comes back into view, and takes whole-body impulses and forces.
/// </summary>
public class RagdollModule : ActorModule
{
    // Made once: the character subscribes at every arrival.
    private Action<ActorCullingEvent>? _onCullingStateChangedHandler;

    public PlivetMixer? _plivetMixer;
    public RagdollBonesAccuracy? _ragdollBonesAccuracy;
    private bool _lastPlivetActivity;

    [Inject]
    private ActorCullingModule _cullingModule = null!;

    public PlivetMixer PlivetMixer => _plivetMixer!;

    public RagdollBonesAccuracy? RagdollBonesAccuracy => _ragdollBonesAccuracy;

    public override void InitializeModule()
    {
    }

    /// <summary>A ragdoll bone without its body, or a non-root bone without its joint.</summary>
    public override string? FindAuthoringProblem()
    {
        if (_plivetMixer == null || _plivetMixer.bones.Count == 0)
        {
            return "RagdollModule has no ragdoll";
        }

        foreach (var bone in _plivetMixer.bones)
        {
            if (bone.rigidbody == null || bone.animTransform == null || bone.physTransform == null)
            {
                return $"ragdoll bone '{bone.name}' has no body";
            }

            if (!bone.IsRoot && bone.joint == null)
            {
                return $"ragdoll bone '{bone.name}' has no joint";
            }
        }

        return null;
    }

    public bool IsCanUseRagdoll() => _cullingModule.IsVisible;

    protected override void OnEnable()
    {
        _cullingModule.OnCullingStateChanged += _onCullingStateChangedHandler ??= OnCullingStateChanged;
        if (_plivetMixer != null)
        {
            _plivetMixer.IsActive = IsCanUseRagdoll;
            // What the mixer does now, so the first change of visibility is never taken for no change.
            _lastPlivetActivity = _plivetMixer.CollisionsActive;
        }
    }

    protected override void OnDisable()
    {
        _cullingModule.OnCullingStateChanged -= _onCullingStateChangedHandler;
        if (_plivetMixer != null)
        {
            _plivetMixer.IsActive = null;
        }
    }

    public void OnCullingStateChanged(ActorCullingEvent cullingGroupEvent)
    {
        if (cullingGroupEvent.hasBecomeVisible || cullingGroupEvent.hasBecomeInvisible)
        {
            SetPlivetActive(cullingGroupEvent.hasBecomeVisible);
        }
    }

    public void SetPlivetActive(bool isActive)
    {
        if (isActive == _lastPlivetActivity || _plivetMixer == null)
        {
            return;
        }

        _lastPlivetActivity = isActive;
        _plivetMixer.SetCollisionsActivity(isActive);
        if (isActive)
        {
            // Whatever the ragdoll did while unseen, it restarts at rest on the animated pose.
            _plivetMixer.MovePhysicsToAnimationBody();
        }
    }

    public void ApplyBodyImpulse(float impulse, Vector3 position, float radius)
    {
        foreach (var bone in PlivetMixer.bones)
        {
            bone.rigidbody?.AddExplosionForce(impulse, position, radius, 0f, ForceMode.Impulse);
        }
    }

    public void ApplyBodyForceAtPosition(Vector3 vector, Vector3 position)
    {
        foreach (var bone in PlivetMixer.bones)
        {
            bone.rigidbody?.AddForceAtPosition(vector, position, ForceMode.Force);
        }
    }
}
