/*
 * Runs player damage, death and teleport code on a headless host and checks what shows from
 * outside: positions, events, health and log lines. Build loads a scene with one player object and
 * returns its parts in a Rig; each test then calls the damage controller or the manipulator
 * directly. Teleports, healing and the death sequence move on as frames are stepped, so assertions
 * placed between steps pin the order and timing of the stages.
 */
using System.Numerics;
using Veltrane.VR.Locomotion;
using Veltrane.VR.Locomotion.States;
using Veltrane.Zoo;
using Zoo.Engine;

namespace Zoo.Game.Tests.Player;

public sealed class HealthAndTeleportTests
{
    private sealed class Rig
    {
        public required HeadlessHost Host { get; init; }

        public required SceneObject Root { get; init; }

        public required NonVrLocomotion Body { get; init; }

        public required PlayerTransformManipulator Manipulator { get; init; }

        public required PlayerDamageController Damage { get; init; }
    }

    /// <summary>
    /// The scene callback fills the local variable made, so LoadScene has to run it before
    /// returning, or the dereference after the call would fail on null. With withManipulator false
    /// the manipulator is still created and returned; only the damage controller's reference to it
    /// is null.
    /// </summary>
    private static Rig Build(HeadlessHost host, Vector3 start, bool withManipulator = true)
    {
        Rig? made = null;
        host.LoadScene("Fixture", scene =>
        {
            var bindings = TestScene.WithDispatcher(scene);
            global::Zoo.Content.Interaction.ZooInteractionKit.AddParticles(scene, bindings);
            NoPlayerEffects.Bind(bindings, scene);
            bindings.Bind(scene.CreateObject("Audio Manager").AddComponent<global::Veltrane.Audio.AudioManager>());
            bindings.BindNull<global::Veltrane.VR.IHandsGrabber>(new TestHands(), "no player's hands in this fixture");
            var root = scene.CreateObject("Player");
            root.Transform.Position = start;
            var head = scene.CreateObject("Head", root.Transform);
            head.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var rig = root.AddComponent<LocomotionRig>();
            rig.headTransform = head.Transform;
            var body = root.AddComponent<NonVrLocomotion>();
            body._locomotionRig = rig;
            bindings.Bind<ILocomotion>(body);
            var manipulator = root.AddComponent<PlayerTransformManipulator>();
            manipulator._trackingSpaces.Add(root.Transform);
            manipulator._playerCenter = root.Transform;
            var damage = root.AddComponent<PlayerDamageController>();
            damage._transformManipulator = withManipulator ? manipulator : null;
            made = new Rig { Host = host, Root = root, Body = body, Manipulator = manipulator, Damage = damage };
        });
        made!.Body.SetLocomotionActivity(true);
        return made;
    }

    /// <summary>
    /// Three stages are checked: locomotion is inactive as soon as TeleportTo returns, the new
    /// position is in place by the end of the first frame, and the event comes in the second.
    /// </summary>
    [Fact]
    public void A_teleport_completes_after_the_end_of_the_frame_and_one_more_frame()
    {
        using var host = new HeadlessHost();
        var rig = Build(host, Vector3.Zero);
        var teleported = 0;
        var activeAtEvent = false;
        rig.Manipulator.OnPlayerTeleported += () =>
        {
            teleported++;
            // Sampled inside the handler, because a check after the step could not tell whether
            // locomotion came back before or after the event.
            activeAtEvent = rig.Body.IsActive;
        };

        var target = Quat.Euler(0f, 90f, 0f);
        rig.Manipulator.TeleportTo(new Vector3(3f, 0f, 4f), target, 0f, false, false, 0.5f);
        Assert.False(rig.Body.IsActive);
        host.StepFrame();
        Assert.Equal(0, teleported);
        Assert.Equal(new Vector3(3f, 0f, 4f), rig.Root.Transform.Position);
        host.StepFrame();
        Assert.Equal(1, teleported);
        Assert.True(activeAtEvent);
        Assert.True(Quat.Angle(target, rig.Root.Transform.Rotation) < 0.01f);
        host.StepFrames(3);
        Assert.Equal(1, teleported);
    }

