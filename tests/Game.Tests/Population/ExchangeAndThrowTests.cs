/*
 * Plays the visitor's exchanges with the player: throwing, taking an offered item, holding one out
 * and eating. Fixture.Build makes a world with one spawned, empty-handed visitor, a pickup pool
 * and a player whose head, body and hands are separate objects. A test then claims items,
 * force-attaches them to hand sockets, changes the actor's state and steps frames to see what
 * follows. Tests that need the player near call Face first, because Build leaves the player's body
 * far off. Launch speed, choice of hand and eating outcome are also checked directly through
 * static methods.
 */
using System.Numerics;
using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.VR.Locomotion;
using Veltrane.Zoo.Actors;
using Zoo.Content.Actors;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Game.Tests.Actors;

namespace Zoo.Game.Tests.Population;

public sealed class ExchangeAndThrowTests
{
    /// <summary>One pooled visitor standing still, a pickup pool, a player head, hand and pickup hub.</summary>
    private sealed class Fixture : IDisposable
    {
        public ActorWorld World { get; init; } = null!;

        public ActorZoo Actor { get; init; } = null!;

        public PickupPooling Pickups { get; init; } = null!;

        public TestHands Hands { get; init; } = null!;

        public NearestToPlayerActor Nearest { get; init; } = null!;

        public PickupListenerService Listener { get; init; } = null!;

        public Transform Head { get; init; } = null!;

        /// <summary>The player's body: a kinematic capsule on the player's layer, 1.2 m tall, its head inside its top.</summary>
        public Rigidbody PlayerBody { get; init; } = null!;

        public Veltrane.VR.Vignette Vignette { get; init; } = null!;

        public BodyReferencesModule Body => Actor.ActorInstaller!.GetModule<BodyReferencesModule>()!;

        /// <summary>
        /// Claims an item of the named kind from the pool and fails the test if there is none to
        /// give. Each call is a new claim, so with a small pool a later call can return an item
        /// that an earlier one already got.
        /// </summary>
        public PickupPoolingItem Item(string kind)
        {
            Assert.True(Pickups.TryGet(ScriptableEnum.Named<PickupTypes>(kind), out var item, true));
            return item!;
        }

        /// <summary>The player's head (and body) some way in front of the visitor, facing it, and this visitor the one it faces.</summary>
        public void Face(float distance = 1.5f)
        {
            var root = Actor.ActorInstaller!.GetModule<AnimatorModule>()!.Root;
            // Both the rigidbody and its transform are moved, so physics and scene agree on the
            // place at once, without a step in between. The head goes 1 m above the body's origin.
            PlayerBody.Position = root.Position + (root.Forward * distance);
            PlayerBody.Transform.Position = PlayerBody.Position;
            Head.Position = PlayerBody.Position + (Vector3.UnitY * 1f);
            // Half a turn about the vertical on top of the visitor's own rotation makes the head
            // look back at the visitor.
            Head.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * root.Rotation;
            // Build sets the calculation period to int.MaxValue, so the nearest actor is evaluated
            // here by hand. The assertion after it stops a test early if the visitor is not the
            // one faced.
            Nearest.Evaluate(Head.Position, Head.Forward);
            Assert.Same(Actor, Nearest.NearestActor);
        }

        public void Dispose() => World.Dispose();

