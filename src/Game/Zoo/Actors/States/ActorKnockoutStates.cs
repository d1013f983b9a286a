/*
 * Takes a character through a knock-out, getting up again and being put back after the player's
 * death. Hits reported by the head and body receivers switch the state machine to Knockout, whose
 * update waits for an unbroken calm stretch and then hands over to Standup. Standup's coroutine
 * either passes on to the crying state or plays the stand-up and sends the character off, using
 * the zone and clip rules in LyingRule. The post-fight state instead moves the character to a new
 * place at once and then lets an overridable reaction run. The states share the ragdoll mixer:
 * Knockout sets it to "dead", while StandUp and PutBack bring it back to "walk".
 */
using System.Collections;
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
    /// Lower bound for the length of the hit's impulse. A hit of exactly this strength already
    /// knocks out, since the test rejects smaller ones.
    /// </summary>
    public float _knockoutImpulseTrigger = 6f;
    /// <summary>
    /// Size of the push given to the ragdoll. The impulse supplies the direction alone, so a hit of
    /// 6 and a hit of 60 throw the body with the same force.
    /// </summary>
    public float _explosionForce = 10f;
    public ParticlesTypes? _particlesType;
    public Action? _onKnockout;
    public float _blinkEmotionDuration = 1f;
    public GripBase[] _gripColliders = [];
    public SocketBase[] _socketsToDisable = [];
    /// <summary>
    /// Seconds of uninterrupted calm needed before the character gets up.
    /// </summary>
    public float _checkTime = 5f;
    public float _checkVelocity = 0.5f;
    public float _checkAngularVelocity = 2f;
    public float _checkTimer;

    /// <summary>
    /// The sockets' flags as they were before the knock-out, so that OnEndState restores those
    /// values and does not switch on a socket that was off beforehand.
    /// </summary>
    private readonly Dictionary<SocketBase, (bool Enabled, bool CanAttach)> _socketState = new();
    /// <summary>
    /// The receivers are kept from initialization, so OnDestroyState removes the handlers from the
    /// same objects they were added to.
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
    private ParticlesPooling? _particlesPooling = null;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    [Inject]
    private ActorCullingModule _cullingModule = null!;

    public override ActorStates StateID => ActorStates.Knockout;

    /// <summary>
    /// The handlers are attached here and not in OnStartState because the hits must be heard while
    /// another state is current; they are what starts this one.
    /// </summary>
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

    public void OnBodyHit(SceneObject? gameObject, Vector3 point, Vector3 impulse, float impulseTrigger)
    {
        // An ordinary blow to the body is ignored however hard it is, and so is one with no known
        // object. With a knock-out item the hit goes through OnHeadHit, so the impulse threshold
        // still applies.
        if (gameObject != null && gameObject.GetComponentInParent<KnockoutItem>() != null)
        {
            OnHeadHit(gameObject, point, impulse, impulseTrigger);
        }
    }

    public void OnHeadHit(SceneObject? gameObject, Vector3 point, Vector3 impulse, float impulseTrigger)
    {
        // A character already down is left alone, so its head striking the floor does not restart
        // the state or push it again. As an example of the threshold, an impulse of (3, 0, 4) has
        // length 5 and is dropped at the default 6, while (6, 0, 8) has length 10 and passes.
        if (StateMachine.CurrentStateID == ActorStates.Knockout || impulse.Length() < _knockoutImpulseTrigger)
        {
            return;
        }

        StateMachine.ChangeState(ActorStates.Knockout);
        // The state is read back because the request need not have taken effect. Without this
        // check a character that stays on its feet would still get the particles, the push and the
        // callback.
        if (StateMachine.CurrentStateID != ActorStates.Knockout)
        {
            return;
        }

        if (_particlesType != null)
        {
            _particlesPooling?.TryPlay(_particlesType, out _, point, Quaternion.Identity, null);
        }

        var length = impulse.Length();
        // Guards the division for a zero impulse, which can get this far if the trigger is set to
        // zero or less. With the defaults an impulse of (0, 0, 8) gives the direction (0, 0, 1)
        // and a push of (0, 0, 10).
        var direction = length > 0.00001f ? impulse / length : Vector3.Zero;
        _ragdollModule.PlivetMixer.AddForce(direction * _explosionForce, point, ForceMode.VelocityChange);
        _onKnockout?.Invoke();
    }

    public void EnableGripColliders(bool enable) => ZooGrips.SetEnabled(_gripColliders, enable);

    /// <summary>
    /// Forced visibility, the legs fixer, attention, the damage reaction, the grips and the sockets
    /// are switched here and switched back in OnEndState. Anything added to one side needs its
    /// counterpart on the other.
    /// </summary>
    public override void OnStartState()
    {
        _actorMouthAnimator.StopTalking();
        _cullingModule.SetForceVisible(true);
        // Running lines are stopped before the knock-out reaction is queued; the other way round
        // the new line would be cut off too.
        _actorVoicelineManager.StopAllVoicelines();
        _actorVoicelineManager.PlayMultipleShortReactsWithLineAfterHandle("KnockedOutSaw", true, _actorMouthAnimator);
        // OnEndState does not undo this transition. A state that follows has to start "walk"
        // itself, as LyingRule.StandUp and ActorPostFightState.PutBack do.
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
        // The officers' fight listens for this event and turns back to its main target when
        // another character is knocked out.
        _eventCollector.Raise(_actorZoo, ActorEventType.Knockout);
        _emotionsModule?.ChangeEmotion(FaceBlendshapes.ForceEyeClose, float.PositiveInfinity, 1f);
        _actorZoo.SetTemp(ActorTempValues.CanReactToDamage, false);
        EnableGripColliders(true);
        // Drops what an earlier knock-out saved, since OnEndState leaves the entries in place.
        _socketState.Clear();
        foreach (var socket in _socketsToDisable)
        {
            // A socket listed twice must be saved once. On a second pass its flags would already
            // read false and false, and saving those would leave it disabled after the knock-out.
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
        mixer.UpdateTransformByRootBone(_bodyReferences.Rigidbody);
        _checkTimer += Time.DeltaTime;
        var root = mixer.RootBoneRb;
        // Either speed above its limit counts as movement. Without a root bone the body counts as
        // calm, so the character can still get up.
        var moving = root != null && (root.Velocity.Length() > _checkVelocity || root.AngularVelocity.Length() > _checkAngularVelocity);
        // The timer goes back to zero instead of pausing. After 4.9 calm seconds, one frame at
        // speed 0.6 against the limit of 0.5 means waiting the full 5 seconds again. While
        // EndlessKnockout is set the reset comes every frame, which keeps the character down.
        if (IsHeld() || moving || _actorZoo.GetTemp<bool>(ActorTempValues.EndlessKnockout))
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
        _cullingModule.SetForceVisible(false);
        if (_locomotionAnimator.LegsFixer != null)
        {
            _locomotionAnimator.LegsFixer.Enabled = true;
        }

        _attentionModule.Enabled = true;
        _emotionsModule?.ChangeEmotion(FaceBlendshapes.None, float.PositiveInfinity, 1f);
        _actorZoo.SetTemp(ActorTempValues.CanReactToDamage, true);
        EnableGripColliders(false);
        // No null test is needed here, because OnStartState skipped empty entries when it filled
        // the dictionary.
        foreach (var (socket, saved) in _socketState)
        {
            socket.Enabled = saved.Enabled;
            socket.CanAttach = saved.CanAttach;
        }
    }

    /// <summary>
    /// One grabbed pickup is enough to count as held; empty entries in the list are passed over.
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

/// <summary>The enclosures' rule for lying and crying: a coward in either cage, anyone in the elephant's.</summary>
internal static class LyingRule
{
    private static readonly ZoneName[] Cages = [ZoneName.ElephantZone, ZoneName.MonkeyZone];
    private static readonly ZoneName[] Elephant = [ZoneName.ElephantZone];

    public static bool InCage(Zones zones, Vector3 root) => zones.CheckZone(root, Cages);

    /// <summary>
    /// The coward's wider list makes the difference in the monkey enclosure: there a coward lies
    /// crying, while anyone else gets up.
    /// </summary>
    public static bool LiesCrying(Zones zones, ActorPersonalityModule personality, Vector3 root) =>
        personality.ActorCharacter == ActorCharacter.Coward ? zones.CheckZone(root, Cages) : zones.CheckZone(root, Elephant);

    /// <summary>The stand-up that fits how the body lies: from the front when the pelvis faces the ground.</summary>
    public static int StandUpClip(Trelvon.PlivetMixer mixer) =>
        mixer.RootBoneTr != null && Vector3.Dot(Quat.Forward(mixer.RootBoneTr.Rotation), Vector3.UnitY) < 0f
            ? ActorAnimatorFields.States.STAND_UP_FRONT
            : ActorAnimatorFields.States.STAND_UP_BACK;

    /// <summary>Plays the stand-up over <paramref name="duration"/> seconds, the ragdoll back to walking after its first fifth of a second.</summary>
    public static IEnumerator StandUp(AnimatorModule animator, Trelvon.PlivetMixer mixer, int clip, float duration)
    {
        // The clip gets its 0.2 seconds of blending before the ragdoll is told to walk, so the
        // body has a stand-up pose to follow. With a duration of 1.5 the waits are 0.2, 1.3 and
        // 0.2, so the caller resumes after about 1.7 seconds. The duration should be above 0.2, or
        // the middle wait is not positive.
        animator.CrossFadeInFixedTime(clip, 0.2f);
        yield return Wait.Seconds(0.2f);
        mixer.BeginStateTransition("walk");
        yield return Wait.Seconds(duration - 0.2f);
        animator.CrossFadeInFixedTime(ActorAnimatorFields.States.STRAFE, 0.2f);
        yield return Wait.Seconds(0.2f);
    }

    /// <summary>Changes to the state, or to the fallback while the character has no such state yet.</summary>
    public static void ChangeStateOr(StateMachineModule machine, ActorStates state, ActorStates fallback) =>
        machine.ChangeState(machine.CanChangeTo(state) ? state : fallback);
}

/// <summary>Gets up with the stand-up that fits how the body lies and runs off, or lies crying in an enclosure.</summary>
public sealed class ActorStandupState : ZooStateBase
{
    public float _standupAnimDuration = 1.5f;
    public float _sadEmotionDuration = 5f;
    /// <summary>
    /// Time limit in seconds for the whole state. The coroutine normally moves on after about 1.7
    /// seconds, so this matters when it has not led to another state.
    /// </summary>
    public float duration = 10f;

    private float _timer;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private RagdollModule _ragdollModule = null!;

    [Inject]
    private EmotionsModule? _emotionsModule = null;

    [Inject]
    private ActorPersonalityModule _personalityModule = null!;

    [Inject]
    private Zones _zones = null!;

    [Inject]
    private ActorCullingModule _cullingModule = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    public override ActorStates StateID => ActorStates.Standup;

    /// <summary>
    /// The clip picked by the latest stand-up. It is zero before the first one and keeps its old
    /// value when the character lies crying instead.
    /// </summary>
    public int ChosenStandUp { get; private set; }

    /// <summary>
    /// Leaving Knockout turned attention on and forced visibility off, so both have to be set again
    /// for the time spent getting up.
    /// </summary>
    public override void OnStartState()
    {
        _timer = duration;
        _attentionModule.Enabled = false;
        _cullingModule.SetForceVisible(true);
    }

    public override void OnUpdateState()
    {
        _timer -= Time.DeltaTime;
        if (_timer <= 0f)
        {
            LyingRule.ChangeStateOr(StateMachine, ActorStates.ExitCage, ActorStates.RunToDespawnPoint);
        }
    }

    public override void OnEndState()
    {
        _actorMouthAnimator.StopTalking();
        _attentionModule.Enabled = true;
        _cullingModule.SetForceVisible(false);
    }

    public override IEnumerator StepByStep()
    {
        // Lets one frame pass, so the zone test and a possible change of state do not happen
        // inside the call that starts the coroutine.
        yield return null;
        if (LyingRule.LiesCrying(_zones, _personalityModule, _animatorModule.Root.Position))
        {
            StateMachine.ChangeState(ActorStates.ActorLiesCries);
            yield break;
        }

        _emotionsModule?.ChangeEmotion(FaceBlendshapes.Sad, _sadEmotionDuration, 1f);
        // Read while the body still lies as it fell. A pelvis forward of (0, -0.9, 0.4) gives a
        // dot product of -0.9 with up, hence the front clip; zero, a positive value or a missing
        // root bone gives the back clip.
        ChosenStandUp = LyingRule.StandUpClip(_ragdollModule.PlivetMixer);
        yield return LyingRule.StandUp(_animatorModule, _ragdollModule.PlivetMixer, ChosenStandUp, _standupAnimDuration);
        // Reached inside a cage by those who are not cowards in the monkey enclosure, for example.
        // They have to get out of it first, so they do not head straight for a spawn point unless
        // the panic run is unavailable.
        if (LyingRule.InCage(_zones, _animatorModule.Root.Position))
        {
            LyingRule.ChangeStateOr(StateMachine, ActorStates.ActorPanicRun, ActorStates.RunToDespawnPoint);
        }
        else
        {
            StateMachine.ChangeState(ActorStates.RunToDespawnPoint);
        }
    }
}

/// <summary>
/// After the player's death: put back on a viewing point (or, with none free, where it stands; out of an enclosure
/// in any case), then it leaves.
/// </summary>
public class ActorPostFightState : ZooStateBase
{
    public float _delayBeforeReaction = 2f;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private ActorWorldPoints _worldPoints = null!;

    [Inject]
    private ActorZoo _actorZoo = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private RagdollModule _ragdollModule = null!;

    [Inject]
    private LocomotionAnimatorModule _locomotionAnimator = null!;

    [Inject]
    private Zones _zones = null!;

    public override ActorStates StateID => ActorStates.ActorPostFight;

    protected ActorVoicelineManager Voices => _actorVoicelineManager;

    protected ActorMouthAnimator Mouth => _actorMouthAnimator;

    /// <summary>
    /// Not an iterator itself: PutBack runs as soon as this is called, before the returned
    /// coroutine takes its first step. A yield in this body would delay the move. Subclasses change
    /// Reaction and keep the placement.
    /// </summary>
    public override IEnumerator StepByStep()
    {
        PutBack();
        return Reaction();
    }

    /// <summary>What the character does once it stands again: the visitor waits, says so and leaves.</summary>
    protected virtual IEnumerator Reaction()
    {
        yield return Wait.Seconds(_delayBeforeReaction);
        yield return _actorVoicelineManager.PlayOnActorDelay(_actorMouthAnimator, "IdleCame", false);
        StateMachine.ChangeState(ActorStates.GoToDespawnPoint);
    }

    private void PutBack()
    {
        var mixer = _ragdollModule.PlivetMixer;
        mixer.BeginStateTransition("walk");
        _animatorModule.Play(ActorAnimatorFields.States.STRAFE);

        // Put back means put back: no walk of the state it was taken from carries on from the new place.
        _locomotionAnimator.Stop();
        var root = _animatorModule.Root;
        // The sources are tried in order and the search stops at the first hit, so a later one is
        // not claimed needlessly. The last step gives null outside the enclosures, and the
        // character then keeps its present position.
        var point = _worldPoints.TakeObservePoint(_actorZoo, false)
            ?? _worldPoints.TakeNearestInteractivePoint(_actorZoo, root.Position, false)
            ?? OutOfEnclosure(root.Position);

        // With no free point the character stands up where it is, then walks off like the others.
        var position = point?.Position ?? root.Position;
        // The root may be tilted, so the heading is flattened first and the character ends up
        // upright.
        var rotation = point?.Rotation ?? Quat.LookRotation(FlatForward(root.Forward), Vector3.UnitY);
        root.SetPositionAndRotation(position, rotation);
        // The rigidbody is given the same pose as the root, so that physics does not go on from
        // the old place.
        if (_bodyReferences.Rigidbody is { } body)
        {
            body.Position = position;
            body.Rotation = rotation;
        }

        // Has to follow the move of the root, since the physics body is brought to the animated
        // one and would otherwise be matched to the old place.
        mixer.MovePhysicsToAnimationBody();
        if (_locomotionAnimator.LegsFixer != null)
        {
            _locomotionAnimator.LegsFixer.IsNextForced = true;
        }
    }

    /// <summary>
    /// Runs whether the reaction finished or was interrupted, so the claimed point does not stay
    /// taken.
    /// </summary>
    public override void OnEndState() => _worldPoints.ReleasePoint(_actorZoo);

    /// <summary>
    /// For a character inside an enclosure, which cannot walk off from there, a place outside when every point is
    /// taken: a cage-front point beyond the limit, else a spawn point (where it then leaves at once).
    /// </summary>
    private Transform? OutOfEnclosure(Vector3 root) =>
        !LyingRule.InCage(_zones, root) ? null : _worldPoints.TakeNearestInteractivePoint(_actorZoo, root, true) ?? _worldPoints.GetDespawnPoint();

    /// <summary>
    /// A forward of (0.6, 0.8, 0) becomes (1, 0, 0). One pointing straight up leaves nothing after
    /// flattening, and +Z is used because a zero vector cannot be normalized.
    /// </summary>
    private static Vector3 FlatForward(Vector3 forward)
    {
        forward.Y = 0f;
        return forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
    }
}
