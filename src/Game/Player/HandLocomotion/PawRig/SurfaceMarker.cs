/*
 * Describes a world object to the paws and tracks which of them hold or touch it. OnCreate
 * collects the components below the marker once and adds up the mass that belongs to it.
 * SurfaceDetector calls the touch and side-touch Raise methods, which fire the public events. The
 * marker subscribes to its own touch and grab events while enabled, and these handlers fill or
 * free the paw slots and set the matching flags. Collisions with ground-type surfaces are passed
 * on as floor events.
 */
using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

/// <summary>
/// Classifies a world object for the paws and the body (type, material, category), gathers its colliders, bodies
/// and renderers, sums their mass and keeps which paws touch or grab it (two slots each).
/// </summary>
public sealed class SurfaceMarker : Component, ICollisionEnterHandler, ICollisionExitHandler
{
    /// <summary>
    /// Limits the angular velocity of the gathered bodies; linear speed is not touched.
    /// </summary>
    private const float SpeedCap = 10f;

    /// <summary>
    /// Set as the last step of OnCreate, so true means that the component arrays, the weight and
    /// the centre of mass are ready.
    /// </summary>
    public bool IsAwaked;
    public bool IsPawTuched;
    public bool IsGrabbed;
    public bool IsBodyTuched;
    public float SummaryWeight;

    public SurfaceDetector? FirstTouchedSurfaceDetector;
    public SurfaceDetector? SecondTouchedSurfaceDetector;
    public SurfaceDetector? FirstGrabbedSurfaceDetector;
    public SurfaceDetector? SecondGrabbedSurfaceDetector;

    public Collider[] SurfaceColliders = [];
    public Rigidbody[] SurfaceRigidbodies = [];
    public JointArticulationBody[] SurfaceArticulationbodies = [];
    public Renderer[] SurfaceRenderers = [];
    public Speedometer? SurfaceSpeedometer;

    public SurfaceType SurfaceType;
    public SurfaceMaterial SurfaceMaterial;
    public InteractionObjectCat InteractionObject;

    public bool IsMouthGrabbed;
    public bool CanBeMouthGrabbed = true;
    public bool IsHaveReleaseAcceleration;
    public string UniqName = string.Empty;
    public Transform? CenterOfMass;

    private Vector3 _centerOfMassLocal;

    public event Action<SurfaceDetector, SurfaceMarker> OnSurfaceTouch = static (_, _) => { };
    public event Action<SurfaceDetector, SurfaceMarker> OnSurfaceDeTouch = static (_, _) => { };
    public event Action<SurfaceDetector, SurfaceMarker> OnSurfaceSideTouch = static (_, _) => { };
    public event Action<SurfaceDetector, SurfaceMarker> OnSurfaceSideDeTouch = static (_, _) => { };
    public event Action<SurfaceDetector, SurfaceMarker> OnSurfaceGrab = static (_, _) => { };
    public event Action<SurfaceDetector, SurfaceMarker> OnSurfaceRelease = static (_, _) => { };
    public event Action<SurfaceMarker> OnFloorCollisionEnter = static _ => { };
    public event Action<SurfaceMarker> OnFloorCollisionExit = static _ => { };

    /// <summary>
    /// Converts the stored local point on each call, so the result follows the marker as it moves
    /// and turns.
    /// </summary>
    public Vector3 GetCenterOfMass() => Transform.TransformPoint(_centerOfMassLocal);

    public void ActivateRuntimeLogic()
    {
    }

    public void DeactivateRuntimeLogic(bool isFirstRun)
    {
    }

    /// <summary>
    /// C# lets only the declaring class invoke an event, so detectors go through these methods. The
    /// marker adds itself as the second argument.
    /// </summary>
    internal void RaiseTouch(SurfaceDetector detector) => OnSurfaceTouch(detector, this);

    internal void RaiseDeTouch(SurfaceDetector detector) => OnSurfaceDeTouch(detector, this);

    internal void RaiseSideTouch(SurfaceDetector detector) => OnSurfaceSideTouch(detector, this);

    internal void RaiseSideDeTouch(SurfaceDetector detector) => OnSurfaceSideDeTouch(detector, this);

    /// <summary>A paw grabs the marked object (nothing in the paw rig grabs yet).</summary>
    public void RaiseGrab(SurfaceDetector detector) => OnSurfaceGrab(detector, this);

    public void RaiseRelease(SurfaceDetector detector) => OnSurfaceRelease(detector, this);

    public void OnCollisionEnter(Collision collision)
    {
        // Looks for the marker on the collision's own object, not on its parents, and passes this
        // marker to listeners, not the ground's.
        if (collision.SceneObject.GetComponent<SurfaceMarker>() is { SurfaceType: SurfaceType.Ground })
        {
            OnFloorCollisionEnter(this);
        }
    }

    public void OnCollisionExit(Collision collision)
    {
        if (collision.SceneObject.GetComponent<SurfaceMarker>() is { SurfaceType: SurfaceType.Ground })
        {
            OnFloorCollisionExit(this);
        }
    }

