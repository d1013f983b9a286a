/*
 * Tests the movement states of a hand-driven body by giving them made-up hand samples. A test
 * builds a HandRigFixture, takes a state from the body with GetState, calls it and checks what it
 * leaves behind. Tests that call UpdateLocomotionState themselves build the rig with DetachStates
 * and count one call as one step. Others step the host at 60 frames a second, because strike
 * windows, gaps and tweens are measured in time.
 */
using System.Numerics;
using Veltrane.VR.Locomotion;
using Veltrane.VR.Locomotion.States;
using Zoo.Engine;
using Zoo.Engine.Diagnostics;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Player.HandLocomotion;

/// <summary>The climbing, jump and ground states of the hand-driven body, fed with hand samples directly.</summary>
public sealed class HandStateTests
{
    /// <summary>
    /// The tests share this one list, so it must stay empty: a sample left in it would reach the
    /// states of later tests.
    /// </summary>
    private static readonly List<MoveData> None = [];

    /// <summary>
    /// Builds a one-hand list: the left hand grabbing a wall whose normal points to −Z. Grab begins
    /// a hold and Hold continues it.
    /// </summary>
    private static List<MoveData> Grip(HandRigFixture rig, LocomotionGrabState state, Vector3 mixed) =>
        [HandRigFixture.Sample(rig.Left, mixed, normal: -Vector3.UnitZ, grabbing: true, state: state)];

    [Fact]
    public void A_grab_lowers_the_body_once_and_holding_does_not_repeat_it()
    {
        using var rig = new HandRigFixture().DetachStates();
        var climb = rig.Body.GetState<ClimbState>()!;
        var changer = rig.Body.Rig.heightChanger!;
        climb.UpdateLocomotionState(Grip(rig, LocomotionGrabState.Grab, Vector3.Zero));
        Assert.True(changer.IsChanging);
        // The change must be over before the Hold call, or IsChanging would still be true from the
        // Grab and the check after Hold would prove nothing.
        rig.Host.StepFrames(10);
        Assert.False(changer.IsChanging);
        Assert.Equal(changer.MinHeight, rig.Body.BodyCollider!.Height, 0.001f);
        climb.UpdateLocomotionState(Grip(rig, LocomotionGrabState.Hold, Vector3.Zero));
        Assert.False(changer.IsChanging);
        Assert.False(changer.IsHeightAdaptationOn);
    }

    /// <summary>
    /// The rows stand on either side of the minimum swing. The jump vector builds up over the Hold
    /// updates, so 120 of them give it time to come close to the swing before the release.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)] // the jump vector never gets longer than 0.5
    [InlineData(0.6f, true)]
    public void A_release_jumps_off_the_wall_only_with_a_swing_longer_than_the_minimum(float swing, bool jumps)
    {
        using var rig = new HandRigFixture(new Vector3(0f, 3f, 0f), withGravity: false).DetachStates();
        var climb = rig.Body.GetState<ClimbState>()!;
        climb.UpdateLocomotionState(Grip(rig, LocomotionGrabState.Grab, new Vector3(0f, swing, 0f)));
        for (var i = 0; i < 120; i++)
        {
            climb.UpdateLocomotionState(Grip(rig, LocomotionGrabState.Hold, new Vector3(0f, swing, 0f)));
        }

        Assert.True(climb.JumpVector.Length() <= swing);
        // The first empty update is the release and decides on the jump. The second shows whether
        // the climb is still active, which it is only with a jump.
        climb.UpdateLocomotionState(None);
        Assert.Equal(jumps, climb.IsReleaseJumping);
        climb.UpdateLocomotionState(None);
        Assert.Equal(jumps, climb.IsCanEnterOrActive); // the climb lasts as long as its release jump
    }

    /// <summary>
    /// Heights are given as fractions of the span from low to high, so the rows hold for any
    /// collider size. The rows −0.2 and 2 lie outside the span and must be clamped to 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)] // at low (ground point + the activation offset): the full lift
    [InlineData(-0.2f, 1f)]
    [InlineData(1f, 0f)] // at high or above: none
    [InlineData(2f, 0f)]
    public void Scrambling_lifts_the_capsules_by_how_low_the_hand_presses(float fractionOfSpan, float expected)
    {
        using var rig = new HandRigFixture();
        rig.Host.StepFrame();
        var scramble = rig.Body.GetState<ScrambleState>()!;
        var low = rig.Body.GroundPoint.Y + scramble.scramblingActivationOffset;
        var high = low + rig.Body.ScaledColliderHeight + scramble.colliderOffset;
        Assert.Equal(expected, scramble.Progress(low + (fractionOfSpan * (high - low))), 0.001f);
    }

