using System.Numerics;
using Veltrane.Actors;
using Veltrane.Voicelines;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Pathfinding;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// Inside the monkey cage, arms up, the visitor runs to a new walkable spot every second or two for
/// <see cref="duration"/> seconds and then climbs out. A character it bumps into is knocked over with it: both are
/// pushed in the same contact, a knocked-out one is left alone, and a lying, crying one is pushed but lies on.
/// </summary>
public sealed class ActorPanicRunState : ZooStateBase
{
    /// <summary>The path-finding graph that covers the monkey cage's floor.</summary>
    public const int CageGraph = 1;

    public Vector2 _changeTargetPeriodRange = new(1f, 2f);
    public float _impulseForce = 10f;
    public float _impulseHeight = 1f;
    public float _impulseRadius = 1f;
    public float duration = 10f;
    public Transform? _target;

    private float _changeTargetTimer;
    private float _runDuration;
    private static readonly ZoneName MonkeyZone = ZoneName.MonkeyZone;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private RagdollModule _ragdollModule = null!;

    [Inject]
    private LocomotionAnimatorModule _locomotionAnimator = null!;

    [Inject]
    private Zones _zones = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private CollisionModule _collisionModule = null!;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    public override ActorStates StateID => ActorStates.ActorPanicRun;

    /// <summary>Seconds of panic left.</summary>
    public float RunDuration => _runDuration;

    // A marker of its own in the scene: it must stay put while the character runs to it.
    public override void OnInitializeState() => _target ??= SceneObject.Scene!.CreateObject("PanicRunTarget").Transform;

    public override void OnStartState()
    {
        _runDuration = duration;
        _collisionModule.OnCollisionEnterAction += OnCollision;
        _attentionModule.Enabled = false;
        _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.UPPER_BODY, 1f);
        _animatorModule.Play(ActorAnimatorFields.States.ARMS_UP);
        _changeTargetTimer = Utilities.RandomBetween(_changeTargetPeriodRange);
        _locomotionAnimator.RunFactor = 1f;

        // The first spot is drawn now: the marker still stands where the last run left it (at first, the origin).
        _target!.Position = NewTarget();
        _locomotionAnimator.MoveTo(_target, LocomotionType.Endless, PathfindingType.OnStart, true);
        _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, VoicePrompt.RunningAway, true, false);
    }

    public override void OnUpdateState()
    {
        if (_runDuration > 0f)
        {
            _runDuration -= Time.DeltaTime;
        }
        else
        {
            StateMachine.ChangeState(ActorStates.ExitCage);
            return;
        }

        if (_changeTargetTimer > 0f)
        {
            _changeTargetTimer -= Time.DeltaTime;
            return;
        }

        _changeTargetTimer = Utilities.RandomBetween(_changeTargetPeriodRange);
        _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.UPPER_BODY, 1f);
        _target!.Position = NewTarget();
        if (Random.Range(0, 100) > 65)
        {
            _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, VoicePrompt.RunningAway, false, false);
        }

        _locomotionAnimator.PathCalculator?.RebuildPath(_target.Position);
    }

    public override void OnEndState()
    {
        _collisionModule.OnCollisionEnterAction -= OnCollision;
        _locomotionAnimator.RunFactor = 0f;
        _attentionModule.Enabled = true;
        _locomotionAnimator.Stop();
        _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.UPPER_BODY, 0f);
    }

    /// <summary>A random spot in the monkey cage's box, on the walkable node nearest to it where the cage's graph has one.</summary>
    public Vector3 NewTarget()
    {
        var zone = _zones.GetZone(MonkeyZone);
        if (zone == null)
        {
            return _animatorModule.Root.Position;
        }

        var c = zone.Bounds.Center;
        var e = zone.Bounds.Extents;
        var spot = new Vector3(Random.Range(c.X - e.X, c.X + e.X), 0f, Random.Range(c.Z - e.Z, c.Z + e.Z));
        var node = PathfindingService.Of(Host)?.GetNearest(spot, CageGraph) ?? GraphNode.None;
        return node.IsValid ? node.Position : spot;
    }

    private void OnCollision(Collision collision) => OnTouch(collision.Collider.SceneObject);

    /// <summary>The contact rule with another body: characters on this one's layer are knocked over together.</summary>
    public void OnTouch(SceneObject other)
    {
        if (other.Layer != _collisionModule.SceneObject.Layer || StateMachine.CurrentStateID != ActorStates.ActorPanicRun)
        {
            return;
        }

        var installer = other.GetComponentInParent<ActorInstaller>();
        if (installer == null || installer.SceneObject == SceneObject)
        {
            return;
        }

        var machine = installer.GetModule<StateMachineModule>();
        var ragdoll = installer.GetModule<RagdollModule>();
        var animator = installer.GetModule<AnimatorModule>();
        if (machine == null || ragdoll == null || animator == null || machine.CurrentStateID == ActorStates.Knockout)
        {
            return;
        }

        var mutual = machine.CurrentStateID != ActorStates.ActorLiesCries;
        if (mutual)
        {
            machine.ChangeState(ActorStates.Knockout);
        }

        var o = animator.Root.Position;
        var s = _animatorModule.Root.Position;
        var up = Vector3.UnitY * _impulseHeight;
        ragdoll.ApplyBodyImpulse(_impulseForce, s + up, _impulseRadius);
        StateMachine.ChangeState(ActorStates.Knockout);
        _ragdollModule.ApplyBodyImpulse(_impulseForce, mutual ? o + up : s - (o - s) + up, _impulseRadius);
    }
}
