/*
 * Checks how PlayerAnimator turns movement, surfaces, grabs, hits and throws into animator
 * parameters and rig weights, and how AnimatorEvents hands clip events to listeners. The nested
 * Rig builds a bare avatar with three short clips, and a test calls the player or raises an event,
 * steps the host's clock, and reads the weights and parameters back. Clip lengths are passed to
 * Rig because the hit and throw timings are measured against them.
 */
using System.Numerics;
using _Sources.Scripts.Animations;
using Kessary.Utility;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Animation.Rigging;

namespace Zoo.Game.Tests.Player;

public sealed class AnimatorTests
{
    /// <summary>
    /// Owns the headless host, so each test holds it in a using declaration. Inside this class its
    /// name hides the engine's own Rig, which is why that one is written out in full below.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig(float hitLength = 1f, float throwLength = 0.5f)
        {
            // The avatar is built after the scene starts; its animator is handed out when first asked for.
            Host.LoadScene("Animator", scene => TestScene.Context(scene).BindMethod<PlayerAnimator>(_ => Player!));
            var root = Host.CreateObject("Avatar");
            // The avatar stays inactive while its components are added and their references
            // assigned. SetActive(true) at the end of the constructor must come last, so that they
            // come to life with everything in place.
            root.SetActive(false);
            var controller = new AnimatorController("Test");
            foreach (var (name, type) in new[]
            {
                ("ForwardVelocity", AnimatorControllerParameterType.Float), ("StrafeVelocity", AnimatorControllerParameterType.Float),
                ("Climb", AnimatorControllerParameterType.Bool), ("Fall", AnimatorControllerParameterType.Bool),
                ("Jump", AnimatorControllerParameterType.Trigger), ("Grab", AnimatorControllerParameterType.Bool),
                ("Hit", AnimatorControllerParameterType.Trigger), ("Throw", AnimatorControllerParameterType.Trigger),
                ("SurfaceType", AnimatorControllerParameterType.Int),
            })
            {
                controller.AddParameter(name, type);
            }

            var layer = controller.AddLayer("Base");
            layer.AddState("Idle", new AnimationClip("Idle", 1f, true));
            layer.AddState("Hit", new AnimationClip("Hit", hitLength));
            layer.AddState("Throw", new AnimationClip("Throw", throwLength));
            UnityAnimator = root.AddComponent<Animator>();
            UnityAnimator.Controller = controller;
            Events = root.AddComponent<AnimatorEvents>();
            Player = root.AddComponent<PlayerAnimator>();
            Player.playerAnimator = UnityAnimator;
            Player.animatorEvents = Events;
            Player.rightHandAimRig = Host.CreateObject("Aim", root.Transform).AddComponent<Zoo.Engine.Animation.Rigging.Rig>();
            Player.climbRig = Host.CreateObject("Climb", root.Transform).AddComponent<Zoo.Engine.Animation.Rigging.Rig>();
            Player.attackRig = Host.CreateObject("Attack", root.Transform).AddComponent<Zoo.Engine.Animation.Rigging.Rig>();
            Player.defaulClimbConstraint = Host.CreateObject("Default", Player.climbRig.Transform).AddComponent<MultiAimConstraint>();
            Player.leftHandClimbConstraint = Host.CreateObject("LeftIk", Player.climbRig.Transform).AddComponent<TwoBoneIKConstraint>();
            Player.rightHandClimbConstraint = Host.CreateObject("RightIk", Player.climbRig.Transform).AddComponent<TwoBoneIKConstraint>();
            // The starting weights describe a player on the ground: no rig has influence, the
            // default constraint is at 1 and the hand constraints are at 0. The tests measure
            // changes from here.
            foreach (var r in new[] { Player.rightHandAimRig, Player.climbRig, Player.attackRig })
            {
                r.Weight = 0f;
            }

            Player.defaulClimbConstraint.Weight = 1f;
            Player.leftHandClimbConstraint.Weight = 0f;
            Player.rightHandClimbConstraint.Weight = 0f;
            root.SetActive(true);
        }

        public HeadlessHost Host { get; } = new();

        public Animator UnityAnimator { get; }

        public AnimatorEvents Events { get; }

        public PlayerAnimator Player { get; }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_blend_speed_follows_the_target_at_ten_units_a_second()
    {
        using var rig = new Rig();
        rig.Player.UpdateAnimationMovementSpeed(new Vector3(0f, 0f, 5f));
        rig.Host.StepSeconds(0.25f);
        // Ten units a second for 0.25 s gives 2.5 on the way to 5. After 0.51 s in total the value
        // must have stopped at exactly 5, without running past it.
        Assert.InRange(rig.UnityAnimator.GetFloat("ForwardVelocity"), 2.4f, 2.6f);
        rig.Host.StepSeconds(0.26f);
        Assert.Equal(5f, rig.UnityAnimator.GetFloat("ForwardVelocity"));

        // While climbing the vertical speed feeds the forward blend.
        rig.Player.IsClimbing = true;
        // Z is 0 and Y is 1, so a forward blend of 1 can come only from the vertical speed.
        // Falling from 5 to 1 at ten a second takes 0.4 s, well within the wait.
        rig.Player.UpdateAnimationMovementSpeed(new Vector3(0f, 1f, 0f));
        rig.Host.StepSeconds(1f);
        Assert.Equal(1f, rig.UnityAnimator.GetFloat("ForwardVelocity"));
        Assert.True(rig.UnityAnimator.GetBool("Climb"));
        Assert.Equal(1f, rig.Player.climbRig!.Weight);
    }

