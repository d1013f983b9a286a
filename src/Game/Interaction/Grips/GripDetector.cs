/*
 * Works out which grip a hand could take. The physics step schedules an overlap and stores its
 * index; the frame update redeems that index, climbs from each hit collider to its grip, filters
 * the grips into _gripList and ranks them by distance from the current pivot. The winner goes into
 * _gripHover, which GripHover returns only while the hand is empty. The scan itself keeps running
 * while the hand holds something.
 */
using Interaction;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>
/// Finds the grips within a small sphere around a hand: each physics step it queues a sphere overlap, each frame it
/// reads the hits and chooses the nearest grip as the hovered one.
/// </summary>
public class GripDetector : Component
{
    public int _gripLayerMask = ~0;
    public HandType _handType = HandType.Right;
    public Transform? _detectorPivot;
    public float _radius = 0.1f;

    /// <summary>
    /// Goes back to the authored pivot on each physics step while the hand is empty; a pivot
    /// assigned during a hold stays until the hand lets go.
    /// </summary>
    public Transform? currentDetectorPivot;
    /// <summary>
    /// Overwritten from _radius on each physics step, so a lasting change of size belongs in
    /// _radius.
    /// </summary>
    public float currentRadius;

    [Inject]
    private IHandsGrabber _handsGrabber = null!;

    [Inject]
    private OverlapSphereFactory _overlapSphereFactory = null!;

    private GripBase? _gripHover;
    private readonly List<GripBase> _gripList = new();
    /// <summary>
    /// Stays at -1 until the first physics step. Frames that fall between two physics steps read
    /// the same index again.
    /// </summary>
    private int _overlapOrderIndex = -1;

    public int GripLayerMask => _gripLayerMask;

    public bool IsHover { get; private set; }

    /// <summary>The grip the hand holds when it holds one, else the hovered grip (possibly null).</summary>
    public GripBase? GripHover
    {
        get
        {
            if (_handType == HandType.Left && _handsGrabber.IsGrabbedLeft)
            {
                return _handsGrabber.GrabbedGripLeft;
            }

            if (_handType == HandType.Right && _handsGrabber.IsGrabbedRight)
            {
                return _handsGrabber.GrabbedGripRight;
            }

            return _gripHover;
        }
    }

    /// <summary>This frame's candidates.</summary>
    public IReadOnlyList<GripBase> Candidates => _gripList;

    protected override void OnCreate()
    {
        currentDetectorPivot = _detectorPivot ?? Transform;
        currentRadius = _radius;
    }

    protected override void OnFixedUpdate()
    {
        if (!HandHolds)
        {
            currentDetectorPivot = _detectorPivot ?? Transform;
        }

        currentRadius = _radius;
        var pivot = currentDetectorPivot ?? Transform;
        _overlapOrderIndex = _overlapSphereFactory.ScheduleOverlap(pivot.Position, currentRadius, _gripLayerMask, QueryTriggerInteraction.Collide);
    }

    protected override void OnUpdate()
    {
        if (_overlapOrderIndex < 0)
        {
            return;
        }

        _gripList.Clear();
        foreach (var hit in _overlapSphereFactory.GetHits(_overlapOrderIndex))
        {
            // An empty entry marks the end of the results, hence break and not continue.
            if (hit.IsEmpty)
            {
                break;
            }

            var collider = hit.Collider!;
            if (collider.IsDestroyed)
            {
                continue;
            }

            var grip = collider.GetComponentInParent<GripBase>();
            // A grip with several colliders can be hit more than once in one overlap; the Contains
            // test lists it a single time.
            if (grip == null || !grip.IsActiveAndEnabled || _gripList.Contains(grip))
            {
                continue;
            }

            // Only a hold by the other hand excludes the grip: one held in the left hand is
            // dropped for the right detector but remains a candidate for the left.
            if (!grip.RegrabAllowed &&
                ((grip.IsGrabbedLeft && _handType != HandType.Left) || (grip.IsGrabbedRight && _handType != HandType.Right)))
            {
                continue;
            }

            _gripList.Add(grip);
        }

        IsHover = _gripList.Count > 0;
        var pivot = currentDetectorPivot ?? Transform;
        GripBase? choice = null;
        var best = float.MaxValue;
        foreach (var grip in _gripList)
        {
            // A self-pivot grip is measured to its own origin, bypassing its distance methods, so
            // Weight has to be applied here.
            var distance = grip.IsSelfPivot
                ? System.Numerics.Vector3.DistanceSquared(grip.Transform.Position, pivot.Position) / grip.Weight
                : _handType == HandType.Left ? grip.GetDistanceSquaredLeft(pivot) : grip.GetDistanceSquaredRight(pivot);
            // The null test guarantees a choice from a non-empty list, even when a grip reports
            // float.MaxValue because it has no collider to measure.
            if (choice == null || distance < best)
            {
                choice = grip;
                best = distance;
            }
        }

        // Compares with the field and not GripHover, which would give the held grip during a hold.
        // The old outline is hidden before the field is overwritten, as the reference is lost
        // afterwards.
        if (_gripHover != null && !ReferenceEquals(_gripHover, choice) && !_gripHover.IsDestroyed)
        {
            _gripHover.Pickup?.OutlineHide();
        }

        _gripHover = choice;
    }

    private bool HandHolds =>
        (_handType == HandType.Left ? _handsGrabber.IsGrabbedLeft : _handsGrabber.IsGrabbedRight);
}