    /// <summary>
    /// A dot of exactly 0.75 is still refused. The last row is perfectly flat, so only the marker
    /// can be the reason for refusing it.
    /// </summary>
    [Theory]
    [InlineData(0.75f, false, false)]
    [InlineData(0.76f, false, true)]
    [InlineData(1f, true, false)] // flat, but marked
    public void A_ledge_is_pulled_onto_only_when_flat_enough_and_unmarked(float dotWithUp, bool marked, bool pulled)
    {
        using var rig = new HandRigFixture();
        var ledge = rig.Host.Scene.CreateObject("Ledge");
        var box = ledge.AddComponent<BoxCollider>();
        if (marked)
        {
            ledge.AddComponent<ClimbPullIgnoreMarker>();
        }

        // Completes the normal to length one: for 0.75 the z part is √(1 − 0.5625), about 0.66.
        var side = MathF.Sqrt(1f - (dotWithUp * dotWithUp));
        var hit = new RaycastHit { Collider = box, Normal = new Vector3(0f, dotWithUp, side) };
        Assert.Equal(pulled, PostClimbPulling.IsPullableLedge(hit));
    }

    /// <summary>
    /// The longest allowed gap between the strikes lies between 0.05 s and 0.15 s. In the last row
    /// the left hand's 0.3 cannot make up for the right hand's 0.2, so the hands are judged
    /// separately.
    /// </summary>
    [Theory]
    [InlineData(3, 0.3f, 0.3f, true)] // 0.05 s apart, 0.3 m/s each
    [InlineData(9, 0.3f, 0.3f, false)] // 0.15 s apart
    [InlineData(3, 0.3f, 0.2f, false)] // one strike at 0.2 m/s
    public void Both_hands_must_strike_together_and_hard_enough_to_jump(int framesApart, float left, float right, bool jumps)
    {
        using var rig = new HandRigFixture();
        var jump = rig.Body.GetState<JumpState>()!;
        rig.Host.StepFrame();
        jump.RecordHit(HandRigFixture.Sample(rig.Left, Vector3.Zero, rawLocal: new Vector3(0f, left, 0f)));
        rig.Host.StepFrames(framesApart);
        jump.RecordHit(HandRigFixture.Sample(rig.Right, Vector3.Zero, rawLocal: new Vector3(0f, right, 0f)));
        Assert.Equal(jumps, jump.CanEnterState(None));
    }

    /// <summary>
    /// With no surface to steer to, the search only scales the jump, here from (0, 3, 1) to (0,
    /// 2.25, 0.75), and remembers no surface.
    /// </summary>
    [Fact]
    public void A_flight_path_over_nothing_new_gives_the_uncorrected_jump_scaled_by_three_quarters()
    {
        using var rig = new HandRigFixture();
        rig.Host.StepFrame();
        var jump = rig.Body.GetState<JumpState>()!;
        var raw = new Vector3(0f, 3f, 1f);
        Assert.Equal(raw * 0.75f, jump.SearchSurface(raw));
        Assert.Null(jump.LastSurfaceObject);
    }

    /// <summary>
    /// Without downward gravity the simulated path never comes back down, so the step limit has to
    /// end it. That is why the trajectory holds exactly MaxTrajectorySteps points.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void A_flight_path_under_no_or_upward_gravity_ends_instead_of_freezing_the_game(float gravity)
    {
        using var rig = new HandRigFixture();
        rig.Host.StepFrame();
        rig.Body.SetGravity(new Vector3(0f, gravity, 0f));
        var jump = rig.Body.GetState<JumpState>()!;
        var raw = new Vector3(0f, 3f, 1f);
        Assert.Equal(raw * 0.75f, jump.SearchSurface(raw));
        Assert.Equal(JumpState.MaxTrajectorySteps, jump.Trajectory.Count);
    }

