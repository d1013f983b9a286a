/*
 * Runs one feeding, from the offer to the return to idle. CanEnter times the offer while another
 * state is current and stores whether the take window was open; StepByStep then reaches out, opens
 * the right-hand socket, waits for an item and passes it to Eat or Refuse. Two events steer it
 * from outside: the socket's Attached event makes the player's grip let go, and the animator's eat
 * event sets the flag that Eat polls. OnEndState closes the hand and puts back head weight,
 * shaking and subscriptions, whichever step the feeding had reached.
 */
using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// Feeding from the player's hand: when the monkey looks at the player, is the character the player faces and the
/// player holds a pooled item, it reaches out (after <see cref="_triggerTime"/>, or at once while the idle
/// animation's take window is open), takes the item into its right hand and eats it when it is food (crumbs at
/// the head, the item back to its pool), or throws it back up and forward in a rage.
/// </summary>
public sealed class LittleMonkeyTakeItemState : ZooStateBase
{
    /// <summary>
    /// Used twice: as the time an offer must last before the monkey reaches out, and as the time
    /// the open hand waits without one. Tuning it moves both.
    /// </summary>
    public float _triggerTime = 2f;
    public int _biteCount = 2;
    public float _happyDuration = 3f;
    public float _rejectForce = 10f;
    public BitFlags _eyeTargetTypes = BitFlags.FromIndices((int)EyeTargetType.Player);
    public BitFlags _foodTypes;
    public ParticlesTypes _crumbsParticles = new();
    public Vector3 _particlesOffset;
    public Sound? eatSound;
    public Sound? rejectSound;

    private float _timer;
    /// <summary>
    /// Whether the take window was open on entry. It is stored because the idle state closes the
    /// window when it ends, so StepByStep could no longer ask for it.
    /// </summary>
    private bool _takeItemEnabled;
    private bool _readyToEat;
    private bool _subscribed;
    private bool _registered;
    private bool _warnedNoEatEvent;
    private bool _warnedNoSound;
    /// <summary>
    /// The socket whose Attached event is subscribed, kept so that the same one is unsubscribed
    /// later; null while the hand is not waiting.
    /// </summary>
    private SocketBase? _openHand;
    private readonly int[] _one = new int[1];

    [Inject]
    private IHandsGrabber _handsGrabber = null!;

    [Inject]
    private NearestToPlayerActor _nearestToPlayerActor = null!;

    [Inject]
    private ActorBase _actor = null!;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private EmotionsModule? _emotions = null;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    [Inject]
    private ShakeModule _shakeModule = null!;

    [Inject]
    private HeadIKModule _headIK = null!;

    [Inject]
    private AudioManager? _audioManager = null;

    public override ActorStates StateID => ActorStates.TakePickup;

    /// <summary>How long the offer has lasted (or, while waiting with an open hand, how long nothing has been offered).</summary>
    public float Timer => _timer;

    /// <summary>
    /// Reading this has side effects: each read during a valid offer adds a frame's time, so it
    /// must be asked once a frame. A second read in the same frame would halve the delay, and any
    /// read without an offer starts the count again.
    /// </summary>
    public override bool CanEnter
    {
        get
        {
            if (LooksAtListedTarget() && ReferenceEquals(_nearestToPlayerActor.NearestActor, _actor) && PlayerHoldsPooledItem())
            {
                _timer += Time.DeltaTime;
                var window = MonkeyTakeWindow.Get(_actor);
                _takeItemEnabled = window;
                return window || _timer >= _triggerTime;
            }

            _timer = 0f;
            return false;
        }
    }

    public override void OnStartState()
    {
        if (!_subscribed)
        {
            _animatorModule.OnAnimationEventAction += OnAnimationEventAction;
            _subscribed = true;
        }
    }

