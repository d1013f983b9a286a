/*
 * Probes the space around a paw each frame and turns the results into events when a contact begins
 * or ends. OnUpdate runs a small sphere overlap first, then, if both detect points exist, a short
 * ray for hovering, a line for touching and, when switched on, the side segments. Boolean flags
 * remember the last state of each probe, so most events mark a change and not a state. A touch
 * fills the public Detected fields and starts Report, which informs the marker and listeners at
 * once and the movement listeners after a delay. SurfaceMarker receives its touches through its
 * Raise methods, with this detector as the sender.
 */
using System.Collections;
using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Physics;

/// <summary>
/// Finds what a paw touches (along its touch segment), hovers over (a dynamic object within 2 cm, or a marked
/// dynamic surface just ahead) or brushes with its side, and reports it through its events, a touch 0.05 s later
/// again for movement.
/// </summary>
public sealed class SurfaceDetector : Component
{
    private const float HoverRadius = 0.02f;
    private const float HoverRayLength = 0.017f;
    private const float ReportDelay = 0.05f;

    /// <summary>
    /// Gates only the line touch. While false, Touch acts as if the line hit nothing, which also
    /// ends a touch in progress; hovering and side touches go on.
    /// </summary>
    public bool IsEnabled = true;

    public SurfaceMarker? DetectedSurfaceMarker;
    public SurfaceType DetectedSurfaceType;
    public SurfaceMaterial DetectedSurfaceMaterial;
    public InteractionObjectCat DetectedInteractionObject;
    public SceneObject? DetectedSurfaceObject;
    public Collider? DetectedSurfaceCollider;
    public Vector3 DetectHitPoint;
    public RaycastHit DetectSideHit;

    public Transform? StartDetectPoint;
    public Transform? EndDetectPoint;
    public LineSegment[] sideDetectPoints = [];
    public bool _checkSideTouch;
    /// <summary>
    /// All bits set, so the mask lets every layer through until it is narrowed.
    /// </summary>
    public int _detectSurfaceLayers = ~0;
    public int _dynamicOnlyLayers = ~0;

    public SurfaceMarker? lastSideDetectedSurfaceMarker;

    public VisualHandPID? Pid;
    public Speedometer? Speedometer;

    private bool _isSurfaceChecked;
    private bool _isTouched;
    private bool _isAroundHovered;
    private bool _isTouchHovered;
    /// <summary>
    /// True between RaiseTouch and RaiseDeTouch on the marker, which keeps the two calls paired.
    /// </summary>
    private bool _isTouchActionSent;
    private bool _isSideTouched;
    /// <summary>
    /// One slot is enough because the hover check only asks whether anything is in range.
    /// </summary>
    private readonly Collider[] _hoveredObjects = new Collider[1];

    /// <summary>
    /// Each event starts with an empty handler, so it can be raised without a null check even when
    /// nobody has subscribed.
    /// </summary>
    public event Action<SurfaceType, SceneObject?, float, Collider?> OnTouch = static (_, _, _, _) => { };
    public event Action<SurfaceType, SceneObject?, float> OnTouchForMove = static (_, _, _) => { };
    public event Action<SurfaceMaterial, Vector3> OnDetouch = static (_, _) => { };
    public event Action<SurfaceMaterial, Vector3> OnDetouchForMove = static (_, _) => { };
    public event Action<SurfaceMarker> OnTouchHovered = static _ => { };
    public event Action<Collider?> OnTouchUnhovered = static _ => { };
    public event Action<Collider> OnAroundHovered = static _ => { };
    public event Action<Collider?> OnAroundUnhovered = static _ => { };

    public bool IsTouched => _isTouched;

    public bool IsSideTouched => _isSideTouched;

    protected override void OnCreate()
    {
        Pid = GetComponent<VisualHandPID>();
        Speedometer = GetComponent<Speedometer>();
    }

    protected override void OnUpdate()
    {
        var physics = Physics.Of(this);
        AroundHover(physics);
        // The sphere check above needs only the paw's own transform; the checks below dereference
        // both points and rely on this guard.
        if (StartDetectPoint == null || EndDetectPoint == null)
        {
            return;
        }

        TouchHover(physics);
        Touch(physics);
        if (_checkSideTouch)
        {
            SideTouch(physics);
        }
    }

    private void AroundHover(PhysicsWorld physics)
    {
        // The query ignores triggers and uses the dynamic layer mask alone, so no SurfaceMarker is
        // needed for this kind of hover.
        var found = physics.OverlapSphereNonAlloc(Transform.Position, HoverRadius, _hoveredObjects, _dynamicOnlyLayers, QueryTriggerInteraction.Ignore) > 0;
        if (found && !_isAroundHovered)
        {
            OnAroundHovered(_hoveredObjects[0]);
            _isAroundHovered = true;
        }
        else if (!found && _isAroundHovered)
        {
            OnAroundUnhovered(_hoveredObjects[0]);
            _isAroundHovered = false;
        }
    }

