/*
 * Tests the small parts around the hand-driven rig: hand and paw recovery, recording and playback,
 * followers, surface markers and detectors, triggers and the message panel. Tests that need a body
 * with hands build a HandRigFixture, while the others start from Empty and add only the objects
 * they use. Pure calculations are called directly with numbers. Timed behaviour is checked by
 * stepping frames of 1/60 s to just before and just after the moment it should change.
 */
using System.Numerics;
using Player;
using Veltrane;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Player.HandLocomotion;

/// <summary>The hand helpers, recorder, paw rig, followers and small rig components.</summary>
public sealed class RigComponentTests
{
    /// <summary>
    /// Gives a host with a loaded scene that has nothing in it. The caller owns the host and has to
    /// dispose it.
    /// </summary>
    private static HeadlessHost Empty()
    {
        var host = new HeadlessHost();
        host.LoadScene("Empty", _ => { });
        return host;
    }

    /// <summary>
    /// With a trigger radius of 0.05 and scale factor 1 the hand moves 2 × 0.05 = 0.1 along X, from
    /// 1 to 1.1. Input is still blocked after 9 frames (0.15 s) and free again after 11 (about 0.18
    /// s).
    /// </summary>
    [Fact]
    public void A_soft_reset_puts_the_hand_two_trigger_radii_toward_the_body_and_blocks_it_for_a_moment()
    {
        using var rig = new HandRigFixture();
        rig.Host.StepFrame();
        rig.Left._handColliderController!.triggerCollider!.Radius = 0.05f;
        var helper = rig.Left.GetComponent<HandAntiStuckHelper>()!;
        rig.Body.Transform.LocalScale = new Vector3(2f, 2f, 2f); // scale factor 1
        helper.ResetSoft(new Vector3(1f, 1f, 1f), Vector3.UnitX, helper.resetDuration);
        Assert.Equal(new Vector3(1.1f, 1f, 1f), rig.Left.Transform.Position);
        Assert.False(helper.CanReadInput);
        rig.Host.StepFrames(9);
        Assert.False(helper.CanReadInput);
        rig.Host.StepFrames(2);
        Assert.True(helper.CanReadInput);
    }

