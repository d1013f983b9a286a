using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zoo.Engine.Physics;

/// <summary>
/// Bodies switched off keep what the solver made for them. A switched-off body's solver body stays, without its
/// shapes and asleep, so it is in no query, contact or island of the world; its colliders keep their shapes and
/// the joints switched off with it keep their constraints between the sleeping bodies. Switched on again, the body
/// comes back where its transform now is, its shapes go back on and the joints act again as they were, so a
/// pooled object (a character's ragdoll, an item) allocates nothing at its return. A joint kept across a body that
/// came back alone, or that is switched on while its other body stays off, gives its constraints up and is built
/// anew when it can be.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _detaching = new();
    private readonly List<Rigidbody> _flushingBodies = new();
    private readonly List<Collider> _flushingColliders = new();
    private readonly List<Joint> _buildingJoints = new();
    private readonly List<Joint> _keptJoints = new();
    private readonly List<Rigidbody> _parking = new();
    private bool _parkingChanged;

    /// <summary>Bodies switched off whose solver body waits for them (kept until the body is destroyed).</summary>
    internal int ParkedBodyCount { get; private set; }

    private static bool IsParked(Rigidbody? rb) => rb != null && rb.Body == null && rb.ParkedBody != null;

    private void Park(Rigidbody rb, JBody body)
    {
        rb.ParkedBody = body;
        ParkedBodyCount++;
        _parking.Add(rb);
        _parkingChanged = true;
    }

    private void Unpark(Rigidbody rb)
    {
        var body = rb.ParkedBody!;
        rb.ParkedBody = null;
        ParkedBodyCount--;
        rb.ConfigureNewBody(body);
        var t = rb.Transform;
        var rotation = t.Rotation;
        body.Orientation = rotation;
        body.Position = t.Position + Vector3.Transform(rb.Com, rotation);
        rb.WrittenStamp = t.ChangeStamp;
        rb.HasMovePosition = rb.HasMoveRotation = false;
        rb.MassDirty = true;
        rb.SafePosition = body.Position;
        rb.SafeOrientation = body.Orientation;
        body.SetActivationState(true);
        _parkingChanged = true;
        Joined(rb);
    }

    /// <summary>Puts a kept shape back on its body, placed as the collider now stands on it.</summary>
    private void Reattach(Collider c, ColliderShape shape, Rigidbody owner, Vector3 scale)
    {
        c.SpareShape = null;
        c.SpareBody = null;
        var t = c.Transform;
        c.CachedLayer = c.SceneObject.Layer;
        c.LayerBit = 1u << c.CachedLayer;
        c.FrameScale = scale;
        c.SeenStamp = t.ChangeStamp;
        ComputeFramePose(c, owner.Transform, out c.FramePosition, out c.FrameRotation);
        shape.Translation = c.FramePosition - owner.Com;
        shape.Transformation = JMatrix.CreateFromQuaternion(c.FrameRotation);
        owner.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        owner.Colliders.Add(c);
        owner.MassDirty = true;
        c.Owner = owner;
        _dirty = true;
        c.Shape = shape;
        _shapesById[shape.ShapeId] = shape;
        if (c.IsTrigger)
        {
            WakeAround(c);
        }
    }

    /// <summary>
    /// After bodies came and went: joints in the world let go of bodies switched off, kept joints act again when
    /// they and all their bodies are back (or give their constraints up when only some are), and bodies switched
    /// off fall asleep, now that no constraint ties them to a body in the world.
    /// </summary>
    private void ResolveParking()
    {
        _parkingChanged = false;
        foreach (var j in _joints)
        {
            if (j.IsBuilt && (IsParked(j.BuiltOwn) || IsParked(j.BuiltConnected)))
            {
                j.Unbuild(requeue: true);
            }
        }

        for (var i = _keptJoints.Count - 1; i >= 0; i--)
        {
            var j = _keptJoints[i];
            if (!j.Kept)
            {
                _keptJoints.RemoveAt(i);
                continue;
            }

            var own = j.BuiltOwn;
            var connected = j.BuiltConnected;
            if (own != null && IsParked(own) && (connected == null || IsParked(connected)))
            {
                continue;
            }

            _keptJoints.RemoveAt(i);
            var back = j.Registered && own is { Body: { } ownBody, IsDestroyed: false }
                && (connected == null || connected is { Body: not null, IsDestroyed: false });
            if (back && j.KeptPartsFit(own!.Body!, connected?.Body ?? _world.NullBody))
            {
                j.Restore();
            }
            else
            {
                j.Unbuild(requeue: true);
            }
        }

        foreach (var rb in _parking)
        {
            if (rb.ParkedBody is { } body && body.Island != null)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                _world.ForceSleepIsland(body.Island);
            }
        }

        _parking.Clear();
    }

    /// <summary>A destroyed body's kept solver body leaves the world with the constraints kept on it.</summary>
    private void ReleaseParked(Rigidbody rb)
    {
        if (rb.ParkedBody is not { } body)
        {
            return;
        }

        using var change = _gate.Write();
        rb.ParkedBody = null;
        ParkedBodyCount--;
        for (var i = _keptJoints.Count - 1; i >= 0; i--)
        {
            var j = _keptJoints[i];
            if (j.BuiltOwn == rb || j.BuiltConnected == rb)
            {
                _keptJoints.RemoveAt(i);
                j.Unbuild(requeue: true);
            }
        }

        if (!_disposed)
        {
            _world.Remove(body);
        }
    }
}
