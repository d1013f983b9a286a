/*
 * Checks the controller that drives the body: speed caps, hand totals, the order of state calls,
 * switching off and on, the search for the floor and the reports of a real hand. Most tests put a
 * body in the air without gravity, set a velocity or record hand samples, step one frame and read
 * the rigidbody. The last test instead moves the raw controller input and lets the hand detect its
 * own touch and strike.
 */
using System.Numerics;
using Veltrane.VR.Locomotion;
using Zoo.Engine;

namespace Zoo.Game.Tests.Player.HandLocomotion;

public sealed class LocomotionCoreTests
{
    /// <summary>Records the order of its calls into a shared log; active while <see cref="Active"/>.</summary>
    private sealed class LoggingState : LocomotionState
    {
        /// <summary>
        /// States under test are given the same list, so it shows the order of calls across them.
        /// It must be set before the first step, since CanEnterState writes to it.
        /// </summary>
        public List<string> Calls = null!;
        public string Label = "";
        public bool Active;

        public override bool CanEnterState(List<MoveData> samples)
        {
            Calls.Add(Label + ".enter?");
            return Active;
        }

        public override void OnUpdate(List<MoveData> samples) => Calls.Add(Label + ".update");

        public override void OnExit() => Calls.Add(Label + ".exit");
    }

    /// <summary>A rig in the air with no states, drag or gravity: one step shows the controller's own work.</summary>
    private static HandRigFixture Airborne() => new(new Vector3(0f, 5f, 0f), body =>
    {
        // With states and drag gone, a velocity change in the next step can only come from the
        // controller itself.
        body.states.Clear();
        body.rigidbody.Drag = 0f;
    }, withGravity: false);

