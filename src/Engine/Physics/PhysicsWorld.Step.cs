/*
 * Runs one physics step around the Jitter2 solver, inside a single write scope of the query gate.
 * Step first brings pending objects and moved transforms into the solver, then builds joints,
 * prepares velocities, solves, writes poses back and collects events; the events are delivered
 * once the gate is released. The two directions of copying are told apart by WrittenStamp: a
 * transform whose ChangeStamp differs from it was moved by something other than its body's last
 * write. Bodies are kept sorted parents first, which the write-back relies on.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Zoo.Engine.Physics;

/// <summary>The physics step: bringing changes in, the solver, writing transforms back, breaking joints, events.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Milliseconds of each stage of the latest step, and averages since their last reset.</summary>
    public StageTimings<PhysicsStage> Timings { get; } = new();

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds (the frame hook calls this; tests may too).</summary>
    public void Step(float dt)
    {
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // values. _stepping turns away a nested call while the solver is being changed.
        if (_disposed || _stepping || !(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        _stepping = true;
        var timings = Timings;
        var start = timings.BeginPass();
        var mark = start;
        try
        {
            using var change = _gate.Write();
            LastStepDelta = dt;
            // The first Flush gives new bodies their solver body and stamp, so the sync can
            // compare them. The second takes in what the sync queued, such as rescaled or
            // reparented colliders and dirty masses. Joints come last because they need their
            // bodies to exist.
            Flush();
            SyncFromTransforms();
            Flush();
            BuildPendingJoints();
            if (_filterDirty)
            {
                ApplyFilterChanges();
            }

            PrepareBodies(dt);
            BeginStepEvents();
            mark = timings.Record(PhysicsStage.Prepare, mark);
            _world.Step(dt, _multiThreaded && AwakeBodyCount >= MultiThreadedFromAwakeBodies);
            // Raised between solving and write-back, so in the first step StepStartStep is 0 while
            // WriteStep is 1.
            StepCount++;
            mark = timings.Record(PhysicsStage.Solve, mark);
            FinishBodies(dt);
            CheckJoints(dt);
            mark = timings.Record(PhysicsStage.WriteBack, mark);
            CollectTriggerEvents();
            CollectContactEvents();
        }
        finally
        {
            // Cleared before events are delivered, because FlushIfMainThread does nothing while it
            // is set and queries made in callbacks may need that flush.
            _stepping = false;
        }

        DeliverEvents();
        timings.Record(PhysicsStage.Events, mark);
        timings.EndPass(start);
        Stepped?.Invoke();
    }

    private void SyncFromTransforms()
    {
        foreach (var rb in _bodies)
        {
            if (rb.Body != null && rb.Transform.ChangeStamp != rb.WrittenStamp)
            {
                TeleportFromTransform(rb);
                // A changed stamp may also mean a new parent, so the depths are worked out again.
                _orderDirty = true;
            }
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // The coming Flush attaches it and reads layer, scale and pose afresh.
            if (c.Pending)
            {
                continue;
            }

            var obj = c.SceneObject;
            // Tested ahead of the stamp, so a layer change is noticed even on an object that has
            // not moved.
            if (obj.Layer != c.CachedLayer)
            {
                c.CachedLayer = obj.Layer;
                c.LayerBit = 1u << c.CachedLayer;
                OnFilterChanged();
                if (c.Shape != null)
                {
                    WakeAround(c);
                }
            }

            var t = c.Transform;
            var stamp = t.ChangeStamp;
            if (stamp == c.SeenStamp)
            {
                continue;
            }

            c.SeenStamp = stamp;
            // An earlier attempt gave no geometry. Since SeenStamp is already updated, it is
            // retried once per transform change and not in each step.
            if (c.Shape == null)
            {
                QueueCollider(c);
                continue;
            }

            var owner = c.Owner;
            // A body on the collider's own object is the nearest possible owner, so the walk up
            // the parents is needed only for the other cases.
            if (owner == null || obj != owner.SceneObject)
            {
                if (FindOwner(c) != owner)
                {
                    DetachCollider(c, reattach: true);
                    continue;
                }
            }

            var scale = Vector3.Abs(t.LossyScale);
            // Scale is built into the geometry, so a new shape is needed; moving the old one would
            // not do.
            if (!Near(scale, c.FrameScale))
            {
                QueueCollider(c);
                continue;
            }

            if (owner == null)
            {
                var body = c.StaticBody!;
                var pos = t.Position;
                var rot = t.Rotation;
                if (!Near(pos, body.Position) || !Near(rot, body.Orientation))
                {
                    // The solver wakes only what touches a moved static body; sleepers it leaves or reaches
                    // (inside a trigger, or newly overlapped) are woken here so their pairs get tested again.
                    WakeAround(c);
                    body.Orientation = rot;
                    body.Position = pos;
                    WakeAround(c);
                }
            }
            else if (obj != owner.SceneObject)
            {
                // A child collider carried along by its body keeps the same pose in the body's
                // frame, so only movement relative to the body gets past this test.
                ComputeFramePose(c, owner.Transform, out var p, out var r);
                if (!Near(p, c.FramePosition) || !Near(r, c.FrameRotation))
                {
                    c.FramePosition = p;
                    c.FrameRotation = r;
                    c.Shape.Transformation = JMatrix.CreateFromQuaternion(r);
                    // The shape's offset and the mass properties depend on the collider's pose, so
                    // the next Flush must run RecomputeMass.
                    owner.MassDirty = true;
                    _dirty = true;
                }
            }
        }
    }

    /// <summary>
    /// Compares squared distance: 1e-10 means points closer than 0.00001 units count as equal.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>
    /// The absolute value is needed because q and -q are the same rotation. The limit allows
    /// roughly a twentieth of a degree.
    /// </summary>
    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999999f;

    private void PrepareBodies(float dt)
    {
        if (_orderDirty)
        {
            _orderDirty = false;
            foreach (var rb in _bodies)
            {
                var d = 0;
                for (var p = rb.Transform.Parent; p != null; p = p.Parent)
                {
                    d++;
                }

                rb.Depth = d;
            }

            // Writing a parent's transform also moves its children, so FinishBodies must reach
            // parents first: a root has depth 0, its child 1.
            _bodies.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        }

        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body == null)
            {
                continue;
            }

            if (rb.SettingsDirty)
            {
                rb.ApplySettings(dt);
            }

            // The pose FinishBodies returns to if the solver produces non-finite values.
            rb.SafePosition = body.Position;
            rb.SafeOrientation = body.Orientation;
            rb.MovedThisStep = false;
            if (rb.IsKinematic)
            {
                if (rb.HasMovePosition || rb.HasMoveRotation)
                {
                    var rot = (Quaternion)body.Orientation;
                    // The solver's position is the centre of mass, so the rotated Com is taken off
                    // to get the object's origin, and added again under the target rotation.
                    var objPos = (Vector3)body.Position - Vector3.Transform(rb.Com, rot);
                    var targetRot = rb.HasMoveRotation ? rb.MoveTargetRotation : rot;
                    var targetPos = rb.HasMovePosition ? rb.MoveTargetPosition : objPos;
                    var targetCom = targetPos + Vector3.Transform(rb.Com, targetRot);
                    // The velocity that covers the distance in exactly one step: 0.5 units with dt
                    // 0.02 gives 25 units per second.
                    var v = (targetCom - (Vector3)body.Position) / dt;
                    var delta = Quaternion.Normalize(targetRot * Quaternion.Conjugate(rot));
                    // Negating keeps the rotation but takes the short way round: a 200 degree turn
                    // becomes 160 degrees the other way.
                    if (delta.W < 0f)
                    {
                        delta = -delta;
                    }

                    var w = Vector3.Zero;
                    var sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
                    // Below this the axis would come from dividing by almost zero, so the turn
                    // counts as none.
                    if (sinHalf > 1e-7f)
                    {
                        // A quarter turn has sinHalf and W near 0.707, giving an angle of 1.571;
                        // with dt 0.02 that is about 78.5 radians per second.
                        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
                        w = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
                    }

                    body.Velocity = v;
                    body.AngularVelocity = w;
                    rb.MovedThisStep = true;
                    // A target lasts one step; without a new one, the next step zeroes the
                    // velocity so the body does not drift on.
                    rb.HasMovePosition = rb.HasMoveRotation = false;
                }
                else if (((Vector3)body.Velocity).LengthSquared() > 0f || ((Vector3)body.AngularVelocity).LengthSquared() > 0f)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }

                continue;
            }

            if (rb.PendingDv != Vector3.Zero || rb.PendingDw != Vector3.Zero)
            {
                body.Velocity = rb.Mask((Vector3)body.Velocity + rb.PendingDv, linear: true);
                body.AngularVelocity = rb.Mask((Vector3)body.AngularVelocity + rb.PendingDw, linear: false);
                rb.PendingDv = rb.PendingDw = Vector3.Zero;
            }

            if (!body.IsActive)
            {
                continue;
            }

            Vector3 w0 = body.AngularVelocity;
            var max = rb.MaxAngularVelocity;
            if (w0.LengthSquared() > max * max)
            {
                // Scales the whole vector, so the spin axis is kept: with a limit of 7, a speed of
                // 14 is halved.
                body.AngularVelocity = w0 * (max / w0.Length());
            }
        }

        // Contacts can begin part-way through the step (between substeps, or after a continuous sweep), when the
        // solver has already slowed the bodies down: their enter reports use the velocities as the step began.
        var step = StepCount;
        // A separate pass, because the loop above leaves early for kinematic and sleeping bodies,
        // which need these values too.
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body != null)
            {
                rb.StepStartVelocity = body.Velocity;
                rb.StepStartAngularVelocity = body.AngularVelocity;
                rb.StepStartStep = step;
            }
        }
    }

    private void FinishBodies(float dt)
    {
        var step = StepCount;
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body == null)
            {
                continue;
            }

            Vector3 p = body.Position;
            Quaternion q = body.Orientation;
            Vector3 v = body.Velocity;
            Vector3 w = body.AngularVelocity;
            if (!Vec3.IsFinite(p) || !Quat.IsFinite(q) || !Vec3.IsFinite(v) || !Vec3.IsFinite(w))
            {
                rb.Reject("simulation result", p);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                body.Orientation = rb.SafeOrientation;
                body.Position = rb.SafePosition;
                p = body.Position;
                q = body.Orientation;
            }

            var t = rb.Transform;
            // WrittenStamp is left stale here on purpose: the mismatch makes the next
            // SyncFromTransforms teleport the body.
            if (rb.IsKinematic && !rb.MovedThisStep && t.ChangeStamp != rb.WrittenStamp)
            {
                // A kinematic body follows its transform: one carried by a moving parent (a held item under the
                // hand) keeps the pose its parent gave it, and the body catches up before the next step.
                continue;
            }

            var write = body.IsActive || rb.MovedThisStep;
            if (!write && t.ChangeStamp != rb.WrittenStamp)
            {
                // Moved only because a parent body was written this step: put it back where its body is.
                write = AncestorWritten(rb, step);
            }

            if (!write)
            {
                continue;
            }

            var rot = Quaternion.Normalize(q);
            t.SetPositionAndRotation(p - Vector3.Transform(rb.Com, rot), rot);
            // Read after the write, so that the next sync does not take the step's own change for
            // a move by game code.
            rb.WrittenStamp = t.ChangeStamp;
            rb.WriteStep = step;
        }
    }

    /// <summary>
    /// Works only while bodies are written parents first, as an ancestor's WriteStep must already
    /// hold this step's number.
    /// </summary>
    private static bool AncestorWritten(Rigidbody rb, int step)
    {
        for (var t = rb.Transform.Parent; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody other && other.WriteStep == step)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void BuildPendingJoints()
    {
        if (_pendingJoints.Count == 0)
        {
            return;
        }

        var joints = _buildingJoints;
        // Copied out first, so a joint queued while these are built lands in _pendingJoints and
        // waits for the next step.
        joints.AddRange(_pendingJoints);
        _pendingJoints.Clear();
        foreach (var j in joints)
        {
            if (j.Registered && !j.IsBuilt && !j.IsBroken)
            {
                j.TryBuild();
            }
        }

        joints.Clear();
    }

    private void CheckJoints(float dt)
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.IsBuilt)
            {
                j.AfterStep(dt, _substeps);
            }
        }
    }
}