        public static Fixture Build()
        {
            // These locals are filled inside the callback given to ActorWorld.Build and copied
            // into the fixture at the end, so the callback has to assign each of them before Build
            // returns.
            PickupPooling pickups = null!;
            var hands = new TestHands();
            NearestToPlayerActor nearest = null!;
            PickupListenerService listener = null!;
            Transform head = null!;
            Rigidbody playerBody = null!;
            Veltrane.VR.Vignette vignette = null!;
            var world = ActorWorld.Build((w, scene, context) =>
            {
                w.Pool._prefabs.Add(ActorTemplates.Visitor);
                var ground = scene.CreateObject("Ground");
                ground.Layer = global::Zoo.Content.PhysicsLayers.Ground;
                // The box is 1 m thick, so a centre at -0.5 puts its top face at height 0.
                ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
                ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
                var bindings = context.SceneObject.GetComponent<Zoo.Engine.Injection.SceneInstaller>()!;
                pickups = bindings.Bind(scene.CreateObject("Pickups").AddComponent<PickupPooling>());
                // The banana test relies on this small count: with more spare bananas its last
                // claim could get a fresh one instead of the first one again.
                pickups._poolingItemCount = new global::Interaction.PoolingItemCount(2, 2, false, false);
                pickups._prefabs.AddRange(Zoo.Content.Items.ZooPickupTemplates.All());
                pickups._prefabs.AddRange(Zoo.Content.Items.CarriedItems.All());
                listener = bindings.Bind(scene.CreateObject("Pickup Listener").AddComponent<PickupListenerService>());
                var player = scene.CreateObject("Player");
                var body = player.AddComponent<TestPlayerBody>();
                var headObject = scene.CreateObject("Head", player.Transform);
                head = headObject.Transform;
                headObject.AddComponent<EyeTarget>()._eyeTargetType = EyeTargetType.Player;
                var rig = player.AddComponent<LocomotionRig>();
                rig.headTransform = head;
                body.Rig = rig;
                var bodyObject = scene.CreateObject("Player Body");
                bodyObject.Layer = global::Zoo.Content.PhysicsLayers.Player;
                // Parked beyond the ground, whose edge lies at z = -20. Being kinematic, the body
                // does not fall from there, and it stays out of the visitor's way until Face moves
                // it.
                bodyObject.Transform.Position = new Vector3(0f, 0f, -30f);
                var capsule = bodyObject.AddComponent<CapsuleCollider>();
                capsule.Height = 1.2f;
                capsule.Radius = 0.3f;
                // Half the height, so the object's origin is at the capsule's foot and the capsule
                // spans 0 to 1.2 m.
                capsule.Center = new Vector3(0f, 0.6f, 0f);
                playerBody = bodyObject.AddComponent<Rigidbody>();
                playerBody.IsKinematic = true;
                body.Rigidbody = playerBody;
                bindings.Override<ILocomotion>(body);
                vignette = scene.CreateObject("Vignette").AddComponent<Veltrane.VR.Vignette>();
                bindings.Override(vignette);
                bindings.Override<IHandsGrabber>(hands);
                nearest = bindings.Bind(scene.CreateObject("Nearest").AddComponent<NearestToPlayerActor>());
                nearest._calculationPeriod = int.MaxValue;
            });
            world.Host.StepFrame();
            Assert.True(world.Pool.TryGet(new ActorTypes(ActorKind.Visitor), out var item, false));
            var actor = (ActorZoo)item!.ActorBase!;
            ActorPathTests.StandStill(actor);
            actor.Spawn(null, 0);
            // Empties the sockets of whatever spawning put there, so that a test alone decides
            // what the hands hold.
            actor.ActorInstaller!.GetModule<SocketModule>()!.ReleaseSockets();
            world.Host.StepFrame();
            return new Fixture { World = world, Actor = actor, Pickups = pickups, Hands = hands, Nearest = nearest, Listener = listener, Head = head, PlayerBody = playerBody, Vignette = vignette };
        }
    }

