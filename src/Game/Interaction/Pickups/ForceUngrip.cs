/*
 * Watches the force on a joint while enabled and makes the hands let go of the grip once that
 * force reaches the limit. OnCreate makes the update handle, OnEnable and OnDisable add and remove
 * Tick with it, and Tick asks the hands grabber to drop.
 */
using GeneralTools;
using Interaction;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>Drops the grip when its joint is pulled too hard.</summary>
public class ForceUngrip : Component
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _tickCall;

    public GripBase? _grip;
    public Joint? _joint;
    public float _ungrabForce = 50f;

    private float _ungrabForceSqr;

    [Inject]
    private IHandsGrabber? _handsGrabber = null;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    private UpdateHandle? _handle;

    protected override void OnCreate()
    {
        _grip ??= GetComponent<GripBase>();
        _joint ??= GetComponent<Joint>();
        // Squared once at creation to spare a square root per tick, so 50 becomes 2500; later
        // changes to _ungrabForce do not reach Tick.
        _ungrabForceSqr = _ungrabForce * _ungrabForce;
        _handle = _persistentUpdateService.CreateUpdateHandle(this);
    }

    protected override void OnEnable()
    {
        if (_handle != null)
        {
            _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Regular, _tickCall ??= Tick, _handle, false);
        }
    }

    protected override void OnDisable()
    {
        if (_handle != null)
        {
            _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Regular, _handle);
        }
    }

    private void Tick(float delta)
    {
        if (_joint == null || _grip == null || _handsGrabber == null || _joint.CurrentForce.LengthSquared() < _ungrabForceSqr)
        {
            return;
        }

        // Both hands are tested separately, so a two-handed hold is released in one tick.
        if (_grip.IsGrabbedLeft)
        {
            _handsGrabber.Drop(HandType.Left);
        }

        if (_grip.IsGrabbedRight)
        {
            _handsGrabber.Drop(HandType.Right);
        }
    }
}