    [Fact]
    public void Metal_bars_switch_the_climb_constraints_and_a_repeat_changes_nothing()
    {
        using var rig = new Rig();
        rig.Player.SetSurfaceType(AnimationSurfaceType.Ground);
        Assert.Equal(1f, rig.Player.defaulClimbConstraint!.Weight);
        rig.Player.SetSurfaceType(AnimationSurfaceType.MetalBar);
        Assert.Equal(0f, rig.Player.defaulClimbConstraint.Weight);
        Assert.Equal(1f, rig.Player.leftHandClimbConstraint!.Weight);
        Assert.Equal(1f, rig.Player.rightHandClimbConstraint!.Weight);
        Assert.Equal(2, rig.UnityAnimator.GetInt("SurfaceType"));
        // A marker value: if the repeated call wrote the weights again, it would go back to 1.
        // Staying at 0.5 shows that setting the same surface is skipped.
        rig.Player.rightHandClimbConstraint.Weight = 0.5f;
        rig.Player.SetSurfaceType(AnimationSurfaceType.MetalBar);
        Assert.Equal(0.5f, rig.Player.rightHandClimbConstraint.Weight);
    }

    [Fact]
    public void Right_hand_steps_pass_only_while_the_hand_is_free()
    {
        using var rig = new Rig();
        var steps = new List<string>();
        rig.Player.OnLeftHandStep += () => steps.Add("left");
        rig.Player.OnRightHandStep += () => steps.Add("right");
        rig.Events.CallNoTransition("LeftHandStep;0");
        rig.Events.Call("RightHandStep");
        // From here the right hand is taken, so its next step is dropped while the left one still
        // passes. The hit further down blocks the right hand in the same way after the grab has
        // ended.
        rig.Player.GrabAnimation();
        rig.Events.Call("RightHandStep");
        rig.Events.Call("LeftHandStep");
        rig.Player.UngrabAnimation();
        rig.Player.HitAnimation();
        rig.Events.Call("RightHandStep");
        // Five steps were raised and two right ones were dropped, one during the grab and one
        // during the hit.
        Assert.Equal(["left", "right", "left"], steps);
        Assert.Equal(0f, rig.Player.rightHandAimRig!.Weight);
    }

    [Fact]
    public void A_hit_blends_the_attack_rig_in_holds_and_blends_out_by_the_clip_length()
    {
        using var rig = new Rig(hitLength: 1f);
        // On metal bars the right hand constraint stands at 1, so the hit has something to lower
        // and later restore.
        rig.Player.SetSurfaceType(AnimationSurfaceType.MetalBar);
        rig.Player.HitAnimation();
        // No time has passed yet: the hand lets go at once, while the attack rig blends in over
        // the next moments.
        Assert.Equal(0f, rig.Player.rightHandClimbConstraint!.Weight);
        rig.Host.StepSeconds(0.12f);
        Assert.Equal(1f, rig.Player.attackRig!.Weight);
        // This reaches 0.72 s of a clip of 1 s, so the rig is still held at full weight. The next
        // step reaches 1.12 s, past the clip's end, and the blend out must be done.
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(1f, rig.Player.attackRig.Weight);
        Assert.True(rig.Player.IsHitting);
        rig.Host.StepSeconds(0.4f);
        Assert.Equal(0f, rig.Player.attackRig.Weight);
        Assert.False(rig.Player.IsHitting);
        Assert.Equal(1f, rig.Player.rightHandClimbConstraint.Weight);
    }

    [Fact]
    public void A_throw_lowers_the_right_hand_ik_until_the_throw_clip_has_played()
    {
        using var rig = new Rig(throwLength: 0.5f);
        rig.Player.SetSurfaceType(AnimationSurfaceType.MetalBar);
        rig.Player.ThrowAnimation();
        Assert.Equal(0f, rig.Player.rightHandClimbConstraint!.Weight);
        rig.Host.StepSeconds(0.3f);
        // The second throw at 0.3 s starts the wait again, so the hand returns at 0.8 s and not at
        // 0.5 s. It is still down at 0.6 s and back at 0.9 s.
        rig.Player.ThrowAnimation();
        rig.Host.StepSeconds(0.3f);
        Assert.Equal(0f, rig.Player.rightHandClimbConstraint.Weight);
        rig.Host.StepSeconds(0.3f);
        Assert.Equal(1f, rig.Player.rightHandClimbConstraint.Weight);
    }