    /// <summary>Particles draw outside the renderers, so every renderer below the marker is one of its visuals.</summary>
    protected override void OnCreate()
    {
        // Inactive colliders are requested explicitly here. All these arrays are snapshots, so
        // children added later are missing from them.
        SurfaceColliders = SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        // Bodies that emulate an articulation are left out because the second loop adds them;
        // otherwise their mass would count twice.
        SurfaceRigidbodies = SceneObject.GetComponentsInChildren<Rigidbody>().Where(b => b.GetComponent<JointArticulationBody>() == null).ToArray();
        SurfaceArticulationbodies = SceneObject.GetComponentsInChildren<JointArticulationBody>().ToArray();
        SurfaceRenderers = SceneObject.GetComponentsInChildren<Renderer>().ToArray();
        SurfaceSpeedometer = GetComponent<Speedometer>();
        SummaryWeight = 0f;
        foreach (var body in SurfaceRigidbodies)
        {
            if (OwnsMass(body))
            {
                SummaryWeight += body.Mass;
            }

            // Applied outside the ownership check, so bodies with a marker of their own get the
            // limit as well.
            body.MaxAngularVelocity = SpeedCap;
        }

        // An articulation body is emulated by a jointed rigid body, which carries its mass.
        foreach (var articulation in SurfaceArticulationbodies)
        {
            if (articulation.GetComponent<Rigidbody>() is { } body)
            {
                if (OwnsMass(body))
                {
                    SummaryWeight += body.Mass;
                }

                body.MaxAngularVelocity = SpeedCap;
            }
        }

        // The first plain body decides, then the first articulation's rigid body. The value is
        // taken once, so a centre of mass changed later is not picked up.
        _centerOfMassLocal = SurfaceRigidbodies.Length > 0
            ? SurfaceRigidbodies[0].CenterOfMass
            : SurfaceArticulationbodies.FirstOrDefault()?.GetComponent<Rigidbody>()?.CenterOfMass ?? Transform.Position;
        IsAwaked = true;
    }

    protected override void OnEnable()
    {
        // Slots and flags change only through these subscriptions. While the component is
        // disabled, the events still fire for other listeners but the slots stay as they are.
        OnSurfaceTouch += HandleTouch;
        OnSurfaceDeTouch += HandleDeTouch;
        OnSurfaceGrab += HandleGrab;
        OnSurfaceRelease += HandleRelease;
    }

    protected override void OnDisable()
    {
        // Must mirror OnEnable: a handler left subscribed would run twice after re-enabling, and
        // one touch would then fill both slots.
        OnSurfaceTouch -= HandleTouch;
        OnSurfaceDeTouch -= HandleDeTouch;
        OnSurfaceGrab -= HandleGrab;
        OnSurfaceRelease -= HandleRelease;
    }

    /// <summary>
    /// A body counts unless its own object carries another marker. For a 4 kg cabinet with a
    /// separately marked 1 kg drawer, the cabinet's sum is 4 and the drawer's marker counts its own
    /// 1.
    /// </summary>
    private bool OwnsMass(Component body) =>
        body.GetComponent<SurfaceMarker>() is not { } other || other == this;

    private void HandleTouch(SurfaceDetector detector, SurfaceMarker marker)
    {
        Occupy(ref FirstTouchedSurfaceDetector, ref SecondTouchedSurfaceDetector, detector);
        IsPawTuched = true;
    }

    private void HandleDeTouch(SurfaceDetector detector, SurfaceMarker marker) =>
        IsPawTuched = Free(ref FirstTouchedSurfaceDetector, ref SecondTouchedSurfaceDetector, detector);

    private void HandleGrab(SurfaceDetector detector, SurfaceMarker marker)
    {
        Occupy(ref FirstGrabbedSurfaceDetector, ref SecondGrabbedSurfaceDetector, detector);
        IsGrabbed = true;
    }

    private void HandleRelease(SurfaceDetector detector, SurfaceMarker marker) =>
        IsGrabbed = Free(ref FirstGrabbedSurfaceDetector, ref SecondGrabbedSurfaceDetector, detector);

    /// <summary>
    /// Takes the first slot if it is empty, otherwise writes the second, replacing any detector
    /// there. A detector must be freed before it enters again, or it would fill both slots.
    /// </summary>
    private static void Occupy(ref SurfaceDetector? first, ref SurfaceDetector? second, SurfaceDetector detector)
    {
        if (first == null)
        {
            first = detector;
        }
        else
        {
            second = detector;
        }
    }

    /// <summary>Clears the detector's slot; true while a slot is still taken.</summary>
    private static bool Free(ref SurfaceDetector? first, ref SurfaceDetector? second, SurfaceDetector detector)
    {
        // The slots do not shift. With A first and B second, freeing A leaves B in the second slot
        // and returns true, and the next paw takes the first. A detector in neither slot changes
        // nothing.
        if (first == detector)
        {
            first = null;
        }
        else if (second == detector)
        {
            second = null;
        }

        return first != null || second != null;
    }
}
