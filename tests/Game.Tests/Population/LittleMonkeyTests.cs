/*
 * Runs the zoo scene headless and checks its little monkeys through their state machines, bodies
 * and hand sockets. The nested Zoo loads the scene, switches the visitors' spawner off, steps one
 * frame and collects the monkeys sorted by name; the tests then set up a situation with Place,
 * Feeding or InHand. Within steps until a condition holds and returns the frames it took, which
 * the tests divide by 60 to check durations in seconds. In the feeding tests the order matters:
 * the monkey is prepared first, then the item goes into the player's hand, then it is dropped once
 * the monkey's hand is open.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.VR.Locomotion;
using Veltrane.Zoo.Actors;
using Zoo.Content.Actors;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Game.Tests.Actors;

namespace Zoo.Game.Tests.Population;

/// <summary>The little monkeys of the zoo's cage: righting themselves, going home, being put back, fear and feeding.</summary>
public sealed class LittleMonkeyTests
{
    /// <summary>The zoo as the game loads it, the visitors' spawner off, one frame stepped.</summary>
    private sealed class Zoo : IDisposable
    {
        /// <summary>
        /// A host passed in is taken as ready: its scene is loaded, its spawner is off and its
        /// first frame is stepped, so none of that is repeated here.
        /// </summary>
        public Zoo(HeadlessHost? loaded = null)
        {
            if (loaded != null)
            {
                Host = loaded;
                Monkeys = Find(loaded);
                return;
            }

            SceneCatalog.RegisterAll(Host.Host.Scenes);
            Host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
            // With the lifecycle object off before the first frame, no visitor turns up by itself
            // to frighten the monkeys; a test that needs one takes it from the pool.
            Host.Scene.FindObjectOfType<ActorsLifecycle>()!.SceneObject.SetActive(false);
            Host.StepFrame();
            Monkeys = Find(Host);
        }

        public HeadlessHost Host { get; } = new();

        public LittleMonkey[] Monkeys { get; }

        public T Get<T>() where T : Component => Host.Scene.FindObjectOfType<T>()!;

        public void Dispose() => Host.Dispose();

        private static LittleMonkey[] Find(HeadlessHost host)
        {
            var found = new List<LittleMonkey>();
            host.Scene.FindObjectsOfType(found);
            // Sorted by name, so that Monkeys[0] and Monkeys[1] mean the same animals in each run,
            // whatever order the scene search returns.
            return found.OrderBy(m => m.Name, StringComparer.Ordinal).ToArray();
        }
    }

    private static StateMachineModule States(LittleMonkey monkey) => monkey.GetComponent<StateMachineModule>()!;

    private static Rigidbody Body(LittleMonkey monkey) => monkey.GetComponent<Rigidbody>()!;

    private static T State<T>(LittleMonkey monkey) where T : Component => monkey.GetComponentInChildren<T>()!;

    /// <summary>
    /// Teleports a monkey. Body and transform are both written so that they agree before the next
    /// step, the velocities are cleared so that earlier motion does not carry on, and the body is
    /// woken so that physics acts on it in its new pose.
    /// </summary>
    private static void Place(LittleMonkey monkey, Vector3 position, Quaternion rotation)
    {
        var body = Body(monkey);
        body.Position = position;
        body.Rotation = rotation;
        monkey.Transform.Position = position;
        monkey.Transform.Rotation = rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.WakeUp();
    }

    /// <summary>Steps until the condition holds and returns the frames it took; fails when it never holds within <paramref name="maxFrames"/>.</summary>
    private static int Within(Zoo zoo, Func<bool> condition, int maxFrames, string what)
    {
        // StepUntil gives a negative number when the condition did not come true within the limit,
        // so zero is a valid result: it held already.
        var frames = zoo.Host.StepUntil(condition, maxFrames);
        Assert.True(frames >= 0, what);
        return frames;
    }

    /// <summary>
    /// The cosine of the lean from vertical: 1 upright, 0.5 at 60 degrees, 0 on its side, -1 upside
    /// down.
    /// </summary>
    private static float Upright(LittleMonkey monkey) => Vector3.Dot(monkey.Transform.Up, Vector3.UnitY);

    [Fact]
    public void Three_monkeys_sit_in_the_cage_idle_and_ready_watching_the_player()
    {
        using var zoo = new Zoo();
        Assert.Equal(3, zoo.Monkeys.Length);
        zoo.Host.StepFrames(10);
        foreach (var monkey in zoo.Monkeys)
        {
            Assert.Equal(ActorStates.Idle, States(monkey).CurrentStateID);
            Assert.True(State<LittleMonkeyIdleState>(monkey).IsReady);
            Assert.Equal(EyeTargetType.Player, monkey.GetComponent<AttentionModule>()!.CurrentTarget?.EyeTargetType);
            Assert.Equal(EyeTargetType.LittleMonkey, monkey.GetComponentInChildren<EyeTarget>()!.EyeTargetType);
            Assert.True(Upright(monkey) > 0.99f);
        }
    }

    /// <summary>A lean past 60 degrees from vertical sends the monkey into recovery at the next step; less does not.</summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(55f, false)]
    [InlineData(65f, true)]
    [InlineData(90f, true)]
    public void A_monkey_leaning_past_sixty_degrees_starts_to_recover(float lean, bool recovers)
    {
        using var zoo = new Zoo();
        var monkey = zoo.Monkeys[0];
        // The lift of 0.15 m gives the tilted body room above the floor. The leans of 55 and 65
        // degrees have cosines of about 0.57 and 0.42, on either side of the 0.5 that belongs to
        // 60 degrees.
        Place(monkey, monkey.Transform.Position + new Vector3(0f, 0.15f, 0f), monkey.Transform.Rotation * Quat.Euler(0f, 0f, lean));
        zoo.Host.StepFrame();
        Assert.Equal(recovers ? ActorStates.Standup : ActorStates.Idle, States(monkey).CurrentStateID);
    }

    [Fact]
    public void A_monkey_on_its_side_rights_itself_and_idles_two_upright_seconds_later_and_tipping_again_restarts_the_count()
    {
        using var zoo = new Zoo();
        var monkey = zoo.Monkeys[0];
        var recovery = State<LittleMonketShake>(monkey);
        Place(monkey, monkey.Transform.Position + new Vector3(0f, 0.15f, 0f), monkey.Transform.Rotation * Quat.Euler(0f, 0f, 90f));
        zoo.Host.StepFrame();
        Assert.Equal(ActorStates.Standup, States(monkey).CurrentStateID);
        // One second upright is half of what recovery needs, so the monkey must still be in
        // Standup here. The second tip then comes in the middle of a running count.
        Within(zoo, () => recovery.UprightTime > 1f, 60 * 6, "the monkey never came upright");
        Assert.Equal(ActorStates.Standup, States(monkey).CurrentStateID);

        // Tipped about the other axis this time; a single step has to set the running count back
        // to exactly zero.
        Place(monkey, monkey.Transform.Position + new Vector3(0f, 0.15f, 0f), monkey.Transform.Rotation * Quat.Euler(90f, 0f, 0f));
        zoo.Host.StepFrame();
        Assert.Equal(0f, recovery.UprightTime);

        var uprightFrames = 0;
        var frames = 0;
        // Counts upright frames in a row and drops to 0 at any frame leaning past 60 degrees, so
        // at the end it holds the last unbroken run. Two seconds are 120 frames; the range 119 to
        // 125 leaves a frame before and a few after. The limit of 600 frames ends the loop if the
        // monkey stays in Standup.
        while (States(monkey).CurrentStateID == ActorStates.Standup && frames++ < 60 * 10)
        {
            zoo.Host.StepFrame();
            uprightFrames = Upright(monkey) > 0.5f ? uprightFrames + 1 : 0;
        }

        Assert.Equal(ActorStates.Idle, States(monkey).CurrentStateID);
        Assert.InRange(uprightFrames, 119, 125);
        Assert.True(Upright(monkey) > 0.9f);
        // Recovery has to switch off the components that turned and shook the body, or they would
        // go on acting on an idle monkey.
        Assert.False(monkey.GetComponent<PlacementMatching>()!.Enabled);
        Assert.False(monkey.GetComponent<ShakeModule>()!.Enabled);
    }

    [Fact]
    public void A_monkey_five_metres_from_home_waits_five_to_ten_seconds_then_goes_home_and_idles_within_three_metres()
    {
        using var zoo = new Zoo();
        var monkey = zoo.Monkeys[1];
        var home = State<LittleMonkeyMoveToCenterState>(monkey).DefaultPoint;
        Place(monkey, new Vector3(-3.2f, 0.02f, 4.6f), monkey.Transform.Rotation);
        // The wait is between 5 and 10 s, so 12 s of frames cover the longest one, and the range
        // allows 0.1 s at both ends.
        var waited = Within(zoo, () => States(monkey).CurrentStateID == ActorStates.Walk, 60 * 12, "the state never came");
        Assert.InRange(waited / 60f, 4.9f, 10.1f);

        Within(zoo, () => States(monkey).CurrentStateID == ActorStates.Idle, 60 * 20, "the monkey never got home");
        var at = monkey.Transform.Position - home;
        at.Y = 0f;
        // The distance is measured on the ground, without height. The lower bound of 2.5 m shows
        // that the monkey stops soon after it comes within 3 m and does not walk on to the centre.
        Assert.InRange(at.Length(), 2.5f, 3f);
        Assert.False(monkey.GetComponent<PlacementMatching>()!.Enabled);
    }

    [Fact]
    public void A_held_monkey_does_not_count_down_its_way_home()
    {
        using var zoo = new Zoo();
        var monkey = zoo.Monkeys[1];
        var home = State<LittleMonkeyMoveToCenterState>(monkey);
        Place(monkey, new Vector3(-3.2f, 0.02f, 4.6f), monkey.Transform.Rotation);
        // Half a second away from home, so that the countdown is running before the monkey is
        // picked up.
        zoo.Host.StepFrames(30);
        var left = home.WaitTimer;
        zoo.Get<NonVrHandsGrabber>().Grab(monkey.GetComponent<Pickup>()!._mainGrip, HandType.Right);
        zoo.Host.StepFrames(5);
        Assert.True(monkey.GetComponent<Pickup>()!.CheckIsGrabbed());
        // Read after five frames, which gives the grab time to take hold. From here the timer must
        // keep exactly the same value for two seconds.
        var held = home.WaitTimer;
        zoo.Host.StepFrames(120);
        Assert.Equal(held, home.WaitTimer);
        // The grab may not refill the timer either: the value can have run down a little in the
        // frames before the hold, but not gone up.
        Assert.True(held <= left);
    }

    /// <summary>
    /// Outside its zone a monkey is put back only when two checks in a row find it and its landing point out of the
    /// player's sight; one below the floor goes back at once, seen or not.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(true, true, false, false)]
    [InlineData(true, true, true, true)]
    public void A_lost_monkey_is_put_back_only_while_unseen(bool seenFirst, bool seenSecond, bool underFloor, bool putBack)
    {
        using var zoo = new Zoo();
        var monkey = zoo.Monkeys[0];
        var unstuck = monkey.GetComponent<LittleMonkeyUnstuck>()!;
        var head = zoo.Get<NonVrLocomotion>().Rig.HeadTransform;
        // One place is on the ground at z = -4, on the player's side of the bars; the other is 5 m
        // under the floor. The monkey is lost in both.
        var lost = underFloor ? new Vector3(0f, -5f, 3f) : new Vector3(0.5f, 0.05f, -4f);
        Place(monkey, lost, Quaternion.Identity);

        // Turns the player's head straight at the lost monkey, or along +z, which is away from the
        // one at z = -4. It is called before each Check because a check judges the view of that
        // moment.
        void Look(bool seen) => head.Rotation = Quat.LookRotation(seen ? lost - head.Position : new Vector3(0f, 0f, 1f));
        Look(seenFirst);
        unstuck.Check();
        Look(seenSecond);
        unstuck.Check();

        var at = Body(monkey).Position;
        // The zone test is joined by limits on z and height, so that a monkey in front of the bars
        // or under the floor does not pass as being home.
        var inCage = zoo.Get<Zones>().CheckZone(at, [ZoneName.MonkeyZone]) && at.Z > 0f && at.Y > -0.5f;
        Assert.Equal(putBack, inCage);
        // When it is not put back it must not have moved at all, within 1 cm; no frame is stepped,
        // so Check alone can have moved it.
        Assert.Equal(!putBack, Vector3.Distance(at, lost) < 0.01f);
    }

    /// <summary>
    /// Rows give sideways and vertical velocity, the y part of the body's up vector and the
    /// expected length of the shift. Upright at rest there is none; falling at 0.5 m/s gives 0.03
    /// m; 10 m/s down and 12 m/s sideways both stop at the limit of 0.1 m. Upside down at rest,
    /// gravity still gives 0.00981 m.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0f, -0.5f, 1f, 0.03f)]
    [InlineData(0f, -10f, 1f, 0.1f)]
    [InlineData(12f, 0f, 1f, 0.1f)]
    [InlineData(0f, 0f, -1f, 0.00981f)]
    public void The_hips_trail_the_body_by_at_most_a_tenth_of_a_metre(float sideways, float down, float up, float shift)
    {
        using var host = new HeadlessHost();
        host.LoadScene("lag", _ => { });
        var lag = host.CreateObject("monkey").AddComponent<FullIKToAnimation>();
        var target = lag.TargetFor(new Vector3(sideways, down, 0f), new Vector3(0f, -9.81f, 0f), new Vector3(0f, up, 0f), 1f / 60f);
        Assert.Equal(shift, target.Length(), 4);
    }

    [Fact]
    public void A_visitor_climbing_into_the_cage_makes_the_ready_monkeys_cower_at_once_and_stare_at_it_until_it_is_gone()
    {
        using var zoo = new Zoo();
        zoo.Host.StepFrames(5);
        var pool = zoo.Get<ActorPooling>();
        Assert.True(pool.TryGet(new ActorTypes(ActorKind.Visitor), out var item, false));
        var visitor = item!.ActorBase!;
        // The visitor is made to stand still before it is spawned, so that it goes nowhere by
        // itself and the test alone decides when it enters the cage.
        ActorPathTests.StandStill(visitor);
        var at = zoo.Host.CreateObject("at").Transform;
        at.Position = new Vector3(-6f, 0f, -4f);
        visitor.Spawn(at, 0);
        zoo.Host.StepFrame();
        // A visitor outside the cage, at z = -4, does not frighten them; without this check the
        // later fear could come from its mere presence.
        Assert.All(zoo.Monkeys, m => Assert.Equal(ActorStates.Idle, States(m).CurrentStateID));

        var root = visitor.ActorInstaller!.GetModule<AnimatorModule>()!.Root;
        // Moving the root puts the visitor among the monkeys without playing the climb. One frame
        // later all of them must have reacted.
        root.Position = new Vector3(4f, 0f, 1.5f);
        zoo.Host.StepFrame();
        var eyes = visitor.GetComponentInChildren<EyeTarget>();
        foreach (var monkey in zoo.Monkeys)
        {
            Assert.Equal(ActorStates.ActorLiesCries, States(monkey).CurrentStateID);
            // The very same eye target is compared, not its type, so looking at some other eyes
            // would fail.
            Assert.Same(eyes, monkey.GetComponent<AttentionModule>()!.CurrentTarget);
            Assert.True(monkey.GetComponent<EmotionsModule>()!.HasEmotion(FaceBlendshapes.Sad));
        }

        visitor.Despawn();
        zoo.Host.StepFrames(2);
        Assert.All(zoo.Monkeys, m => Assert.Equal(ActorStates.Idle, States(m).CurrentStateID));
    }

    /// <summary>The first monkey sits just in front of the player, facing it, with an idle pack that never opens the take window.</summary>
    private static (LittleMonkey Monkey, NonVrHandsGrabber Grabber) Feeding(Zoo zoo)
    {
        var monkey = zoo.Monkeys[0];
        // With the sitting idle as the one state set in the pack, no other idle animation can open
        // the take window by chance and start feeding early.
        State<LittleMonkeyIdleState>(monkey)._animationPack = new LittleMonkeyStateAnimationPack { _idleState = LittleMonkeyFields.States.LM_SIT_IDLE };
        Place(monkey, new Vector3(-0.4f, 0.02f, 3.35f), Quaternion.Identity);
        // Idle is entered anew, although the monkey may be in it already, so that the replaced
        // pack is put to use.
        States(monkey).EnterFresh(ActorStates.Idle);

        // Once the animation it played before has faded out, its take window is shut for good.
        zoo.Host.StepFrames(30);
        monkey.SetTemp(ActorTempValues.TakePickup, false);
        return (monkey, zoo.Get<NonVrHandsGrabber>());
    }

    /// <summary>
    /// Takes an item from the pool by the name of its kind and returns it when the right hand
    /// really holds it. The wait is needed because the item reaches the hand some frames after
    /// Grab; a drop before that would test nothing.
    /// </summary>
    private static Pickup InHand(Zoo zoo, NonVrHandsGrabber grabber, string kind)
    {
        Assert.True(zoo.Get<PickupPooling>().TryGet(ScriptableEnum.Named<PickupTypes>(kind), out var item, true));
        var pickup = item!.Pickup!;
        grabber.Grab(pickup._mainGrip, HandType.Right);
        Within(zoo, () => grabber.IsGrabbedRight, 120, "the item never reached the hand");
        return pickup;
    }

    [Fact]
    public void A_banana_offered_for_two_seconds_is_taken_from_the_hand_and_eaten_with_crumbs()
    {
        using var zoo = new Zoo();
        var (monkey, grabber) = Feeding(zoo);
        var banana = InHand(zoo, grabber, "Banana");
        var offered = Within(zoo, () => States(monkey).CurrentStateID == ActorStates.TakePickup, 60 * 4, "the state never came");
        // The take window is shut, so the two seconds of offering are the one way into the state.
        // A time near zero would mean that the window had opened.
        Assert.InRange(offered / 60f, 1.9f, 2.2f);

        // Let go over the open hand: the hand takes it.
        var hand = monkey.GetComponent<BodyReferencesModule>()!.RightHandSocket!;
        // The hand opens some time after the state begins. Dropped earlier, the banana would find
        // no socket ready to take it.
        Within(zoo, () => hand.CanAttach, 60 * 3, "the hand never opened");
        grabber.Drop(HandType.Right);
        Within(zoo, () => hand.IsAttached, 60 * 4, "the banana was never taken");
        // One further frame shows that the hold lasts and is not undone right after the
        // attachment.
        zoo.Host.StepFrame();
        Assert.True(hand.IsAttached, "the hand let the banana go");

        var crumbs = new List<ParticlesPoolingItem>();
        Within(zoo, () => !banana.SceneObject.ActiveSelf, 60 * 5, "the banana was never eaten");
        zoo.Host.Scene.FindObjectsOfType(crumbs);
        // Single also fails if a second crumbs effect is active, so the banana must give exactly
        // one.
        var bite = crumbs.Single(c => c.ItemType.Value == new ParticlesTypes(ParticleKind.Crumbs).Value && c.SceneObject.ActiveSelf);
        Assert.Equal(2, bite.ParticleSystems[0].Bursts[0].Count);
        // Eating up the item does not end the state; the monkey stays in it for a while and goes
        // back to Idle later.
        Assert.Equal(ActorStates.TakePickup, States(monkey).CurrentStateID);
        Within(zoo, () => States(monkey).CurrentStateID == ActorStates.Idle, 60 * 8, "the state never came");
        Assert.False(hand.IsAttached);
        // The hand must be closed again, or an idle monkey could catch whatever comes near it.
        Assert.False(hand.CanAttach);
    }

    [Fact]
    public void An_item_that_is_no_food_is_thrown_back_up_and_forward_in_a_rage()
    {
        using var zoo = new Zoo();
        var (monkey, grabber) = Feeding(zoo);
        var tooth = InHand(zoo, grabber, "Tooth");
        Within(zoo, () => States(monkey).CurrentStateID == ActorStates.TakePickup, 60 * 4, "the state never came");
        var hand = monkey.GetComponent<BodyReferencesModule>()!.RightHandSocket!;
        Within(zoo, () => hand.CanAttach, 60 * 3, "the state never came");

        // Let go over the open hand: the hand takes it.
        grabber.Drop(HandType.Right);
        // Attached by force as well, so that the result does not depend on how the tooth falls.
        hand.ForceAttach(tooth.GetComponent<Socketable>()!);
        Within(zoo, () => !hand.IsAttached, 60 * 3, "the state never came");
        // The velocity is read one frame after the release, so that the throw has reached the
        // body.
        zoo.Host.StepFrame();
        var velocity = tooth.GetComponent<Rigidbody>()!.Velocity;
        // Place turned the monkey to face +z, so a forward throw shows as positive z and the
        // upward part as positive y.
        Assert.True(velocity.Y > 3f && velocity.Z > 3f, $"thrown at {velocity}");
        Assert.True(monkey.GetComponent<ShakeModule>()!.Enabled);
        Assert.True(tooth.SceneObject.ActiveSelf);
        Within(zoo, () => States(monkey).CurrentStateID == ActorStates.Idle, 60 * 5, "the state never came");
        Assert.False(monkey.GetComponent<ShakeModule>()!.Enabled);
    }

    [Fact]
    public void The_open_hand_gives_up_two_seconds_after_the_player_empties_both_hands_and_the_take_window_starts_it_at_once()
    {
        using var zoo = new Zoo();
        var (monkey, grabber) = Feeding(zoo);
        InHand(zoo, grabber, "Apple");
        // Opens the take window by hand. The state must then begin at the next frame and not after
        // two seconds of offering.
        monkey.SetTemp(ActorTempValues.TakePickup, true);
        zoo.Host.StepFrame();
        Assert.Equal(ActorStates.TakePickup, States(monkey).CurrentStateID);

        // Out of the hand's reach, still the one the player faces.
        Place(monkey, new Vector3(-0.1f, 0.02f, 4.2f), Quaternion.Identity);
        var hand = monkey.GetComponent<BodyReferencesModule>()!.RightHandSocket!;
        Within(zoo, () => hand.CanAttach, 60 * 3, "the state never came");
        // The hand must have lost sight of the apple before the drop. Otherwise it could take the
        // apple, and CanAttach would turn false for the wrong reason.
        Within(zoo, () => !hand.IsHovering, 60, "the hand still sees the apple");
        grabber.Drop(HandType.Right);
        // Counted from the drop, since the two seconds run from the moment both of the player's
        // hands are empty.
        var waited = Within(zoo, () => !hand.CanAttach, 60 * 4, "the state never came");
        Assert.InRange(waited / 60f, 1.9f, 2.2f);
        Within(zoo, () => States(monkey).CurrentStateID == ActorStates.Idle, 60, "the state never came");
    }

    [Fact]
    public void A_monkey_without_its_eating_animation_and_sounds_still_eats_and_says_so_once_each()
    {
        // Capturing starts before the scene is built, so that messages logged during loading are
        // counted too.
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        host.LoadScene("Zoo", scene =>
        {
            ZooScene.Build(scene, global::Zoo.Content.World.PlayerControls.Desktop);
            var monkey = scene.FindObject("LittleMonkey1")!;
            var controller = new global::Zoo.Engine.Animation.AnimatorController("Lacking");
            var layer = controller.AddLayer("Base Layer");
            foreach (var (name, clip) in global::Zoo.Content.Clips.LittleMonkeyClips.All())
            {
                // Copies every clip but the eating loop into a new controller, so the state
                // machine asks for a state the animator does not have.
                if (name != "LM_SIT_GET_FOOD_EAT_LOPP")
                {
                    layer.AddState(name, clip);
                }
            }

            monkey.GetComponent<global::Zoo.Engine.Animation.Animator>()!.Controller = controller;
            var feeding = monkey.GetComponentInChildren<LittleMonkeyTakeItemState>()!;
            feeding.eatSound = null;
            feeding.rejectSound = null;
        });
        // Repeats what the Zoo constructor does for a scene it loads itself, because it skips
        // these steps for a host passed in.
        host.Scene.FindObjectOfType<ActorsLifecycle>()!.SceneObject.SetActive(false);
        host.StepFrame();
        var zoo = new Zoo(host);
        var (monkey, grabber) = Feeding(zoo);
        var banana = InHand(zoo, grabber, "Banana");
        var hand = monkey.GetComponent<BodyReferencesModule>()!.RightHandSocket!;
        Within(zoo, () => hand.CanAttach, 60 * 5, "the hand never opened");
        grabber.Drop(HandType.Right);
        // Without the clip no "Eat" event comes from the animation, yet the banana must still
        // disappear and the monkey must return to Idle; it may not wait for the event for ever.
        Within(zoo, () => !banana.SceneObject.ActiveSelf, 60 * 10, "the banana was never eaten");
        Within(zoo, () => States(monkey).CurrentStateID == ActorStates.Idle, 60 * 8, "the monkey never idled again");
        // A count of exactly one shows that each lack is reported and that the report is not
        // repeated frame after frame.
        Assert.Equal(1, log.Count("[AnimatorModule] LittleMonkey1: the animator controller has no state"));
        Assert.Equal(1, log.Count("raised no \"Eat\" event"));
        Assert.Equal(1, log.Count("no eat sound"));
        Assert.Empty(log.Errors);
    }
}