    /// <summary>
    /// The drop from apex to target needs the root of their height difference, which is negative
    /// for 2 − 2.5. With g = −4.9 and an apex of 2 the upward speed is √19.6, about 4.43.
    /// </summary>
    [Theory]
    [InlineData(-4.9f, 2f, 1.9f, true)] // a target under the apex
    [InlineData(-4.9f, 2f, 2f, true)] // at the apex: the drop takes no time
    [InlineData(-4.9f, 2f, 2.5f, false)] // above the apex: no such flight
    [InlineData(0f, 2f, 1f, false)] // no gravity: no flight time
    [InlineData(3f, 2f, 1f, false)]
    [InlineData(-4.9f, 0f, 0f, false)] // no apex: a zero flight time
    public void The_target_velocity_exists_only_for_a_real_flight(float g, float apex, float targetHeight, bool exists)
    {
        var found = JumpState.TryTargetVelocity(new Vector3(1f, targetHeight, 2f), Vector3.Zero, apex, g, out var velocity);
        Assert.Equal(exists, found);
        // Checked for the refused rows too: a failed call must still hand out a finite velocity,
        // not NaN.
        Assert.True(Vec3.IsFinite(velocity));
        if (exists)
        {
            Assert.Equal(MathF.Sqrt(-2f * g * apex), velocity.Y, 0.001f);
        }
    }

