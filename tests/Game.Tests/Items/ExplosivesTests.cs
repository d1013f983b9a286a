/*
 * Checks the grenade's countdown and blast, the jetpack's socket and thrust direction, and the PID
 * controller. The grenade and jetpack tests run in a simulated item world, where Armed prepares a
 * grenade whose countdown has begun and the test then steps time across the expected moment. The
 * thrust and PID tests call the calculations directly, without a world, and compare them with
 * values worked out by hand.
 */
using System.Numerics;
using GeneralTools;
using Veltrane;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Items;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Items;

public sealed class ExplosivesTests
{
    private static ItemWorld World() => ItemWorld.Build(w =>
    {
        w.Pickups._prefabs.AddRange(Explosives.All());
        w.Bindings.Bind<IHandsGrabber>(new TestHands());
        w.Bindings.Bind(w.Scene.CreateObject("Actor Pool").AddComponent<ActorPooling>());
    });

    /// <summary>
    /// Gives a released grenade with its countdown running. The private activation flag is set by
    /// reflection, so renaming that field breaks this helper at run time and not at compile time.
    /// The flag has to be set before OnUngrab, because the release is what starts the count.
    /// </summary>
    private static Grenade Armed(ItemWorld world)
    {
        var grenade = world.Claim<Grenade>("Grenade", new Vector3(0f, 0.2f, 0f));
        world.Step();
        typeof(Grenade).GetField("_isActivated", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(grenade, true);
        grenade.OnUngrab();
        return grenade;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void A_released_grenade_blows_five_real_seconds_later_whatever_the_time_scale(float timeScale)
    {
        using var world = World();
        var crate = world.Box("Crate", new Vector3(2f, 0.5f, 0f));
        // A second collider on the same body lets a blast that searches by collider find the crate
        // twice; the count of one in Blasted below shows that it is still hit once.
        var second = crate.SceneObject.AddComponent<SphereCollider>();
        second.Radius = 0.3f;
        var grenade = Armed(world);
        world.Host.Time.TimeScale = timeScale;

        // 4.8 s and then 0.4 s bracket the five seconds. At a time scale of 0.25 only about 1.3 s
        // of scaled time pass in all, so a countdown on scaled time would not have finished.
        world.Headless.StepSeconds(4.8f);
        Assert.True(grenade.SceneObject.ActiveSelf);
        world.Headless.StepSeconds(0.4f);

        Assert.False(grenade.SceneObject.ActiveSelf);
        Assert.Equal(1, grenade.Blasted.Count(b => b == crate));
        // The crate stands on the +X side, so a positive X velocity means that it was pushed away
        // from the blast.
        Assert.True(crate.Velocity.X > 0f);
        Assert.Equal(1, world.Playing("Explosion"));
    }

    [Fact]
    public void A_grenade_sent_back_to_its_pool_before_its_blast_does_not_blow_up()
    {
        using var world = World();
        var crate = world.Box("Crate", new Vector3(2f, 0.5f, 0f));
        var grenade = Armed(world);
        world.Headless.StepSeconds(1f);

        // Switching the object off is what sends it back to the pool. The 5 s that follow take the
        // total to 6 s, past the moment of the blast.
        grenade.SceneObject.SetActive(false);
        world.Headless.StepSeconds(5f);

        Assert.False(grenade.IsCounting);
        Assert.Equal(0, world.Playing("Explosion"));
        Assert.Equal(Vector3.Zero, crate.Velocity);
    }

    [Fact]
    public void A_jetpack_in_a_socket_of_nobody_leaves_after_its_time_and_gives_the_socket_back()
    {
        using var world = World();
        var slot = world.Scene.CreateObject("Chest Socket");
        // The slot stays inactive until its detector and category are set and OnValidate has run,
        // so the socket goes live fully configured.
        slot.SetActive(false);
        var detector = slot.AddComponent<SphereCollider>();
        detector.Radius = 0.2f;
        detector.IsTrigger = true;
        var socket = slot.AddComponent<Socket>();
        socket._detectorArea = detector;
        socket._category = BitFlags.FromIndices((int)SocketCategory.Jetpack);
        socket.OnValidate();
        slot.SetActive(true);
        var jetpack = world.Claim<Jetpack>("Jetpack", new Vector3(0f, 1f, 0f));
        world.Step();

        socket.ForceAttach(jetpack.SceneObject.GetComponent<Socketable>()!);
        world.Step();
        Assert.True(jetpack.WasActivated);
        // While the jetpack runs, the socket is locked; it has to be unlocked again once the
        // jetpack has left, as checked at the end.
        Assert.False(socket.CanUnattach);
        Assert.Null(jetpack.Wearer);

        world.Headless.StepSeconds(10.2f);

        Assert.False(jetpack.WasActivated);
        Assert.False(socket.IsAttached);
        Assert.True(socket.CanUnattach);
    }

    [Theory]
    [InlineData(0.3f, -0.7f, 0.2f, 0.7f, 1f)]
    [InlineData(1f, 0f, 0f, 0.7f, 0f)]
    public void The_jetpack_pushes_up_with_full_up_weight_and_along_its_own_axis_without_randomness(float dx, float dy, float dz, float randomness, float up)
    {
        var tilted = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        // Randomness is passed on only in the row with full up weight, where it must make no
        // difference. The other row passes 0 in place of its 0.7, so the result has to be the
        // tilted axis itself.
        var push = Jetpack.PushDirection(new Vector3(dx, dy, dz), tilted, up == 1f ? randomness : 0f, up);
        var expected = up == 1f ? Vector3.UnitY : Vector3.Normalize(tilted + ((Vector3.UnitY - tilted) * up));
        Assert.InRange(Vector3.Distance(expected, push), 0f, 1e-4f);
    }

    [Fact]
    public void Jetpack_directions_cover_the_whole_range_on_every_axis()
    {
        // A fixed seed makes the 400 draws the same on every run.
        var random = new global::Zoo.Engine.RandomSource(5);
        var seen = Enumerable.Range(0, 400).Select(_ => Jetpack.DrawDirection(random)).ToArray();
        // The bound is on the largest component, not on the length, so a direction near a corner
        // of the cube is allowed.
        Assert.All(seen, d => Assert.InRange(MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z))), 0f, 1f));
        Assert.Contains(seen, d => d.X > 0.5f);
        Assert.Contains(seen, d => d.Y > 0.5f);
        Assert.Contains(seen, d => d.Z > 0.5f);
    }

    [Fact]
    public void A_pid_clamps_its_output_and_keeps_the_clamped_step_out_of_its_integral()
    {
        var pid = new PID { Kp = 10f, Ki = 1f, Kd = 0f, MaxOutput = 1f, MaxIntegratorError = 0.5f };
        // The proportional part alone is 10 * 100 = 1000, far over the limit of 1, so the output
        // is clamped and this step's error must not enter the integral.
        var output = pid.Control(new Vector3(100f, 0f, 0f), Vector3.Zero, 0.1f);
        Assert.InRange(output.Length(), 0.9999f, 1.0001f);
        Assert.Equal(Vector3.Zero, pid.Integral3D);

        var loose = new PID { Kp = 0f, Ki = 1f, MaxIntegratorError = 0.5f };
        // The error adds 100 * 0.1 = 10 to the integral, which is cut to its limit of 0.5.
        loose.Control(new Vector3(100f, 0f, 0f), Vector3.Zero, 0.1f);
        Assert.InRange(loose.Integral3D.Length(), 0.4999f, 0.5001f);

        var scalar = new PID { Kp = 1f, Ki = 1f, Kd = 1f };
        // Proportional 2, integral 2 * 0.1 = 0.2 and derivative 2 / 0.1 = 20 make 22.2; the first
        // call takes the previous error as zero.
        Assert.Equal(2f + 0.2f + 20f, scalar.Control(2f, 0f, 0.1f), 3);
    }
}
