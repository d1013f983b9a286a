using System.Numerics;
using Veltrane.VR;
using Veltrane.Zoo;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>
/// Restrains a cuffed character each physics step: a cuffed hand goes slack in the ragdoll, the walk is dragged
/// toward the other cuff of the pair (held by the player, on another wrist or on a bar), and a drag of more than
/// <see cref="_knockoutDistance"/> knocks the character out. Both wrists cuffed together: slack hands, no drag.
/// </summary>
public sealed class HandcuffsModule : ActorModule
{
    public float _maxDistance = 1f;
    public float _knockoutDistance = 2f;
    public float _targetAccuracy = 0.02f;
    public readonly Dictionary<Socketable, Handcuffs> _handcuffs = new();

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private LocomotionAnimatorModule _locomotionAnimator = null!;

    [Inject]
    private StateMachineModule _stateMachine = null!;

    [Inject]
    private RagdollModule _ragdoll = null!;

    // Whether the last step wrote the drag (so the walk is given back once the cuffs are gone).
    private bool _dragged;

    public Dictionary<Socketable, Handcuffs> Handcuffs => _handcuffs;

    public Vector3 Position => _bodyReferences.Rigidbody?.Position ?? Transform.Position;

    /// <summary>The hand accuracies last asked for (left, right).</summary>
    public (float Left, float Right) Accuracy { get; private set; } = (1f, 1f);

    public override void InitializeModule()
    {
    }

    protected override void OnFixedUpdate()
    {
        if (_handcuffs.Count == 0)
        {
            // Uncuffed: the walk and the hands are given back once, then the module keeps out of the way.
            if (_dragged)
            {
                _dragged = false;
                if (!_stateMachine.IsState(ActorStates.Knockout))
                {
                    _locomotionAnimator.AdditionalMoveOffset = Vector3.Zero;
                }

                Accuracy = (1f, 1f);
                if (_ragdoll.RagdollBonesAccuracy is { } bones)
                {
                    bones.RemoveValue(bones.HandLeft, InstanceId);
                    bones.RemoveValue(bones.HandRight, InstanceId);
                }
            }

            return;
        }

        _dragged = true;
        var left = 1f;
        var right = 1f;
        if (!_stateMachine.IsState(ActorStates.Knockout))
        {
            var pull = Vector3.Zero;
            foreach (var (cuff, pair) in _handcuffs)
            {
                var other = pair.GetOtherSocketable(cuff);
                if (other == null || (!global::Veltrane.Zoo.Handcuffs.IsSnapped(other) && !pair.CheckIsGrabbed()))
                {
                    continue;
                }

                var socket = pair.TargetOf(cuff);
                if (socket != null && ReferenceEquals(socket, _bodyReferences.LeftHandcuffsSocket))
                {
                    left = _targetAccuracy;
                }
                else if (socket != null && ReferenceEquals(socket, _bodyReferences.RightHandcuffsSocket))
                {
                    right = _targetAccuracy;
                }

                if (_handcuffs.ContainsKey(other))
                {
                    continue;
                }

                var body = other.Pickup?.RigidbodyRoot ?? other.Pickup?.Rigidbody;
                var otherPosition = body != null ? body.Position : other.Transform.Position;
                pull += otherPosition - Position;
            }

            _locomotionAnimator.AdditionalMoveOffset = Utilities.ToXZPlane(pull) / _maxDistance;
            if (pull.Length() > _knockoutDistance)
            {
                _stateMachine.ChangeState(ActorStates.Knockout);
            }
        }

        Accuracy = (left, right);
        if (_ragdoll.RagdollBonesAccuracy is { } accuracy)
        {
            accuracy.SetValue(accuracy.HandLeft, left, InstanceId);
            accuracy.SetValue(accuracy.HandRight, right, InstanceId);
        }
    }
}
