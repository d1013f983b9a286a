/*
 * Pushes a physical button with a simulated finger and checks its events, its travel and its two
 * thresholds. Build loads a headless scene with a trigger-box button at the origin and a kinematic
 * finger sphere, then hands back a Rig that owns the host. Tests either sweep the finger along z
 * with MoveFinger, or hold the button forced and write its Value directly, stepping a frame before
 * they assert. Press and OnPress are logged to one list, so both their order and their number are
 * checked.
 */
using System.Numerics;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Interaction.WorldButtons;

public sealed class UIButtonTests
{
    private sealed class Rig : IDisposable
    {
        public HeadlessHost Host = null!;
        public UIButton Button = null!;
        public Transform Finger = null!;
        public List<string> Events = new();

        public void Dispose() => Host.Dispose();

        /// <summary>Moves the finger to z over <paramref name="frames"/> frames.</summary>
        public void MoveFinger(float z, int frames = 6)
        {
            var start = Finger.Position.Z;
            for (var i = 1; i <= frames; i++)
            {
                // Multiplying by i before dividing keeps the arithmetic in floats. From -0.05 to
                // 0.02 in 12 frames the finger advances about 0.0058 per frame: -0.0442 after the
                // first, exactly at the target region after the last.
                var p = new Vector3(0f, 0f, start + ((z - start) * i / frames));
                Finger.Position = p;
                Finger.SceneObject.GetComponent<Rigidbody>()!.MovePosition(p);
                Host.StepFrame();
            }
        }
    }

    /// <summary>A button at the origin pressed along +z (travel 1 cm), and a kinematic finger at <paramref name="fingerZ"/>.</summary>
    private static Rig Build(float fingerZ = -0.05f, Action<UIButton>? configure = null)
    {
        var rig = new Rig { Host = new HeadlessHost() };
        rig.Host.LoadScene("buttons", scene =>
        {
            var button = scene.CreateObject("Button");
            var trigger = button.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(0.05f, 0.05f, 0.01f);
            trigger.IsTrigger = true;
            rig.Button = button.AddComponent<UIButton>();
            // Runs before the scene finishes loading and before the log handlers are attached, so
            // settings made here are in place for the first frame.
            configure?.Invoke(rig.Button);
            rig.Button.Press += _ => rig.Events.Add("Press");
            rig.Button.OnPress += () => rig.Events.Add("OnPress");

            var finger = scene.CreateObject("Finger");
            finger.Transform.Position = new Vector3(0f, 0f, fingerZ);
            var body = finger.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            finger.AddComponent<SphereCollider>().Radius = 0.005f;
            finger.AddComponent<UICollider>().Hand = HandType.Right;
            rig.Finger = finger.Transform;
        });
        // Two frames run before a test gets the rig, so the button has started by the time the
        // finger moves.
        rig.Host.StepFrames(2);
        return rig;
    }

    [Fact]
    public void A_finger_pushing_from_the_front_presses_once_raising_press_then_on_press_and_the_button_springs_back()
    {
        using var rig = Build();

        // Carries the finger from in front of the box, whose near face is at z = -0.005, to beyond
        // its far face at 0.005, so it has left again by the end.
        rig.MoveFinger(0.02f, 12);

        Assert.Equal(new[] { "Press", "OnPress" }, rig.Events);
        Assert.False(rig.Button.IsTouching);

        rig.Host.StepSeconds(0.5f);
        Assert.Equal(0f, rig.Button.Value);
        Assert.False(rig.Button.IsDown);
        Assert.True(Vector3.Distance(Vector3.Zero, rig.Button.Transform.Position) < 1e-5f);
        // The count is still two after the return, so springing back raises neither event.
        Assert.Equal(2, rig.Events.Count);
    }

    [Fact]
    public void A_finger_entering_from_behind_the_face_never_touches()
    {
        using var rig = Build(fingerZ: 0.05f);

        // The finger starts on the far side at z = 0.05 and passes through towards -z, against the
        // pressing direction.
        rig.MoveFinger(0.0f, 6);
        rig.MoveFinger(-0.05f, 6);

        Assert.Empty(rig.Events);
        Assert.False(rig.Button.IsDown);
    }

    [Fact]
    public void A_button_switched_off_and_on_again_still_raises_on_press()
    {
        using var rig = Build();
        rig.Button.SceneObject.SetActive(false);
        rig.Host.StepFrame();
        rig.Button.SceneObject.SetActive(true);
        rig.Host.StepFrame();

        rig.MoveFinger(0.02f, 12);

        Assert.Equal(new[] { "Press", "OnPress" }, rig.Events);
    }

    [Fact]
    public void An_inactive_button_moves_and_goes_down_but_raises_nothing()
    {
        using var rig = Build(configure: b => b.Inactive = true);

        rig.MoveFinger(0.02f, 12);

        Assert.Empty(rig.Events);
        Assert.True(rig.Button.Inactivity > 0f);
        // Accepts either state, because the finger has already passed and the button may be on its
        // way back up.
        Assert.True(rig.Button.IsDown || rig.Button.Value > 0f);
    }

    [Fact]
    public void A_negative_travel_presses_along_the_opposite_direction_by_its_size()
    {
        // The sign chooses the direction and the size the distance: -0.02 ends at z = -0.02.
        using var rig = Build(configure: b => b.TravelDistance = -0.02f);

        rig.Button.GetPositions(out var from, out var to);

        Assert.True(Vector3.Distance(Vector3.Zero, from) < 1e-6f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -0.02f), to) < 1e-6f);
    }

    /// <summary>
    /// The comparison is strict: exactly 0.75 stays up and 0.7501 goes down. A forced button also
    /// raises no events when it goes down.
    /// </summary>
    [Theory]
    [InlineData(0.75f, false)]
    [InlineData(0.7501f, true)]
    public void Progress_must_pass_the_activation_threshold_to_go_down(float value, bool down)
    {
        using var rig = Build(configure: b =>
        {
            // Zero speed keeps the animation from moving Value, so the step judges the number
            // written by the test.
            b.AnimationSpeed = 0f;
            b.ForcePressed = true;
        });
        rig.Button.Value = value;

        rig.Host.StepFrame();

        Assert.Equal(down, rig.Button.IsDown);
        Assert.Empty(rig.Events);
    }

    /// <summary>
    /// Release has its own lower threshold, also strict: 0.5 stays down and 0.4999 comes up.
    /// Between 0.5 and 0.75 the state therefore depends on where the button came from.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.4999f, false)]
    public void Progress_must_fall_under_the_deactivation_threshold_to_come_up(float value, bool down)
    {
        using var rig = Build(configure: b =>
        {
            b.AnimationSpeed = 0f;
            b.ForcePressed = true;
        });
        // The button has to be down first, since a value of 0.5 could not bring it down by itself.
        rig.Button.Value = 1f;
        rig.Host.StepFrame();
        Assert.True(rig.Button.IsDown);

        rig.Button.Value = value;
        rig.Host.StepFrame();

        Assert.Equal(down, rig.Button.IsDown);
    }
}