    [Fact]
    public void An_attack_overrides_the_hit_clip_by_the_held_item()
    {
        using var rig = new Rig(hitLength: 1f);
        var swing = new AnimationClip("Swing", 2f);
        rig.Player.PlayAttack(hasPickup: true, swing, usableItem: false);
        Assert.Equal(2f, rig.Player.AnimatorOverrides!.GetClipLength("Hit"));
        Assert.True(rig.Player.IsHitting);
        // Lets the swing of 2 s run out, so that IsHitting being false below is the answer to the
        // next call and not a leftover of this one.
        rig.Host.StepSeconds(2.5f);

        // A usable item starts no hit, and without a clip of its own the override falls back to
        // the 1 s default.
        rig.Player.PlayAttack(hasPickup: true, null, usableItem: true);
        Assert.False(rig.Player.IsHitting);
        Assert.Equal(1f, rig.Player.AnimatorOverrides.GetClipLength("Hit"));

        // With empty hands the swing is ignored although it is passed in: the default clip plays,
        // and the hit does start.
        rig.Player.PlayAttack(hasPickup: false, swing, usableItem: false);
        Assert.Equal(1f, rig.Player.AnimatorOverrides.GetClipLength("Hit"));
        Assert.True(rig.Player.IsHitting);
        Assert.EndsWith(" (Instance)", rig.Player.AnimatorOverrides.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_steps_closer_than_the_delay_play_one_sound()
    {
        using var rig = new Rig();
        var holder = rig.Host.CreateObject("Sound");
        holder.SetActive(false);
        var sound = holder.AddComponent<PlayerSound>();
        holder.SetActive(true);
        rig.Host.StepSeconds(0.5f);

        rig.Events.Call("LeftHandStep");
        rig.Events.Call("RightHandStep");
        // Both steps come at the same moment, so the second is swallowed even though it belongs to
        // the other hand. After 0.15 s the delay is over and a step sounds again.
        Assert.Equal(1, sound.StepsPlayed);
        rig.Host.StepSeconds(0.15f);
        rig.Events.Call("RightHandStep");
        Assert.Equal(2, sound.StepsPlayed);
    }

    [Fact]
    public void Events_run_in_order_and_call_no_transition_splits_the_layer()
    {
        using var rig = new Rig();
        var journal = new List<int>();
        rig.Events.Add("Step", () => journal.Add(1));
        rig.Events.Add("Step", () => journal.Add(2));
        // A layer that is not a number does not block the call; both actions still run, in the
        // order they were added.
        rig.Events.CallNoTransition("Step;x");
        // Calling or removing a name that was never added must pass quietly.
        rig.Events.Call("Missing");
        rig.Events.Remove("Missing");
        // Removes both actions under the name at once, so the call that follows adds nothing to
        // the journal.
        rig.Events.Remove("Step");
        rig.Events.Call("Step");
        Assert.Equal([1, 2], journal);
        Assert.False(rig.Events.TryGetStateEvents("none", out _));
    }

    /// <summary>
    /// The text before the first semicolon is the name and the next piece is the layer; further
    /// pieces are ignored. A missing or unreadable layer becomes 0, and null gives an empty name on
    /// layer 0.
    /// </summary>
    [Theory]
    [InlineData("Step", "Step", 0)]
    [InlineData("Step;1", "Step", 1)]
    [InlineData("Step;x", "Step", 0)]
    [InlineData("Step;2;junk", "Step", 2)]
    [InlineData(";3", "", 3)]
    [InlineData(null, "", 0)]
    public void A_name_and_layer_is_parsed_once_into_the_clip_event(string? text, string name, int layer)
    {
        AnimatorEvents.ParseNameAndLayer(text, out var parsedName, out var parsedLayer);
        Assert.Equal((name, layer), (parsedName, parsedLayer));

        var e = AnimatorEvents.NoTransitionEvent(0.25f, text ?? string.Empty);
        Assert.Equal((nameof(AnimatorEvents.CallNoTransition), name, layer, 0.25f), (e.FunctionName, e.StringParameter, e.IntParameter, e.Time));
    }

    [Fact]
    public void A_parsed_clip_event_and_its_text_form_reach_the_same_actions()
    {
        using var rig = new Rig();
        var steps = 0;
        rig.Events.Add("Step", () => steps++);
        rig.Events.CallNoTransition(AnimatorEvents.NoTransitionEvent(0f, "Step;0"));
        // This event carries the raw text with its ";0", while the one above was already split by
        // NoTransitionEvent. Both must find the actions stored under plain "Step", as must the
        // bare string, which makes three.
        rig.Events.CallNoTransition(new AnimationEvent(0f, nameof(AnimatorEvents.CallNoTransition), "Step;0"));
        rig.Events.CallNoTransition("Step");
        Assert.Equal(3, steps);
    }
}
