/*
 * Tests the animator's state machine: sampling the clip of a state, cross fades, transitions
 * driven by triggers, exit times and conditions, behaviours, and name hashes. A test builds a
 * controller from simple clips, adds any parameters and transitions before creating the kit, and
 * then alternates between commands to the animator and Step calls. A trigger waits for the next
 * step to fire its transition, whereas Play and CrossFadeInFixedTime change the reported state at
 * once.
 */
using Zoo.Engine.Animation;

namespace Zoo.Engine.Tests.Animation;

public sealed class StateMachineTests
{
    /// <summary>
    /// The clip is 2 seconds long and ramps x from 0 to 1, so x equals the normalized time within
    /// the loop. The reported time is not wrapped: at 3.75 the state still says 3.75 while the
    /// curve is sampled at 0.75.
    /// </summary>
    [Theory]
    [InlineData(true, 0.25f, 0.25f)]
    [InlineData(true, 1.25f, 0.25f)] // a loop wraps
    [InlineData(true, 3.75f, 0.75f)]
    [InlineData(false, 0.5f, 0.5f)]
    [InlineData(false, 1.5f, 1f)] // a single run holds its last key
    public void Clips_sample_their_curves_at_the_state_time(bool loop, float normalizedTime, float expectedX)
    {
        using var kit = new AnimationKit(AnimationKit.Controller(AnimationKit.Ramp("Move", 2f, loop, 0f, 1f)));
        kit.Animator.Play("Move", 0, normalizedTime);
        kit.Step(0f);
        Assert.Equal(expectedX, kit.Bone.LocalPosition.X, 4);
        Assert.Equal(normalizedTime, kit.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Rotation_channels_follow_hermite_curves_as_offsets_from_the_rest_pose()
    {
        var clip = new AnimationClip("Swing", 1f, isLooping: true);
        var curve = new Curve();
        curve.AddKey(0f, 0f);
        curve.AddKey(0.4f, 50f);
        curve.AddKey(1f, 0f);
        clip.Bone("Bone").RotationX = curve;
        using var kit = new AnimationKit(AnimationKit.Controller(clip));
        var rest = Quat.Euler(0f, 90f, 0f);
        kit.Bone.LocalRotation = rest;
        // Rebind takes the rotation just set as the new rest pose. The expected value below
        // multiplies the sampled offset on the right, so it turns the bone about its own, already
        // turned axes.
        kit.Animator.Rebind();
        kit.Step(0.3f);
        var expected = rest * Quat.Euler(curve.Evaluate(0.3f), 0f, 0f);
        Assert.True(Quat.Angle(expected, kit.Bone.LocalRotation) < 0.01f);
        Assert.Equal(0f, kit.Other.LocalPosition.X); // a bone without channels is left alone
    }

    [Fact]
    public void Cross_fade_blends_over_its_seconds_and_reports_the_state_being_left_as_current()
    {
        using var kit = new AnimationKit(AnimationKit.Controller(AnimationKit.Hold("A", 0f), AnimationKit.Hold("B", 1f)));
        kit.Step(0.1f);
        kit.Animator.CrossFadeInFixedTime("B", 0.5f);
        for (var frame = 1; frame <= 4; frame++)
        {
            kit.Step(0.1f);
            // Each 0.1 second step covers a fifth of the fade, and A holds 0 while B holds 1, so x
            // is the progress itself: 0.2 up to 0.8. The fifth step completes it.
            Assert.Equal(frame * 0.2f, kit.Bone.LocalPosition.X, 4);
            Assert.True(kit.Animator.IsInTransition(0));
            Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
            Assert.True(kit.Animator.GetNextAnimatorStateInfo(0).IsName("Base Layer.B"));
        }

        kit.Step(0.1f);
        Assert.Equal(1f, kit.Bone.LocalPosition.X, 4);
        Assert.False(kit.Animator.IsInTransition(0));
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.False(kit.Animator.GetNextAnimatorStateInfo(0).IsValid);
    }

    [Fact]
    public void An_interrupted_cross_fade_starts_from_the_pose_shown()
    {
        using var kit = new AnimationKit(AnimationKit.Controller(AnimationKit.Hold("A", 0f), AnimationKit.Hold("B", 1f), AnimationKit.Hold("C", -1f)));
        kit.Step(0.1f);
        kit.Animator.CrossFadeInFixedTime("B", 1f);
        kit.Step(0.5f); // half way: x = 0.5
        kit.Animator.CrossFadeInFixedTime("C", 1f);
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        kit.Step(0.25f); // a quarter of the way from 0.5 to -1
        // 0.5 + 0.25 * (-1 - 0.5) = 0.125. Fading from B's own pose at 1 would give 0.5 here and
        // make the bone jump as the new fade begins.
        Assert.Equal(0.125f, kit.Bone.LocalPosition.X, 4);
        kit.Step(1f);
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("C"));
        Assert.Equal(-1f, kit.Bone.LocalPosition.X, 4);
    }

    [Fact]
    public void Play_and_cross_fade_do_not_restart_a_running_state_unless_given_a_time()
    {
        using var kit = new AnimationKit(AnimationKit.Controller(AnimationKit.Ramp("A", 1f, true, 0f, 1f), AnimationKit.Hold("B", 5f)));
        kit.Step(0.3f);
        // A is already playing, so neither call touches it: no fade begins and its time stays at
        // 0.3.
        kit.Animator.Play("A");
        kit.Animator.CrossFadeInFixedTime("A", 0.2f);
        Assert.False(kit.Animator.IsInTransition(0));
        Assert.Equal(0.3f, kit.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        kit.Animator.CrossFadeInFixedTime("B", 0.5f);
        kit.Animator.CrossFadeInFixedTime("B", 0.5f); // already being entered: the fade goes on
        kit.Step(0.1f);
        Assert.Equal(0.1f, kit.Animator.GetAnimatorTransitionInfo(0).NormalizedTime * 0.5f, 4);

        kit.Animator.Play("A", 0, 0f); // an explicit time restarts
        Assert.False(kit.Animator.IsInTransition(0));
        Assert.Equal(0f, kit.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Triggers_are_consumed_by_the_one_transition_they_fire()
    {
        var controller = AnimationKit.Controller(AnimationKit.Hold("Idle", 0f), AnimationKit.Ramp("Jump", 0.5f, false, 1f, 1f));
        controller.AddParameter("Jump", AnimatorControllerParameterType.Trigger);
        var layer = controller.Layers[0];
        var idle = layer.FindState("Idle")!;
        var jump = layer.FindState("Jump")!;
        idle.AddTransition(jump).WithDuration(0f).AddCondition(AnimatorConditionMode.If, "Jump");
        // Jump returns to Idle by itself at the end of its 0.5 seconds, so the loop below, 2
        // seconds long, leaves ample time for a second jump if the trigger were still set.
        jump.AddTransition(idle).WithExitTime(1f, 0f);
        using var kit = new AnimationKit(controller);

        kit.Animator.SetTrigger("Jump");
        kit.Step(1f / 60f);
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.False(kit.Animator.GetBool("Jump"));

        var jumps = 0;
        for (var i = 0; i < 120; i++)
        {
            // Comparing the state before and after the step counts entries into Jump, not the
            // frames spent in it.
            var before = kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Jump");
            kit.Step(1f / 60f);
            if (!before && kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"))
            {
                jumps++;
            }
        }

        Assert.Equal(0, jumps);
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        kit.Animator.SetTrigger("Jump");
        kit.Animator.ResetTrigger("Jump");
        kit.Step(1f / 60f);
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Exit_times_of_looping_states_fire_each_loop_and_conditions_gate_them()
    {
        var controller = AnimationKit.Controller(AnimationKit.Hold("Walk", 0f), AnimationKit.Hold("Stop", 1f));
        controller.AddParameter("Tired", AnimatorControllerParameterType.Bool);
        var walk = controller.Layers[0].FindState("Walk")!;
        walk.AddTransition(controller.Layers[0].FindState("Stop")!).WithExitTime(0.5f, 0f).AddCondition(AnimatorConditionMode.If, "Tired");
        using var kit = new AnimationKit(controller);
        kit.Step(0.6f); // passes 0.5 untired
        // Setting the bool after 0.5 has passed does not fire the transition late. The bool has to
        // be true in a step that crosses 0.5, 1.5 and so on.
        kit.Animator.SetBool("Tired", true);
        kit.Step(0.3f); // 0.9: no crossing of an exit point
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        kit.Step(0.7f); // 1.6 crosses 1.5
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Stop"));
    }

    [Fact]
    public void Any_state_transitions_skip_their_own_destination_and_behaviours_see_enter_and_exit()
    {
        var controller = AnimationKit.Controller(AnimationKit.Hold("Idle", 0f), AnimationKit.Ramp("Hit", 0.5f, false, 1f, 1f));
        controller.AddParameter("Hurt", AnimatorControllerParameterType.Bool);
        var layer = controller.Layers[0];
        var hit = layer.FindState("Hit")!;
        hit.AddBehaviour<Journal>();
        // Hurt stays true for 30 frames, 0.5 seconds in all. If an any-state transition did not
        // skip the state it leads to, Hit would be entered again and the journal would hold more
        // than one enter.
        layer.AddAnyStateTransition(hit).WithDuration(0.1f).AddCondition(AnimatorConditionMode.If, "Hurt");
        // Gated by the same bool, so Hit cannot leave while Hurt is held, even at its end.
        hit.AddTransition(layer.FindState("Idle")!).WithExitTime(1f, 0f).AddCondition(AnimatorConditionMode.IfNot, "Hurt");
        using var kit = new AnimationKit(controller);
        var journal = kit.Animator.GetBehaviour<Journal>()!;

        kit.Animator.SetBool("Hurt", true);
        for (var i = 0; i < 30; i++)
        {
            kit.Step(1f / 60f);
        }

        Assert.Equal(new[] { "enter" }, journal.Entries); // the held bool does not restart Hit over and over
        kit.Animator.SetBool("Hurt", false);
        kit.Step(0.5f);
        Assert.Equal(new[] { "enter", "exit" }, journal.Entries);
        Assert.True(kit.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void State_hashes_are_stable_fnv1a_values()
    {
        // Both constants are above int.MaxValue, so unchecked is needed to keep their 32 bits and
        // read them as negative ints.
        Assert.Equal(unchecked((int)2166136261u), Animator.StringToHash(""));
        Assert.Equal(unchecked((int)0xE40C292Cu), Animator.StringToHash("a"));
        Assert.NotEqual(Animator.StringToHash("Base Layer.Idle"), Animator.StringToHash("Idle"));
        var state = AnimationKit.Controller(AnimationKit.Hold("Idle", 0f)).Layers[0].States[0];
        // The full path joins the layer and state names with a dot, while NameHash covers the
        // state name alone, so the two differ for the same state.
        Assert.Equal(Animator.StringToHash("Base Layer.Idle"), state.FullPathHash);
        Assert.Equal(Animator.StringToHash("Idle"), state.NameHash);
    }

    /// <summary>
    /// Keeps its entries in call order, so comparing the whole list checks order and count
    /// together.
    /// </summary>
    private sealed class Journal : StateMachineBehaviour
    {
        public List<string> Entries { get; } = new();

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Entries.Add("enter");

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Entries.Add("exit");
    }
}
