/*
 * Runs a two-step dispenser around the flag _isOpen. Use calls Open first and GetCiga next;
 * GetCiga moves a pooled item into a hand and ends in Close. While the pack is held and open,
 * OnUpdate offers a second way to GetCiga: OnCigaGrab records where the pulling hand starts, and
 * the preview follows that hand until it strays far enough. Letting go of the main grip reaches
 * Close through OnDrop.
 */
using System.Numerics;
using _Sources.Scripts.Interaction;
using GeneralTools;
using Interaction;
using Veltrane.VR;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Tweening;

namespace Veltrane.Zoo;

/// <summary>
/// The cigarette pack: a use flips the cap open and pushes a cigarette up out of it; the next use (or pulling that
/// cigarette out with the other hand) puts a real cigarette from the pool in the hand and shuts the pack. Dropping it
/// shuts it.
/// </summary>
public sealed class CigaPack : Component, IUsableItem
{
    public Pickup? _pickup;
    public float _openDuration = 0.15f;
    public Transform? _cigaPackCap;
    public Vector3 _capCloseRotation;
    public Vector3 _capOpenRotation = new(-110f, 0f, 0f);
    public Transform? _cigaPreview;
    public Vector3 _cigaPreviewClosePosition;
    public Vector3 _cigaPreviewOpenPosition;
    public Vector3 _cigaPreviewExtraPosition;
    public float _cigaPreviewTriggerDistance = 0.08f;
    public PickupTypes _cigaType = new(PickupKind.Cigarette);
    public GripBase? _mainGrip;
    public GripBase? _cigaGrip;
    public bool _isOpen;
    /// <summary>
    /// World position of the pulling hand's goal when it took the preview's grip; OnUpdate measures
    /// the pull from here.
    /// </summary>
    public Vector3 _secondaryHandInitPosition;

    [Inject]
    private IHandsGrabber _handsGrabber = null!;

    [Inject]
    private PickupPooling _pickupPooling = null!;

    private bool _subscribed;

    public bool IsOpen => _isOpen;

    /// <summary>The cigarette last taken out of the pack (for tests and the showcase).</summary>
    public Pickup? LastCigarette { get; private set; }

    public void Use()
    {
        if (_isOpen)
        {
            GetCiga();
        }
        else
        {
            Open();
        }
    }

    public void Open()
    {
        if (_isOpen)
        {
            return;
        }

        _isOpen = true;
        _cigaPreview?.SceneObject.SetActive(true);
        _cigaGrip?.SceneObject.SetActive(true);
        if (_cigaPackCap != null)
        {
            // Earlier tweens are killed first, so a closing move still under way does not work
            // against this one.
            _cigaPackCap.KillTweens();
            _cigaPackCap.TweenLocalRotation(Euler(_capOpenRotation), _openDuration);
        }

        if (_cigaPreview != null)
        {
            _cigaPreview.KillTweens();
            // The delay equals the cap's own turning time, so the cigarette rises only once the
            // cap is open: with 0.15 the cap turns from 0 to 0.15 seconds and the preview moves
            // from 0.15 to 0.3.
            _cigaPreview.TweenLocalPosition(_cigaPreviewOpenPosition, _openDuration).SetDelay(_openDuration);
        }
    }

    /// <summary>
    /// With force the closing runs even when _isOpen is already false; GetCiga relies on that,
    /// since dropping the pack may already have closed it through OnDrop.
    /// </summary>
    public void Close(bool force)
    {
        if (!_isOpen && !force)
        {
            return;
        }

        // The hand lets go before the grip's object is switched off below, so it is not left
        // holding an inactive grip.
        if (_cigaGrip != null && _cigaGrip.IsGrabbed)
        {
            _handsGrabber.Drop(_cigaGrip.HandType);
        }

        _isOpen = false;
        _cigaGrip?.SceneObject.SetActive(false);
        if (_cigaPreview != null)
        {
            _cigaPreview.KillTweens();
            _cigaPreview.TweenLocalPosition(_cigaPreviewClosePosition, _openDuration);
        }

        if (_cigaPackCap != null)
        {
            _cigaPackCap.KillTweens();
            // The reverse order of Open: the preview sinks first and the cap waits for it.
            _cigaPackCap.TweenLocalRotation(Euler(_capCloseRotation), _openDuration).SetDelay(_openDuration);
        }
    }