    [Fact]
    public void Add_rotation_turns_the_rig_about_the_player_centre()
    {
        using var host = new HeadlessHost();
        var rig = Build(host, Vector3.Zero);
        var centre = host.CreateObject("Centre", rig.Root.Transform);
        centre.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        rig.Manipulator._playerCenter = centre.Transform;

        // The root sits at x = 0 and the pivot at x = 1, so the root's offset from the pivot is
        // -1. Half a turn makes that +1, which puts the root at x = 2 while the pivot stays in
        // place.
        rig.Manipulator.AddRotation(180f);

        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), rig.Root.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), centre.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_hit_of_zero_changes_no_health()
    {
        using var host = new HeadlessHost();
        var rig = Build(host, Vector3.Zero);
        rig.Damage.Hit(null, 0f);
        Assert.Equal(1f, rig.Damage.Health);
        Assert.False(rig.Damage.IsDying);
    }

    /// <summary>
    /// No frame is stepped between the hits, so nothing heals and 1 - 0.5 - 0.5 reaches 0. Health
    /// reads 1 again while IsDying is still true, so a running death cannot be detected from
    /// Health.
    /// </summary>
    [Fact]
    public void Two_half_hits_without_healing_kill_and_health_reads_full_at_once()
    {
        using var host = new HeadlessHost();
        var rig = Build(host, Vector3.Zero);
        rig.Damage.Hit(null, 0.5f);
        rig.Damage.Hit(null, 0.5f);
        Assert.True(rig.Damage.IsDying);
        Assert.Equal(1f, rig.Damage.Health);
    }

    [Fact]
    public void Health_regrows_over_the_heal_duration()
    {
        using var host = new HeadlessHost();
        var rig = Build(host, Vector3.Zero);
        rig.Damage.Hit(null, 0.5f);
        host.StepSeconds(2.5f);
        // Half health plus 2.5 s of healing gives about 0.75, a rate of 0.1 per second.
        Assert.InRange(rig.Damage.Health, 0.74f, 0.76f);
        host.StepSeconds(2.6f);
        // Healing for 5.1 s without a stop would give 1.01. The bound allows an overshoot of one
        // frame, 0.1 per second over 1/60 s being 1/600, so full health may read slightly above 1.
        Assert.InRange(rig.Damage.Health, 1f, 1f + (1f / 600f) + 1e-4f);
        var healed = rig.Damage.Health;
        host.StepSeconds(1f);
        Assert.Equal(healed, rig.Damage.Health);

        // Healing in between saves the player from the second half hit.
        rig.Damage.Hit(null, 0.5f);
        host.StepFrame();
        rig.Damage.Hit(null, 0.5f);
        Assert.False(rig.Damage.IsDying);
    }

    [Fact]
    public void The_death_sequence_resets_the_level_then_teleports_then_reports_the_reset()
    {
        using var host = new HeadlessHost();
        var rig = Build(host, new Vector3(0f, 0f, 0f));
        var journal = new List<(string What, float At)>();
        rig.Damage.OnPostDeath += () => journal.Add(("post", host.Time.Time));
        // The position is read at the moment of the event, which shows that the teleport is done
        // before the reset is reported.
        rig.Damage.OnPlayerReset += () => journal.Add((rig.Root.Transform.Position == Vector3.Zero ? "reset at spawn" : "reset elsewhere", host.Time.Time));
        host.StepFrame();
        rig.Root.Transform.Position = new Vector3(5f, 0f, 5f);
        var start = host.Time.Time;

        rig.Damage.Die(null);
        host.StepUntil(() => !rig.Damage.IsDying, 200);

        Assert.Equal(new[] { "post", "reset at spawn" }, journal.Select(j => j.What));
        // The windows put the stages roughly a third of a second apart: post death near 0.33 s,
        // the reset near 0.7 s and the end of dying just after 1 s.
        Assert.InRange(journal[0].At - start, 0.3f, 0.37f);
        Assert.InRange(journal[1].At - start, 0.66f, 0.74f);
        Assert.InRange(host.Time.Time - start, 0.99f, 1.1f);
        Assert.Equal(Vector3.Zero, rig.Root.Transform.Position);
    }

    [Fact]
    public void A_second_death_while_one_runs_is_ignored()
    {
        using var host = new HeadlessHost();
        var rig = Build(host, Vector3.Zero);
        var posts = 0;
        var resets = 0;
        rig.Damage.OnPostDeath += () => posts++;
        rig.Damage.OnPlayerReset += () => resets++;

        rig.Damage.Die(null);
        // Half a second falls between the post-death event and the reset, so the hit and the
        // second Die both arrive in the middle of the sequence.
        host.StepSeconds(0.5f);
        rig.Damage.Hit(null, 1f);
        rig.Damage.Die(null);
        host.StepSeconds(2f);

        Assert.Equal(1, posts);
        Assert.Equal(1, resets);
        Assert.False(rig.Damage.IsDying);

        // And the next death after the sequence works again.
        rig.Damage.Hit(null, 1f);
        host.StepSeconds(1.5f);
        Assert.Equal(2, posts);
    }

    [Fact]
    public void The_respawn_faces_the_attacker_about_the_vertical_axis_only()
    {
        using var host = new HeadlessHost();
        var rig = Build(host, Vector3.Zero);
        var attacker = host.CreateObject("Attacker");
        // The attacker is 10 away along x and 7 higher. Only the flat direction may count, so
        // forward turns from +Z to +X; a full look-at would tilt it up to a y of about 0.57 and
        // fail.
        attacker.Transform.Position = new Vector3(10f, 7f, 0f);
        rig.Damage.HitFrom(attacker.Transform, 1f);
        host.StepSeconds(1.5f);

        var forward = Vector3.Transform(Vector3.UnitZ, rig.Root.Transform.Rotation);
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-3f, forward.ToString());

        // Without an attacker the previous rotation is kept.
        rig.Damage.Die(null);
        host.StepSeconds(1.5f);
        forward = Vector3.Transform(Vector3.UnitZ, rig.Root.Transform.Rotation);
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-3f, forward.ToString());
    }

    [Fact]
    public void Without_a_manipulator_the_reset_is_still_reported_once_with_one_log_line()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        var rig = Build(host, Vector3.Zero, withManipulator: false);
        var resets = 0;
        rig.Damage.OnPlayerReset += () => resets++;
        rig.Damage.Die(null);
        host.StepSeconds(1.5f);
        rig.Damage.Die(null);
        host.StepSeconds(1.5f);
        // The missing manipulator does not stop the sequence, so two deaths report two resets,
        // while the log line appears once for both and not once per death.
        Assert.Equal(2, resets);
        Assert.Equal(1, log.Count("[PlayerDamageController] No transform manipulator"));
    }
}
