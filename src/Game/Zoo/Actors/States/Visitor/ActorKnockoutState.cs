/*
 * Turns a strong enough hit into a ragdoll and decides when the character may get up. The hit
 * handlers are attached at initialization and so listen during other states as well; a qualifying
 * hit changes the state, which runs the setup, and then pushes the limp body. While down, the
 * update counts calm time and goes to Standup when there has been enough. What the start switches
 * off or saves, the end switches on or restores.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// A hard hit on the head, or a knock-out item on the body, drops the character as a limp ragdoll: eyes closed (a
/// coward cries), grabbable, its sockets locked. It lies until its body has been calm for a while and nobody holds it.
/// </summary>
public sealed class ActorKnockoutState : ZooStateBase
{
    /// <summary>
    /// Smallest impulse length that knocks out; a hit of exactly this length counts.
    /// </summary>
    public float _knockoutImpulseTrigger = 6f;
    public float _explosionForce = 10f;
    public ParticlesTypes? _particlesType;
    public Action? _onKnockout;
    public float _blinkEmotionDuration = 1f;
    public GripBase[] _gripColliders = [];
    public SocketBase[] _socketsToDisable = [];
    /// <summary>
    /// Seconds of unbroken calm needed before standing up.
    /// </summary>
    public float _checkTime = 5f;
    /// <summary>
    /// The body counts as moving when either its speed or its spin is above its limit.
    /// </summary>
    public float _checkVelocity = 0.5f;
    public float _checkAngularVelocity = 2f;
    public float _checkTimer;

    /// <summary>
    /// The flags each socket had on entry, kept so the end can restore them instead of simply
    /// enabling everything.
    /// </summary>
    private readonly Dictionary<SocketBase, (bool Enabled, bool CanAttach)> _socketState = new();
    /// <summary>
    /// The receivers are remembered so that OnDestroyState detaches from the same objects that were
    /// attached to.
    /// </summary>
    private RagdollHitReciever? _head;
    private RagdollHitReciever? _body;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private RagdollModule _ragdollModule = null!;

    [Inject]
    private LocomotionAnimatorModule _locomotionAnimator = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private EmotionsModule? _emotionsModule = null;

    [Inject]
    private ActorPersonalityModule _personalityModule = null!;

    [Inject]
    private ActorZoo _actorZoo = null!;

    [Inject]
    private EventCollector _eventCollector = null!;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    [Inject]
    private ActorCullingModule _cullingModule = null!;

    public override ActorStates StateID => ActorStates.Knockout;

    public override void OnInitializeState()
    {
        _head = _bodyReferences.HeadHitReciever;
        _body = _bodyReferences.BodyHitReciever;
        if (_head != null)
        {
            _head.OnHit += OnHeadHit;
        }

        if (_body != null)
        {
            _body.OnHit += OnBodyHit;
        }
    }

    /// <summary>
    /// Detaches the handlers, so the receivers no longer call into a destroyed state.
    /// </summary>
    public override void OnDestroyState()
    {
        if (_head != null)
        {
            _head.OnHit -= OnHeadHit;
        }

        if (_body != null)
        {
            _body.OnHit -= OnBodyHit;
        }
    }

    /// <summary>
    /// A body hit counts only if the striking object or one of its parents has a KnockoutItem; it
    /// must then pass the same impulse test as a head hit.
    /// </summary>
    public void OnBodyHit(SceneObject? gameObject, Vector3 point, Vector3 impulse, float impulseTrigger)
    {
        if (gameObject != null && gameObject.GetComponentInParent<KnockoutItem>() != null)
        {
            OnHeadHit(gameObject, point, impulse, impulseTrigger);
        }
    }

    public void OnHeadHit(SceneObject? gameObject, Vector3 point, Vector3 impulse, float impulseTrigger)
    {
        // Ignores hits on a character already down and weak ones. With the default 6, an impulse
        // of (3, 4, 0) has length 5 and does nothing, while (0, 0, 8) goes on.
        if (StateMachine.CurrentStateID == ActorStates.Knockout || impulse.Length() < _knockoutImpulseTrigger)
        {
            return;
        }

        StateMachine.ChangeState(ActorStates.Knockout);
        // The machine may not have made the change, so the effect, the push and the callback
        // depend on the state really being Knockout.
        if (StateMachine.CurrentStateID != ActorStates.Knockout)
        {
            return;
        }

        if (_particlesType != null)
        {
            _particlesPooling.TryPlay(_particlesType, out _, point, Quaternion.Identity, null);
        }

        var length = impulse.Length();
        // Avoids dividing by zero, which can come up when the trigger is set to 0.
        var direction = length > 0.00001f ? impulse / length : Vector3.Zero;
        // Comes after the state change, because the start is what moves the mixer to its "dead"
        // state. Only the direction of the hit matters: (0, 0, 8) and (0, 0, 20) both give a
        // velocity change of 10 along Z.
        _ragdollModule.PlivetMixer.AddForce(direction * _explosionForce, point, ForceMode.VelocityChange);
        _onKnockout?.Invoke();
    }

    public void EnableGripColliders(bool enable) => ZooGrips.SetEnabled(_gripColliders, enable);

    /// <summary>
    /// Silences running speech before playing the knock-out reaction, stops walking and the leg
    /// correction, and turns attention off so they don't work against the ragdoll.
    /// </summary>
    public override void OnStartState()
    {
        _actorMouthAnimator.StopTalking();
        _cullingModule.SetForceVisible(true);
        _actorVoicelineManager.StopAllVoicelines();
        _actorVoicelineManager.PlayMultipleShortReactsWithLineAfterHandle(VoicePrompt.KnockedOutSaw, true, _actorMouthAnimator);
        _ragdollModule.PlivetMixer.BeginStateTransition("dead");
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.KNOCKOUT, 0.2f);
        _checkTimer = 0f;
        var coward = _personalityModule.ActorCharacter == ActorCharacter.Coward;
        _emotionsModule?.ChangeEmotion(coward ? FaceBlendshapes.Cry : FaceBlendshapes.ForceEyeClose, coward ? float.PositiveInfinity : _blinkEmotionDuration, 1f);
        _locomotionAnimator.Stop();
        if (_locomotionAnimator.LegsFixer != null)
        {
            _locomotionAnimator.LegsFixer.Enabled = false;
        }

        _attentionModule.Enabled = false;
        _eventCollector.Raise(_actorZoo, ActorEventType.Knockout);
        _emotionsModule?.ChangeEmotion(FaceBlendshapes.ForceEyeClose, float.PositiveInfinity, 1f);
        // Lowered for as long as the character lies there; OnEndState raises it again.
        _actorZoo.SetTemp(ActorTempValues.CanReactToDamage, false);
        EnableGripColliders(true);
        // Drops what was saved at an earlier knockout, so only this entry's values are restored.
        _socketState.Clear();
        foreach (var socket in _socketsToDisable)
        {
            // Empty slots are skipped, and so are repeats: a second visit would save the flags
            // already set to false, and the socket would stay off for good.
            if (socket == null || _socketState.ContainsKey(socket))
            {
                continue;
            }

            _socketState[socket] = (socket.Enabled, socket.CanAttach);
            socket.Enabled = false;
            socket.CanAttach = false;
        }
    }

    public override void OnUpdateState()
    {
        var mixer = _ragdollModule.PlivetMixer;
        // Keeps the character's transform with the ragdoll's root bone, so the character is where
        // the body has come to rest.
        mixer.UpdateTransformByRootBone(_bodyReferences.Rigidbody);
        _checkTimer += Time.DeltaTime;
        var root = mixer.RootBoneRb;
        // A missing root body counts as still, so the timer can go on.
        var moving = root != null && (root.Velocity.Length() > _checkVelocity || root.AngularVelocity.Length() > _checkAngularVelocity);
        // Any of these starts the wait over. After 4 s of calm, one grab sets the timer back to 0
        // and the full 5 s are needed again; EndlessKnockout holds it at 0 for as long as it is
        // set.
        if (IsHeld() || moving || _actorZoo.GetTemp<bool>(ActorTempValues.EndlessKnockout))
        {
            _checkTimer = 0f;
        }

        if (_checkTimer >= _checkTime)
        {
            StateMachine.ChangeState(ActorStates.Standup);
        }
    }

    /// <summary>
    /// Runs on any exit, not just on standing up, so each thing disabled at the start is given back
    /// here.
    /// </summary>
    public override void OnEndState()
    {
        _cullingModule.SetForceVisible(false);
        if (_locomotionAnimator.LegsFixer != null)
        {
            _locomotionAnimator.LegsFixer.Enabled = true;
        }

        _attentionModule.Enabled = true;
        _emotionsModule?.ChangeEmotion(FaceBlendshapes.None, float.PositiveInfinity, 1f);
        _actorZoo.SetTemp(ActorTempValues.CanReactToDamage, true);
        EnableGripColliders(false);
        // Sockets that were already disabled before the knockout stay disabled.
        foreach (var (socket, saved) in _socketState)
        {
            socket.Enabled = saved.Enabled;
            socket.CanAttach = saved.CanAttach;
        }
    }

    /// <summary>
    /// One grabbed pickup on the body is enough; empty entries in the list are passed over.
    /// </summary>
    private bool IsHeld()
    {
        foreach (var pickup in _bodyReferences._pickups)
        {
            if (pickup != null && pickup.CheckIsGrabbed())
            {
                return true;
            }
        }

        return false;
    }
}
