/*
 * Builds a parallel skeleton of collider objects under a target and keeps it posed like the visual
 * hand's fingers. Creation turns each finger's bone list into a chain of nested segments, and each
 * frame update copies bone poses onto the segments that have drifted. Both paths place segments
 * through the same helper, so a chain starts and continues in the same spaces. Collision switching
 * works on the finger capsules gathered while building, together with the extra colliders assigned
 * from outside.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>
/// Chains of small capsule colliders that follow the visual hand's fingers: one segment per pair of neighbouring
/// bones, each carrying a <see cref="UICollider"/> so that the fingers press world buttons.
/// </summary>
public class HandColliderHumanoid : HandColliderBase
{
    /// <summary>
    /// Compared with a squared distance, so 0.0001 means a segment is re-posed once it is 0.01
    /// units or more from its bone.
    /// </summary>
    public float updateThreshold = 0.0001f;
    public HandVisual? _handVisual;
    public Transform? _target;
    public float _capsuleRadius = 0.0075f;
    public PhysicsMaterial? _physicMaterial;
    public Collider[] _extraColliders = Array.Empty<Collider>();
    public HandType _handType;

    public Transform[] _index = Array.Empty<Transform>();
    public Transform[] _middle = Array.Empty<Transform>();
    public Transform[] _pinky = Array.Empty<Transform>();
    public Transform[] _ring = Array.Empty<Transform>();
    public Transform[] _thumb = Array.Empty<Transform>();

    private readonly List<Collider> _colliders = new();
    private bool _isCollisionEnabled;

    public HandType HandType => _handType;

    public override bool IsCollisionEnabled => _isCollisionEnabled;

    /// <summary>The finger capsules (segment 0 of each chain has none).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    public override void CollisionEnable()
    {
        SetTriggers(false);
        _isCollisionEnabled = true;
    }

    public override void CollisionDisable()
    {
        // The colliders become triggers instead of being disabled, so the components stay enabled
        // while collision is off.
        SetTriggers(true);
        _isCollisionEnabled = false;
        Log.Info("Collision Disabled");
    }

    protected override void OnCreate()
    {
        if (_handVisual == null || _target == null)
        {
            Log.Warning($"[HandColliderHumanoid] {Name}: no visual hand or no target; no finger colliders are built.");
            return;
        }

        var hand = _handVisual.HandTransform;
        _index = BuildChain(hand.Index);
        _middle = BuildChain(hand.Middle);
        _pinky = BuildChain(hand.Pinky);
        _ring = BuildChain(hand.Ring);
        _thumb = BuildChain(hand.Thumb);
    }

    protected override void OnUpdate()
    {
        if (_handVisual == null)
        {
            return;
        }

        var hand = _handVisual.HandTransform;
        Follow(_index, hand.Index);
        Follow(_middle, hand.Middle);
        Follow(_pinky, hand.Pinky);
        Follow(_ring, hand.Ring);
        Follow(_thumb, hand.Thumb);
    }

    /// <summary>
    /// Makes one segment per neighbouring pair: four bones give three segments and, as the first
    /// capsule is dropped, two finger colliders. Fewer than two bones give an empty chain, which
    /// the frame update passes over.
    /// </summary>
    private Transform[] BuildChain(Transform[]? bones)
    {
        if (bones == null || bones.Length < 2)
        {
            return Array.Empty<Transform>();
        }

        var segments = new Transform[bones.Length - 1];
        CapsuleCollider? first = null;
        for (var i = 0; i < segments.Length; i++)
        {
            // Nesting each segment in the previous one mirrors the bone hierarchy, which lets
            // later segments reuse the bones' local values unchanged.
            var parent = i == 0 ? _target! : segments[i - 1];
            var segment = SceneObject.Scene.CreateObject("Segment " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
            segment.Layer = SceneObject.Layer;
            segments[i] = segment.Transform;
            PlaceSegment(segment.Transform, bones, i);

            // The next bone in this bone's space gives the capsule's length and midpoint. Adding a
            // radius at each end puts the cap centres on the joints: 0.03 between bones with
            // radius 0.0075 gives a height of 0.045.
            var v = bones[i].InverseTransformPoint(bones[i + 1].Position);
            var capsule = segment.AddComponent<CapsuleCollider>();
            capsule.Radius = _capsuleRadius;
            capsule.Center = v / 2f;
            capsule.Direction = CapsuleDirection.Y;
            capsule.Height = v.Length() + (2f * _capsuleRadius);
            if (_physicMaterial != null)
            {
                capsule.Material = _physicMaterial;
            }

            segment.AddComponent<UICollider>().Hand = _handType;
            _colliders.Add(capsule);
            if (i == 0)
            {
                first = capsule;
            }
        }

        if (first != null)
        {
            // Taken out of the list before it is destroyed, so collision switching and readers of
            // the list don't meet it. The segment object itself stays, as the parent of the rest
            // of the chain.
            _colliders.Remove(first);
            first.Enabled = false;
            first.Destroy();
        }

        return segments;
    }

    private void Follow(Transform[] segments, Transform[]? bones)
    {
        if (bones == null)
        {
            return;
        }

        var n = Math.Min(segments.Length, bones.Length - 1);
        // Runs from root to tip because moving a segment carries its children along, so each
        // distance check must see parents already placed.
        for (var i = 0; i < n; i++)
        {
            var segment = segments[i];
            if (segment == null || segment.SceneObject.IsDestroyed)
            {
                continue;
            }

            if (Vector3.DistanceSquared(segment.Position, bones[i].Position) < updateThreshold)
            {
                continue;
            }

            PlaceSegment(segment, bones, i);
        }
    }

    private void PlaceSegment(Transform segment, Transform[] bones, int i)
    {
        if (i == 0)
        {
            // The first segment hangs under the target, not under the fingers' root, so the bone's
            // pose relative to that root is reproduced relative to the target. Later segments copy
            // local values, which requires each bone to be a direct child of the one before it.
            var root = _handVisual?.FingersRoot ?? _target!;
            segment.LocalPosition = root.InverseTransformPoint(bones[0].Position);
            segment.LocalRotation = Quaternion.Inverse(root.Rotation) * bones[0].Rotation;
        }
        else
        {
            segment.LocalPosition = bones[i].LocalPosition;
            segment.LocalRotation = bones[i].LocalRotation;
        }
    }

    private void SetTriggers(bool trigger)
    {
        foreach (var collider in _colliders)
        {
            if (collider != null && !collider.IsDestroyed)
            {
                collider.IsTrigger = trigger;
            }
        }

        foreach (var collider in _extraColliders)
        {
            if (collider != null && !collider.IsDestroyed)
            {
                collider.IsTrigger = trigger;
            }
        }
    }
}
