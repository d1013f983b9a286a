/*
 * Switches jointed bodies off and on through their parent object and checks what the physics world
 * keeps, drops and reuses. Arm builds the chain used in each test, and WorstGap measures from the
 * transforms whether it still holds together. The tests take references to bodies, shapes and
 * constraints before the switch and compare them afterwards. SetActive is followed by a step or by
 * SyncTransforms before the world's counts, rays or bodies are looked at, so keep that order.
 */
using System.Numerics;
using Zoo.Engine.Physics;

namespace Zoo.Engine.Tests.Physics;

/// <summary>A body switched off keeps its solver body, shapes and joints out of the world, and gets them back switched on.</summary>
public sealed class ParkedBodyTests
{
    // Three capsules on ball joints under one root, the first free (as a ragdoll's root bone): a small ragdoll arm.
    private static (SceneObject Root, List<Rigidbody> Links, List<ConfigurableJoint> Joints) Arm(PhysicsScene s, Vector3 top)
    {
        // The root has no body of its own; it is there to switch and move all three links at once.
        var root = s.Host.CreateObject("Arm");
        var links = new List<Rigidbody>();
        var joints = new List<ConfigurableJoint>();
        Rigidbody? above = null;
        for (var i = 0; i < 3; i++)
        {
            var obj = s.Host.CreateObject("Link" + i, root.Transform);
            // Links are 0.5 long and placed end to end: for a top at y = 3 the centres are 2.75,
            // 2.25 and 1.75.
            obj.Transform.Position = top - new Vector3(0f, 0.25f + i * 0.5f, 0f);
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.1f;
            capsule.Height = 0.5f;
            var rb = obj.AddComponent<Rigidbody>();
            links.Add(rb);
            // The first link gets no joint, so there are two joints for three links, and joints[i]
            // belongs to links[i + 1].
            if (above == null)
            {
                above = rb;
                continue;
            }

            var joint = obj.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = above;
            joint.Anchor = new Vector3(0f, 0.25f, 0f);
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joints.Add(joint);
            above = rb;
        }

        return (root, links, joints);
    }

    /// <summary>
    /// Compares the lower end of each link with the upper end of the next, which coincide in an
    /// intact arm. It uses transforms only and does not depend on what the joints report.
    /// </summary>
    private static float WorstGap(List<Rigidbody> links)
    {
        var worst = 0f;
        for (var i = 1; i < links.Count; i++)
        {
            var bottomOfAbove = links[i - 1].Transform.TransformPoint(new Vector3(0f, -0.25f, 0f));
            var topOfThis = links[i].Transform.TransformPoint(new Vector3(0f, 0.25f, 0f));
            worst = MathF.Max(worst, Vector3.Distance(bottomOfAbove, topOfThis));
        }

        return worst;
    }

    [Fact]
    public void A_switched_off_ragdoll_is_out_of_the_world_and_comes_back_where_it_is_put_with_its_joints_and_no_new_solver_objects()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (root, links, joints) = Arm(s, new Vector3(0f, 3f, 0f));
        s.Steps(2);
        // References to the solver's own objects, compared after the switch to show that the same
        // ones return.
        var bodies = links.Select(l => l.Body).ToArray();
        var shapes = links.Select(l => l.AttachedColliders[0]).Select(c => c.Shape).ToArray();
        var constraints = joints.SelectMany(j => j.Parts).ToArray();

        root.SetActive(false);
        s.Steps(1);
        Assert.Equal(3, s.World.ParkedBodyCount);
        Assert.Equal(0, s.World.BodyCount);
        // The ray crosses x = 0 at height 2, where the arm was hanging between about 1.5 and 3, so
        // a shape left behind would be hit.
        Assert.False(s.World.Raycast(new Vector3(0f, 2f, -5f), Vector3.UnitZ, 10f));

        // A ball dropped through where it hangs falls to the ground.
        var ball = s.Sphere(new Vector3(0f, 4f, 0f), radius: 0.2f);
        // The ball needs about 0.9 s to fall 3.8 m, and 90 steps give it 1.5 s.
        s.Steps(90);
        Assert.True(ball.Transform.Position.Y < 0.5f);
        Assert.All(links, l => Assert.Null(l.Body));