    [Fact]
    public void A_visitors_loadout_never_takes_the_cages_own_banana_back_from_the_pool()
    {
        using var f = Fixture.Build();
        var placer = f.World.Scene.CreateObject("Loose Items").AddComponent<Zoo.Content.Interaction.LooseItemsPlacer>();
        placer.pool = f.Pickups;
        placer.items.Add((PickupKind.Banana, new Vector3(0f, 0.1f, 3f)));
        // The placer has to claim its banana in this step, before the calls to Item; otherwise
        // there would be no placed banana for the later claims to leave alone.
        f.World.Host.StepFrame();
        var cages = placer.Placed.Single().GetComponent<PickupPoolingItem>()!;

        // Two bananas at most: the second claim gets the free one, the third takes back that one, never the cage's.
        var first = f.Item("Banana");
        var third = f.Item("Banana");
        Assert.Same(first, third);
        Assert.NotSame(cages, third);
        Assert.True(cages.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The expected speeds fit sqrt(g * d / sin 2a), where d is the distance plus height / tan a.
    /// For 35 degrees, 6 m and 1.5 m up, d = 6 + 1.5 / 0.700 = 8.14, and sqrt(9.81 * 8.14 / 0.940)
    /// = 9.22. The zero rows have no finite root: sin 2a vanishes at 0 and 90 degrees, and 1 m with
    /// a 5 m drop at 35 degrees gives d = 1 - 7.14, which is negative.
    /// </summary>
    [Theory]
    [InlineData(45f, 10f, 0f, 9.905f)]
    [InlineData(35f, 10f, 0f, 10.217f)]
    [InlineData(35f, 6f, 1.5f, 9.22f)]
    [InlineData(0f, 10f, 0f, 0f)]
    [InlineData(90f, 10f, 0f, 0f)]
    [InlineData(35f, 1f, -5f, 0f)]
    public void The_launch_speed_reaches_the_target_or_is_zero_when_no_finite_arc_exists(float angle, float distance, float height, float speed)
    {
        var v = ActorThrowState.CalcBallisticVelocityVectorWithDrag(Vector3.Zero, new Vector3(0f, height, distance), angle, 0f, 1f, 9.81f);
        Assert.Equal(speed, v.Length(), 2);
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));
        // A zero vector has no direction, so the angle is checked only for a real launch. The
        // target lies along +z, which makes the elevation the arc tangent of Y over Z.
        if (speed > 0f)
        {
            Assert.Equal(angle, MathF.Atan2(v.Y, v.Z) * 180f / MathF.PI, 1);
        }
    }

    /// <summary>
    /// An empty name leaves that hand empty, and an empty result means that nothing is thrown.
    /// Banana and apple are throwable, ice cream and donut are not; with a throwable item in both
    /// hands the left one goes.
    /// </summary>
    [Theory]
    [InlineData("Banana", "", "left")]
    [InlineData("IceCream", "Banana", "right")]
    [InlineData("", "Apple", "right")]
    [InlineData("Banana", "Apple", "left")]
    [InlineData("IceCream", "Donut", "")]
    public void The_throw_leaves_a_hand_whose_item_is_throwable(string left, string right, string thrown)
    {
        using var f = Fixture.Build();
        var body = f.Body;
        if (left != "")
        {
            body.LeftHandSocket!.ForceAttach(f.Item(left).Socketable!);
        }

        if (right != "")
        {
            body.RightHandSocket!.ForceAttach(f.Item(right).Socketable!);
        }

        var throwables = VisitorExchangeStates.Throwables();
        var hand = ActorThrowState.ThrowingHand(body.LeftHandSocket, body.RightHandSocket, throwables);
        Assert.Same(thrown switch { "left" => body.LeftHandSocket, "right" => body.RightHandSocket, _ => null }, hand);

        // Played out: the throwable item leaves that hand at the clip's event, the other stays, the guide hears of it.
        f.World.Host.StepSeconds(0.2f);
        var announced = 0;
        // Subscribed after the items were claimed and attached, so the count holds only what the
        // throw itself sets off.
        f.Listener.OnPickupEnabled += () => announced++;
        // The item expected to stay has to be read before the state change, while both hands are
        // still as set up. It is null if the other hand was empty. When nothing is thrown, the
        // left item is the one followed.
        var kept = thrown == "left" ? body.RightHandSocket!.GetFirst() : body.LeftHandSocket!.GetFirst();
        f.Actor.StateMachine.ChangeState(ActorStates.Throw);
        f.World.Host.StepSeconds(0.6f);
        if (hand != null)
        {
            Assert.False(hand.IsAttached);
            Assert.Equal(1, announced);
        }
        else
        {
            Assert.Equal(0, announced);
        }

        if (kept != null)
        {
            // Either hand will do: the check is that the item is still held, not which hand holds
            // it.
            Assert.Contains(kept, body.LeftHandSocket!.Socketables.Concat(body.RightHandSocket!.Socketables));
        }
    }

