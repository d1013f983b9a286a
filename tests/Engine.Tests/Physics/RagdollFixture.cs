/*
 * Builds a jointed humanoid from capsules and offers two measurements for tests: how far its
 * joints have come apart and how fast its bones move. Build creates a root at the feet, then adds
 * bones from the pelvis outward, since each bone needs its parent's transform and each joint needs
 * both of its bodies. Bone and Joint record what they create in Bodies and Joints, which the
 * measurements read. All offsets are given from the feet of an unrotated figure, so a caller that
 * wants another pose turns Root after Build.
 */
using System.Numerics;
using Zoo.Engine.Physics;

namespace Zoo.Engine.Tests.Physics;

/// <summary>
/// A limp humanoid ragdoll of 11 capsules (about 1.75 m, 61.5 kg) in a T-pose: pelvis, chest, head, upper and lower
/// arms and legs, nested like a skeleton, linked by configurable joints with humanoid limits. Its bones share a
/// collision group, so they never collide with each other. Shared by the tests and the benchmark.
/// </summary>
internal sealed class RagdollFixture
{
    private RagdollFixture(SceneObject root)
    {
        Root = root;
    }

    public SceneObject Root { get; }

    /// <summary>
    /// In build order, with the pelvis first; a test relies on index 0 being the pelvis.
    /// </summary>
    public List<Rigidbody> Bodies { get; } = new();

    public List<ConfigurableJoint> Joints { get; } = new();

    /// <summary>Builds a ragdoll whose feet stand at <paramref name="feet"/>.</summary>
    public static RagdollFixture Build(Scene scene, Vector3 feet, int group, string name = "Ragdoll")
    {
        var root = scene.CreateObject(name);
        root.Transform.Position = feet;
        var r = new RagdollFixture(root);
        // Masses add up to 59: 30 for pelvis, chest and head, and 14.5 for each side's arm and
        // leg.
        var pelvis = r.Bone("Pelvis", root.Transform, new Vector3(0f, 1.0f, 0f), CapsuleDirection.X, 0.12f, 0.36f, 10f, group);
        var chest = r.Bone("Chest", pelvis.Transform, new Vector3(0f, 1.3f, 0f), CapsuleDirection.X, 0.14f, 0.40f, 15f, group);
        // The top of the head is at 1.62 + 0.26 / 2 = 1.75.
        var head = r.Bone("Head", chest.Transform, new Vector3(0f, 1.62f, 0f), CapsuleDirection.Y, 0.1f, 0.26f, 5f, group);
        r.Ball(chest, pelvis, new Vector3(0f, 1.13f, 0f), Vector3.UnitY, 20f, 30f, 30f);
        r.Ball(head, chest, new Vector3(0f, 1.48f, 0f), Vector3.UnitY, 40f, 40f, 40f);
        // Side is the sign of x, so one set of numbers builds both halves: the upper arms sit at x
        // -0.38 and 0.38.
        foreach (var side in new[] { -1f, 1f })
        {
            var s = side < 0 ? "L" : "R";
            var upperArm = r.Bone(s + "UpperArm", chest.Transform, new Vector3(side * 0.38f, 1.40f, 0f), CapsuleDirection.X, 0.05f, 0.30f, 2f, group);
            var lowerArm = r.Bone(s + "LowerArm", upperArm.Transform, new Vector3(side * 0.66f, 1.40f, 0f), CapsuleDirection.X, 0.045f, 0.28f, 1.5f, group);
            var upperLeg = r.Bone(s + "UpperLeg", pelvis.Transform, new Vector3(side * 0.1f, 0.72f, 0f), CapsuleDirection.Y, 0.07f, 0.44f, 7f, group);
            var lowerLeg = r.Bone(s + "LowerLeg", upperLeg.Transform, new Vector3(side * 0.1f, 0.28f, 0f), CapsuleDirection.Y, 0.055f, 0.44f, 4f, group);
            r.Ball(upperArm, chest, new Vector3(side * 0.22f, 1.40f, 0f), new Vector3(side, 0f, 0f), 45f, 80f, 80f);
            // The elbow range is mirrored, 0 to 140 on the left and -140 to 0 on the right, so
            // both forearms fold towards the same side of the body. The knees turn about x, which
            // mirroring leaves alone, and share one range.
            r.Hinge(lowerArm, upperArm, new Vector3(side * 0.53f, 1.40f, 0f), Vector3.UnitY, side < 0 ? 0f : -140f, side < 0 ? 140f : 0f);
            r.Ball(upperLeg, pelvis, new Vector3(side * 0.1f, 0.93f, 0f), -Vector3.UnitY, 30f, 60f, 60f);
            r.Hinge(lowerLeg, upperLeg, new Vector3(side * 0.1f, 0.5f, 0f), Vector3.UnitX, -140f, 0f);
        }

        return r;
    }

