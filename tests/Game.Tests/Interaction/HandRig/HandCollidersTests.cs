/*
 * Checks the physical side of the hands: collider segments built along finger bones, the switch
 * between solid and trigger colliders, pose memory held by the animator, the stuck test and
 * contact events. Build makes fingers at known spacing and a collider rig that tracks them, so
 * sizes and distances can be worked out by hand. The first three tests share that setup, while the
 * others create a bare host and only the objects they need. Bones are moved directly and a frame
 * is stepped before the segments are read.
 */
using System.Numerics;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;
using BonePose = Veltrane.VR.HandsPoses.BonePose;
using HandPose = Veltrane.VR.HandsPoses.HandPose;

namespace Zoo.Game.Tests.Interaction.HandRig;

public sealed class HandCollidersTests
{
    /// <summary>A chain of <paramref name="count"/> bones 2 cm apart along +y under <paramref name="root"/>.</summary>
    private static Transform[] Finger(Scene scene, Transform root, string name, int count, float x)
    {
        var bones = new Transform[count];
        for (var i = 0; i < count; i++)
        {
            var bone = scene.CreateObject($"{name}{i}", i == 0 ? root : bones[i - 1]);
            // Offsets are local and add up along the chain, so in a four-bone finger the last bone
            // lies 3 × 0.02 = 0.06 m above the first.
            bone.Transform.LocalPosition = i == 0 ? new Vector3(x, 0f, 0f) : new Vector3(0f, 0.02f, 0f);
            bones[i] = bone.Transform;
        }

        return bones;
    }

    private static (HeadlessHost Host, HandColliderHumanoid Colliders, HandTransform Hand) Build()
    {
        var host = new HeadlessHost();
        HandColliderHumanoid colliders = null!;
        HandTransform hand = default;
        host.LoadScene("hand", scene =>
        {
            var root = scene.CreateObject("Fingers");
            root.Transform.Position = new Vector3(1f, 1f, 1f);
            hand = new HandTransform(
                Finger(scene, root.Transform, "index", 4, 0f),
                Finger(scene, root.Transform, "middle", 4, 0.02f),
                Finger(scene, root.Transform, "ring", 4, 0.04f),
                Finger(scene, root.Transform, "pinky", 4, 0.06f),
                Finger(scene, root.Transform, "thumb", 2, -0.03f));
            var visual = root.AddComponent<HandVisual>();
            visual._fingersRoot = root.Transform;
            visual._handTransform = hand;
            var rig = scene.CreateObject("Hand colliders");
            rig.Layer = 7;
            // Kept inactive until the fields are set, so that activation at the end starts the
            // component with its visual, target and hand type in place.
            rig.SetActive(false);
            var target = scene.CreateObject("Target", rig.Transform);
            target.Transform.Position = root.Transform.Position;
            colliders = rig.AddComponent<HandColliderHumanoid>();
            colliders._handVisual = visual;
            colliders._target = target.Transform;
            colliders._handType = HandType.Left;
            rig.SetActive(true);
        });
        // Runs one frame before the tests look, so they see the segments after a first update.
        host.StepFrame();
        return (host, colliders, hand);
    }

    [Fact]
    public void A_four_bone_finger_gets_three_segments_and_two_capsules_and_a_two_bone_finger_one_segment_and_none()
    {
        var (host, colliders, hand) = Build();
        using var _ = host;

        Assert.Equal(3, colliders._index.Length);
        Assert.Single(colliders._thumb);
        // Segments are one fewer than bones, and the first segment of a finger carries no capsule.
        // Four bones give 3 segments and 2 capsules, two bones give 1 and 0, so four long fingers
        // make 8 and the thumb adds none.
        Assert.Equal(4 * 2, colliders.Colliders.Count);
        Assert.Null(colliders._thumb[0].SceneObject.GetComponent<CapsuleCollider>());
        Assert.Null(colliders._index[0].SceneObject.GetComponent<CapsuleCollider>());

        var capsule = colliders._index[1].SceneObject.GetComponent<CapsuleCollider>()!;
        Assert.Equal(0.0075f, capsule.Radius);
        // The capsule spans the 0.02 m to the next bone plus a radius of 0.0075 at each end, 0.035
        // in all. Its centre lies halfway along the bone, at y = 0.01.
        Assert.Equal(0.02f + 0.015f, capsule.Height, 4);
        Assert.True(Vector3.Distance(new Vector3(0f, 0.01f, 0f), capsule.Center) < 1e-5f);
        Assert.All(colliders._index, s => Assert.Equal(HandType.Left, s.SceneObject.GetComponent<UICollider>()!.Hand));
        Assert.All(colliders._index, s => Assert.Equal(7, s.SceneObject.Layer));
        Assert.Equal("Segment 2", colliders._index[2].SceneObject.Name);
        // Segment k sits on bone k, so index 2 must coincide with the third bone.
        Assert.True(Vector3.Distance(hand.Index[2].Position, colliders._index[2].Position) < 1e-5f);
    }

    [Fact]
    public void Segments_follow_their_bones_only_when_a_centimetre_or_more_away()
    {
        var (host, colliders, hand) = Build();
        using var _ = host;
        var segment = colliders._index[0];
        var start = segment.Position;

        // 9 mm is below the 1 cm threshold, so the segment must keep exactly its old position.
        hand.Index[0].Position += new Vector3(0.009f, 0f, 0f);
        host.StepFrame();
        Assert.Equal(start, segment.Position);

        // The gap is measured from the segment, which has not moved: 9 mm + 2 mm = 11 mm crosses
        // the threshold, though this move alone would not.
        hand.Index[0].Position += new Vector3(0.002f, 0f, 0f);
        host.StepFrame();
        Assert.True(Vector3.Distance(hand.Index[0].Position, segment.Position) < 1e-5f);
    }

