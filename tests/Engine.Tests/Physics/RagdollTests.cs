/*
 * Exercises RagdollFixture in three situations: falling to rest on the ground, two ragdolls
 * landing on each other, and following a moving pose through joint drives. Each test builds its
 * own PhysicsScene, steps it, and judges the result by joint gaps, speeds, positions or recorded
 * collisions. The limits are tolerances on a simulation, so a change to the solver or to the
 * fixture's masses and joint limits can shift the measured values. Distances are in metres, and 60
 * steps make one second.
 */
using System.Numerics;
using Zoo.Engine.Physics;

namespace Zoo.Engine.Tests.Physics;

public sealed class RagdollTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_dropped_ragdoll_settles_on_the_ground_without_explosion_or_self_collision_jitter(int seed)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var ragdoll = RagdollFixture.Build(s.Host.Scene, new Vector3(0f, 2f, 0f), group: 1);
        s.Steps(1);
        var random = new Random(seed);
        // Seed 0 is a plain drop; the others spin by up to 8 on each axis.
        var spin = seed == 0 ? Vector3.Zero : new Vector3(random.NextSingle() * 16f - 8f, random.NextSingle() * 16f - 8f, random.NextSingle() * 16f - 8f);
        foreach (var b in ragdoll.Bodies)
        {
            // Each bone gets the same spin about its own centre and the same velocity, which is
            // not how a rigid figure turns. The joints are strained from the start, a harsher case
            // than a clean tumble.
            b.AngularVelocity = spin;
            b.Velocity = new Vector3(spin.X * 0.3f, -2f, 0f);
        }

        var worstGap = 0f;
        var fastest = 0f;
        // Ten seconds. The worst values are tracked after each step, because a brief spike would
        // be gone by the end.
        for (var i = 0; i < 600; i++)
        {
            s.Steps(1);
            worstGap = MathF.Max(worstGap, ragdoll.WorstJointGap());
            fastest = MathF.Max(fastest, ragdoll.FastestSpeed());
        }

        Assert.All(ragdoll.Bodies, b => Assert.True(Vec3.IsFinite(b.Transform.Position)));
        Assert.True(fastest < 15f, $"fastest bone {fastest:F1} m/s");
        Assert.True(worstGap < 0.08f, $"worst joint gap during the fall {worstGap * 1000f:F0} mm");
        // The limit at rest is 10 mm, against 80 mm allowed during the fall and impact.
        Assert.True(ragdoll.WorstJointGap() < 0.01f, $"joint gap at rest {ragdoll.WorstJointGap() * 1000f:F1} mm");
        // Standing, the pelvis is 1.0 and the chest 1.3 above the feet, so heights below 0.6 show
        // that the figure has collapsed without sinking through the ground.
        Assert.All(ragdoll.Bodies, b => Assert.True(b.Transform.Position.Y > 0f && b.Transform.Position.Y < 0.6f, $"{b.Name} at {b.Transform.Position}"));

        // At rest: nothing creeps or twitches over another second.
        var before = ragdoll.Bodies.Select(b => b.Transform.Position).ToArray();
        s.Steps(60);
        var moved = ragdoll.Bodies.Select((b, i) => Vector3.Distance(before[i], b.Transform.Position)).Max();
        Assert.True(moved < 0.002f, $"moved {moved * 1000f:F1} mm while resting; " + string.Join("; ", ragdoll.Bodies.Select((b, i) => $"{b.Name} {Vector3.Distance(before[i], b.Transform.Position) * 1000f:F1}mm v{b.Velocity.Length():F3} w{b.AngularVelocity.Length():F3} sleep {b.IsSleeping} y {b.Transform.Position.Y:F2}")));
        // One of the 11 bones may still be awake.
        Assert.True(ragdoll.Bodies.Count(b => b.IsSleeping) >= 10);
    }

    [Fact]
    public void Ragdolls_dropped_on_each_other_collide_with_each_other_but_never_with_themselves()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var lower = RagdollFixture.Build(s.Host.Scene, new Vector3(0f, 0.2f, -0.9f), group: 1, name: "Lower");
        var upper = RagdollFixture.Build(s.Host.Scene, new Vector3(-0.9f, 0.8f, 0f), group: 2, name: "Upper");
        // Turning the root carries the nested bones along. Both figures lie flat, a quarter turn
        // apart, and start 0.9 back along z and x, so they cross near the origin with the upper
        // one 0.6 higher.
        lower.Root.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        upper.Root.Transform.Rotation = Quat.Euler(90f, 90f, 0f);
        var owner = new Dictionary<string, string>();
        var logs = new List<(string Ragdoll, EventRecorder Log)>();
        foreach (var (r, name) in new[] { (lower, "L"), (upper, "U") })
        {
            foreach (var b in r.Bodies)
            {
                // Both ragdolls use the same bone names, and the journal identifies the other body
                // only by name. The prefix makes "Pelvis" into "LPelvis" or "UPelvis", which owner
                // maps back to its ragdoll.
                b.SceneObject.Name = name + b.Name;
                owner[b.SceneObject.Name] = name;
                logs.Add((name, b.AddComponent<EventRecorder>()));
            }
        }

        s.Host.StepSeconds(4f);
        var enters = logs.SelectMany(l => l.Log.Journal.Where(j => j.StartsWith("CollisionEnter:", StringComparison.Ordinal))
            .Select(j => (l.Ragdoll, Other: j["CollisionEnter:".Length..]))).ToList();
        // Contacts with the ground are skipped here, as its name is not in owner.
        Assert.DoesNotContain(enters, e => owner.TryGetValue(e.Other, out var o) && o == e.Ragdoll);
        // Shows that the two did meet; without contact the check above would prove little.
        Assert.Contains(enters, e => e.Ragdoll == "U" && owner.TryGetValue(e.Other, out var o) && o == "L");
        Assert.True(lower.WorstJointGap() < 0.02f && upper.WorstJointGap() < 0.02f, $"gaps {lower.WorstJointGap()} {upper.WorstJointGap()}");
    }

    [Fact]
    public void A_ragdoll_driven_toward_an_animated_pose_follows_it_steadily()
    {
        using var s = new PhysicsScene();
        var ragdoll = RagdollFixture.Build(s.Host.Scene, new Vector3(0f, 1f, 0f), group: 1);
        var pelvis = ragdoll.Bodies[0];
        // Holds the figure in the air, as this scene has no ground, and gives the driven limbs a
        // fixed base.
        pelvis.IsKinematic = true;
        foreach (var j in ragdoll.Joints)
        {
            var mass = j.Rigidbody!.Mass;
            // Scaled by the bone's mass so that light and heavy limbs respond alike: the lower
            // arm's 1.5 gives 1500 and 15.
            j.SlerpDrive = new JointDrive(mass * 1000f, mass * 10f);
        }

        s.Steps(1);
        var errors = new List<float>();
        var worstGap = 0f;
        for (var step = 0; step < 600; step++)
        {
            var t = step / 60f;
            // One full swing per second: at step 15, t is 0.25 and swing is 40, so the arms aim
            // for 40° and the legs for -20°.
            var swing = 40f * MathF.Sin(2f * MathF.PI * t);
            foreach (var j in ragdoll.Joints)
            {
                var wanted = j.Name.Contains("UpperArm", StringComparison.Ordinal) ? Quat.Euler(swing, 0f, 0f)
                    : j.Name.Contains("UpperLeg", StringComparison.Ordinal) ? Quat.Euler(-swing * 0.5f, 0f, 0f)
                    : j.StartRelativeRotation;
                // Converts the wanted rotation relative to the parent into the joint's own frame,
                // measured from the starting pose. When wanted equals StartRelativeRotation the
                // product is the identity, so those joints hold their initial pose.
                j.TargetRotation = Quaternion.Inverse(j.JointFrame) * Quaternion.Inverse(wanted) * j.StartRelativeRotation * j.JointFrame;
            }

            s.Steps(1);
            worstGap = MathF.Max(worstGap, ragdoll.WorstJointGap());
            // Leaves out the first second, in which the limbs catch up from the T-pose.
            if (step >= 60)
            {
                foreach (var j in ragdoll.Joints.Where(j => j.Name.Contains("Upper", StringComparison.Ordinal)))
                {
                    // The child's rotation as seen from its parent, the same form as wanted, so
                    // the two can be compared directly.
                    var relative = Quaternion.Inverse(j.ConnectedBody!.Transform.Rotation) * j.Transform.Rotation;
                    var wanted = j.Name.Contains("Arm", StringComparison.Ordinal) ? Quat.Euler(swing, 0f, 0f) : Quat.Euler(-swing * 0.5f, 0f, 0f);
                    errors.Add(Quat.Angle(wanted, relative));
                }
            }
        }

        // At its fastest the arm target moves about 251° per second, or 4.2° per step, so even one
        // step of lag uses up much of this limit.
        Assert.True(errors.Average() < 6f, $"mean tracking error {errors.Average():F1}°");
        Assert.True(errors.Max() < 15f, $"worst tracking error {errors.Max():F1}°");
        Assert.True(worstGap < 0.02f, $"worst joint gap {worstGap * 1000f:F0} mm");
        Assert.All(ragdoll.Bodies, b => Assert.True(Vec3.IsFinite(b.Transform.Position)));
    }
}
