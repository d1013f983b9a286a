/*
 * Checks how characters play animations: state changes, layer weights, parameters, IK and root
 * motion events, and the coroutines that step through single animations and packs. Animated builds
 * a world with one character on a small controller and steps it one frame, and the tests then
 * advance time frame by frame. The coroutine tests pass callbacks that write begin and end times
 * to a journal, whose order and time differences are compared. The caller of Animated owns the
 * returned world and must dispose it.
 */
using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Zoo.Game.Tests.Actors;

public sealed class ActorAnimationTests
{
    /// <summary>
    /// The name "A" exists on both layers of the controller, so this one hash can refer to two
    /// states of different length.
    /// </summary>
    private static readonly int A = Animator.StringToHash("A");
    private static readonly int B = Animator.StringToHash("B");
    private static readonly int C = Animator.StringToHash("C");
    private static readonly int Idle = Animator.StringToHash("Idle");

    /// <summary>Base layer: "Strafe" (looping), "A" (1 s), "B" (2 s looping), "Idle"; upper layer: "Rest", "C" and a second "A".</summary>
    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("Test");
        controller.AddParameter("Mirror", AnimatorControllerParameterType.Bool);
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        controller.AddParameter("Count", AnimatorControllerParameterType.Int);
        var layer = controller.AddLayer("Base Layer");
        // Turns on the IK pass that the IK event and force transform tests rely on.
        layer.IKPass = true;
        layer.DefaultState = layer.AddState("Strafe", new AnimationClip("Loop", 1f, isLooping: true));
        layer.AddState("A", new AnimationClip("A", 1f));
        layer.AddState("B", new AnimationClip("B", 2f, isLooping: true));
        layer.AddState("Idle", new AnimationClip("Idle", 1f, isLooping: true));
        var upper = controller.AddLayer("Upper Body");
        upper.DefaultWeight = 0f;
        upper.DefaultState = upper.AddState("Rest", new AnimationClip("Rest", 1f, isLooping: true));
        upper.AddState("C", new AnimationClip("C", 0.5f));
        // At 3 s this differs from the 1 s "A" on the base layer, so a lookup that picks the wrong
        // layer shows up in the duration.
        upper.AddState("A", new AnimationClip("A2", 3f));
        return controller;
    }

    /// <summary>
    /// The culling module is returned along with the others so that a test can change visibility
    /// later. The extra callback adds further components to the same root, after the standard ones.
    /// </summary>
    internal static (ActorWorld World, AnimatorModule Module, ActorCullingModule Culling) Animated(bool visible = true, Action<SceneObject>? extra = null)
    {
        var world = ActorWorld.Build();
        AnimatorModule module = null!;
        ActorCullingModule culling = null!;
        // The module variables are filled inside this callback, so they are null until the
        // character has been built. The animator gets its controller before the animator module is
        // added.
        world.Character<PlainActor>("Visitor", root =>
        {
            var animator = root.AddComponent<Animator>();
            animator.Controller = Controller();
            culling = root.AddComponent<ActorCullingModule>();
            culling.alwaysVisible = visible;
            module = root.AddComponent<AnimatorModule>();
            extra?.Invoke(root);
        });
        // Tests start from a character that has already been through one update.
        world.Host.StepFrame();
        return (world, module, culling);
    }

    [Fact]
    public void Play_and_cross_fade_leave_a_running_state_alone_and_IsState_reads_the_state_being_left()
    {
        var (world, module, _) = Animated();
        using var _ = world;
        var animator = module.Animator;

        module.Play(A);
        world.Host.StepFrames(12);
        var t = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        // Playing the running state again must not restart it, so its time keeps growing past t.
        // With canReplaySelf it does restart, and one frame later it is still below 0.05.
        module.Play(A);
        world.Host.StepFrame();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > t);
        module.Play(A, canReplaySelf: true);
        world.Host.StepFrame();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 0.05f);

        module.CrossFadeInFixedTime(B, 0.2f);
        // These six frames end inside the 0.2 s fade, where the state being left still counts as
        // current. After twelve more the fade is over and B is reported.
        world.Host.StepFrames(6);
        Assert.True(module.IsState(A));
        Assert.False(module.IsState(B));
        world.Host.StepFrames(12);
        Assert.True(module.IsState(B));
        // IsState accepts several hashes and is true if one of them matches, so an empty call is
        // false.
        Assert.True(module.IsState(C, B));
        Assert.False(module.IsState());

        // Tables: the earlier layer wins, durations and loops come from the bake.
        Assert.Equal(0, module.GetLayerByState(A));
        Assert.Equal(1, module.GetLayerByState(C));
        // The default duration has a 0.2 s fade taken off: 1 - 0.2 = 0.8. Asking for layer 1 picks
        // the 3 s clip instead, giving 3 - 0.2 = 2.8.
        Assert.Equal(0.8f, module.GetStateDuration(A), 4);
        Assert.Equal(2.8f, module.GetStateDuration(A, 0.2f, 1), 4);
        Assert.True(module.IsStateLooping(B));
    }

    [Fact]
    public void Layer_weights_ease_toward_their_targets_and_only_plain_values_are_written()
    {
        var (world, module, _) = Animated();
        using var _ = world;
        module.SetLayerWeight(ActorAnimatorFields.Layers.UPPER_BODY, 1f);
        world.Host.StepFrame();
        // One frame moves the weight by 1/30 instead of jumping to the target.
        Assert.Equal(1f / 30f, module.Animator.GetLayerWeight(1), 4);
        world.Host.StepFrames(600);
        Assert.True(module.Animator.GetLayerWeight(1) > 0.99f);
        module.SetLayerWeight(1, 0f);
        world.Host.StepFrame();
        // The weight may still be slightly short of 1 when it turns back, hence the check to two
        // decimals.
        Assert.Equal(1f - (1f / 30f), module.Animator.GetLayerWeight(1), 2);

        var speed = Animator.StringToHash("Speed");
        // The literal 2.5 is a double, and like the string after it is ignored, leaving the
        // parameter at 0. The float 2.5f is accepted.
        module.SetValue(speed, 2.5);
        module.SetValue(speed, "fast");
        Assert.Equal(0f, module.Animator.GetFloat(speed));
        module.SetValue(speed, 2.5f);
        module.SetValue(Animator.StringToHash("Count"), 3);
        module.SetValue(Animator.StringToHash("Mirror"), true);
        Assert.Equal(2.5f, module.Animator.GetFloat(speed));
        Assert.Equal(3, module.Animator.GetInt(Animator.StringToHash("Count")));
        Assert.True(module.Animator.GetBool(Animator.StringToHash("Mirror")));
    }

    [Fact]
    public void An_invisible_character_raises_no_IK_event_but_keeps_its_root_motion_and_a_missing_state_is_reported_once()
    {
        var (world, module, culling) = Animated(visible: false);
        using var _ = world;
        var ik = 0;
        var moves = 0;
        module.OnAnimatorIKAction += _ => ik++;
        module.OnAnimatorMoveAction += () => moves++;
        world.Host.StepFrames(3);
        // Being hidden suppresses the IK event, while the move callback still comes once per
        // frame. Forcing visibility brings IK back at one event per frame.
        Assert.Equal(0, ik);
        Assert.Equal(3, moves);
        culling.SetForceVisible(true);
        world.Host.StepFrames(2);
        Assert.Equal(2, ik);

        using var log = Log.Capture();
        module.Play(Animator.StringToHash("Nowhere"));
        // Both calls use the same unknown hash, so the second one must not add another message.
        module.CrossFadeInFixedTime(Animator.StringToHash("Nowhere"));
        Assert.Equal(1, log.Count("no state with hash"));
    }

    [Fact]
    public void A_force_transform_key_puts_its_offset_pose_back_in_every_IK_pass()
    {
        // Assigned in the callback below, which runs while Animated builds the character.
        AnimatorForceTransformKey key = null!;
        var (world, _, _) = Animated(extra: root =>
        {
            var bone = root.Scene!.CreateObject("Ear", root.Transform);
            bone.Transform.LocalPosition = new Vector3(0.1f, 1.6f, 0f);
            key = bone.AddComponent<AnimatorForceTransformKey>();
            key.RotationOffset = new Vector3(0f, 0f, 30f);
            key.Scale = new Vector3(2f, 1f, 1f);
        });
        using var _ = world;
        // Moves the bone away from its starting pose, so that the next frame has something to
        // restore. The position comes back as it was at creation, while scale and rotation come
        // from the key's settings.
        key.Transform.LocalPosition = Vector3.Zero;
        world.Host.StepFrame();
        Assert.Equal(new Vector3(0.1f, 1.6f, 0f), key.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f, 1f, 1f), key.Transform.LocalScale);
        Assert.Equal(30f, Quat.ToEuler(key.Transform.LocalRotation).Z, 2);
        Assert.Equal(key.Transform.Position, key.Position);
    }

    /// <summary>
    /// The smallest animation record: one state hash, and no voice line.
    /// </summary>
    private sealed class Single(int state) : ActorStateAnimation
    {
        public override BitFlags PickupTypes => default;

        public override int State => state;

        public override Veltrane.Voicelines.VoicePrompt? voicelineID => null;
    }

    /// <summary>
    /// A pack built from given hashes. An enter state of 0 means there is none, and the journal
    /// then opens with the first action.
    /// </summary>
    private sealed class Pack(int enter, int idle, int exit, params ActorStateAnimationBase[] states) : ActorStateAnimationPack
    {
        public override BitFlags PickupTypes => default;

        public override int EnterState => enter;

        public override int IdleState => idle;

        public override int ExitState => exit;

        public override Veltrane.Voicelines.VoicePrompt? voicelineID => null;

        /// <summary>
        /// Hands the states to the inherited field, so it must be called before the pack is run. It
        /// returns the pack to allow chaining.
        /// </summary>
        public Pack Init()
        {
            _states = states;
            return this;
        }
    }

    /// <summary>
    /// Runs a record with a 0.2 s fade and logs each step as three words, such as "begin A 0.25".
    /// The tests split on spaces, so the time must stay the third word.
    /// </summary>
    private static IEnumerator Run(ActorStateAnimationBase record, AnimatorModule module, Vector2 idle, Vector2 actions, List<string> journal) =>
        record.StepByStep(module, null, idle, actions, 0.2f, s => journal.Add($"begin {Name(s)} {module.Time.Time:0.00}"), s => journal.Add($"end {Name(s)} {module.Time.Time:0.00}"));

    private static string Name(int hash) => hash == A ? "A" : hash == B ? "B" : hash == C ? "C" : hash == Idle ? "Idle" : hash == 0 ? "none" : "?";

    [Fact]
    public void A_single_animation_of_one_second_with_a_fifth_second_fade_waits_six_tenths()
    {
        var (world, module, _) = Animated();
        using var _ = world;
        var journal = new List<string>();
        var start = world.Host.Time.Time;
        var routine = module.StartRoutine(Run(new Single(A), module, Vector2.Zero, Vector2.One, journal));
        world.Host.StepUntil(() => !routine.IsRunning, 200);
        Assert.Equal(2, journal.Count);
        var waited = float.Parse(journal[1].Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture) - start;
        // The clip lasts 1 s and a fade is taken off twice: 1 - 0.2 - 0.2 = 0.6. One decimal
        // leaves room for the frame step.
        Assert.Equal(0.6f, waited, 1);
        world.Host.StepFrames(20);
        // Once the animation has ended, the character must be back in its default state.
        Assert.True(module.IsState(ActorAnimatorFields.States.STRAFE) || module.Animator.GetCurrentAnimatorStateInfo(0).ShortNameHash == Animator.StringToHash("Strafe"));
    }

    [Fact]
    public void An_interrupted_pack_ends_its_idle_pause_runs_no_more_turns_and_plays_its_exit_in_full()
    {
        var (world, module, _) = Animated();
        using var _ = world;
        var journal = new List<string>();
        var pack = new Pack(0, Idle, B, new Single(C)).Init();
        // The pack has one state, so the random choice can only be C.
        pack.SetRandomState(null, null);
        var routine = module.StartRoutine(Run(pack, module, new Vector2(5f, 5f), new Vector2(3f, 3f), journal));
        // Until the idle entry exists, FirstOrDefault gives null, which the journal does not
        // contain, so stepping goes on. The frame limit keeps a stuck routine from looping
        // forever.
        world.Host.StepUntil(() => journal.Contains(journal.FirstOrDefault(j => j.StartsWith("begin Idle", StringComparison.Ordinal))!), 200);
        world.Host.StepFrames(10);
        // Interrupts in the middle of the 5 s idle pause. The actions value of (3, 3) would allow
        // more turns, yet the journal shows C once and then goes straight to the exit.
        pack.ForceInterrupt(true);
        world.Host.StepUntil(() => !routine.IsRunning, 400);

        var names = journal.Select(j => string.Join(' ', j.Split(' ').Take(2))).ToArray();
        Assert.Equal(new[] { "begin C", "end C", "begin Idle", "end Idle", "begin B", "end B" }, names);
        // The interrupt flag is cleared by the end of the run, so it does not carry over into
        // another one.
        Assert.False(pack.IsInterrupted);
        var exitBegin = float.Parse(journal[4].Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
        var exitEnd = float.Parse(journal[5].Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
        // The exit clip B is 2 s long and loses one fade, 2 - 0.2 = 1.8, unlike the single
        // animation, which loses two.
        Assert.Equal(1.8f, exitEnd - exitBegin, 1);
    }
}