    [Fact]
    public void The_collision_switch_turns_every_capsule_and_extra_collider_into_a_trigger_and_back()
    {
        var (host, colliders, _) = Build();
        using var __ = host;
        using var log = Log.Capture();
        var extra = host.CreateObject("Palm").AddComponent<BoxCollider>();
        // Assigned after the rig has started, so the switch has to read this array when it is
        // called. The collider is checked apart from the Colliders list.
        colliders._extraColliders = new Collider[] { extra };

        colliders.CollisionDisable();
        Assert.All(colliders.Colliders, c => Assert.True(c.IsTrigger));
        Assert.True(extra.IsTrigger);
        Assert.False(colliders.IsCollisionEnabled);
        Assert.True(log.Contains("Collision Disabled"));

        colliders.CollisionEnable();
        Assert.All(colliders.Colliders, c => Assert.False(c.IsTrigger));
        Assert.False(extra.IsTrigger);
        Assert.True(colliders.IsCollisionEnabled);
    }

    [Fact]
    public void The_hands_animator_copies_the_closed_pose_and_gives_every_pose_back_when_it_goes_away()
    {
        using var host = new HeadlessHost();
        host.LoadScene("animator", _ => { });
        // A baseline, so that the test counts only the arrays rented by the animator.
        var before = HandPose.RentedArrayCountOf(host.Host);
        // The x value marks the hand: 1 fills the first pose and 2 the second. The checks below
        // expect 2 on the right and 1 on the left, which would expose swapped hands. Thumbs are
        // cut to three bones.
        BonePose[] Finger(float x) => Enumerable.Repeat(new BonePose(new Vector3(x, 0f, 0f), Quaternion.Identity, Vector3.One), 4).ToArray();
        var closed = new HandsPoses("Close", new HandPose(Finger(1f), Finger(1f), Finger(1f), Finger(1f), Finger(1f)[..3]), new HandPose(Finger(2f), Finger(2f), Finger(2f), Finger(2f), Finger(2f)[..3]));
        var o = host.CreateObject("Hands");
        // Inactive while the poses are assigned, because the animator copies the closed pose when
        // it starts.
        o.SetActive(false);
        var animator = o.AddComponent<HandsAnimator>();
        animator._poseClose = closed;
        animator._isMonkey = true;
        animator._poseLocomotionHover = closed;
        o.SetActive(true);

        // Ten poses with one array for each of five fingers make 50 rented arrays.
        Assert.Equal(before + (10 * 5), HandPose.RentedArrayCountOf(host.Host));
        Assert.Equal(2f, animator.LastPoseRight.index[3].localPosition.X);
        Assert.Equal(1f, animator.LastPoseLeft.thumb[2].localPosition.X);

        // Destroys at once, so the count can be read on the next line without stepping a frame.
        o.DestroyImmediate();
        Assert.Equal(before, HandPose.RentedArrayCountOf(host.Host));
    }

    [Fact]
    public void A_follower_is_stuck_only_behind_an_obstacle_and_beyond_the_maximum_distance()
    {
        using var host = new HeadlessHost();
        host.LoadScene("stuck", _ => { });
        var unstucker = host.CreateObject("Unstucker").AddComponent<HandsUnstucker>();
        var head = host.CreateObject("Head").Transform;
        var target = host.CreateObject("Target").Transform;
        target.Position = new Vector3(0f, 0f, 0.5f);
        var follower = host.CreateObject("Follower").Transform;
        follower.Position = new Vector3(0f, 0f, 3f);
        host.StepFrame();
        // The follower is 2.5 m from its target, but nothing stands in the way, so distance alone
        // is not enough.
        Assert.False(unstucker.CheckStuck(head, target, follower));

        var wall = host.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 1.5f);
        // The wall at z = 1.5 stands between the head at 0 and the follower at 3, which adds the
        // missing condition.
        wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.1f);
        host.StepFrame();
        Assert.True(unstucker.CheckStuck(head, target, follower));

        // Blocked, but close enough to its target.
        target.Position = new Vector3(0f, 0f, 2.5f);
        Assert.False(unstucker.CheckStuck(head, target, follower));
    }

    [Fact]
    public void A_physical_hand_reports_a_contact_before_its_hit()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        host.LoadScene("hand", scene =>
        {
            var hand = scene.CreateObject("Hand");
            // The hand is kinematic and stays put while the ball falls onto it. The ball starts
            // 1.5 m up and the two radii add up to 0.2 m, so it drops 1.3 m before they touch.
            hand.AddComponent<Rigidbody>().IsKinematic = true;
            hand.AddComponent<SphereCollider>().Radius = 0.1f;
            var physical = hand.AddComponent<HandPhysical>();
            physical._handType = HandType.Right;
            physical.CollisionEnter += _ => events.Add("contact");
            physical.Hit += _ => events.Add("hit");
            var ball = scene.CreateObject("Ball");
            ball.Transform.Position = new Vector3(0f, 1.5f, 0f);
            ball.AddComponent<Rigidbody>().Mass = 2f;
            ball.AddComponent<SphereCollider>().Radius = 0.1f;
        });

        // The wait ends at the first event, so the hit must have been raised by the end of the
        // same frame as the contact for the last check to pass.
        host.StepUntil(() => events.Count > 0, 120);

        Assert.Equal("contact", events[0]);
        Assert.Contains("hit", events);
    }
}