    /// <summary>
    /// Two steps of 1/60 s per call make 15 calls add up to 0.5, which does not fire yet. The
    /// sixteenth passes the limit, performs the reset and puts the power back to zero.
    /// </summary>
    [Fact]
    public void Soft_reset_power_builds_by_two_steps_a_call_and_fires_past_its_limit()
    {
        using var rig = new HandRigFixture();
        rig.Host.StepFrame();
        var helper = rig.Left.GetComponent<HandAntiStuckHelper>()!;
        for (var i = 0; i < 15; i++)
        {
            helper.TryToResetSoft(Vector3.Zero, Vector3.UnitZ);
        }

        Assert.Equal(0.5f, helper.SoftResetPower, 0.001f);
        Assert.True(helper.CanReadInput);
        helper.TryToResetSoft(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(0f, helper.SoftResetPower);
        Assert.False(helper.CanReadInput);
    }

    [Fact]
    public void An_object_marked_to_be_ignored_is_ignored_by_the_body_and_both_hands()
    {
        LocomotionBodyIgnoreMarker marker = null!;
        using var rig = new HandRigFixture(extra: scene =>
        {
            var vine = scene.CreateObject("Vine");
            vine.AddComponent<BoxCollider>();
            scene.CreateObject("Leaf", vine.Transform).AddComponent<SphereCollider>();
            scene.CreateObject("Stem", vine.Transform).AddComponent<CapsuleCollider>();
            marker = vine.AddComponent<LocomotionBodyIgnoreMarker>();
        });
        rig.Host.StepFrame();
        // The box on the vine itself and the colliders of its two children: the marker gathers the
        // whole branch below it, not just its own object.
        Assert.Equal(3, marker.Colliders.Count);
        foreach (var collider in marker.Colliders)
        {
            Assert.True(Physics.GetIgnoreCollision(collider, rig.Body.BodyCollider!));
            Assert.True(Physics.GetIgnoreCollision(collider, rig.Body.BellyCollider!));
            Assert.True(Physics.GetIgnoreCollision(collider, rig.Left.Colliders[0]));
            Assert.True(Physics.GetIgnoreCollision(collider, rig.Right.Colliders[0]));
        }
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(-40f)] // turned the other way: the recentring turns the other way too
    public void Recentring_turns_the_tracking_space_by_the_signed_head_turn(float headYaw)
    {
        using var host = Empty();
        var space = host.CreateObject("Tracking Space");
        var head = host.CreateObject("Head", space.Transform);
        head.Transform.LocalRotation = Quat.Euler(0f, headYaw, 0f);
        Assert.Equal(headYaw, TrackingSpaceRecenter.HeadTurn(space.Transform, head.Transform), 0.01f);
    }

    /// <summary>
    /// The length is rounded to whole seconds first and the end is left out: 3.4 becomes 3 and
    /// gives ticks at 0, 1 and 2. A half goes to the even number, so 2.5 becomes 2.
    /// </summary>
    [Theory]
    [InlineData(3.4f, new[] { 0f, 1f, 2f })]
    [InlineData(2.5f, new[] { 0f, 1f })] // 2.5 rounds to 2
    public void The_recording_visualiser_ticks_each_whole_second(float length, float[] ticks)
    {
        using var host = Empty();
        var data = new RecordTransformData();
        // Adding 0.1 repeatedly gathers rounding error. The small margin keeps the last sample in,
        // and the Min below stops it from passing the stated length.
        for (var t = 0f; t <= length + 0.001f; t += 0.1f)
        {
            data.Time.Add(MathF.Min(t, length));
            data.Values.Add([t, -t]);
        }

        var visualiser = host.CreateObject("Visualiser").AddComponent<RecordTransformVisualizer>();
        visualiser._data = data;
        visualiser.Build();
        // Picks out the tick marks by their colour and their lower end at −10, so the curves of
        // the recorded values do not count.
        var black = visualiser.Lines.Where(l => l.Color == RecordTransformVisualizer.COLORS[4] && l.From.Y == -10f).Select(l => l.From.X);
        Assert.Equal(ticks, black);
        Assert.Contains(visualiser.Lines, l => l.Color == RecordTransformVisualizer.COLORS[1]);
    }

    [Fact]
    public void The_recorder_keeps_the_time_of_each_step_and_the_rigs_poses()
    {
        using var rig = new HandRigFixture();
        var recorder = rig.Body.AddComponent<RecordTransform>();
        recorder.Source = rig.Body.Rig;
        rig.Host.StepFrames(5);
        Assert.Equal(5, recorder.Data.Time.Count);
        Assert.Equal(RecordTransformData.HandValueCount, recorder.Data.Values[0].Length);
        // A null answer means no fault was found: what the recorder writes must be accepted by the
        // player without any changes.
        Assert.Null(HandRecordingPlayer.Validate(recorder.Data));
    }

    /// <summary>
    /// The target stands at 1 after the physics step and at 2 after the frame update, so the final
    /// x tells which pass copied last. In the physics row the copy stays at 1 although the target
    /// has moved on.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 0f)] // all passes off: never moves
    [InlineData(true, false, true, 2f)] // every frame and after the frame: the later copy wins
    [InlineData(false, true, false, 1f)] // the physics step only
    public void A_repeater_copies_its_target_in_the_passes_switched_on(bool frame, bool physics, bool after, float expectedX)
    {
        using var host = Empty();
        var target = host.CreateObject("Target");
        target.AddComponent<MoveInUpdate>();
        var copy = host.CreateObject("Copy").AddComponent<TransformRepeater>();
        copy.Target = target.Transform;
        copy.UpdateEveryFrame = frame;
        copy.UpdateEveryPhysicsStep = physics;
        copy.UpdateAfterFrame = after;
        host.StepFrame();
        Assert.Equal(expectedX, copy.Transform.Position.X);
    }

    /// <summary>Moves its object to x = 1 in the physics step and to x = 2 in the frame update.</summary>
    private sealed class MoveInUpdate : Component
    {
        protected override void OnFixedUpdate() => Transform.Position = new Vector3(1f, 0f, 0f);

        protected override void OnUpdate() => Transform.Position = new Vector3(2f, 0f, 0f);
    }

    /// <summary>
    /// Each fault breaks a different rule: a row with too few values, a value that is not a number,
    /// a grip track one entry shorter than before, and a recording with no samples at all.
    /// </summary>
    [Theory]
    [InlineData("missing", 0)]
    [InlineData("nan", 1)]
    [InlineData("tracks", 2)]
    [InlineData("empty", 3)]
    public void A_bad_recording_is_refused_with_one_line_and_the_hands_reset(string fault, int _)
    {
        using var rig = new HandRigFixture();
        var data = Zoo.Content.HandRig.HandRecordings.Floor();
        switch (fault)
        {
            case "missing": data.Values[3] = [1f, 2f]; break;
            case "nan": data.Values[5][4] = float.NaN; break;
            case "tracks": data.Grip.RemoveAt(0); break;
            default: data = new RecordTransformData { Name = "Nothing" }; break;
        }

        var player = rig.Body.GetComponent<HandRecordingPlayer>()!;
        // Set to 1 beforehand so that the zero found later proves a reset and not just an
        // untouched default.
        rig.Left.Grip = 1f;
        player.Play(data);
        rig.Host.StepFrames(3);
        Assert.False(player.IsPlaying);
        Assert.Single(rig.Warnings);
        Assert.Equal(0f, rig.Left.Grip);
        Assert.False(rig.Left.Touch);
    }

    /// <summary>
    /// Ground contact shows within 2 frames, but the delayed flag must still be off then. It is on
    /// after 9 frames, 0.15 s in all.
    /// </summary>
    [Fact]
    public void Body_probes_tell_ground_from_platform_and_keep_the_first_landed_marker()
    {
        using var rig = new HandRigFixture(extra: scene =>
        {
            var floor = scene.FindObject("Floor")!;
            floor.AddComponent<SurfaceMarker>().SurfaceType = SurfaceType.Ground;
        });
        var body = rig.Body.GetComponent<PlayerBody>()!;
        rig.Host.StepFrames(2);
        Assert.True(body.IsGrounded && body.IsOnGround && !body.IsOnPlatform);
        Assert.False(body.IsGroundedDelay);
        rig.Host.StepFrames(7);
        Assert.True(body.IsGroundedDelay);
        Assert.True(body.SurfaceMarker!.IsBodyTuched);
    }

    /// <summary>
    /// What counts is how far the body came in since its entry: 0.5 − 0.3 = 0.2 gives 2.5, and 0.4
    /// gives 5. From there the push is capped, so 0.5 also gives 5, and a body farther out than at
    /// its entry gets none.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.3f, 2.5f)]
    [InlineData(0.5f, 0.1f, 5f)]
    [InlineData(0.5f, 0f, 5f)]
    [InlineData(0.3f, 0.5f, 0f)]
    public void The_body_trigger_pushes_harder_the_deeper_a_body_came_in(float entry, float now, float push)
    {
        var p = BodyForceTrigger.Push(new Vector3(now, 0f, 0f), Vector3.Zero, Vector3.Zero, entry);
        Assert.Equal(push, p.Length(), 0.01f);
    }

    /// <summary>
    /// Adaptation must stay off while the change runs, or it would work against the requested
    /// height. It comes back one frame after the target is seen reached, even for a zero duration,
    /// where the height is set inside the call itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)] // a zero duration: there at once, done in the next frame
    [InlineData(0.1f, 6)]
    public void A_timed_height_change_reaches_its_target_and_then_hands_back_adaptation(float duration, int frames)
    {
        using var rig = new HandRigFixture().DetachStates();
        var changer = rig.Body.Rig.heightChanger!;
        changer.ChangeHeight(0.3f, duration, true);
        // Compares two truths: only the zero duration may have the exact target height before any
        // frame has run.
        Assert.Equal(duration == 0f, rig.Body.BodyCollider!.Height == 0.3f);
        Assert.False(changer.IsHeightAdaptationOn);
        rig.Host.StepFrames(frames - 1);
        Assert.Equal(0.3f, rig.Body.BodyCollider!.Height, 0.001f);
        Assert.Equal(0.3f, rig.Body.BellyCollider!.Height, 0.001f);
        Assert.False(changer.IsHeightAdaptationOn);
        rig.Host.StepFrame();
        Assert.True(changer.IsHeightAdaptationOn);
    }

    /// <summary>
    /// A fall speed of 5 gives 0.03 × 5 = 0.15. A fall speed of 0.4 would give 0.012, which is
    /// outside the tolerance of 0.01, so the first row shows that slow landings are left out
    /// entirely.
    /// </summary>
    [Theory]
    [InlineData(-0.4f, 0f)]
    [InlineData(-5f, 0.15f)]
    public void A_landing_dips_the_rig_by_the_fall_speed_and_brings_it_back(float fallSpeed, float dip)
    {
        using var rig = new HandRigFixture();
        var changer = rig.Body.Rig.heightChanger!;
        var moving = rig.Host.CreateObject("Move Rig").Transform;
        changer._moveRig = moving;
        changer.AnimateLand(new Vector3(0f, fallSpeed, 0f), 0f);
        rig.Host.StepFrames(6);
        Assert.Equal(dip, moving.LocalPosition.Y, 0.01f); // the "dip" rises: up by 0.03 × the fall speed
        rig.Host.StepFrames(19);
        Assert.Equal(0f, moving.LocalPosition.Y, 0.01f);
    }

    /// <summary>
    /// The divisor is 1 + 270/60 + 32400/3600 = 1 + 4.5 + 9 = 14.5, and 540 is 32400/60. The gains
    /// come to about 2234.5 and 55.9; a change of the time step changes both.
    /// </summary>
    [Fact]
    public void Paw_gains_follow_the_spring_frequency_and_damping()
    {
        var (ks, kv) = VisualHandPID.Gains(60f, 1f, 1f / 60f);
        Assert.Equal(32400f / 14.5f, ks, 0.1f);
        Assert.Equal((270f + 540f) / 14.5f, kv, 0.05f);
    }

    /// <summary>
    /// A quaternion can describe the same turn the long way round. Without choosing the shorter one
    /// the paw would be driven through 270° about +Y instead of 90° about −Y.
    /// </summary>
    [Fact]
    public void A_turn_of_270_degrees_is_made_as_90_the_other_way()
    {
        var (axis, radians) = VisualHandPID.ShortestTurn(Quaternion.Identity, Quat.AngleAxis(270f, Vector3.UnitY));
        Assert.Equal(90f, radians * 180f / MathF.PI, 0.01f);
        Assert.Equal(-1f, axis.Y, 0.001f);
    }

    [Theory]
    [InlineData(0.05f, 30f, 1f)]
    [InlineData(2f, 120f, 5.4f)]
    public void The_torque_scale_of_a_grabbed_mass_is_at_least_one(float mass, float angle, float expected) =>
        Assert.Equal(expected, VisualHandPID.ForceByAngle(angle, 90f, 0.15f, mass), 0.001f);

    /// <summary>
    /// The total is not wrapped into 0 to 360. From 350 a target of 10 is reached by going 20
    /// forward to 370, not 340 back, and a target of −10 is already where 350 points.
    /// </summary>
    [Theory]
    [InlineData(-10f, 350f, 350f)]
    [InlineData(10f, 350f, 370f)]
    public void Collectable_rotation_takes_the_shorter_way(float target, float total, float expected)
    {
        PawRotate.CalculateCollectableRotation(target, ref total);
        Assert.Equal(expected, total, 0.001f);
    }

    [Fact]
    public void The_leg_length_corrector_keeps_its_minimum_and_the_leg_solver_stretches_by_it()
    {
        Assert.Equal(0.2f, LegIKLenghtCorrector.Multiplier(0.1f, 0.05f, 1.4f, 0.2f), 0.0001f);
        using var host = Empty();
        var upper = host.CreateObject("Upper");
        var mid = host.CreateObject("Mid", upper.Transform);
        mid.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        var end = host.CreateObject("End", mid.Transform);
        end.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        var ik = upper.AddComponent<LegIK>();
        ik.Upper = upper.Transform;
        ik.Mid = mid.Transform;
        ik.End = end.Transform;
        host.StepFrame();
        ik.LegLengthMultiplier = 1.5f;
        Assert.True(ik.Solve());
        // The two bones are 0.3 long each, and (0.3 + 0.3) × 1.5 = 0.9.
        Assert.Equal(0.9f, Vector3.Distance(upper.Transform.Position, end.Transform.Position), 0.001f);
        // A value that is not a number must fall back to 1, or it would spread into the positions
        // of the leg.
        ik.LegLengthMultiplier = float.NaN;
        Assert.Equal(1f, ik.LegLengthMultiplier);
    }

    /// <summary>
    /// A gap of 0.1 between hand and target is tolerated and 0.2 starts the reset. While it runs,
    /// the collider and the detector are off and the paw follows with a frequency of 10; the end
    /// must restore all three.
    /// </summary>
    [Fact]
    public void A_stuck_paw_resets_only_when_far_from_its_hand_and_once_at_a_time()
    {
        using var rig = new HandRigFixture();
        rig.Host.StepFrame();
        var paw = rig.Host.Scene.FindObject("Left Paw")!;
        var antiStuck = paw.GetComponent<PawAntiStuck>()!;
        // Replaced by a free object so that the test sets the distance itself, whatever the
        // physics does with the paw.
        antiStuck._physTarget = rig.Host.CreateObject("Phys Target").Transform;
        antiStuck._physTarget.Position = rig.Left.Transform.Position + new Vector3(0.1f, 0f, 0f);
        antiStuck.ResetControllerByDistance();
        Assert.False(antiStuck.IsAntiStuckEnabled);
        antiStuck._physTarget.Position = rig.Left.Transform.Position + new Vector3(0.2f, 0f, 0f);
        antiStuck.ResetControllerByDistance();
        Assert.True(antiStuck.IsAntiStuckEnabled);
        Assert.False(paw.GetComponent<SphereCollider>()!.Enabled);
        Assert.False(paw.GetComponent<SurfaceDetector>()!.IsEnabled);
        Assert.Equal(10f, paw.GetComponent<VisualHandPID>()!.MoveFrequency);
        // Called again during a running reset. It must not start a second one, which could upset
        // the values that are restored at the end.
        antiStuck.ResetControllerByDistance();
        rig.Host.StepFrames(120);
        Assert.False(antiStuck.IsAntiStuckEnabled);
        Assert.True(paw.GetComponent<SphereCollider>()!.Enabled);
        Assert.Equal(60f, paw.GetComponent<VisualHandPID>()!.MoveFrequency, 0.01f);
    }

    /// <summary>
    /// Two renderers share one material and only one belongs to the paw. Fading must write to a
    /// copy, because writing to the shared material would make the other object fade as well.
    /// </summary>
    [Fact]
    public void A_paw_fades_its_own_material_copies_and_leaves_the_shared_material_alone()
    {
        using var host = Empty();
        var shared = Material.Toon(new Color(1f, 1f, 1f), "Shared");
        shared.SetFloat(PawAntiStuck.FadeProperty, 1f);
        var paw = host.CreateObject("Paw");
        var antiStuck = paw.AddComponent<PawAntiStuck>();
        var look = host.CreateObject("Look", paw.Transform).AddComponent<MeshRenderer>();
        look.SharedMaterial = shared;
        var other = host.CreateObject("Other").AddComponent<MeshRenderer>();
        other.SharedMaterial = shared;
        antiStuck._visualizes.Add(look);
        host.StepFrame();
        antiStuck.FadeOut();
        host.StepFrames(5);
        Assert.Equal(0f, antiStuck.FadeMaterial(look)!.GetFloat(PawAntiStuck.FadeProperty), 0.001f);
        Assert.Equal(1f, shared.GetFloat(PawAntiStuck.FadeProperty));
        Assert.Same(shared, other.SharedMaterial);
    }

    /// <summary>
    /// The factor is a share of the gap covered in one frame: 0.5 of 2 is 1. Unclamped, 1.5 would
    /// carry the follower to 3, past its target at 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 1f)] // halves the gap
    [InlineData(1.5f, 2f, 2f)] // above 1 acts as 1
    public void A_follower_moves_by_its_factor_clamped_to_one(float factor, float targetX, float expectedX)
    {
        using var host = Empty();
        var target = host.CreateObject("Target");
        target.Transform.Position = new Vector3(targetX, 0f, 0f);
        var follower = host.CreateObject("Follower").AddComponent<FollowScript>();
        follower.FollowTarget = target.Transform;
        follower.IsFollowPosition = true;
        follower.PositionLerpFactor = factor;
        host.StepFrame();
        Assert.Equal(expectedX, follower.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void A_second_message_keeps_the_panel_open_until_four_seconds_after_it()
    {
        using var host = Empty();
        var panelObject = host.CreateObject("Panel");
        var canvas = host.CreateObject("Canvas", panelObject.Transform);
        var panel = panelObject.AddComponent<InfoPanelHUD>();
        panel._canvasHUD = canvas.Transform;
        host.StepFrame();
        panel.ShowMessage("first", null);
        host.StepFrames(120);
        panel.ShowMessage("second", null);
        // Now 5 s after the first message but only 3 s after the second: an open panel shows that
        // the first message's closing time no longer counts. The 70 frames below bring it to about
        // 4.2 s.
        host.StepFrames(180);
        Assert.True(panel.IsOpened);
        Assert.Equal("", panel.Message); // no label on this panel
        host.StepFrames(70);
        Assert.False(panel.IsOpened);
    }

    /// <summary>
    /// The limit itself belongs to near: exactly 3 counts and 3.01 does not.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(3.01f, false)]
    public void A_player_three_metres_away_counts_as_near(float distance, bool near)
    {
        using var rig = new HandRigFixture(withGravity: false);
        var meter = rig.Host.CreateObject("Meter").AddComponent<PlayerDistanceMeter>();
        rig.Host.StepFrame();
        // Keeps the physics from moving the body between placing the meter and measuring, which
        // matters with rows only 0.01 apart.
        rig.Body.Rigidbody.IsKinematic = true;
        meter.Transform.Position = rig.Body.Transform.Position + new Vector3(distance, 0f, 0f);
        rig.Host.StepFrame();
        Assert.Equal(near, meter.IsPlayerNear);
    }

    /// <summary>
    /// The lid has its own body and marker, so its mass of 1 is not added and the crate's marker
    /// reports 2.
    /// </summary>
    [Fact]
    public void Markers_count_their_own_mass_and_hold_two_paws_a_slot()
    {
        using var host = Empty();
        var crate = host.CreateObject("Crate");
        crate.AddComponent<Rigidbody>().Mass = 2f;
        var lid = host.CreateObject("Lid", crate.Transform);
        lid.AddComponent<Rigidbody>().Mass = 1f;
        lid.AddComponent<SurfaceMarker>();
        var marker = crate.AddComponent<SurfaceMarker>();
        var a = host.CreateObject("A").AddComponent<SurfaceDetector>();
        host.StepFrame();
        Assert.Equal(2f, marker.SummaryWeight);
        marker.RaiseTouch(a);
        // The same detector may hold both slots. Letting go once frees the first slot only, so the
        // marker counts as touched until the second release.
        marker.RaiseTouch(a);
        Assert.Same(a, marker.FirstTouchedSurfaceDetector);
        Assert.Same(a, marker.SecondTouchedSurfaceDetector);
        marker.RaiseDeTouch(a);
        Assert.Null(marker.FirstTouchedSurfaceDetector);
        Assert.True(marker.IsPawTuched);
        marker.RaiseDeTouch(a);
        Assert.False(marker.IsPawTuched);
    }

    [Fact]
    public void A_paw_resting_on_a_dynamic_marker_reports_it_once_and_its_touch_a_few_times()
    {
        using var host = Empty();
        var crate = host.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0f, -0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        var marker = crate.AddComponent<SurfaceMarker>();
        marker.SurfaceType = SurfaceType.Dynamic;
        var paw = host.CreateObject("Paw");
        // With its end point 0.07 lower, the probe runs from y = 0.01 down to −0.06 and so dips
        // into the crate.
        paw.Transform.Position = new Vector3(0f, 0.01f, 0f);
        var end = host.CreateObject("End", paw.Transform);
        end.Transform.LocalPosition = new Vector3(0f, -0.07f, 0f);
        var detector = paw.AddComponent<SurfaceDetector>();
        detector.StartDetectPoint = paw.Transform;
        detector.EndDetectPoint = end.Transform;
        detector._dynamicOnlyLayers = 0;
        int hovered = 0, touches = 0, forMove = 0, markerTouches = 0;
        detector.OnTouchHovered += _ => hovered++;
        detector.OnTouch += (type, _, speed, _) =>
        {
            touches++;
            Assert.Equal(SurfaceType.Dynamic, type);
            // The paw never moves, so the reported speed has to be exactly zero.
            Assert.Equal(0f, speed);
        };
        detector.OnTouchForMove += (_, _, _) => forMove++;
        marker.OnSurfaceTouch += (_, _) => markerTouches++;
        host.StepFrames(30);
        // Resting is not a series of new contacts: in 30 frames the hover event and the marker's
        // touch event come once. The detector's own touch event repeats a few times, far less than
        // once a frame, and is paired with a movement event.
        Assert.Equal(1, hovered);
        Assert.Equal(1, markerTouches);
        Assert.InRange(touches, 2, 4);
        Assert.Equal(touches, forMove);
        Assert.Same(detector, marker.FirstTouchedSurfaceDetector);

        // Lifting the paw lets go of the marker.
        var detouches = 0;
        detector.OnDetouch += (_, _) => detouches++;
        paw.Transform.Position = new Vector3(0f, 1f, 0f);
        host.StepFrames(2);
        Assert.Equal(1, detouches);
        Assert.False(marker.IsPawTuched);
    }

    /// <summary>
    /// Both volumes and the hand sit at the origin, so the hand is inside both from the start. The
    /// flags must follow the overlap and clear once the hand is moved 5 away.
    /// </summary>
    [Fact]
    public void A_hand_in_an_idle_and_an_in_front_volume_sets_both_flags_until_it_leaves()
    {
        using var host = Empty();
        var idle = host.CreateObject("Idle");
        var idleBox = idle.AddComponent<BoxCollider>();
        idleBox.IsTrigger = true;
        idle.AddComponent<IdleTrigger>();
        var front = host.CreateObject("Front");
        var frontBox = front.AddComponent<BoxCollider>();
        frontBox.IsTrigger = true;
        front.AddComponent<InFrontHandTrigger>();
        var hand = host.CreateObject("Hand").AddComponent<HandControllerEventDetector>();
        host.StepFrame();
        Assert.True(hand.IsIdleConditions && hand.IsHandInFrontConditions && hand.IsCanTriggerEvent);
        Assert.False(hand.IsHandDownConditions);
        hand.Transform.Position = new Vector3(5f, 0f, 0f);
        host.StepFrame();
        Assert.False(hand.IsIdleConditions || hand.IsHandInFrontConditions);
        Assert.False(hand.CheckPreviousPositionY()); // not grounded: needs a drop of more than 1
    }

    /// <summary>
    /// Three frames may give only one error, and it has to name the marked object so that it can be
    /// found in the scene.
    /// </summary>
    [Fact]
    public void A_marker_with_no_player_body_to_hide_from_says_so_once()
    {
        using var host = Empty();
        using var log = Log.Capture();
        var vine = host.CreateObject("Vine");
        vine.AddComponent<BoxCollider>();
        vine.AddComponent<LocomotionBodyIgnoreMarker>();
        host.StepFrames(3);
        var error = Assert.Single(log.Errors);
        Assert.Contains("Vine", error);
    }
}