    /// <summary>
    /// The horizontal cap acts on the length of x and z together: (9, 9) is 12.73 long and is
    /// shortened to 9.25, which gives 6.54 on each axis. The vertical cap of 8 is separate, so a
    /// fall of 10 leaves z = 3 untouched.
    /// </summary>
    [Theory]
    [InlineData(12f, 0f, 0f, 9.25f, 0f, 0f)]
    [InlineData(9f, 0f, 9f, 6.54f, 0f, 6.54f)]
    [InlineData(0f, 10f, 0f, 0f, 8f, 0f)]
    [InlineData(0f, -10f, 3f, 0f, -8f, 3f)]
    public void Without_samples_or_states_the_body_only_obeys_the_speed_caps(float x, float y, float z, float ex, float ey, float ez)
    {
        using var rig = Airborne();
        rig.Body.Rigidbody.Velocity = new Vector3(x, y, z);
        rig.Host.StepFrame();
        var v = rig.Body.Rigidbody.Velocity;
        Assert.Equal(ex, v.X, 0.02f);
        Assert.Equal(ey, v.Y, 0.02f);
        Assert.Equal(ez, v.Z, 0.02f);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The brake row gives 2 × 0.9 = 1.8. In the push row 1 + 2 is cut to 2, and 2 × 13 over one
    /// frame of 1/60 s adds about 0.43 to the speed.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 1.8f)] // below 0.7: 10 % brake
    [InlineData(0f, 0f, 2f)] // exactly zero: a zero force, no brake
    [InlineData(1f, 2f, 2f + (2f * 13f / 60f))] // 1 and 2 the same way: the sum shortened to 2, times 13
    public void Hand_totals_brake_or_push_the_body(float left, float right, float expectedSpeed)
    {
        using var rig = Airborne();
        rig.Body.Rigidbody.Velocity = new Vector3(2f, 0f, 0f);
        rig.Body.RecordMoveData(HandRigFixture.Sample(rig.Left, new Vector3(left, 0f, 0f)));
        if (right != 0f)
        {
            rig.Body.RecordMoveData(HandRigFixture.Sample(rig.Right, new Vector3(right, 0f, 0f)));
        }

        rig.Host.StepFrame();
        Assert.Equal(expectedSpeed, rig.Body.Rigidbody.Velocity.X, 0.02f);
        // The step must use up the totals, or the same hand movement would act again in the next
        // frame.
        Assert.Equal((Vector3.Zero, Vector3.Zero), rig.Body.HandTotals);
    }

    [Fact]
    public void A_state_that_stops_gets_its_exit_after_every_state_has_run()
    {
        var calls = new List<string>();
        LoggingState first = null!;
        using var rig = new HandRigFixture(new Vector3(0f, 5f, 0f), body =>
        {
            body.states.Clear();
            first = body.AddComponent<LoggingState>();
            first.Calls = calls;
            first.Label = "a";
            first.Active = true;
            var second = body.AddComponent<LoggingState>();
            second.Calls = calls;
            second.Label = "b";
            body.states.AddRange([first, second]);
        }, withGravity: false);
        rig.Host.StepFrame();
        // The first frame made state a active. Only now does it refuse, so its exit is due in the
        // next frame, after b has been asked too; neither gets an update.
        first.Active = false;
        calls.Clear();
        rig.Host.StepFrame();
        Assert.Equal(["a.enter?", "b.enter?", "a.exit"], calls);
    }

    [Fact]
    public void Reactivation_gives_the_body_back_the_velocity_of_its_last_active_frame()
    {
        using var rig = Airborne();
        rig.Body.Rigidbody.Velocity = new Vector3(3f, 0f, 1f);
        rig.Body.SetLocomotionActivity(false);
        // Zeroed while switched off, so the velocity found after reactivation can only come from
        // the stored one.
        rig.Body.Rigidbody.Velocity = Vector3.Zero;
        rig.Host.StepFrame();
        rig.Body.SetLocomotionActivity(true);
        Assert.Equal(new Vector3(3f, 0f, 1f), rig.Body.Rigidbody.Velocity);
        Assert.True(rig.Body.isBodyFollowingLinear);
    }

    [Fact]
    public void The_play_space_reset_finds_the_floor_below_the_players_own_colliders()
    {
        // The left paw hangs right under the body: the downward ray must pass it and find the floor.
        using var rig = new HandRigFixture(new Vector3(0f, 2f, 0f), withGravity: false);
        var paw = rig.Host.Scene.FindObject("Left Paw")!;
        paw.Transform.Position = new Vector3(0f, 1f, 0f);
        rig.Host.StepFrame();
        Assert.True(rig.Body.TryFindSurfaceBelow(out var point));
        Assert.Equal(0f, point.Y, 0.01f);
    }

    /// <summary>
    /// Five frames with a missing hand must give a single error, not one per frame.
    /// </summary>
    [Fact]
    public void A_rig_without_a_hand_is_named_in_one_error_and_the_body_still_runs()
    {
        using var rig = new HandRigFixture(configure: body => body.locomotionRig.leftHand = null);
        rig.Host.StepFrames(5);
        var error = Assert.Single(rig.Errors);
        Assert.Contains("left hand", error);
        Assert.True(Vec3.IsFinite(rig.Body.Transform.Position));
    }

    [Fact]
    public void A_touching_hand_reports_its_moves_and_a_strike_then_its_pull_moves_the_body()
    {
        using var rig = new HandRigFixture();
        var moves = 0;
        var hits = new List<MoveData>();
        rig.Left.OnHandMove += _ => moves++;
        rig.Left.OnHandHit += hits.Add;
        var raw = rig.Body.Rig.controllerInput.LeftHand!;
        raw.LocalPosition = new Vector3(-0.2f, 0.2f, 0.3f);
        rig.Host.StepFrames(2);
        Assert.False(rig.Left.Touch);

        // Down onto the floor at 1.5 m/s (a strike), then pull back along it.
        for (var i = 0; i < 40 && !rig.Left.Touch; i++)
        {
            raw.LocalPosition -= new Vector3(0f, 0.025f, 0f);
            rig.Host.StepFrame();
        }

        var strike = Assert.Single(hits);
        // The hand moves down but the value is positive: the raw velocity points against the
        // hand's movement, the way the body is pushed.
        Assert.Equal(1.5f, strike.rawLocalVelocity.Y, 0.05f);
        Assert.Equal(1f, strike.normal.Y, 0.01f);
        var z0 = rig.Body.Transform.Position.Z;
        for (var i = 0; i < 20; i++)
        {
            raw.LocalPosition -= new Vector3(0f, 0f, 0.03f);
            rig.Host.StepFrame();
        }

        Assert.True(moves >= 20);
        Assert.Single(hits);
        Assert.True(rig.Body.Transform.Position.Z > z0 + 0.1f);
    }
}
