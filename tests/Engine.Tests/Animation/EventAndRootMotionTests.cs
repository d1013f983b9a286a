/*
 * Tests what an animator hands to the components beside it: clip events and root motion. Each test
 * builds a clip or two and a controller, wraps them in an AnimationKit, adds a listener or probe
 * to the kit's root object and then advances time with Step. The component has to be in place
 * before the step under test, because it records what happens while time advances. The assertions
 * then read what it stored.
 */
using System.Numerics;
using Zoo.Engine.Animation;

namespace Zoo.Engine.Tests.Animation;

public sealed class EventAndRootMotionTests
{
    /// <summary>
    /// A row holds the event time, the step lengths in seconds and the expected number of calls.
    /// Steps add up: 0.3, 0.9 and 2.0 end at 0.3, 1.2 and 3.2.
    /// </summary>
    public static TheoryData<float, float[], int> EventCases => new()
    {
        { 0.5f, Enumerable.Repeat(0.1f, 30).ToArray(), 3 }, // three loops, one pass each
        { 0.5f, new[] { 0.3f, 0.9f }, 1 }, // one frame jumps from 0.3 over 0.5 to 1.2
        { 0.5f, new[] { 0.3f, 0.9f, 2.0f }, 3 }, // then over 1.5 and 2.5 in one step
        { 0f, new[] { 0.1f, 0.1f }, 1 }, // an event at the start fires as the state starts
        { 1f, Enumerable.Repeat(0.25f, 8).ToArray(), 2 }, // at the very end: once per loop
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void Events_fire_once_per_loop_even_when_a_step_skips_past_them(float eventTime, float[] steps, int expected)
    {
        var clip = AnimationKit.Hold("Walk", 0f);
        clip.AddEvent(eventTime, "FootStep", "left");
        using var kit = new AnimationKit(AnimationKit.Controller(clip));
        var byName = kit.Root.AddComponent<StepListener>();
        var child = kit.Host.CreateObject("child", kit.Root.Transform).AddComponent<StepListener>(); // not on the animator's object
        foreach (var step in steps)
        {
            kit.Step(step);
        }

        Assert.Equal(expected, byName.Steps);
        Assert.Equal("left", byName.LastFoot);
        Assert.Equal(0, child.Steps);
    }

    [Fact]
    public void Interface_receivers_get_events_whole_and_events_of_a_blend_come_from_its_heaviest_clip()
    {
        var walk = AnimationKit.Hold("Walk", 0f);
        walk.AddEvent(0.5f, "Step", "walk");
        var run = AnimationKit.Hold("Run", 1f);
        run.AddEvent(0.5f, "Step", "run");
        var controller = new AnimatorController("c");
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        // At Speed 0.8, between the thresholds 0 and 1, the tree weighs walk 0.2 and run 0.8. Both
        // clips have an event at 0.5 and the 0.6 step passes it, so a single log entry shows that
        // run alone was let through.
        controller.AddLayer("Base Layer").AddState("Move", new BlendTree("Move", BlendTreeType.Simple1D, "Speed").AddChild(walk, 0f).AddChild(run, 1f));
        using var kit = new AnimationKit(controller);
        var log = kit.Root.AddComponent<EventLog>();
        kit.Animator.SetFloat("Speed", 0.8f);
        kit.Step(0.6f);
        Assert.Equal(new[] { "Step:run" }, log.Names);
    }

    [Theory]
    [InlineData(0f, 0.25f, 0f)]
    [InlineData(0.9f, 0.2f, 0f)] // across the loop's end
    [InlineData(0.2f, 0.5f, 90f)] // a turned character moves along its own forward
    public void Root_motion_delta_equals_the_curves_displacement_over_the_frame(float start, float step, float yaw)
    {
        var clip = AnimationKit.Hold("Walk", 0f);
        var forward = new Curve();
        forward.AddKey(new Keyframe(0f, 0f, 0f, 3f));
        forward.AddKey(new Keyframe(1f, 2f, 1f, 0f));
        clip.RootZ = forward;
        using var kit = new AnimationKit(AnimationKit.Controller(clip));
        var probe = kit.Root.AddComponent<RootMotionProbe>();
        kit.Root.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        kit.Animator.Play("Walk", 0, start);
        kit.Step(step);

        var end = start + step;
        // With start 0.9 and step 0.2 the frame ends at 1.1: it covers the rest of the curve up to
        // its last value, 2, and then the part from 0 to 0.1. Plainly subtracting the two samples
        // would give a jump backward.
        var expected = end <= 1f ? forward.Evaluate(end) - forward.Evaluate(start) : (2f - forward.Evaluate(start)) + forward.Evaluate(end - 1f);
        var along = Vector3.Transform(Vector3.UnitZ, kit.Root.Transform.Rotation);
        Assert.Equal(expected, Vector3.Dot(probe.LastDelta, along), 4);
        // The dot product above checks only the part along the character's forward; this catches
        // any sideways or vertical remainder.
        Assert.Equal(0f, (probe.LastDelta - along * expected).Length(), 4);
        Assert.Equal(Vector3.Zero, kit.Root.Transform.Position); // relayed, never applied by the animator
        Assert.Equal(kit.Animator.RootPosition, probe.LastDelta);
    }

    [Fact]
    public void Root_turns_are_relayed_as_delta_rotation_about_up()
    {
        var clip = AnimationKit.Hold("Turn", 0f);
        clip.IsLooping = false;
        clip.RootYaw = Curve.Linear(0f, 0f, 1f, 90f);
        using var kit = new AnimationKit(AnimationKit.Controller(clip));
        var probe = kit.Root.AddComponent<RootMotionProbe>();
        // The curve turns 90 degrees in 1 second, so half a second gives 45.
        kit.Step(0.5f);
        Assert.True(Quat.Angle(Quat.Euler(0f, 45f, 0f), probe.LastTurn) < 0.01f);
        kit.Step(1f); // a single run stops turning at its end
        Assert.True(Quat.Angle(Quat.Euler(0f, 45f, 0f), probe.LastTurn) < 0.01f);
        kit.Step(0.5f);
        Assert.True(Quat.Angle(Quaternion.Identity, probe.LastTurn) < 0.01f);
    }
}