    public override void OnEndState()
    {
        // Eat holds this weight at 0 and sets it back to -1 only at its end, so it is put back
        // here for a state left in the middle of a meal.
        _headIK.BodyWeight = -1f;
        _shakeModule.End();
        if (_subscribed)
        {
            _animatorModule.OnAnimationEventAction -= OnAnimationEventAction;
            _subscribed = false;
        }

        _emotions?.ChangeEmotion(FaceBlendshapes.None, 1f, 1f);
        // Without this, time counted by the open hand would carry over into the next offer.
        _timer = 0f;
        UnsubscribeHand();
        if (_bodyReferences.RightHandSocket is { } hand)
        {
            hand.CanAttach = false;
            hand.ForceUnattach(false);
        }

        _bodyReferences.MouthSocket?.ForceUnattach(false);
    }

    public override IEnumerator StepByStep()
    {
        var hand = _bodyReferences.RightHandSocket;
        if (hand == null)
        {
            Log.Warning($"[LittleMonkeyTakeItemState] {_actor.Name}: no right-hand socket; the monkey takes nothing.");
            yield return Wait.Seconds(0.5f);
            StateMachine.ChangeState(ActorStates.Idle);
            yield break;
        }

        var s = LittleMonkeyFields.States.LM_SIT_GET_FOOD_START;
        // With the window open the idle animation has already brought the hand out, so the reach
        // is skipped and the waiting loop blends in directly.
        if (!_takeItemEnabled)
        {
            // The reach starts from the cage-holding pose; from any other pose the monkey first
            // gets 0.5 s to blend into it.
            if (IsAnimatorIn(LittleMonkeyFields.States.LM_SIT_HOLD_CAGE_IDLE))
            {
                _animatorModule.CrossFadeInFixedTime(s, 0.2f);
            }
            else
            {
                _animatorModule.CrossFadeInFixedTime(LittleMonkeyFields.States.LM_SIT_HOLD_CAGE_IDLE, 0.2f);
                yield return Wait.Seconds(0.5f);
                _animatorModule.CrossFadeInFixedTime(s, 0.2f);
            }

            yield return Wait.Seconds(_animatorModule.GetStateDuration(s, 0.2f));
        }

        MonkeyTakeWindow.Set(_actor, false);
        _takeItemEnabled = false;
        _animatorModule.CrossFadeInFixedTime(LittleMonkeyFields.States.LM_SIT_GET_FOOD_LOOP, 0.5f);
        hand.CanAttach = true;
        // Subscribed before the first wait, so the player's grip is released as soon as the socket
        // takes the item.
        SubscribeHand(hand);
        _timer = 0f;

        // The open hand waits while the player keeps offering; 2 s without an offer and it gives up.
        while (!hand.IsAttached)
        {
            // Looser than the entry test: the monkey need not look at the player, and anything
            // held counts, pooled or not. Each such frame restarts the give-up time.
            if (ReferenceEquals(_nearestToPlayerActor.NearestActor, _actor) && PlayerHoldsAnything())
            {
                _timer = 0f;
            }
            else
            {
                _timer += Time.DeltaTime;
                if (_timer >= _triggerTime)
                {
                    break;
                }
            }

            yield return null;
        }

        // Reached both after a take and after giving up; closing the socket first keeps it from
        // accepting another item while this one is handled.
        hand.CanAttach = false;
        UnsubscribeHand();
        var take = LittleMonkeyFields.States.LM_SIT_GET_FOOD_TAKE;
        _animatorModule.CrossFadeInFixedTime(take, 0.2f);
        var item = hand.GetFirst();
        if (item == null)
        {
            _animatorModule.CrossFadeInFixedTime(LittleMonkeyFields.States.LM_SIT_HOLD_CAGE_IDLE, 0.5f);
            yield return Wait.Seconds(0.5f);
            StateMachine.ChangeState(ActorStates.Idle);
            yield break;
        }

        if (IsFood(item))
        {
            yield return Wait.Seconds(_animatorModule.GetStateDuration(take, 0.2f));
            yield return Eat(hand, item);
        }
        else
        {
            // A refusal cuts the take animation at half its length, while food lets it play out.
            yield return Wait.Seconds(_animatorModule.GetStateDuration(take, 0.2f) * 0.5f);
            yield return Refuse(hand, item);
        }

        _animatorModule.CrossFadeInFixedTime(LittleMonkeyFields.States.LM_SIT_HOLD_CAGE_IDLE, 0.5f);
        yield return Wait.Seconds(0.5f);
        StateMachine.ChangeState(ActorStates.Idle);
    }