    /// <summary>
    /// Hits are read from the vignette, breaks from a counting component on the apple, and damage
    /// from the player's health. Together they tell a single harmless hit from a miss, a double hit
    /// or a hurting one.
    /// </summary>
    [Fact]
    public void A_fruit_thrown_at_the_player_gives_one_hit_without_damage_and_breaks_what_breaks()
    {
        using var f = Fixture.Build();
        var apple = f.Item("Apple");
        // Added before the throw, so that the component is already on the apple when it strikes.
        var breaks = apple.SceneObject.AddComponent<CountedBreak>();
        f.Body.RightHandSocket!.ForceAttach(apple.Socketable!);
        f.Face(distance: 4f);
        var toss = f.Actor.GetComponent<ActorThrowState>()!;
        // Set to 1 so that the single CanEnter check below can be expected to pass.
        toss._chance = 1;
        f.Actor.ActorInstaller!.GetModule<AttentionModule>()!.SetTarget(f.Head.SceneObject.GetComponent<EyeTarget>());
        Assert.True(toss.CanEnter);
        Assert.False(f.Actor.GetTemp<bool>(ActorTempValues.HasThrowableLeft));
        Assert.True(f.Actor.GetTemp<bool>(ActorTempValues.HasThrowableRight));
        f.Vignette._lerpSpeed = 0f;
        f.Vignette.Visibility = 0f;
        f.Actor.StateMachine.ChangeState(ActorStates.Throw);

        // The apple passes through the body (it would bounce off the top of this capsule): the flight's line crosses
        // the body on the way and again after, and the player is hit once.
        foreach (var collider in apple.SceneObject.GetComponentsInChildren<Collider>())
        {
            Physics.IgnoreCollision(collider, f.PlayerBody.GetComponent<Collider>()!);
        }

        var hits = 0;
        // At 60 frames a second this is 2.5 seconds, time for the throw clip and the flight past
        // the player.
        for (var frame = 0; frame < 150; frame++)
        {
            f.World.Host.StepFrame();
            // The vignette is hidden again after each sighting. Without that one hit would be
            // counted in frame after frame, and a second hit could not be told from the first.
            if (f.Vignette.CurrentVisibility > 0.5f)
            {
                hits++;
                f.Vignette.Visibility = 0f;
            }
        }

        Assert.Equal(1, hits);
        Assert.Equal(1, breaks.Count);
        Assert.Equal(1f, f.World.Scene.FindObjectOfType<Veltrane.Zoo.PlayerDamageController>()!.Health);
    }

    /// <summary>
    /// Records how often it is told to break and does nothing else, so the apple stays intact for
    /// the rest of the flight.
    /// </summary>
    private sealed class CountedBreak : Component, IBreakable
    {
        public int Count { get; private set; }

        public void Break() => Count++;
    }

