/*
 * Knocks the character down on a hard head hit and watches the fallen body until it may get up.
 * The hit subscription lasts from OnInitializeState to OnDestroyState, so OnHit can start the
 * knockout while another state is running. OnStartState switches the ragdoll to "dead", closes the
 * eyes and stops locomotion. OnUpdateState then counts still time in _checkTimer and hands over to
 * the Standup state.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Injection;
using GeneralTools;
using Veltrane.VR;
using Zoo.Engine.Physics;

namespace Veltrane.Actors;

/// <summary>
/// A strong enough hit on the head drops the character as a ragdoll; it lies until its body has been still for
/// <see cref="_checkTime"/> seconds (and nobody holds it), then stands up.
/// </summary>
public class ActorDemoKnockoutState : StateBase
{
    /// <summary>
    /// Compared with the length of the hit impulse: with 6, a hit of 5.9 is ignored and one of
    /// exactly 6 knocks out.
    /// </summary>
    public float _knockoutImpulseTrigger = 6f;
    public float _explosionForce = 10f;
    public ParticlesTypes? _particles;
    public Action? _onKnockout;
    public float _blinkEmotionDuration = 1f;
    public float _checkTime = 5f;
    public float _checkVelocity = 0.5f;
    public float _checkAngularVelocity = 2f;
    public float _checkTimer;
    /// <summary>
    /// Kept so that the unsubscribe reaches the same receiver that was subscribed, whatever the
    /// body references return later.
    /// </summary>
    private RagdollHitReciever? _subscribed;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private RagdollModule _ragdollModule = null!;

    [Inject]
    private LocomotionAnimatorModule _locomotion = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private EmotionsModule _emotionsModule = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    public override ActorStates StateID => ActorStates.Knockout;

    public AttentionModule Attention => _attentionModule;

    public override void OnInitializeState()
    {
        _subscribed = _bodyReferences.HeadHitReciever;
        if (_subscribed != null)
        {
            _subscribed.OnHit += OnHit;
        }
    }

    public override void OnDestroyState()
    {
        if (_subscribed != null)
        {
            _subscribed.OnHit -= OnHit;
            _subscribed = null;
        }
    }

    public void OnHit(SceneObject? hitObject, Vector3 point, Vector3 impulse, float impulseTrigger)
    {
        // A body already knocked out takes no second knockout, so further hits while it lies here
        // neither replay the particles nor call _onKnockout again.
        if (StateMachine.CurrentStateID == ActorStates.Knockout || impulse.Length() < _knockoutImpulseTrigger)
        {
            return;
        }

        StateMachine.ChangeState(ActorStates.Knockout);
        if (_particles != null)
        {
            _particlesPooling.TryPlay(_particles, out _, point, Quaternion.Identity, null);
        }
        var length = impulse.Length();
        // Only the direction of the hit is kept, so its strength decides whether the character
        // falls but not how hard it is pushed: an impulse of (0, 0, -8) gives (0, 0, -1) and a
        // push of (0, 0, -10). The length check avoids dividing by zero when the trigger is set to
        // 0.
        var direction = length > 0.00001f ? impulse / length : Vector3.Zero;
        _ragdollModule.PlivetMixer.AddForce(direction * _explosionForce, point, ForceMode.VelocityChange);

        // A knock-out by a thrown item is a hit the elephant's tasks hear, as a zoo visitor's knock-out by a banana is.
        if (Veltrane.Zoo.PooledKind.Of(hitObject) is { } kind
            && _bodyReferences.SceneObject.GetComponentInChildren<Veltrane.Zoo.TaskHitListenerModule>(includeInactive: true) is { } listener)
        {
            listener.InvokeHitEvent(kind);
        }

        _onKnockout?.Invoke();
    }

    public override void OnStartState()
    {
        _ragdollModule.PlivetMixer.BeginStateTransition("dead");
        _animatorModule.Animator.Play("Idle");
        _checkTimer = 0f;
        _emotionsModule.ChangeEmotion(FaceBlendshapes.ForceEyeClose, _blinkEmotionDuration, 1f);
        _locomotion.Stop();
        // This flag stays set for the whole knockout; OnEndState must clear it, or the legs fixer
        // would stay ignored after standing up.
        if (_locomotion.LegsFixer != null)
        {
            _locomotion.LegsFixer.IsForceIgnore = true;
        }
    }

    public override void OnUpdateState()
    {
        var mixer = _ragdollModule.PlivetMixer;
        mixer.UpdateTransformByRootBone(_bodyReferences.Rigidbody);
        _checkTimer += Time.DeltaTime;
        var root = mixer.RootBoneRb;
        // Being held or moving too fast restarts the count, so the still time must be unbroken: a
        // nudge after 4.9 s costs another full 5 s. Without a root body only holding restarts it,
        // and the character still gets up.
        if (IsHeld() || (root != null && (root.Velocity.Length() > _checkVelocity || root.AngularVelocity.Length() > _checkAngularVelocity)))
        {
            _checkTimer = 0f;
        }

        if (_checkTimer >= _checkTime)
        {
            StateMachine.ChangeState(ActorStates.Standup);
        }
    }

    public override void OnEndState()
    {
        if (_locomotion.LegsFixer != null)
        {
            _locomotion.LegsFixer.IsForceIgnore = false;
        }
    }

    private bool IsHeld()
    {
        // One grabbed pickup is enough to count as held; empty slots are skipped.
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
