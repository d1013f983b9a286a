/*
 * Checks projectiles in a stepped headless world: a bullet moved by its own trajectory simulation
 * and a dart moved by the physics engine. The bullet tests get their world from Launcher, whose
 * Stepper calls SimulateTrajectory in fixed updates, so after Launch the bullet advances only as
 * the world is stepped. The dart test sets a Rigidbody velocity instead and lets the contact with
 * a crate decide.
 */
using System.Numerics;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Items;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Items;

public sealed class ProjectilesTests
{
    /// <summary>
    /// SimulateTrajectory has to be called to move the bullet, so this component calls it once per
    /// fixed update; Hits counts the calls that returned true.
    /// </summary>
    private sealed class Stepper : Component
    {
        public TrajectorySimulatedBullet? Bullet;
        public float MaxTime = 1f;
        public int Hits;

        protected override void OnFixedUpdate()
        {
            if (Bullet != null && Bullet.SimulateTrajectory(MaxTime, ~0, null))
            {
                Hits++;
            }
        }
    }

    private static (ItemWorld World, TrajectorySimulatedBullet Bullet, Stepper Stepper, Transform Muzzle) Launcher(float maxTime)
    {
        // The Build callback fills these locals, and the null-forgiving return relies on it having
        // run by the time Build returns.
        TrajectorySimulatedBullet? bullet = null;
        Stepper? stepper = null;
        Transform? muzzle = null;
        var world = ItemWorld.Build(w =>
        {
            var gun = w.Scene.CreateObject("Launcher");
            gun.Transform.Position = new Vector3(0f, 10f, 0f);
            muzzle = gun.Transform;
            var obj = w.Scene.CreateObject("Bullet", gun.Transform);
            bullet = obj.AddComponent<TrajectorySimulatedBullet>();
            bullet._origin = gun.Transform;
            stepper = w.Scene.CreateObject("Stepper").AddComponent<Stepper>();
            stepper.Bullet = bullet;
            stepper.MaxTime = maxTime;
        });
        return (world, bullet!, stepper!, muzzle!);
    }

    [Fact]
    public void A_simulated_bullet_flies_the_stepped_parabola_and_returns_to_its_launcher_when_its_time_is_up()
    {
        var (world, bullet, stepper, muzzle) = Launcher(maxTime: 0.5f);
        using var _ = world;
        var returned = 0;
        bullet.OnReturnToOrigin += () => returned++;

        Assert.True(bullet.Launch(muzzle, 10f));
        Assert.False(bullet.Launch(muzzle, 10f));
        const int steps = 20;
        world.Step(steps);

        var dt = world.Host.Time.FixedDeltaTime;
        var g = PhysicsWorld.Of(world.Host).Gravity.Y;
        // Velocity changes before position within a step, so step k falls g·dt²·k and n steps sum
        // to g·dt²·n(n+1)/2. For 20 steps the factor is 210, where the smooth g·t²/2 would give
        // 200; at dt = 0.02 and g = -9.81 the drop is about 0.82 m.
        var expectedY = 10f + (g * dt * dt * steps * (steps + 1) / 2f);
        Assert.Equal(TrajectorySimulatedBulletState.Fly, bullet.State);
        Assert.InRange(bullet.Transform.Position.Z, (10f * dt * steps) - 0.01f, (10f * dt * steps) + 0.01f);
        Assert.InRange(bullet.Transform.Position.Y, expectedY - 0.01f, expectedY + 0.01f);

        world.Headless.StepSeconds(0.3f);
        Assert.Equal(TrajectorySimulatedBulletState.None, bullet.State);
        Assert.Equal(1, returned);
        Assert.Same(muzzle, bullet.Transform.Parent);
        // Running out of time is not a hit: SimulateTrajectory must not have returned true on the
        // way.
        Assert.Equal(0, stepper.Hits);
    }

    [Fact]
    public void A_simulated_bullet_stops_where_its_ray_meets_a_wall()
    {
        var (world, bullet, stepper, muzzle) = Launcher(maxTime: 2f);
        using var _ = world;
        var wall = world.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 10f, 3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.2f);
        world.Step();

        bullet.Launch(muzzle, 20f);
        world.Headless.StepSeconds(0.5f);

        Assert.Equal(TrajectorySimulatedBulletState.Hit, bullet.State);
        Assert.Equal(1, stepper.Hits);
        // The wall is centred at z = 3 and 0.2 thick, so its near face is at 2.9; at 20 m/s the
        // bullet is there after about 0.15 s.
        Assert.InRange(bullet.Transform.Position.Z, 2.85f, 2.95f);
    }

    [Theory]
    [InlineData(12f, true)]
    [InlineData(2f, false)]
    public void A_dart_sticks_in_what_its_tip_meets_only_at_its_speed(float speed, bool sticks)
    {
        using var world = ItemWorld.Build(w =>
        {
            w.Pickups._prefabs.AddRange(Projectiles.All());
            w.Bindings.Bind<IHandsGrabber>(new TestHands());
        });
        var crate = world.Box("Crate", new Vector3(0f, 1f, 2f));
        crate.Mass = 5f;
        var dart = world.Claim<Darts>("Darts", new Vector3(0f, 1f, 0f));
        var body = dart.SceneObject.GetComponent<Rigidbody>()!;
        // Without gravity the dart flies level towards the crate, leaving the speed as the
        // difference between the two rows.
        body.UseGravity = false;
        world.Step();
        body.Velocity = new Vector3(0f, 0f, speed);
        world.Headless.StepSeconds(0.6f);

        Assert.Equal(sticks, dart.IsStuck);
        if (sticks)
        {
            Assert.Same(crate, dart.Joint!.ConnectedBody);
        }
    }
}