    private void TouchHover(PhysicsWorld physics)
    {
        var from = StartDetectPoint!.Position;
        // Normalising makes the ray 1.7 cm long whatever the distance between the two points; they
        // give only its start and direction.
        var direction = Vec3.SafeNormalize(EndDetectPoint!.Position - from);
        var hit = physics.Raycast(from, direction, out var hover, HoverRayLength, _detectSurfaceLayers, QueryTriggerInteraction.Ignore);
        // The marker must sit on the collider's own object here, while Touch and SideTouch also
        // search the parents. Other surface types count as no hover.
        if (hit && hover.Collider.SceneObject.GetComponent<SurfaceMarker>() is { SurfaceType: SurfaceType.CatWatch or SurfaceType.Dynamic } marker)
        {
            if (!_isTouchHovered)
            {
                OnTouchHovered(marker);
                _isTouchHovered = true;
            }
        }
        else if (_isTouchHovered)
        {
            // Passes the collider that took the hovered surface's place in the ray, or null when
            // the ray hits nothing.
            OnTouchUnhovered(hit ? hover.Collider : null);
            _isTouchHovered = false;
        }
    }

    private void Touch(PhysicsWorld physics)
    {
        // The line spans exactly the two detect points, so moving them apart lengthens the paw's
        // reach.
        if (IsEnabled && physics.Linecast(StartDetectPoint!.Position, EndDetectPoint!.Position, out var hit, _detectSurfaceLayers, QueryTriggerInteraction.Ignore))
        {
            _isTouched = true;
            var marker = hit.Collider.SceneObject.GetComponentInParent<SurfaceMarker>();
            if (marker != null)
            {
                DetectedSurfaceMarker = marker;
                DetectedSurfaceType = marker.SurfaceType;
                DetectedSurfaceMaterial = marker.SurfaceMaterial;
                DetectedSurfaceObject = marker.SceneObject;
                DetectedInteractionObject = marker.InteractionObject;
                DetectedSurfaceCollider = hit.Collider;
                DetectHitPoint = hit.Point;
            }
            else
            {
                DetectedSurfaceObject = hit.Collider.SceneObject;
            }

            // The flag turns true only after a report has passed its delay. Until then each
            // touching frame starts a report, and _isTouchActionSent holds the marker's own touch
            // to one.
            if (!_isSurfaceChecked)
            {
                StartRoutine(Report(marker, DetectedSurfaceObject, hit.Collider));
            }

            return;
        }

        if (_isTouched)
        {
            // The detouch events come before the fields are cleared below, because they pass on
            // the material of the surface being left.
            OnDetouch(DetectedSurfaceMaterial, DetectHitPoint);
            OnDetouchForMove(DetectedSurfaceMaterial, DetectHitPoint);
            // Only a marker that was told of the touch is told of its end, so its paw slots stay
            // balanced.
            if (DetectedSurfaceMarker != null && _isTouchActionSent)
            {
                DetectedSurfaceMarker.RaiseDeTouch(this);
                _isTouchActionSent = false;
            }

            _isTouched = false;
        }

        // Clearing the flag lets the next contact be reported again. The hit point, object and
        // collider fields keep their last values.
        _isSurfaceChecked = false;
        DetectedSurfaceMarker = null;
        DetectedSurfaceType = SurfaceType.None;
        DetectedSurfaceMaterial = SurfaceMaterial.None;
    }

    private IEnumerator Report(SurfaceMarker? marker, SceneObject? surface, Collider collider)
    {
        // Read once before the delay, so both touch events carry the same speed; a surface without
        // a Speedometer counts as 0.
        var speed = surface?.GetComponent<Speedometer>()?.WorldLinearSpeed ?? 0f;
        if (marker != null)
        {
            if (!_isTouchActionSent)
            {
                marker.RaiseTouch(this);
                _isTouchActionSent = true;
            }

            OnTouch(marker.SurfaceType, surface, speed, collider);
        }
        else
        {
            OnTouch(SurfaceType.None, surface, speed, collider);
        }

        yield return Wait.Seconds(ReportDelay);
        // Uses the marker, surface and speed from the start of the report, even if the paw has
        // reached another surface within the 0.05 s.
        OnTouchForMove(marker?.SurfaceType ?? SurfaceType.None, surface, speed);
        _isSurfaceChecked = true;
    }

    private void SideTouch(PhysicsWorld physics)
    {
        // The first segment that hits a marked surface wins, so the array order sets the priority.
        // Missing end points and unmarked hits pass on to the next segment.
        foreach (var segment in sideDetectPoints)
        {
            if (segment.startPoint == null || segment.endPoint == null
                || !physics.Linecast(segment.startPoint.Position, segment.endPoint.Position, out var hit, _detectSurfaceLayers, QueryTriggerInteraction.Ignore)
                || hit.Collider.SceneObject.GetComponentInParent<SurfaceMarker>() is not { } marker)
            {
                continue;
            }

            DetectSideHit = hit;
            _isSideTouched = true;
            // Staying on the same marker raises nothing. On a change, the old marker gets its side
            // detouch before the new one gets its side touch.
            if (marker != lastSideDetectedSurfaceMarker)
            {
                lastSideDetectedSurfaceMarker?.RaiseSideDeTouch(this);
                marker.RaiseSideTouch(this);
                lastSideDetectedSurfaceMarker = marker;
            }

            return;
        }

        // Reached only when no segment found a marker, so moving from one segment to another on
        // the same surface does not end the side touch.
        if (_isSideTouched)
        {
            lastSideDetectedSurfaceMarker?.RaiseSideDeTouch(this);
            lastSideDetectedSurfaceMarker = null;
            _isSideTouched = false;
        }
    }
}
