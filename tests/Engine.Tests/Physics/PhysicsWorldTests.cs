/*
 * Checks the physics world as a whole: one instance per host, repeatable simulation and settings
 * held in range. The replay test runs a crowded scene twice and compares the end positions, while
 * the others read the world's properties directly.
 */
using System.Numerics;
using Zoo.Engine.Physics;

namespace Zoo.Engine.Tests.Physics;

public sealed class PhysicsWorldTests
{
    [Fact]
    public void The_world_is_one_service_per_host_stepped_once_per_physics_step()
    {
        using var host = new HeadlessHost();
        var world = PhysicsWorld.Of(host.Host);
        Assert.Same(world, host.Host.RequireService<PhysicsWorld>());
        Assert.Same(world, PhysicsWorld.Of(host.Host));
        var probe = host.CreateObject("probe");
        Assert.Same(world, Zoo.Engine.Physics.Physics.Of(probe.AddComponent<BoxCollider>()));
        host.StepFrames(5);
        Assert.Equal(5, world.StepCount);
        using var other = new HeadlessHost();
        Assert.NotSame(world, PhysicsWorld.Of(other.Host));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)] // every step on the workers
    [InlineData(true, 30)] // on the workers until most bodies sleep, then on the calling thread
    [InlineData(true, 128)] // the default threshold
    public void A_scene_replays_identically_single_or_multithreaded(bool multiThreaded, int fromAwakeBodies)
    {
        // Builds everything anew for each call, so the two runs share nothing but the thread
        // settings.
        Vector3[] Run()
        {
            using var s = new PhysicsScene();
            s.World.MultiThreaded = multiThreaded;
            s.World.MultiThreadedFromAwakeBodies = fromAwakeBodies;
            s.Ground();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 40; i++)
            {
                // Integer division stacks the boxes in eight layers of five, from y = 0.5 up to
                // 8.2. The uneven offsets make them tumble and touch, so a difference in solving
                // order would show.
                bodies.Add(s.Box(new Vector3(i % 5 * 0.7f, 0.5f + i / 5 * 1.1f, i % 3 * 0.3f), Vector3.One * 0.6f));
            }

            var ragdoll = RagdollFixture.Build(s.Host.Scene, new Vector3(0.5f, 4f, 3f), group: 1);
            bodies.AddRange(ragdoll.Bodies);
            var trigger = s.StaticCollider<BoxCollider>("Zone", new Vector3(1f, 1f, 0f));
            trigger.IsTrigger = true;
            trigger.AddComponent<EventRecorder>();
            s.Steps(180);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }

        // Exact equality, without tolerance. Both runs use the same settings, so each row is
        // compared with itself and not with the other rows.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Settings_are_kept_in_range()
    {
        using var s = new PhysicsScene();
        s.World.SubstepCount = 0;
        Assert.Equal(1, s.World.SubstepCount);
        s.World.SubstepCount = 100;
        Assert.Equal(16, s.World.SubstepCount);
        // Capture starts after the substep checks, so the counts below cover only the gravity and
        // layer calls.
        using var log = Log.Capture();
        // A NaN is refused with one warning and the earlier gravity stays.
        s.World.Gravity = new Vector3(0f, float.NaN, 0f);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), s.World.Gravity);
        Assert.Single(log.Warnings);
        // Layer 40 is out of range, and the call answers with one logged error instead of
        // throwing.
        s.World.LayerCollision.SetCollision(40, 1, false);
        Assert.Single(log.Errors);
    }
}
