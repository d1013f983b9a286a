/*
 * Runs rigid bodies and colliders in a physics world and compares the outcome with figures worked
 * out by hand. A test builds its own PhysicsScene, adds bodies or bare colliders, advances time
 * through Steps, StepSeconds or StepUntil, and then reads positions, velocities, ray hits or the
 * captured log. The expected numbers rest on a step of 1/60 s and on ground whose top lies at y 0,
 * so changing either in the scene helper shifts them. The scene is disposed with the method, so no
 * state passes from test to test.
 */
using System.Numerics;
using Zoo.Engine.Physics;

namespace Zoo.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// A 1 m box whose centre starts at y 2 has 1.5 m to fall, about 0.55 s or 33 frames at 9.81
    /// m/s², so fewer than 30 frames would mean it slept in the air. It rests with its centre near
    /// 0.5, and the range leaves room for slight sinking into the ground. The velocity must be
    /// exactly zero, which also catches a wait that merely ran out at 600.
    /// </summary>
    [Fact]
    public void A_box_dropped_on_the_ground_comes_to_rest_and_falls_asleep()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0f, 2f, 0f));
        var frames = s.Host.StepUntil(() => box.IsSleeping, 600);
        Assert.InRange(frames, 30, 600);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
        Assert.Equal(Vector3.Zero, box.Velocity);
        Assert.True(Quat.Angle(Quaternion.Identity, box.Transform.Rotation) < 1f);
    }

    /// <summary>
    /// The third value is the speed gained from one step. For an amount of 10 on 2 kg, Force gives
    /// 10 / 2 / 60 = 0.083 m/s and Impulse 10 / 2 = 5 m/s, while Acceleration and VelocityChange
    /// leave the mass out and give 0.167 and 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 10f / 2f / 60f)]
    [InlineData(ForceMode.Acceleration, 10f, 10f / 60f)]
    [InlineData(ForceMode.Impulse, 10f, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void Each_force_mode_changes_the_velocity_of_a_2_kg_body_by_its_definition(ForceMode mode, float amount, float expected)
    {
        using var s = new PhysicsScene();
        // Gravity and angular drag are taken out so that the push is the only thing that changes
        // the speeds being compared.
        s.World.Gravity = Vector3.Zero;
        var rb = s.Box(Vector3.Zero, mass: 2f);
        rb.AngularDrag = 0f;
        s.Steps(1);
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        s.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);

        // A torque in the same mode, about the box's principal axis (1 m cube of 2 kg: I = 2/6 kg m²).
        var inertia = 2f / 6f;
        // The spin before the torque is subtracted below, so only the change made by this torque
        // counts.
        var w = rb.AngularVelocity.Y;
        rb.AddTorque(new Vector3(0f, amount, 0f), mode);
        s.Steps(1);
        // Force and Impulse divide by inertia where the linear case divided by mass, so the
        // expected speed is multiplied by the 2 kg again and divided by 1/3. Force gives 0.083 * 2
        // / 0.333 = 0.5 rad/s and Impulse 5 * 2 / 0.333 = 30. The other two modes ignore inertia
        // and keep the linear figure.
        var angular = mode is ForceMode.Force or ForceMode.Impulse ? expected * 2f / inertia : expected;
        Assert.Equal(angular, rb.AngularVelocity.Y - w, 2);
    }

    /// <summary>
    /// Drag of 1 takes 1/60 of the speed at every step, and (59/60)^60 is 0.365, so 6 m/s falls to
    /// about 2.19. The range of 2.16 to 2.28 also admits the exact exponential, 2.21. An unchanged
    /// height shows that gravity stayed off for the whole second.
    /// </summary>
    [Fact]
    public void Drag_is_per_second_and_gravity_can_be_switched_off()
    {
        using var s = new PhysicsScene();
        var rb = s.Box(new Vector3(0f, 10f, 0f));
        rb.UseGravity = false;
        rb.Drag = 1f;
        rb.Velocity = new Vector3(6f, 0f, 0f);
        s.Host.StepSeconds(1f);
        // Sixty steps of (1 - 1/60): about e^-1 of the speed is left.
        Assert.InRange(rb.Velocity.X, 6f * 0.36f, 6f * 0.38f);
        Assert.Equal(10f, rb.Transform.Position.Y, 3);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_capsule_upright_when_pushed_at_the_top()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var obj = s.Host.CreateObject("Player");
        obj.Transform.Position = new Vector3(0f, 1f, 0f);
        obj.AddComponent<CapsuleCollider>().Height = 2f;
        var rb = obj.AddComponent<Rigidbody>();
        // The push of 1200 N along x gives 60 kg an acceleration of 20 m/s², so the speed check of
        // 1 m/s further down shows that freezing rotation leaves movement free.
        rb.Mass = 60f;
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        s.Steps(5);
        for (var i = 0; i < 60; i++)
        {
            // Applied 0.9 m above the centre, this force makes a torque of (720, 0, -1080) N m,
            // which would topple an unconstrained capsule. It has no part about y, so yaw needs
            // the separate impulse after the loop.
            rb.AddForceAtPosition(new Vector3(1200f, 0f, 800f), obj.Transform.Position + new Vector3(0f, 0.9f, 0f));
            rb.AddTorque(new Vector3(50f, 0f, 50f));
            s.Steps(1);
        }

        // A dot product of 0.9999 allows a tilt of about 0.8 degrees.
        Assert.True(Vector3.Dot(obj.Transform.Up, Vector3.UnitY) > 0.9999f, $"up {obj.Transform.Up} w {rb.AngularVelocity}");
        Assert.True(rb.Velocity.X > 1f);

        // Yaw stays free.
        rb.AddTorque(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
        s.Steps(2);
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 0.1f);
        Assert.True(Vector3.Dot(obj.Transform.Up, Vector3.UnitY) > 0.9999f);
    }

    /// <summary>
    /// Position flows both ways: a step writes the body's pose to the transform, and a transform
    /// set between steps moves the body at the next one. The velocity must survive the jump, so
    /// after one step from z 0 the body stands at 6 / 60 = 0.1 m.
    /// </summary>
    [Fact]
    public void A_transform_moved_by_game_code_teleports_the_body_and_the_body_drives_its_transform()
    {
        using var s = new PhysicsScene();
        var rb = s.Box(new Vector3(0f, 5f, 0f));
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 6f);
        s.Steps(60);
        Assert.Equal(6f, rb.Transform.Position.Z, 1);
        rb.Transform.Position = new Vector3(10f, 5f, 0f);
        s.Steps(1);
        Assert.Equal(10f, rb.Position.X, 3);
        Assert.Equal(0.1f, rb.Position.Z, 2);
        Assert.Equal(6f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Reading_the_inertia_and_adding_a_torque_allocate_nothing()
    {
        // Drives read the principal inertia and add torques every physics step.
        using var s = new PhysicsScene();
        var rb = s.Box(new Vector3(0f, 5f, 0f));
        rb.UseGravity = false;
        s.Steps(1);
        var torque = new Vector3(0.1f, 0.2f, 0.3f);
        Vector3 read = default;
        // The first pass lets one-time work such as JIT compilation allocate, and only the second
        // pass is measured. The difference is computed before the assertion runs, so the
        // assertion's own allocations don't count.
        for (var warm = 0; warm < 2; warm++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            read = rb.InertiaTensor;
            _ = rb.InertiaTensorRotation;
            rb.AddTorque(torque);
            if (warm == 1)
            {
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }

        Assert.True(read.X > 0f);
    }

    /// <summary>
    /// No step runs in this test, so the mass properties have to be current as soon as the
    /// colliders are in place. Two equal spheres share the 4 kg evenly, which puts the centre at
    /// (-1 + 2) / 2 = 0.5.
    /// </summary>
    [Fact]
    public void Centre_of_mass_and_inertia_follow_the_colliders_of_a_compound_body()
    {
        using var s = new PhysicsScene();
        var root = s.Host.CreateObject("Dumbbell");
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        var left = s.Host.CreateObject("L", root.Transform);
        left.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        left.AddComponent<SphereCollider>().Radius = 0.25f;
        var right = s.Host.CreateObject("R", root.Transform);
        right.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        right.AddComponent<SphereCollider>().Radius = 0.25f;

        Assert.Equal(2, rb.AttachedColliders.Count);
        Assert.Equal(0.5f, rb.CenterOfMass.X, 4);
        Assert.Same(rb, left.GetComponent<SphereCollider>()!.AttachedRigidbody);
        // Two 2 kg points 1.5 m from the centre: about 9 kg m² about y and z, little about x.
        var tensor = rb.InertiaTensor;
        // Sorting keeps the check independent of which principal axis comes first. Each sphere
        // adds 0.4 * 2 * 0.25² = 0.05 of its own, so the smallest value is 0.1 and the next is 2 *
        // 2 * 1.5² + 0.1 = 9.1.
        var sorted = new[] { tensor.X, tensor.Y, tensor.Z }.OrderBy(v => v).ToArray();
        Assert.InRange(sorted[0], 0.09f, 0.11f);
        Assert.InRange(sorted[1], 9.0f, 9.2f);

        // Values set by hand replace the computed ones until ResetCenterOfMass brings back the
        // centre derived from the colliders.
        rb.CenterOfMass = Vector3.Zero;
        Assert.Equal(Vector3.Zero, rb.CenterOfMass);
        rb.InertiaTensor = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(1f, 2f, 3f), rb.InertiaTensor);
        rb.ResetCenterOfMass();
        Assert.Equal(0.5f, rb.CenterOfMass.X, 4);
    }

    /// <summary>
    /// The first bad value logs a warning and the four after it are dropped silently, so the count
    /// stays at one for this body. Position and velocity are compared exactly because no step has
    /// run since they were read.
    /// </summary>
    [Fact]
    public void Non_finite_inputs_are_rejected_with_one_warning_naming_the_object()
    {
        using var s = new PhysicsScene();
        var rb = s.Box(new Vector3(0f, 3f, 0f), name: "Crate");
        s.Steps(2);
        var position = rb.Position;
        var velocity = rb.Velocity;
        using var log = Log.Capture();
        rb.Velocity = new Vector3(float.NaN, 0f, 0f);
        Assert.Single(log.Warnings);
        Assert.Contains("'Crate'", log.Warnings.Single());
        rb.Position = new Vector3(float.PositiveInfinity, 0f, 0f);
        rb.AddForce(new Vector3(0f, float.NaN, 0f));
        rb.AddTorque(new Vector3(float.NegativeInfinity, 0f, 0f), ForceMode.Impulse);
        rb.MovePosition(new Vector3(float.NaN, 0, 0));
        Assert.Single(log.Warnings);
        Assert.Equal(position, rb.Position);
        Assert.Equal(velocity, rb.Velocity);
        // A bad force or torque that had been queued would reach the body only during a step, so
        // the state is checked once more after one.
        s.Steps(1);
        Assert.True(Vec3.IsFinite(rb.Position) && Vec3.IsFinite(rb.Velocity));
    }

    /// <summary>
    /// A refused size leaves the former value in place, here the defaults: a box of 1 m, a radius
    /// of 0.5 and a height of 2. Four bad colliders give four errors, and the three primitives
    /// still work with their old sizes, so the ray finds something to hit.
    /// </summary>
    [Fact]
    public void Colliders_with_zero_or_negative_sizes_are_rejected_with_an_error()
    {
        using var s = new PhysicsScene();
        var obj = s.Host.CreateObject("Bad");
        using var log = Log.Capture();
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0f, 1f);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = -1f;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Height = float.NaN;
        var mesh = obj.AddComponent<MeshCollider>();
        // These four points form a square in the plane y = 0. It has no volume, so no convex hull
        // comes of it and the bounds stay empty.
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One with { Y = 0f } });
        s.Steps(1);
        Assert.Equal(4, log.Errors.Count());
        Assert.All(log.Errors, e => Assert.Contains("'Bad'", e));
        Assert.Equal(Vector3.One, box.Size);
        Assert.Equal(0.5f, sphere.Radius);
        Assert.Equal(2f, capsule.Height);
        Assert.True(s.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.NotSame(mesh, hit.Collider);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Size);
    }

    [Fact]
    public void A_rigidbody_added_or_removed_at_run_time_takes_or_releases_the_colliders_below_it()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var crate = s.StaticCollider<BoxCollider>("Crate", new Vector3(0f, 3f, 0f));
        var lid = s.Host.CreateObject("Lid", crate.Transform);
        // The lid is 0.2 m thick with its centre 0.6 above the crate's, so it spans 0.5 to 0.7 and
        // sits right on the crate's top face.
        lid.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var lidCollider = lid.AddComponent<BoxCollider>();
        lidCollider.Size = new Vector3(1f, 0.2f, 1f);
        s.Steps(30);
        Assert.Equal(3f, crate.Transform.Position.Y, 4);
        Assert.Null(lidCollider.AttachedRigidbody);

        var rb = crate.AddComponent<Rigidbody>();
        // Ownership changes as soon as the component is added, with no step between, and covers
        // the crate's own collider as well as its child's.
        Assert.Same(rb, lidCollider.AttachedRigidbody);
        Assert.Equal(2, rb.AttachedColliders.Count);
        s.Host.StepSeconds(2f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);
        // The lid falls as part of the crate's body, so its local offset must not drift.
        Assert.Equal(0.6f, lid.Transform.LocalPosition.Y, 3);

        rb.Destroy();
        s.Steps(2);
        Assert.Null(crate.AttachedRigidbody);
        // Static again: a ball dropped on the lid stops on it.
        var ball = s.Sphere(new Vector3(0f, 3f, 0f), radius: 0.2f);
        s.Host.StepSeconds(2f);
        // The lid's top is 0.7 above the crate's centre and the ball's radius is 0.2, so the
        // ball's centre rests about 0.9 above the crate's.
        Assert.InRange(ball.Transform.Position.Y, crate.Transform.Position.Y + 0.85f, crate.Transform.Position.Y + 0.92f);
    }

    [Fact]
    public void A_kinematic_body_under_a_moving_parent_follows_it_and_a_reparented_collider_changes_body()
    {
        using var s = new PhysicsScene();
        var hand = s.Host.CreateObject("Hand");
        var held = s.Box(new Vector3(0f, 1f, 0f), Vector3.One * 0.2f, name: "Held");
        held.IsKinematic = true;
        held.Transform.SetParent(hand.Transform);
        for (var i = 1; i <= 30; i++)
        {
            // Only the parent is moved. After 30 steps of 0.1 m the hand is at x 3, and the held
            // body must have followed it, both in its own position and for ray queries.
            hand.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
            s.Steps(1);
        }

        Assert.Equal(3f, held.Position.X, 3);
        Assert.True(s.World.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(held, hit.Rigidbody);

        var other = s.Box(new Vector3(10f, 1f, 0f), name: "Other");
        other.UseGravity = false;
        var extra = s.Host.CreateObject("Extra", held.Transform);
        var extraCollider = extra.AddComponent<SphereCollider>();
        extraCollider.Radius = 0.1f;
        s.Steps(1);
        Assert.Same(held, extraCollider.AttachedRigidbody);
        // With worldPositionStays false the collider keeps its local offset and jumps along to the
        // new parent. After the next step it must belong to that parent's body.
        extra.Transform.SetParent(other.Transform, worldPositionStays: false);
        s.Steps(1);
        Assert.Same(other, extraCollider.AttachedRigidbody);
        Assert.True(s.World.CheckSphere(new Vector3(10f, 1f, 0f), 0.05f));
    }

    /// <summary>
    /// The hull is built from the eight corners of a 1 x 0.5 x 1 box, so its centre rests at y 0.25
    /// and its top at 0.5. The capsule's scale of 2 turns radius 0.25 into 0.5 and height 1.5 into
    /// 3.
    /// </summary>
    [Fact]
    public void A_convex_mesh_collider_and_a_scaled_capsule_behave_like_their_shapes()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var obj = s.Host.CreateObject("Hull");
        obj.Transform.Position = new Vector3(0f, 2f, 0f);
        var corners = new List<Vector3>();
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            foreach (var y in new[] { -0.25f, 0.25f })
            {
                foreach (var z in new[] { -0.5f, 0.5f })
                {
                    corners.Add(new Vector3(x, y, z));
                }
            }
        }

        obj.AddComponent<MeshCollider>().SetVertices(corners);
        var hull = obj.AddComponent<Rigidbody>();
        var capsuleObj = s.Host.CreateObject("Capsule");
        capsuleObj.Transform.Position = new Vector3(3f, 2f, 0f);
        capsuleObj.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var capsule = capsuleObj.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleDirection.Z;
        capsule.Radius = 0.25f;
        capsule.Height = 1.5f;
        capsuleObj.AddComponent<Rigidbody>();
        s.Host.StepSeconds(3f);

        Assert.InRange(hull.Transform.Position.Y, 0.23f, 0.26f);
        Assert.True(s.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var top));
        Assert.InRange(top.Point.Y, 0.48f, 0.51f);
        // Lying along z, twice as large: radius 0.5 rests at y 0.5 and reaches 1.5 m either way along z.
        Assert.InRange(capsuleObj.Transform.Position.Y, 0.47f, 0.51f);
        // Tiny spheres probe the capsule's tip at z 1.5: one at 1.45 lies inside, and one at 1.6
        // with a radius of 0.01 stays clear of it.
        Assert.True(s.World.CheckSphere(new Vector3(3f, 0.5f, 1.45f), 0.01f));
        Assert.False(s.World.CheckSphere(new Vector3(3f, 0.5f, 1.6f), 0.01f));
    }
}