    [Fact]
    public void An_offered_item_is_taken_after_two_seconds_and_a_break_of_one_frame_restarts_the_count()
    {
        using var f = Fixture.Build();
        var take = f.Actor.GetComponent<ActorTakePickupState>()!;
        var attention = f.Actor.ActorInstaller!.GetModule<AttentionModule>()!;
        var apple = f.Item("Apple");
        f.Face();

        // Counts the frames until the visitor may take the apple. The step comes first, so what is
        // set in one frame is seen by the next frame's step. At frame breakAt the hand is empty
        // for that one frame; frames start at 1, so -1 means no break.
        int FramesUntilTaken(int breakAt)
        {
            for (var frame = 1; frame <= 400; frame++)
            {
                f.World.Host.StepFrame();
                attention.SetTarget(f.Head.SceneObject.GetComponent<EyeTarget>());
                f.Hands.Held = frame == breakAt ? null : apple.Pickup!.GetComponent<GripBase>();
                if (take.CanEnter)
                {
                    return frame;
                }
            }

            // Not taken within 400 frames; -1 lies outside both expected ranges and so fails the
            // test.
            return -1;
        }

        var straight = FramesUntilTaken(breakAt: -1);
        // Two seconds at 60 frames a second are 120 frames, with one frame of tolerance either
        // way.
        Assert.InRange(straight, 119, 121);
        // The same state serves both runs, so its count has to go back to zero or the second run
        // would start with the first one's time.
        take._timer = 0f;
        var broken = FramesUntilTaken(breakAt: 60);
        // The gap at frame 60 throws away the first second, so a full 120 frames follow it and the
        // item is taken at about frame 180. Had the count merely paused, it would be about 121.
        Assert.InRange(broken, 60 + 119, 60 + 121);

        // Nothing held, or a visitor the player does not face: no count at all.
        take._timer = 0f;
        f.Hands.Held = null;
        // Longer than the two seconds needed, so a count that ran on without an item would have
        // finished by now.
        f.World.Host.StepSeconds(2.5f);
        Assert.False(take.CanEnter);
    }

    /// <summary>
    /// The coin decides only between two free hands, 0 for left and 1 for right. One full hand
    /// leaves the other, whatever the coin. With both full the answer is right, even for coin 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, true)]
    [InlineData(false, false, 1, false)]
    [InlineData(true, false, 0, false)]
    [InlineData(false, true, 1, true)]
    [InlineData(true, true, 0, false)]
    public void The_taking_hand_is_a_free_one_and_either_when_both_are(bool leftHolds, bool rightHolds, int coin, bool left) =>
        Assert.Equal(left, ActorTakePickupState.TakesWithLeft(leftHolds, rightHolds, coin));

    [Fact]
    public void With_both_hands_full_the_visitor_takes_with_the_right_and_drops_what_it_held()
    {
        using var f = Fixture.Build();
        var iceCream = f.Item("IceCream");
        var donut = f.Item("Donut");
        f.Body.LeftHandSocket!.ForceAttach(iceCream.Socketable!);
        f.Body.RightHandSocket!.ForceAttach(donut.Socketable!);
        f.Face();
        // The assertions that follow run without a step in between, so choosing the hand and
        // dropping its item have to happen while the state is being entered.
        f.Actor.StateMachine.ChangeState(ActorStates.TakePickup);
        var take = f.Actor.GetComponent<ActorTakePickupState>()!;
        Assert.Same(f.Body.RightHandSocket, take.HandSocket);
        Assert.False(f.Body.RightHandSocket.IsAttached);
        Assert.True(donut.SceneObject.ActiveSelf, "dropped");
        Assert.Same(iceCream.Socketable, f.Body.LeftHandSocket.GetFirst());

        // The hand opens once it has reached out, and closes again when nobody hands anything over.
        f.World.Host.StepSeconds(0.6f);
        Assert.True(f.Body.RightHandSocket.CanAttach);
        f.World.Host.StepSeconds(2.5f);
        Assert.False(f.Body.RightHandSocket.CanAttach);

        // Back at the bars, where the ice cream it still holds is held out next (unless it climbs into the cage).
        Assert.Contains(f.Actor.StateMachine.CurrentStateID, new[] { ActorStates.Interact, ActorStates.GivePickup, ActorStates.EnterCage });
    }