    /// <summary>A crumbs effect at the head with exactly <see cref="_biteCount"/> particles; nothing when the pool has none free.</summary>
    public void PlayEatParticles()
    {
        var head = _bodyReferences.HeadArmatureTransform;
        if (head == null
            || !_particlesPooling.TryPlay(_crumbsParticles, out var effect, head.TransformPoint(_particlesOffset), head.Rotation, head) || effect == null)
        {
            return;
        }

        // Set on each play. An existing first burst keeps its other settings and only its count
        // changes; a system without bursts is given one.
        foreach (var system in effect.ParticleSystems)
        {
            var bursts = system.Bursts;
            if (bursts.Count > 0)
            {
                bursts[0] = bursts[0] with { Count = _biteCount };
            }
            else
            {
                bursts.Add(new ParticleBurst(0f, _biteCount));
            }
        }
    }

    private IEnumerator Eat(SocketBase hand, Socketable item)
    {
        _headIK.BodyWeight = 0f;
        // Cleared before the clip starts, so an eat event left over from earlier cannot trigger
        // the bite at once.
        _readyToEat = false;
        var eat = LittleMonkeyFields.States.LM_SIT_GET_FOOD_EAT_LOPP;
        _animatorModule.CrossFadeInFixedTime(eat, 0.2f);
        var duration = _animatorModule.GetStateDuration(eat, 0.2f);
        var elapsed = 0f;

        // The bite comes with the clip's "Eat" event; a clip without it bites once its time is up.
        while (!_readyToEat)
        {
            // The event gets half a second beyond the clip: a 2 s clip bites without it once 2.5 s
            // have passed. A negative duration counts as zero.
            if (elapsed > MathF.Max(duration, 0f) + 0.5f)
            {
                if (!_warnedNoEatEvent)
                {
                    _warnedNoEatEvent = true;
                    Log.Warning($"[LittleMonkeyTakeItemState] {_actor.Name}: the eating animation raised no \"{LittleMonkeyFields.Events.EAT}\" event; the monkey bites at its end.");
                }

                break;
            }

            elapsed += Time.DeltaTime;
            yield return null;
        }

        _readyToEat = false;
        // Time used up by the bite, including the 0.2 s in the mouth below. With a 2 s clip and
        // the event at 1.2 s this is 1.4, leaving 0.6 s to wait; after a timeout nothing is left.
        var w = elapsed + 0.2f;
        Play(eatSound, "eat");

        PlayEatParticles();
        // The hand must let go before the mouth socket takes the same item.
        hand.ForceUnattach(false);
        var mouth = _bodyReferences.MouthSocket;
        mouth?.ForceAttachSmooth(item, item.SocketAttachPoint);
        yield return Wait.Seconds(0.2f);
        mouth?.ForceUnattach(false);
        // The item is taken out of the mouth and only then switched off, so the socket does not go
        // on holding an inactive object.
        item.SceneObject.SetActive(false);
        yield return Wait.Seconds(MathF.Max(0f, duration - w));
        _headIK.BodyWeight = -1f;
        _animatorModule.CrossFadeInFixedTime(LittleMonkeyFields.States.LM_HAPPY_LOOP, 0.5f);
        yield return Wait.Seconds(_happyDuration);
    }

    private IEnumerator Refuse(SocketBase hand, Socketable item)
    {
        // The item may have left the hand during the wait before this routine; then nothing is
        // thrown, but the rage still plays.
        if (hand.IsAttached)
        {
            hand.ForceUnattach(false);
            if (item.Pickup?.RigidbodyRoot is { } body)
            {
                // Up and forward in the monkey's own frame. As a velocity change it ignores the
                // item's mass: with an unscaled root and a force of 10, the item gains about 14.1
                // m/s at 45 degrees.
                body.AddForce(_animatorModule.Root.TransformVector(new Vector3(0f, 1f, 1f)) * _rejectForce, ForceMode.VelocityChange);
            }
        }

        // Paired with the End call below; OnEndState calls End as well, for a rage that is cut
        // short.
        _shakeModule.Setup(false);
        var rage = LittleMonkeyFields.States.LM_SIT_HOLD_RAGE;
        _animatorModule.CrossFadeInFixedTime(rage, 0.5f);
        Play(rejectSound, "reject");

        yield return Wait.Seconds(_animatorModule.GetStateDuration(rage, 0.2f));
        _shakeModule.End();
    }

