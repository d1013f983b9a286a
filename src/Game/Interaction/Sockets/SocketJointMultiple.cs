using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>
/// A jointed socket for several items, each on an attach point of its own: the next item takes the first free point;
/// a pull on a joint whose force, projected on <see cref="_breakForward"/>'s forward axis, exceeds
/// <see cref="_breakAngle"/> while its length exceeds the item's break force releases every item.
/// </summary>
public class SocketJointMultiple : SocketJointBase
{
    public float _breakAngle;
    public Transform[] _attachPoints = Array.Empty<Transform>();

    private readonly Dictionary<Socketable, Transform> _usedAttachPoints = new();
    private readonly Dictionary<Transform, Transform> _realPoints = new();

    public override int MaxAttachedCount => _attachPoints.Length;

    public IReadOnlyDictionary<Socketable, Transform> UsedAttachPoints => _usedAttachPoints;

    /// <summary>The first attach point that no attached item uses, or none.</summary>
    public Transform? GetAttachTransform()
    {
        foreach (var point in _attachPoints)
        {
            if (point != null && !_usedAttachPoints.ContainsValue(point))
            {
                return point;
            }
        }

        return null;
    }

    protected override void Hover(Socketable socketable)
    {
        socketable.IsHovered = true;
        Log.Info("Hover");
        RaiseHovered(socketable);
    }

    protected override void Unhover(Socketable socketable)
    {
        socketable.IsHovered = false;
        Log.Info("Unhover");
        RaiseUnhovered(socketable);
        if (ReferenceEquals(socketable.LastSocket, this))
        {
            socketable.UnmakeCollidersTrigger();
        }
    }

    protected override void Attach(Socketable socketable, bool force, Transform? customSocketableAttachPoint)
    {
        // An item already here keeps its point: attaching it again would list it twice and hold two points.
        if (_socketables.Contains(socketable))
        {
            return;
        }

        var point = GetAttachTransform();
        if (point == null)
        {
            return;
        }

        _socketables.Add(socketable);
        Unhover(socketable);
        _attachPoint = point;
        _usedAttachPoints.TryAdd(socketable, point);
        if (_changeLayer)
        {
            socketable.ChangeLayerTo(_changeLayerTo);
        }

        var real = ComputePose(socketable, point);
        socketable.MakeCollidersTrigger();
        socketable.TryBufferSpawnPoint();
        socketable.LastSocket = this;
        var pickup = socketable.Pickup;
        if (pickup != null)
        {
            pickup.SpawnPoint = real;
            pickup.IsFreezeOnSpawn = false;
            pickup.RespawnAnimationEnd -= OnRespawnAnimationEnd;
            pickup.RespawnAnimationEnd += OnRespawnAnimationEnd;
            pickup.RespawnAnimate(true, force);
        }

        socketable.Attach(_changeScaleTo, _canUnattach);
        RaiseAttached(socketable, force);
    }

    protected override void Unattach(Socketable socketable, bool force)
    {
        if ((socketable.NeedForceToUnattach && !force) || !_socketables.Remove(socketable))
        {
            return;
        }

        Log.Info("Unattach");
        if (_hoverings.Contains(socketable))
        {
            socketable.MakeCollidersTrigger();
        }

        if (_changeLayer)
        {
            socketable.ChangeLayerToDefault();
        }

        var pickup = socketable.Pickup;
        RemoveJoint(socketable, pickup);
        _usedAttachPoints.Remove(socketable);
        if (pickup != null)
        {
            pickup.RespawnAnimationEnd -= OnRespawnAnimationEnd;
            pickup.IsInAnimation = false;
            pickup.IsFreezeOnSpawn = false;
            pickup.SpawnPoint = socketable.SpawnPoint;
            if (pickup.Rigidbody is { } itemBody && !itemBody.IsDestroyed)
            {
                itemBody.IsKinematic = false;
            }
        }

        socketable.Unattach();
        RaiseUnattached(socketable);
    }

    /// <summary>
    /// The attach pose of an item at its own point, in a working transform of that point: items flying in at the same
    /// time each keep their own target.
    /// </summary>
    private Transform ComputePose(Socketable socketable, Transform point)
    {
        if (!_realPoints.TryGetValue(point, out var real) || real.SceneObject.IsDestroyed)
        {
            real = SceneObject.Scene.CreateObject("AttachPointReal", point.Parent).Transform;
            _realPoints[point] = real;
        }

        var shared = _attachPointReal;
        _attachPointReal = real;
        CalculateAttachPoint(socketable, point, null);
        _attachPointReal = shared;
        return real;
    }

    protected override Joint? AddJoint(Socketable socketable)
    {
        Log.Info("AddJoint");
        var pickup = socketable.Pickup;
        var body = pickup?.Rigidbody;
        if (pickup == null || body == null || body.IsDestroyed || _rigidbody == null || _rigidbody.IsDestroyed)
        {
            return null;
        }

        // The item's own point, not whichever point the socket chose last.
        var point = _usedAttachPoints.TryGetValue(socketable, out var used) ? used : AttachPoint;
        var real = ComputePose(socketable, point);
        pickup.SpawnPoint = real;
        pickup.UpdateRespawnTransform();
        return MakeJoint(socketable, _rigidbody, body, point.Position, configurable =>
        {
            configurable.XMotion = ConfigurableJointMotion.Locked;
            configurable.YMotion = ConfigurableJointMotion.Locked;
            configurable.ZMotion = ConfigurableJointMotion.Locked;
            configurable.AngularXMotion = ConfigurableJointMotion.Locked;
            configurable.AngularYMotion = ConfigurableJointMotion.Locked;
            configurable.AngularZMotion = ConfigurableJointMotion.Locked;
        });
    }

    protected override bool PullBreaks(Vector3 force, float breakForce, Vector3 forward) =>
        force.Length() > breakForce && Vector3.Dot(force, forward) > _breakAngle;
}