    /// <summary>Hands a cigarette from the pool to the hand that holds the pack's cigarette (or the pack), then shuts the pack.</summary>
    public void GetCiga()
    {
        // The hand that pulls the cigarette; with the one-handed grabber that is the hand holding the pack.
        var hand = _cigaGrip != null && _cigaGrip.IsGrabbed ? _cigaGrip.HandType : (_mainGrip?.HandType ?? HandType.None);
        var at = _cigaGrip != null ? _cigaGrip.Transform : _cigaPreview ?? Transform;
        // The pose is copied before the drop and before the preview is reset, so neither can shift
        // the place where the pooled cigarette appears.
        var position = at.Position;
        var rotation = at.Rotation;
        // The hand is emptied to take the cigarette: a pulling hand releases the preview's grip,
        // while on a plain use the pack itself is dropped.
        if (hand != HandType.None)
        {
            _handsGrabber.Drop(hand);
        }

        if (_pickupPooling.TryGet(_cigaType, out var item, true) && item != null)
        {
            item.Transform.SetParent(null, true);
            item.Transform.Position = position;
            item.Transform.Rotation = rotation;
            var cigarette = item.GetComponent<Pickup>();
            LastCigarette = cigarette;
            if (hand != HandType.None && cigarette?.MainGrip != null)
            {
                _handsGrabber.Grab(cigarette.MainGrip, hand);
            }
        }

        // The preview snaps back and vanishes, as the real cigarette takes its place; Open shows
        // it again.
        if (_cigaPreview != null)
        {
            _cigaPreview.KillTweens();
            _cigaPreview.LocalPosition = _cigaPreviewClosePosition;
            _cigaPreview.SceneObject.SetActive(false);
        }

        Close(true);
    }

    protected override void OnCreate()
    {
        _pickup ??= GetComponent<Pickup>();
        _mainGrip ??= _pickup?.MainGrip;
        if (_cigaPreview == null || _cigaGrip == null)
        {
            Log.Warning($"[CigaPack] '{Name}' lacks its cigarette preview or its grip: it hands cigarettes only on use.");
        }
    }

    protected override void OnEnable()
    {
        if (_cigaGrip != null)
        {
            _cigaGrip.OnGrab += OnCigaGrab;
            _cigaGrip.SceneObject.SetActive(false);
        }

        if (_mainGrip != null)
        {
            _mainGrip.OnUngrab += OnDrop;
        }

        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed)
        {
            return;
        }

        if (_cigaGrip != null)
        {
            _cigaGrip.OnGrab -= OnCigaGrab;
        }

        if (_mainGrip != null)
        {
            _mainGrip.OnUngrab -= OnDrop;
        }

        _subscribed = false;
    }

    protected override void OnUpdate()
    {
        if (!_isOpen || _cigaPreview == null || _cigaGrip == null || _mainGrip == null || !_mainGrip.IsGrabbed || !_cigaGrip.IsGrabbed)
        {
            return;
        }

        var goal = HandGoal(_cigaGrip.HandType);
        if (goal == null)
        {
            return;
        }

        // The hand's movement since the grab, turned into the space of the preview's parent
        // because the line's end points are local positions.
        var d = goal.Position - _secondaryHandInitPosition;
        var parent = _cigaPreview.Parent;
        if (parent != null)
        {
            d = parent.InverseTransformDirection(d);
        }

        // The preview can only slide between its open and extra positions; the distance the helper
        // reports decides when the cigarette comes loose, at more than 0.08 by default.
        var point = Utilities.NearestPointOnFiniteLine(_cigaPreviewOpenPosition, _cigaPreviewExtraPosition, _cigaPreviewOpenPosition + d, out var distance);
        _cigaPreview.LocalPosition = point;
        if (distance > _cigaPreviewTriggerDistance)
        {
            GetCiga();
        }
    }

    private void OnDrop() => Close(false);

    private void OnCigaGrab()
    {
        if (_cigaGrip != null && HandGoal(_cigaGrip.HandType) is { } goal)
        {
            _secondaryHandInitPosition = goal.Position;
        }
    }

    /// <summary>
    /// Any value but Left, None included, gives the right hand's goal.
    /// </summary>
    private Transform? HandGoal(HandType hand) => hand == HandType.Left ? _handsGrabber.HandGoalLeft : _handsGrabber.HandGoalRight;

    private static Quaternion Euler(Vector3 e) => Quat.Euler(e.X, e.Y, e.Z);
}