    [Fact]
    public void A_visitor_holds_its_item_out_for_twenty_five_to_thirty_five_seconds_then_drops_it()
    {
        using var f = Fixture.Build();
        var donut = f.Item("Donut");
        f.Body.LeftHandSocket!.ForceAttach(donut.Socketable!);
        var give = f.Actor.GetComponent<ActorGivePickupState>()!;
        // Taken before the state change. The end of the offer is set somewhere in the 1.5 seconds
        // stepped next, which is why the upper bound below is widened by that much.
        var start = f.World.Host.Host.Time.Time;
        f.Actor.StateMachine.ChangeState(ActorStates.GivePickup);
        f.World.Host.StepSeconds(1.5f);
        Assert.Same(f.Body.LeftHandSocket, give.GivingSocket);
        Assert.InRange(give.OfferEnd - start, 25f, 35f + 1.5f);
        Assert.True(f.Body.LeftHandSocket.CanUnattach);

        // Steps to 0.2 seconds before the drawn end, then 0.4 seconds further, which is 0.2 past
        // it. With an end at 30 the item is checked at 29.8, still held, and at 30.2, gone.
        f.World.Host.StepSeconds(give.OfferEnd - f.World.Host.Host.Time.Time - 0.2f);
        Assert.True(f.Body.LeftHandSocket.IsAttached);
        f.World.Host.StepSeconds(0.4f);
        Assert.False(f.Body.LeftHandSocket.IsAttached);
        Assert.True(donut.SceneObject.ActiveSelf, "dropped, not put away");
    }

    /// <summary>
    /// The coin matters only for food on the bad list: 0 is a dislike, 1 is throwing up. Kinds that
    /// are not on the list, "None" among them, count as liked.
    /// </summary>
    [Theory]
    [InlineData("Apple", 0, EatOutcome.Like)]
    [InlineData("Apple", 1, EatOutcome.Like)]
    [InlineData("Banana", 0, EatOutcome.Dislike)]
    [InlineData("Banana", 1, EatOutcome.ThrowUp)]
    [InlineData("None", 1, EatOutcome.Like)]
    public void Good_food_is_liked_and_bad_food_disliked_or_thrown_up(string kind, int coin, EatOutcome outcome) =>
        Assert.Equal(outcome, ActorEatState.Outcome(ScriptableEnum.Named<PickupTypes>(kind).Value, VisitorExchangeStates.BadFood(), coin));

    /// <summary>
    /// A forced attachment is not a meal: the state is left as it was, so that row ends after the
    /// first state check.
    /// </summary>
    [Theory]
    [InlineData("Apple", false, true)]
    [InlineData("Banana", false, true)]
    [InlineData("Apple", true, false)]
    public void Food_in_the_mouth_is_eaten_and_the_visitor_goes_back_or_leaves(string kind, bool forced, bool eaten)
    {
        using var f = Fixture.Build();
        var eat = f.Actor.GetComponent<ActorEatState>()!;
        var food = f.Item(kind);
        // A known state to start from, so that the row which is not eaten has something definite
        // to stay in.
        f.Actor.StateMachine.ChangeState(ActorStates.Idle);

        // As the mouth socket does when it takes the food (a free banana touching the character would knock it out).
        food.Socketable!.IsAttached = true;
        eat.OnAttached(food.Socketable!, forced);
        Assert.Equal(eaten ? ActorStates.Eat : ActorStates.Idle, f.Actor.StateMachine.CurrentStateID);
        if (!eaten)
        {
            return;
        }

        // Eating can end in two ways, by a change of state or by the whole visitor being put away,
        // so both stop the wait. The limit is 600 frames, ten seconds.
        f.World.Host.StepUntil(() => f.Actor.StateMachine.CurrentStateID != ActorStates.Eat || !f.Actor.SceneObject.ActiveSelf, 60 * 10);
        Assert.False(food.SceneObject.ActiveSelf, "swallowed: back in its pool");
        if (eat.LastOutcome == EatOutcome.Like)
        {
            Assert.Equal(ActorStates.Idle, f.Actor.StateMachine.CurrentStateID);
        }
        else
        {
            // Outside the cages a sick visitor runs off; with no despawn point it is put away at once.
            Assert.True(f.Actor.StateMachine.CurrentStateID == ActorStates.RunToDespawnPoint || !f.Actor.SceneObject.ActiveSelf);
        }

        // The coin is drawn by the state itself here, so a banana may end as a dislike or as
        // throwing up; only liked or not liked is certain.
        Assert.Equal(kind == "Apple", eat.LastOutcome == EatOutcome.Like);
    }
}