    // Plays a sound following the head; a sound that is not there is skipped, named once.
    private void Play(Sound? sound, string what)
    {
        // An empty clip list counts as a missing sound. One flag covers both sounds, so at most
        // one warning is logged.
        if (sound == null || sound.Clips is not { Length: > 0 })
        {
            if (!_warnedNoSound)
            {
                _warnedNoSound = true;
                Log.Warning($"[LittleMonkeyTakeItemState] {_actor.Name}: no {what} sound; the monkey goes on without it.");
            }

            return;
        }

        if (_bodyReferences.HeadArmatureTransform is { } head)
        {
            _audioManager?.PlaySound(sound, head);
        }
    }

    /// <summary>
    /// Registered for as long as the component is enabled, not just while feeding, because CanEnter
    /// needs the nearest actor while another state is current. The flag keeps register and
    /// unregister calls paired.
    /// </summary>
    protected override void OnEnable()
    {
        if (!_registered)
        {
            _nearestToPlayerActor.RegisterActor(_actor);
            _registered = true;
        }
    }

    protected override void OnDisable()
    {
        if (_registered)
        {
            _nearestToPlayerActor.UnegisterActor(_actor);
            _registered = false;
        }
    }

    private void SubscribeHand(SocketBase hand)
    {
        // Removes an earlier subscription first, so the handler cannot be attached twice.
        UnsubscribeHand();
        _openHand = hand;
        hand.Attached += OnHandTook;
    }

    private void UnsubscribeHand()
    {
        if (_openHand != null)
        {
            _openHand.Attached -= OnHandTook;
            _openHand = null;
        }
    }

    // The monkey takes the item out of the player's hand: the player's grip lets go of it.
    private void OnHandTook(Socketable item, bool force)
    {
        var pickup = item.Pickup;
        if (pickup == null)
        {
            return;
        }

        if (ReferenceEquals(_handsGrabber.GrabbedGripRight?.Pickup, pickup))
        {
            _handsGrabber.Drop(HandType.Right);
        }

        // Checked even after the right hand has dropped, since both hands may be holding the same
        // pickup.
        if (ReferenceEquals(_handsGrabber.GrabbedGripLeft?.Pickup, pickup))
        {
            _handsGrabber.Drop(HandType.Left);
        }
    }

    private void OnAnimationEventAction(string eventName)
    {
        if (eventName == LittleMonkeyFields.Events.EAT)
        {
            _readyToEat = true;
        }
    }

    /// <summary>
    /// An item without a pooling component is never food, so it is thrown back.
    /// </summary>
    private bool IsFood(Socketable item) =>
        item.GetComponent<PickupPoolingItem>() is { } pooled && HeldKinds.Suits(pooled.ItemType.Value, _foodTypes);

    private bool LooksAtListedTarget() =>
        _attentionModule.CurrentTarget is { } target && _eyeTargetTypes.HasFlagByIndex((int)target.EyeTargetType);

    private bool PlayerHoldsPooledItem() => IsPooled(_handsGrabber.GrabbedGripLeft) || IsPooled(_handsGrabber.GrabbedGripRight);

    private bool PlayerHoldsAnything() => _handsGrabber.IsGrabbedLeft || _handsGrabber.IsGrabbedRight;

    /// <summary>
    /// The offer that starts a feeding must pass this test; an empty grip, a destroyed pickup or
    /// one without a pooling component does not count.
    /// </summary>
    private static bool IsPooled(GripBase? grip) =>
        grip?.Pickup is { } pickup && !pickup.IsDestroyed && pickup.GetComponent<PickupPoolingItem>() != null;

    private bool IsAnimatorIn(int state)
    {
        // The one-element array is reused, so asking allocates nothing.
        _one[0] = state;
        return _animatorModule.IsState(_one);
    }
}
