/*
 * Checks when a knife blade sticks into a body, what holds while it is in, and how the body comes
 * free. Each test builds a Fixture, which puts the knife in a test hand inside an ItemWorld, and
 * most then launch a box with Target and step the world so that physics brings the two together.
 * Hits and Stabs gather what the box receives, while the knife's own lists, joints and ignored
 * collisions are read after stepping.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Game.Tests.Interaction.Sockets;

namespace Zoo.Game.Tests.Items;

/// <summary>The knife held still at (0, 1, 0), blade along +z, and a weightless 20 cm box coming at it.</summary>
public sealed class KnifeTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture(bool withAxis = true)
        {
            // World is not assigned until Build returns, and the grabber has to be bound while the
            // scene loads, so a local carries it out of the callback.
            TestGrabber? hands = null;
            World = ItemWorld.Build(w =>
            {
                hands = w.Scene.CreateObject("Hands").AddComponent<TestGrabber>();
                w.Bindings.Override<IHandsGrabber>(hands);
            });
            Hands = hands!;
            Hands.Transform.Position = new Vector3(0f, 1f, -0.05f);
            Knife = World.Claim<Knife>("Knife", new Vector3(0f, 1f, 0f));
            if (!withAxis)
            {
                // Cleared after the claim but before any frame runs with the knife in the scene.
                Knife._jointMotionAxis = Vector3Int.Zero;
            }

            Knife.Transform.Rotation = Quaternion.Identity;
            // Kinematic, the knife does not recoil, so the outcome rests on the box's approach and
            // the hand's offset.
            Knife.GetComponent<Rigidbody>()!.IsKinematic = true;
            Knife._pickup!.MainGrip!.GrabRight(Hands);
            // Turned on so that a test can see the knife switch it off while a body is stuck and
            // restore it afterwards.
            Knife._pickup._isAutoRespawnable = true;
            World.Step(2);
        }

        public ItemWorld World { get; }

        public TestGrabber Hands { get; }

        public Knife Knife { get; }

        public List<Vector3> Hits { get; } = new();

        public int Stabs { get; private set; }

        /// <summary>
        /// The position is the box's centre: started at z = 0.4, its near face is 0.3 m from the
        /// knife's origin.
        /// </summary>
        public Rigidbody Target(Vector3 position, Vector3 velocity)
        {
            var obj = World.Scene.CreateObject("Target");
            obj.Transform.Position = position;
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            var body = obj.AddComponent<Rigidbody>();
            body.UseGravity = false;
            var receiver = obj.AddComponent<HitReciever>();
            receiver.OnHit += (_, _, impulse, _) => Hits.Add(impulse);
            receiver.OnStab += () => Stabs++;
            body.Velocity = velocity;
            return body;
        }

        public void Dispose() => World.Dispose();
    }

    // (start of the box, its velocity, the hand's offset ahead of the knife, sticks)
    public static TheoryData<Vector3, Vector3, float, bool> Approaches => new()
    {
        { new Vector3(0f, 1f, 0.4f), new Vector3(0f, 0f, -3f), 0f, true },           // fast, point first
        { new Vector3(0f, 1f, 0.4f), new Vector3(0f, 0f, -1f), 0f, false },          // slow, no push
        { new Vector3(0f, 1f, 0.4f), new Vector3(0f, 0f, -1f), 0.12f, true },        // slow, the hand pushes 12 cm
        { new Vector3(-0.3f, 1f, 0.22f), new Vector3(3f, 0f, 0f), 0f, false },       // fast, from the side
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void The_blade_sticks_at_speed_point_first_or_when_the_hand_pushes_it(Vector3 start, Vector3 velocity, float push, bool sticks)
    {
        using var f = new Fixture();
        // Replaces the fixture's 5 cm setback: at 0 the hand is level with the knife, at 0.12 it
        // is 12 cm ahead along the blade.
        f.Hands.Transform.Position = new Vector3(0f, 1f, push);
        var target = f.Target(start, velocity);
        f.World.Step(20);
        Assert.Equal(sticks ? 1 : 0, f.Knife.StuckCount);
        if (sticks)
        {
            // One hit along the blade, 3 strong, then the stab; no auto-respawn while stuck.
            var hit = Assert.Single(f.Hits);
            // The same impulse is expected from the 3 m/s and the 1 m/s approach, so its strength
            // does not follow the box's speed.
            Assert.True(Vector3.Distance(new Vector3(0f, 0f, 3f), hit) < 0.01f, $"hit {hit}");
            Assert.Equal(1, f.Stabs);
            Assert.False(f.Knife._pickup!.IsAutoRespawnable);
            // If the pair still collided, contact would push the box back off the blade.
            Assert.True(Physics.GetIgnoreCollision(f.Knife._collider!, target.GetComponent<Collider>()!));
        }
    }

    [Fact]
    public void A_stuck_body_comes_free_when_pulled_out_and_its_collider_list_goes_with_the_joint()
    {
        using var f = new Fixture();
        var target = f.Target(new Vector3(0f, 1f, 0.4f), new Vector3(0f, 0f, -3f));
        f.World.Step(20);
        Assert.Equal(1, f.Knife.StuckCount);

        // Dropped, it stays in; the body pulled 30 cm off the blade frees it.
        f.Knife._pickup!.MainGrip!.DropRight();
        f.World.Step(5);
        Assert.Equal(1, f.Knife.StuckCount);
        target.Position = new Vector3(0f, 1f, 0.5f);
        // Any speed left over could carry the box back onto the blade.
        target.Velocity = Vector3.Zero;
        f.World.Step(2);
        Assert.Equal(0, f.Knife.StuckCount);
        Assert.Empty(f.Knife._colliders);
        Assert.True(f.Knife._pickup.IsAutoRespawnable);
        Assert.False(Physics.GetIgnoreCollision(f.Knife._collider!, target.GetComponent<Collider>()!));
        Assert.Empty(f.Knife.SceneObject.GetComponents<ConfigurableJoint>());
    }

    [Fact]
    public void A_knife_put_away_frees_its_bodies_and_forgets_every_collider_it_touched()
    {
        using var f = new Fixture();
        f.Target(new Vector3(0f, 1f, 0.4f), new Vector3(0f, 0f, -3f));
        f.World.Step(20);
        Assert.Equal(1, f.Knife.StuckCount);

        f.Knife.SceneObject.SetActive(false);
        // The checks follow one step, so the cleanup, joint removal included, has to be done
        // within a frame rather than at once.
        f.World.Step(1);
        Assert.Equal(0, f.Knife.StuckCount);
        Assert.Empty(f.Knife._colliders);
        Assert.Empty(f.Knife._hitPoints);
        Assert.Empty(f.Knife.SceneObject.GetComponents<ConfigurableJoint>());
    }

    [Fact]
    public void A_knife_without_a_blade_axis_warns_once_and_never_sticks()
    {
        // Capture starts before the fixture, whose constructor already steps the world, so a
        // warning raised there is counted too.
        using var log = Log.Capture();
        using var f = new Fixture(withAxis: false);
        f.Target(new Vector3(0f, 1f, 0.4f), new Vector3(0f, 0f, -3f));
        f.World.Step(20);
        Assert.Equal(0, f.Knife.StuckCount);
        Assert.Empty(f.Hits);
        // One match over the whole run shows that the warning is not repeated each frame; warnings
        // with other text do not count.
        Assert.Single(log.Warnings, w => w.Contains("no blade axis"));
    }
}
