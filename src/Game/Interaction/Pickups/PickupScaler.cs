/*
 * Tweens the uniform scale of _scalingRoot to _grabScale, either at start or when a hand first
 * takes hold of this pickup. OnStart applies _initialScale and listens to the grabber's OnEndGrab;
 * OnGrab filters that event, drops the subscription and calls SmoothScale. SmoothScale picks a
 * pivot once, then a tween lasting the pickup's AttachTime rescales the root around it at each
 * step.
 */
using System.Numerics;
using Interaction;
using Veltrane.VR;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Tweening;

namespace Interaction;

/// <summary>Scales an item smoothly when it is first grabbed (or at start), around the grip that holds it.</summary>
public class PickupScaler : Component
{
    public Pickup? _pickup;
    public Transform? _scalingRoot;
    public float _initialScale = 1f;
    public float _grabScale = 1f;
    public bool _scalingRegrab;
    public bool _scaleOnGrab = true;
    public bool _scaleOnStart;
    public bool _scaleAroundScalingRoot;

    private Transform? _lastScalingPivot;
    private bool _subscribed;

    [Inject]
    private IHandsGrabber? _handsGrabber = null;

    /// <summary>The grabber's end-of-grab handler: the first grab of this pickup scales it (once per life).</summary>
    public void OnGrab(GripBase grip, HandType type)
    {
        // The event also arrives for grips of other pickups; those return here and leave the
        // subscription in place for this one.
        if (_pickup == null || !ReferenceEquals(grip.Pickup, _pickup))
        {
            return;
        }

        Unsubscribe();
        SmoothScale(_grabScale);
    }

    protected override void OnCreate()
    {
        _pickup ??= GetComponent<Pickup>();
    }

    protected override void OnStart()
    {
        // Must come before any SmoothScale call, which reads the root's current scale as its
        // starting value.
        if (_scalingRoot != null)
        {
            _scalingRoot.LocalScale = new Vector3(_initialScale);
        }

        if (_scaleOnGrab && _handsGrabber != null)
        {
            _handsGrabber.OnEndGrab += OnGrab;
            _subscribed = true;
        }

        if (_scaleOnStart)
        {
            SmoothScale(_grabScale);
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed && _handsGrabber != null)
        {
            _handsGrabber.OnEndGrab -= OnGrab;
        }

        _subscribed = false;
    }

    private void SmoothScale(float scale)
    {
        var root = _scalingRoot;
        if (root == null || _pickup == null)
        {
            return;
        }

        Transform? pivot = null;
        if (_scaleAroundScalingRoot)
        {
            pivot = root;
        }
        else
        {
            foreach (var grip in _pickup.Grips)
            {
                if (grip != null && grip.IsGrabbed)
                {
                    pivot = grip.Transform;
                    break;
                }
            }

            // With no grip held, as may happen at start, the pivot of the previous scaling is
            // used, then the main grip. If all are null the tween runs without scaling anything.
            pivot ??= _lastScalingPivot ?? _pickup.MainGrip?.Transform;
        }

        _lastScalingPivot = pivot;
        // Only X is read and written back to all three axes: from 0.5 to a target of 1, a step at
        // 0.75 gives (0.75, 0.75, 0.75).
        var from = root.LocalScale.X;
        Tweens.To(Host, () => from, value =>
        {
            from = value;
            if (root.SceneObject.IsDestroyed || pivot == null || pivot.SceneObject.IsDestroyed)
            {
                return;
            }

            Utilities.ScaleAround(root, pivot, new Vector3(value));
            if (_scalingRegrab && _handsGrabber != null)
            {
                // The null test on _pickup keeps an empty hand from matching, since null == null
                // would be true.
                if (_handsGrabber.GrabbedGripLeft?.Pickup == _pickup && _pickup != null)
                {
                    _handsGrabber.RegrabLeft();
                }

                if (_handsGrabber.GrabbedGripRight?.Pickup == _pickup && _pickup != null)
                {
                    _handsGrabber.RegrabRight();
                }
            }
        }, scale, _pickup.AttachTime).SetLink(SceneObject);
    }
}
