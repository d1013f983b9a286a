using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Actors;

/// <summary>
/// A strong blow to the head near a tooth knocks it out: the tooth leaves the mouth and a loose pooled copy flies
/// out along the blow. The heal pistol puts back the nearest missing tooth; a despawn puts back all of them.
/// </summary>
public class TeethBreakerModule : ActorModule, IActorCreatorUpdatable
{
    public Tooth[] _teeth = Array.Empty<Tooth>();
    public float _breakDistance = 0.05f;
    public float _breakImpulse = 2f;
    public float _toothImpulseMultiplier = 0.1f;
    public Transform? _spitForward;
    public float _spitForce = 0.4f;
    public PickupTypes? _toothPickupType;
    public float _breakTotalDistance = 0.2f;

    private float _breakDistanceSqr;
    private float _breakTotalDistanceSqr;
    private RagdollHitReciever? _subscribed;

    // The player's hands, which the teeth never touch; a scene without a player has none.
    [InjectOptional]
    private HandsColliders? _handsColliders = null;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    // Where loose teeth come from; without a pool a knocked-out tooth just leaves the mouth.
    [InjectOptional]
    private PickupPooling? _pickupPooling = null;

    public IReadOnlyList<Tooth> Teeth => _teeth;

    public override void InitializeModule()
    {
    }

    public void UpdateForNewModel()
    {
        foreach (var tooth in _teeth)
        {
            if (tooth.Collider != null && tooth.SpawnPoint != null)
            {
                tooth.Collider.Transform.SetPositionAndRotation(tooth.SpawnPoint.Position, tooth.SpawnPoint.Rotation);
            }
        }
    }

    public void OnHit(SceneObject? source, Vector3 point, Vector3 impulse, float trigger)
    {
        if (impulse.Length() < _breakImpulse)
        {
            return;
        }

        BreakNearestTeeth(point, impulse);
    }

    public void BreakNearestTeeth(Vector3 point, Vector3 impulse)
    {
        if (TryGetNearestTooth(point, true, out var tooth, out var distance) && distance <= _breakDistanceSqr)
        {
            BreakTooth(tooth!, impulse);
        }
    }

    public void BreakTooth(Tooth tooth, Vector3 impulse)
    {
        tooth.Collider?.SceneObject.SetActive(false);
        tooth.MeshRenderer?.SceneObject.SetActive(false);
        if (_toothPickupType == null || _pickupPooling == null || !_pickupPooling.TryGet(_toothPickupType, out var item, true) || item == null)
        {
            return;
        }

        var position = (tooth.SpawnPoint ?? tooth.Collider?.Transform ?? Transform).Position;
        item.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        var body = item.GetComponent<Rigidbody>() ?? item._pickup?.RigidbodyRoot;
        if (body != null)
        {
            body.Position = position;
            body.Rotation = Quaternion.Identity;
            var length = impulse.Length();
            var push = length < 0.00001f ? Vector3.Zero : impulse / length * _toothImpulseMultiplier;
            body.AddForce(push, ForceMode.Impulse);
            if (_spitForward != null)
            {
                body.AddForce(_spitForward.Forward * _spitForce, ForceMode.Impulse);
            }
        }

        item.GetComponent<ToothBreaked>()?.Initialize(tooth.MeshFilter?.SharedMesh ?? tooth.MeshRenderer?.Mesh, tooth.MeshRenderer?.SharedMaterial);
    }

    public void BreakAllTeeth(Vector3 point, Vector3 impulse)
    {
        if (_spitForward == null || Vector3.DistanceSquared(point, _spitForward.Position) > _breakTotalDistanceSqr)
        {
            return;
        }

        foreach (var tooth in _teeth)
        {
            if (tooth.IsInMouth)
            {
                BreakTooth(tooth, impulse);
            }
        }
    }

    public void ResetAllTeeth()
    {
        foreach (var tooth in _teeth)
        {
            ResetTooth(tooth);
        }
    }

    /// <summary>Puts back the nearest missing tooth when its squared distance is at most <paramref name="distance"/> (the heal pistol's brush size).</summary>
    public void ResetNearestTooth(Vector3 point, float distance)
    {
        if (TryGetNearestTooth(point, false, out var tooth, out var nearest) && nearest <= distance)
        {
            ResetTooth(tooth!);
        }
    }

    /// <summary>The tooth nearest to the point among those in (or out of) the mouth; the distance is squared; the first of equals wins.</summary>
    public bool TryGetNearestTooth(Vector3 point, bool isActiveRequired, out Tooth? nearestTooth, out float nearestDistance)
    {
        nearestTooth = null;
        nearestDistance = float.MaxValue;
        foreach (var tooth in _teeth)
        {
            if (tooth.Collider == null || tooth.IsInMouth != isActiveRequired)
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(Centre(tooth), point);
            if (distance < nearestDistance)
            {
                nearestDistance = distance;
                nearestTooth = tooth;
            }
        }

        return nearestTooth != null;
    }

    protected override void OnStart()
    {
        _breakDistanceSqr = _breakDistance * _breakDistance;
        _breakTotalDistanceSqr = _breakTotalDistance * _breakTotalDistance;
        _subscribed = _bodyReferences.HeadHitReciever;
        if (_subscribed != null)
        {
            _subscribed.OnHit += OnHit;
        }

        foreach (var tooth in _teeth)
        {
            _handsColliders?.IgnoreCollision(tooth.Collider);
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.OnHit -= OnHit;
        }
    }

    private static void ResetTooth(Tooth tooth)
    {
        tooth.Collider?.SceneObject.SetActive(true);
        tooth.MeshRenderer?.SceneObject.SetActive(true);
    }

    // The collider's bounds centre; an inactive collider may report empty bounds, so its transform stands in then.
    private static Vector3 Centre(Tooth tooth)
    {
        var collider = tooth.Collider!;
        return collider.SceneObject.ActiveInHierarchy ? collider.Bounds.Center : collider.Transform.Position;
    }
}