        // Back on somewhere else, far from the ball.
        root.Transform.Position = new Vector3(6f, 2f, 0f);
        root.SetActive(true);
        s.Steps(1);
        Assert.Equal(0, s.World.ParkedBodyCount);
        // Equal arrays mean the same bodies in the same order; the shapes and constraints are
        // compared likewise.
        Assert.Equal(bodies, links.Select(l => l.Body).ToArray());
        Assert.Equal(shapes, links.Select(l => l.AttachedColliders[0]).Select(c => c.Shape).ToArray());
        Assert.Equal(constraints, joints.SelectMany(j => j.Parts).ToArray());
        Assert.All(joints, j => Assert.True(j.IsActive));
        Assert.True(s.World.Raycast(new Vector3(6f, links[1].Transform.Position.Y, -5f), Vector3.UnitZ, 10f));
        // The body has to take the pose its object was given while off. Had it kept its old one,
        // the link would be back near x = 0.
        Assert.Equal(6f, links[0].Transform.Position.X, 2);

        // It falls as one arm: the joints hold it together.
        links[^1].Velocity = new Vector3(2f, 0f, 0f);
        var worst = 0f;
        for (var i = 0; i < 120; i++)
        {
            s.Steps(1);
            worst = MathF.Max(worst, WorstGap(links));
        }

        Assert.True(worst < 0.05f, $"the links came {worst:0.000} m apart");
        Assert.True(links[0].Transform.Position.Y < 1f, "the arm fell");

        // Once warm, a switch off and on allocates nothing.
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            root.SetActive(false);
            // Applies the switch without running a step, which keeps the cost of simulation out of
            // the measured span. The counter covers the calling thread only.
            s.World.SyncTransforms();
            root.SetActive(true);
            s.World.SyncTransforms();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round == 2)
            {
                Assert.Equal(0, bytes);
            }
        }
    }

    [Fact]
    public void A_joint_to_a_body_still_off_lets_go_and_is_built_again_when_both_are_back()
    {
        using var s = new PhysicsScene();
        var (root, links, joints) = Arm(s, new Vector3(0f, 5f, 0f));
        var loose = s.Host.CreateObject("Loose");
        // This is y = 3.25, so the upper end at 3.5 meets the lower end of the third link, whose
        // centre is at 3.75.
        loose.Transform.Position = new Vector3(0f, 5f - 0.25f - 3 * 0.5f, 0f);
        var capsule = loose.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.1f;
        capsule.Height = 0.5f;
        var hanging = loose.AddComponent<Rigidbody>();
        var tie = loose.AddComponent<ConfigurableJoint>();
        tie.ConnectedBody = links[^1];
        tie.Anchor = new Vector3(0f, 0.25f, 0f);
        tie.XMotion = tie.YMotion = tie.ZMotion = ConfigurableJointMotion.Locked;
        // Holds up the whole arm, which would otherwise fall along with the loose end.
        links[0].IsKinematic = true;
        s.Steps(2);

        // The arm goes off; the loose end stays on, drops free and does not wake the arm.
        root.SetActive(false);
        s.Steps(60);
        // The joint can't stay active with its connected body out of the world, although its own
        // body is still in it.
        Assert.False(tie.IsActive);
        Assert.True(hanging.Transform.Position.Y < 2f, "the loose end fell");
        Assert.Null(links[2].Body);

        // The arm back on: the tie is built again from where both now are.
        hanging.IsKinematic = true;
        root.SetActive(true);
        s.Steps(2);
        Assert.True(tie.IsActive);
        Assert.All(joints, j => Assert.True(j.IsActive));
    }

    [Fact]
    public void A_collider_resized_while_off_comes_back_at_its_new_size_and_a_destroyed_body_lets_its_kept_parts_go()
    {
        using var s = new PhysicsScene();
        var (root, links, joints) = Arm(s, new Vector3(0f, 3f, 0f));
        s.Steps(2);
        root.SetActive(false);
        var capsule = links[1].SceneObject.GetComponent<CapsuleCollider>()!;
        // The change is made while the collider has no place in the world, so the old shape can't
        // simply be taken back.
        capsule.Radius = 0.6f;
        root.SetActive(true);
        s.Steps(1);
        // The ray passes 0.5 beside the arm's axis: it would miss the old radius of 0.1 and hits
        // only the new one of 0.6.
        Assert.True(s.World.Raycast(new Vector3(0.5f, links[1].Transform.Position.Y, -5f), Vector3.UnitZ, 10f));

        root.SetActive(false);
        s.Steps(1);
        // Collected before the root is destroyed, so the constraints can still be asked afterwards
        // whether they are valid.
        var kept = joints.SelectMany(j => j.Parts).ToArray();
        root.Destroy();
        s.Steps(1);
        Assert.Equal(0, s.World.ParkedBodyCount);
        Assert.All(kept, c => Assert.False(c.IsValid));
    }
}