    /// <summary>Largest distance between the two bodies' copies of a joint anchor (metres).</summary>
    public float WorstJointGap()
    {
        var worst = 0f;
        foreach (var j in Joints)
        {
            var a = j.Transform.TransformPoint(j.Anchor);
            var b = j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor);
            worst = MathF.Max(worst, Vector3.Distance(a, b));
        }

        return worst;
    }

    /// <summary>
    /// Linear speed only, without spin. Max throws on an empty list, but Build always adds bones.
    /// </summary>
    public float FastestSpeed() => Bodies.Max(b => b.Velocity.Length());

    private Rigidbody Bone(string name, Transform parent, Vector3 localToFeet, CapsuleDirection direction, float radius, float height, float mass, int group)
    {
        var obj = Root.Scene.CreateObject(name, parent);
        // Sets the world position after parenting, so the offset counts from the feet and not from
        // the parent: the chest lands at 1.3, not at 1.0 + 1.3.
        obj.Transform.Position = Root.Transform.Position + localToFeet;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Direction = direction;
        capsule.Radius = radius;
        capsule.Height = height;
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.CollisionGroup = group;
        rb.AngularDrag = 0.05f;
        Bodies.Add(rb);
        return rb;
    }

    /// <summary>
    /// Twist is limited evenly to both sides of the axis, which runs along the limb; each swing
    /// takes a single limit.
    /// </summary>
    private void Ball(Rigidbody child, Rigidbody parent, Vector3 anchorToFeet, Vector3 twistAxis, float twist, float swingY, float swingZ)
    {
        var j = Joint(child, parent, anchorToFeet, twistAxis);
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Limited;
        j.LowAngularXLimit = new SoftJointLimit(-twist);
        j.HighAngularXLimit = new SoftJointLimit(twist);
        j.AngularYLimit = new SoftJointLimit(swingY);
        j.AngularZLimit = new SoftJointLimit(swingZ);
    }

    private void Hinge(Rigidbody child, Rigidbody parent, Vector3 anchorToFeet, Vector3 axis, float low, float high)
    {
        var j = Joint(child, parent, anchorToFeet, axis);
        j.AngularXMotion = ConfigurableJointMotion.Limited;
        // With the other two angles locked, the only freedom left is the turn about the axis
        // between low and high.
        j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
        j.LowAngularXLimit = new SoftJointLimit(low);
        j.HighAngularXLimit = new SoftJointLimit(high);
    }

    private ConfigurableJoint Joint(Rigidbody child, Rigidbody parent, Vector3 anchorToFeet, Vector3 axis)
    {
        var j = child.SceneObject.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = parent;
        // The anchor is worked out as a world point and then converted to the child's space, so
        // the bones must already be in place.
        j.Anchor = child.Transform.InverseTransformPoint(Root.Transform.Position + anchorToFeet);
        j.Axis = axis;
        // The second axis must not be parallel to the first. A vertical axis such as the spine's
        // or the hip's gets x; the arm and knee axes get y.
        j.SecondaryAxis = MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
        // No sliding is allowed, so a gap found by WorstJointGap is solver error.
        j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        Joints.Add(j);
        return j;
    }
}