    [Fact]
    public void A_jump_step_without_samples_takes_the_uncorrected_jump_and_stays_finite()
    {
        using var rig = new HandRigFixture();
        rig.Host.StepFrame();
        var jump = rig.Body.GetState<JumpState>()!;
        jump.RecordHit(HandRigFixture.Sample(rig.Left, Vector3.Zero, rawLocal: new Vector3(0f, 2f, 0f)));
        jump.RecordHit(HandRigFixture.Sample(rig.Right, Vector3.Zero, rawLocal: new Vector3(0f, 2f, 0f)));
        // Read before OnUpdate so that the impulse can be compared with it. Without samples there
        // is no surface normal to use.
        var raw = jump.RawJump(None, out var hasNormal);
        Assert.False(hasNormal);
        jump.OnUpdate(None);
        Assert.Equal(raw * 0.75f, jump.LastImpulse);
        Assert.True(Vec3.IsFinite(jump.LastImpulse) && jump.LastImpulse.Y > 0f);
        Assert.True(jump.IsJumped);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)] // along the strike
    [InlineData(1f, 0f, 1f, 0f)] // along the surface normal
    public void The_pushing_jump_blends_strike_and_normal_and_fades_out(float alongNormal, float x, float y, float z)
    {
        using var rig = new HandRigFixture(configure: body => body.states.Add(body.AddComponent<JumpStateNew>())).DetachStates();
        var jump = rig.Body.GetState<JumpStateNew>()!;
        jump._jumpAlongNormalDot = alongNormal;
        foreach (var hand in new[] { rig.Left, rig.Right })
        {
            jump.RecordHit(HandRigFixture.Sample(hand, Vector3.Zero, normal: Vector3.UnitY, rawLocal: new Vector3(0f, 0f, 1.25f)));
        }

        Assert.True(jump.UpdateLocomotionState(None));
        // Kept as the yardstick for the fade: 30 more updates, half a second's worth, must bring
        // the push from 10 down to about 5.
        var first = jump.LastAcceleration;
        Assert.Equal(Vector3.Normalize(new Vector3(x, y, z)), Vector3.Normalize(first));
        Assert.Equal(10f, first.Length(), 0.01f); // (1.25 − 0.25) × 1 × 10
        for (var i = 0; i < 30; i++)
        {
            jump.UpdateLocomotionState(None);
        }

        Assert.Equal(first.Length() * 0.5f, jump.LastAcceleration.Length(), 0.1f);
    }

    /// <summary>
    /// CanEnterState has a side effect this test relies on: when the climbing condition changes, it
    /// starts a tween of the belly radius. At 60 frames a second 31 frames see the tween finished
    /// and 15 catch it midway.
    /// </summary>
    [Fact]
    public void The_belly_grows_while_climbing_and_shrinks_when_walking_again_over_half_a_second()
    {
        using var rig = new HandRigFixture(configure: body => body.states.Add(body.AddComponent<JumpStateNew>())).DetachStates();
        var walk = rig.Body.GetState<WalkState>()!;
        var climb = rig.Body.GetState<ClimbState>()!;
        climb.IsCanEnterOrActive = true;
        Assert.False(walk.CanEnterState(None));
        Assert.False(walk.CanEnterState(None)); // the same condition starts no further tween
        rig.Host.StepFrames(31);
        Assert.Equal(WalkState.BellyRadius, rig.Body.BellyRadius, 0.001f);
        climb.IsCanEnterOrActive = false;
        Assert.True(walk.CanEnterState(None));
        rig.Host.StepFrames(15);
        Assert.InRange(rig.Body.BellyRadius, 0.01f, 0.17f);
        rig.Host.StepFrames(16);
        Assert.Equal(0f, rig.Body.BellyRadius, 0.001f);
        Assert.False(rig.Body.BellyCollider!.Enabled);
        climb.IsCanEnterOrActive = true;
        Assert.False(walk.CanEnterState(None));
        rig.Host.StepFrames(31);
        Assert.Equal(WalkState.BellyRadius, rig.Body.BellyRadius, 0.001f);
        Assert.True(rig.Body.BellyCollider!.Enabled);
    }

    /// <summary>
    /// The press marks the time of the last scramble. Two frames later, about 0.033 s, the fall is
    /// refused; after four, about 0.067 s, it is allowed.
    /// </summary>
    [Fact]
    public void The_fall_waits_out_the_scramble_gap_and_its_pause_never_stops_the_game()
    {
        using var rig = new HandRigFixture(new Vector3(0f, 5f, 0f), body => body.GetState<FallState>()!.usePause = true, withGravity: false);
        rig.Host.StepFrame();
        var scramble = rig.Body.GetState<ScrambleState>()!;
        var fall = rig.Body.GetState<FallState>()!;
        var press = HandRigFixture.Sample(rig.Left, Vector3.Zero, normal: Vector3.UnitY, handPosition: rig.Body.GroundPoint + Vector3.UnitY);
        Assert.True(scramble.CanEnterState([press]));
        rig.Host.StepFrames(2);
        Assert.False(fall.CanEnterState(None));
        rig.Host.StepFrames(2);
        Assert.False(DebuggerPause.WouldPause);
        Assert.True(fall.CanEnterState(None));
    }

    /// <summary>
    /// The times become whole frames: 0.08 × 60 = 4.8 rounds to 5 and 0.12 × 60 = 7.2 rounds to 7.
    /// The dip is therefore held back at about 0.083 s and allowed at about 0.117 s.
    /// </summary>
    [Theory]
    [InlineData(0.08f, 0)]
    [InlineData(0.12f, 1)]
    public void A_landing_dips_only_after_the_scramble_gap_and_always_records_the_contact(float afterScramble, int dips)
    {
        using var rig = new HandRigFixture(new Vector3(0f, 5f, 0f), withGravity: false);
        rig.Host.StepFrame();
        var scramble = rig.Body.GetState<ScrambleState>()!;
        var fall = rig.Body.GetState<FallState>()!;
        scramble.CanEnterState([HandRigFixture.Sample(rig.Left, Vector3.Zero, normal: Vector3.UnitY, handPosition: rig.Body.GroundPoint + Vector3.UnitY)]);
        rig.Host.StepFrames((int)MathF.Round(afterScramble * 60f));
        fall.HandleCollision(null!);
        Assert.Equal(dips, fall.LandingCount);
        Assert.Equal(rig.Host.Host.Time.Time, fall.PreviousLandTime);
    }

    /// <summary>
    /// The force falls by 10 a second, 1/6 per update, so 30 updates leave 5 and 60 leave 0. The
    /// last force check has no tolerance: the force must end at exactly zero.
    /// </summary>
    [Fact]
    public void A_treadmill_switched_off_while_pushing_with_10_stops_in_a_second()
    {
        using var rig = new HandRigFixture().DetachStates();
        var treadmill = rig.Body.GetState<TreadmillState>()!;
        treadmill._currentForce = 10f;
        for (var i = 0; i < 30; i++)
        {
            treadmill.UpdateLocomotionState(None);
        }

        Assert.Equal(5f, treadmill._currentForce, 0.01f);
        for (var i = 0; i < 30; i++)
        {
            treadmill.UpdateLocomotionState(None);
        }

        Assert.Equal(0f, treadmill._currentForce);
        Assert.False(treadmill.CanEnterState(None));
    }
}
