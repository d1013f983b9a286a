/*
 * Plays the complete zoo scene through the keyboard and mouse: pulling items into the hand,
 * carrying, throwing, socketing a hat for a quest, dragging a visitor, and refusing to start when
 * a binding is missing. The nested Zoo fixture loads the scene, finds the objects the tests need
 * and lets 30 frames pass. Most tests then call PullIntoHand, which aims, presses the grab key and
 * waits, before they move the player or throw. Frames updates input ahead of each simulation step,
 * so device state has to be set before it is called. Captured logs are checked at the end to catch
 * errors that did not break the behaviour under test.
 */
using System.Numerics;
using Quests;
using Veltrane.VR;
using Veltrane.VR.Locomotion.States;
using Zoo.Content;
using Zoo.Content.Interaction;
using Zoo.Content.Player;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Input;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Interaction;

/// <summary>The hand in the zoo scene as the game loads it (player, interaction core, shelf, dummy, quests), driven by keys.</summary>
public sealed class ZooSceneGrabTests
{
    /// <summary>
    /// Inside this test class the name Zoo means this fixture and hides the namespace Zoo, which is
    /// why full names further down start with global::.
    /// </summary>
    private sealed class Zoo : IDisposable
    {
        /// <summary>
        /// The optional adjust callback changes the installer's bindings before the scene starts.
        /// The lookups below run in the missing-binding tests too, so the objects must exist even
        /// when nothing is started.
        /// </summary>
        public Zoo(Action<ZooSceneInstaller>? adjust = null)
        {
            Input = InputSystem.Of(Host.Host);
            Host.LoadScene("Zoo", scene => ZooScene.Build(scene, PlayerControls.Desktop, adjust));
            var scene = Host.Scene;
            Grabber = scene.FindObjectOfType<NonVrHandsGrabber>()!;
            Attractor = scene.FindObjectOfType<NonVrHandAttractor>()!;
            Hud = scene.FindObjectOfType<InteractionPromptHud>()!;
            Player = scene.FindObject("Player")!;
            Avatar = Player.Transform.Find("Avatar")!;
            var slots = new List<ItemSocket>();
            scene.FindObjectsOfType(slots);
            // Single makes the fixture fail at once if the scene has no hat slot or more than one.
            HatSlot = slots.Single(s => s.SceneObject.Name == "Slot Hat");
            DummyHatSocket = scene.FindObject("Test Dummy")!.Transform.Find("Hat Socket")!.SceneObject.GetComponent<Socket>()!;
            Frames(30);
        }

        public HeadlessHost Host { get; } = new();

        public InputSystem Input { get; }

        public NonVrHandsGrabber Grabber { get; }

        public NonVrHandAttractor Attractor { get; }

        public InteractionPromptHud Hud { get; }

        public SceneObject Player { get; }

        public Transform Avatar { get; }

        public ItemSocket HatSlot { get; }

        public Socket DummyHatSocket { get; }

        /// <summary>
        /// Looked up again on each read, and throws unless exactly one placed item has a name
        /// starting with Banana; tests keep the result in a local.
        /// </summary>
        public Pickup Banana => Host.Scene.FindObjectOfType<LooseItemsPlacer>()!.Placed.Single(p => p.Name.StartsWith("Banana", StringComparison.Ordinal));

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                Input.Update();
                Host.StepFrame();
            }
        }

        /// <summary>
        /// Takes frames + 1 steps in all, because the release gets a frame of its own and is seen
        /// before the next press.
        /// </summary>
        public void Hold(Key key, int frames)
        {
            Input.Devices.SetKey(key, true);
            Frames(frames);
            Input.Devices.SetKey(key, false);
            Frames(1);
        }

        /// <summary>Moves the mouse by <paramref name="perFrame"/> pixels in each of <paramref name="frames"/> frames.</summary>
        public void Look(Vector2 perFrame, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Set again for each frame so the turn is the same whether or not the input system
                // clears it; the reset after the loop stops the view from drifting on.
                Input.Devices.MouseDelta = perFrame;
                Frames(1);
            }

            Input.Devices.MouseDelta = Vector2.Zero;
        }

        /// <summary>Aims the view's reach at <paramref name="item"/>, presses the grab key and waits for the pull.</summary>
        public void PullIntoHand(Pickup item)
        {
            // Works on the attractor's transform rather than through the mouse, so the player's
            // body does not have to turn towards the item.
            var aim = Attractor.Transform;
            var rest = aim.LocalRotation;
            // Aims afresh on each try, as the item or the view may have moved during the frame. It
            // stops early once the exact item is hovered; after five tries the assertion below
            // reports what was hovered instead.
            for (var i = 0; i < 5 && !ReferenceEquals(Attractor.PickupHover, item); i++)
            {
                aim.LookAt(item.Transform.Position);
                Frames(1);
            }

            Assert.Same(item, Attractor.PickupHover);
            Hold(Key.E, 2);
            // The aim goes back to its resting rotation before the wait, so later turns and throws
            // start from the normal view.
            aim.LocalRotation = rest;
            // Allows up to 300 frames, or 5 s, and leaves as soon as something is held; the last
            // assertion makes sure it is this item.
            for (var i = 0; i < 300 && !Grabber.IsGrabbedRight; i++)
            {
                Frames(1);
            }

            Assert.True(Grabber.IsGrabbedRight, "the item never reached the hand");
            Assert.Same(item, Grabber.GrabbedGripRight!.Pickup);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_held_banana_lies_in_the_avatars_right_hand_with_both_prompts_and_stays_there_while_the_player_walks_and_turns()
    {
        using var log = Log.Capture();
        using var zoo = new Zoo();
        var banana = zoo.Banana;
        zoo.PullIntoHand(banana);
        zoo.Frames(5);

        var goal = zoo.Grabber.HandGoal!;
        var wrist = zoo.Avatar.FindDeep("RightHand")!;
        // The dot product with the avatar's right vector gives the signed sideways distance, so a
        // goal on the left would be negative and fail.
        Assert.True(Vector3.Dot(goal.Position - zoo.Avatar.Position, zoo.Avatar.Right) > 0.3f, "the hand goal is not on the avatar's right");
        Assert.True(Vector3.Distance(wrist.Position, goal.Position) < 0.02f, $"the right hand is {Vector3.Distance(wrist.Position, goal.Position):F2} m from the held item");
        Assert.True(zoo.Hud.GrabShown);
        Assert.True(zoo.Hud.ThrowShown);

        // Walks ahead, steps sideways and turns by 20 x 20 = 400 pixels, so the item has to follow
        // both movement and rotation.
        zoo.Hold(Key.W, 40);
        zoo.Hold(Key.D, 30);
        zoo.Look(new Vector2(-20f, 0f), 20);
        zoo.Frames(3);

        var controller = zoo.Grabber.ControllerRight!;
        // Guards the checks after it: had the player stayed where it started, an item left hanging
        // in place would pass them too.
        Assert.True(Vector3.Distance(zoo.Player.Transform.Position, new Vector3(0f, 0f, 4f)) > 0.5f, "the player did not walk");
        Assert.True(Vector3.Distance(controller.Position, banana.Transform.Position) < 0.01f, $"the banana hangs {Vector3.Distance(controller.Position, banana.Transform.Position):F2} m from the hand");
        // The body is checked apart from the transform, since the two can differ; it gets the
        // looser limit of 5 cm against 1 cm.
        Assert.True(Vector3.Distance(controller.Position, banana.Rigidbody!.Position) < 0.05f, "the banana's body stayed behind");
        Assert.True(Vector3.Distance(wrist.Position, zoo.Grabber.HandGoal!.Position) < 0.02f);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(3.5f)]
    public void Every_throw_at_the_back_wall_stays_in_the_hand_through_the_wind_up_and_reaches_the_wall(float distance)
    {
        using var zoo = new Zoo();
        var banana = zoo.Banana;
        var manipulator = zoo.Player.GetComponent<PlayerTransformManipulator>()!;
        var wrist = zoo.Avatar.FindDeep("RightHand")!;
        // The same scene serves four rounds, so each one begins by pulling the banana back from
        // wherever the last throw left it.
        for (var round = 0; round < 4; round++)
        {
            zoo.PullIntoHand(banana);
            // Right of the middle, where nothing stands between the animal and the back wall (the racks and the palm
            // stand in and left of the middle).
            manipulator.TeleportTo(new Vector3(1.5f, 0f, ZooLayout.Depth - distance), Quaternion.Identity, 0f, false, false, 0f);
            // Lets the player, camera and held item settle at the new place, which is the given
            // distance short of z = ZooLayout.Depth.
            zoo.Frames(20);

            // The key is worked by hand instead of through Hold, so that the loop can check the
            // hand from the first frame after the press.
            zoo.Input.Devices.SetKey(Key.F, true);
            zoo.Frames(1);
            zoo.Input.Devices.SetKey(Key.F, false);
            var windUp = 0;
            // Runs at most 60 times. If the banana is still held then, the loop simply ends and
            // the assertion after it fails, so a throw that never releases cannot hang the test.
            while (zoo.Grabber.IsGrabbedRight && windUp++ < 60)
            {
                // Checked before stepping, while the grip is known to be held, so the frame of
                // release itself is not measured.
                Assert.True(Vector3.Distance(wrist.Position, banana.Transform.Position) < 0.05f, $"round {round}: the banana left the hand during the wind-up");
                zoo.Frames(1);
            }

            Assert.False(zoo.Grabber.IsGrabbedRight);
            var reached = false;
            for (var i = 0; i < 90 && !reached; i++)
            {
                zoo.Frames(1);
                // Coming within 0.4 m of the wall plane at any moment in 90 frames (1.5 s) counts,
                // as the banana may bounce off again straight away.
                reached = banana.Transform.Position.Z > ZooLayout.Depth - 0.4f;
            }

            Assert.True(reached, $"round {round}: the banana fell at {banana.Transform.Position}, short of the wall {distance} m away");
        }
    }

    [Fact]
    public void A_throw_with_the_back_to_the_wall_flies_ahead_and_not_into_the_wall_behind_the_camera()
    {
        using var zoo = new Zoo();
        var banana = zoo.Banana;
        zoo.PullIntoHand(banana);

        // Backed up to the cage's back wall: the camera comes in front of the wall, between it and the avatar.
        zoo.Player.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 0f, 7.4f);
        zoo.Frames(10);
        var camera = zoo.Grabber._camera!;
        // Confirms the setup: the camera is level with the avatar or up to 1 m behind it, squeezed
        // in before the wall.
        Assert.InRange(camera.Transform.Position.Z, 7.4f, 8.4f);

        zoo.Hold(Key.F, 2);
        zoo.Frames(30);

        Assert.False(zoo.Grabber.IsGrabbedRight);
        var velocity = banana.Rigidbody!.Velocity;
        // Measures the speed along the avatar's forward direction half a second after the key. A
        // banana that bounced off the wall behind or dropped at the feet would not exceed 3.
        Assert.True(Vector3.Dot(velocity, zoo.Avatar.Forward) > 3f, $"the banana flew {velocity}");
    }

    [Fact]
    public void The_hat_on_the_far_shelf_flies_into_the_hand_in_well_under_a_second()
    {
        using var zoo = new Zoo();
        var hat = zoo.HatSlot.GetFirst()!.Pickup!;
        var distance = Vector3.Distance(hat.Transform.Position, zoo.Grabber.ControllerRight!.Position);
        // A precondition for the timing: a hat already close to the hand would make a short pull
        // meaningless.
        Assert.True(distance > 2f, $"the hat lies {distance:F1} m from the hand");
        var aim = zoo.Attractor.Transform;
        for (var i = 0; i < 5 && !ReferenceEquals(zoo.Attractor.PickupHover, hat); i++)
        {
            aim.LookAt(hat.Transform.Position);
            zoo.Frames(1);
        }

        zoo.Input.Devices.SetKey(Key.E, true);
        zoo.Frames(1);
        zoo.Input.Devices.SetKey(Key.E, false);
        // Starts at 1 because the frame with the key down has already run.
        var frames = 1;
        // Gives up at 120 frames, so a slow pull still ends with a measured count in the message.
        // The limit of 45 frames is 0.75 s.
        while (!zoo.Grabber.IsGrabbedRight && frames < 120)
        {
            zoo.Frames(1);
            frames++;
        }

        Assert.True(zoo.Grabber.IsGrabbedRight);
        Assert.True(frames <= 45, $"the pull over {distance:F1} m took {frames} frames");
    }

    [Fact]
    public void Pulling_a_hat_that_left_its_shelf_slot_leaves_the_refilled_slot_alone()
    {
        using var log = Log.Capture();
        using var zoo = new Zoo();
        var first = zoo.HatSlot.GetFirst()!.Pickup!;
        zoo.PullIntoHand(first);
        // Taking the hat detaches it from the slot and starts the slot's countdown to a
        // replacement.
        Assert.False(zoo.HatSlot.IsAttached);
        Assert.True(zoo.HatSlot.IsCountingDown);

        // With an item in the hand the grab key lets go, so the first hat now lies loose in the
        // scene.
        zoo.Hold(Key.E, 2);
        Assert.False(zoo.Grabber.IsGrabbedRight);
        // Has to outlast the countdown, so that the slot holds a new hat by the next line.
        zoo.Host.StepSeconds(31f);
        var fresh = zoo.HatSlot.GetFirst();
        Assert.NotNull(fresh);
        Assert.NotSame(first, fresh!.Pickup);

        // The first hat once belonged to this slot. Grabbing it again must not detach the new one
        // or restart the countdown.
        zoo.PullIntoHand(first);
        zoo.Frames(10);

        Assert.Same(fresh, zoo.HatSlot.GetFirst());
        Assert.True(fresh.IsAttached);
        Assert.False(zoo.HatSlot.IsCountingDown);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_player_takes_the_shelf_hat_walks_to_the_test_dummy_and_lets_go_and_the_dummy_wears_it()
    {
        using var log = Log.Capture();
        using var zoo = new Zoo();
        var hat = zoo.HatSlot.GetFirst()!.Pickup!;

        // The first quest's lookout and button tasks, done quickly: the player's agent at the lookout, the button pressed.
        var quest = zoo.Host.Scene.FindObjectOfType<NewQuestSystem>()!.CurrentQuest!;
        var agent = zoo.Player.GetComponentInChildren<global::GeneralTools.DistanceCheckAgent>()!;
        // Kept so the agent can return to its place under the player; only the agent is moved to
        // the lookout, and the player stays where it is.
        var rest = agent.Transform.LocalPosition;
        agent.Transform.Position = new Vector3(global::Zoo.Content.Quests.ZooQuestStage.LookoutCentre.X, 1f, global::Zoo.Content.Quests.ZooQuestStage.LookoutCentre.Z);
        // A result below 0 means the condition was not met within 900 frames. The quest moves on
        // to the button task only after it has noticed the agent, so the agent must stay at the
        // lookout until then.
        Assert.True(zoo.Host.StepUntil(() => quest.ActiveTask is TaskButton, 900) >= 0);
        agent.Transform.LocalPosition = rest;
        zoo.Host.Scene.FindObjectOfType<global::Interface.WorldButton>()!.Press();
        Assert.True(zoo.Host.StepUntil(() => quest.ActiveTask is TaskSocket, 900) >= 0);
        // The socket step depends on the grabber offering a trigger collider for sockets to
        // detect.
        Assert.NotNull(zoo.Grabber.SocketAttractor);
        Assert.True(zoo.Grabber.SocketAttractor!.IsTrigger);

        // Turn the view left, as the mouse does, until the hat on the shelf is the aimed item, and grab it.
        zoo.Look(new Vector2(0f, 2f), 30);
        var turned = 0;
        // Turns 2 pixels per frame and counts the frames, because the same number is needed later
        // to turn back. The limit of 400 ends the search if the hat is never hovered.
        while (!ReferenceEquals(zoo.Attractor.PickupHover, hat) && turned < 400)
        {
            zoo.Look(new Vector2(-2f, 0f), 1);
            turned++;
        }

        zoo.Frames(1);
        Assert.True(ReferenceEquals(hat, zoo.Attractor.PickupHover), $"turned {turned} hover {zoo.Attractor.PickupHover?.Name} hat {hat.Name} {hat.Transform.Position}");
        zoo.Hold(Key.E, 2);
        // 120 frames, or 2 s, for the hat to fly from the shelf to the hand.
        zoo.Frames(120);
        Assert.Same(hat, zoo.Grabber.GrabbedGripRight?.Pickup);

        // The dummy shows a ghost of the hat where it will sit while the hand holds a hat.
        var preview = zoo.DummyHatSocket.GetComponent<SocketPreview>()!;
        // Two looks are told apart: the outline alone while a fitting hat is held elsewhere, and
        // the fill once that hat hovers at the socket.
        Assert.True(preview.IsOutlineShown);
        Assert.False(preview.IsFillShown);

        // Turn back to the bars and step over until the hand is above the dummy's head; let go there.
        zoo.Look(new Vector2(2f, 0f), turned);
        // 1.13 m to the right and 1.38 m ahead at the walking pace.
        zoo.Hold(Key.D, (int)MathF.Round(68f / PlayerTemplate.WalkPace));
        // Dividing by the walking pace keeps the distance the same if the pace changes: 83 frames
        // last 1.38 s, and a pace of 2 would need only about 42. Walking straight to the dummy
        // relies on the view having been turned back by exactly the counted frames.
        zoo.Hold(Key.W, (int)MathF.Round(83f / PlayerTemplate.WalkPace));
        zoo.Frames(10);
        // The hat must already be hovering before the key is pressed, since letting go is what
        // hands it to the socket.
        Assert.Contains(zoo.DummyHatSocket.Hoverings, s => ReferenceEquals(s.Pickup, hat));
        Assert.True(preview.IsFillShown);
        zoo.Hold(Key.E, 2);
        zoo.Frames(60);
        Assert.False(preview.IsOutlineShown);
        Assert.False(preview.IsFillShown);

        Assert.False(zoo.Grabber.IsGrabbedRight);
        Assert.Same(hat, zoo.DummyHatSocket.GetFirst()?.Pickup);
        // The two attach points have to coincide, not the object origins, so the hat sits
        // correctly whatever its pivot.
        Assert.True(Vector3.Distance(zoo.DummyHatSocket.AttachPoint.Position, zoo.DummyHatSocket.GetFirst()!.SocketAttachPoint.Position) < 0.01f);
        Assert.True(zoo.HatSlot.IsCountingDown);

        // The socket task heard the real grabber and the dummy's real socket: the quest is done.
        Assert.True(zoo.Host.StepUntil(() => quest.IsQuestCompleted, 900) >= 0);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Removing_one_required_binding_from_the_zoo_gives_one_error_naming_it_and_nothing_starts()
    {
        // The binding is removed through the adjust callback, before the scene starts. Single then
        // demands one combined message, which has to name both the missing service and the
        // components that needed it.
        using var log = Log.Capture();
        using var zoo = new Zoo(bindings => bindings.Remove<global::Interface.InfoButtonService>());

        var error = Assert.Single(log.Errors);
        Assert.Contains("Cannot inject NonVrHandAttractor", error);
        Assert.Contains("InfoButtonService", error);
        Assert.Contains("field '_infoButtonService'", error);
        Assert.Contains("Target: NonVrHandAttractor on 'Hand Attractor'", error);
        Assert.Contains("Target: InteractionPromptHud on 'Interaction HUD'", error);
        // One missing binding holds back the whole scene, so even the grabber, present as an
        // object, is not created.
        Assert.False(zoo.Grabber.IsCreated);
    }

    [Fact]
    public void Removing_the_particle_pool_from_the_zoo_gives_one_error_naming_its_consumers_and_nothing_starts()
    {
        using var log = Log.Capture();
        using var zoo = new Zoo(bindings => bindings.Remove<ParticlesPooling>());
        // Keeps the scene running for another 300 frames, so a component that had started without
        // its dependency would have time to log a second error.
        zoo.Host.StepFrames(300);

        var error = Assert.Single(log.Errors);
        Assert.Contains("ParticlesPooling for field '_particlesPooling'", error);
        Assert.Contains("Cannot inject PlayerDamageController", error);
        Assert.Contains("Cannot inject ElephantTrunkModule", error);
        Assert.False(zoo.Grabber.IsCreated);
    }

    [Fact]
    public void The_player_takes_the_cage_visitors_hand_drags_it_down_and_a_bystander_says_so_then_lets_go()
    {
        using var log = Log.Capture();
        using var zoo = new Zoo();
        var heard = new List<global::Veltrane.Voicelines.VoicePrompt>();
        // Subscribed after the fixture's opening frames, so lines spoken during those are not in
        // the list.
        zoo.Host.Scene.FindObjectOfType<global::Veltrane.Voicelines.ActorVoicelineManager>()!.LineStarted += (_, prompt) => heard.Add(prompt);
        var visitor = zoo.Host.Scene.FindObject("DemoVisitor")!;
        // Picks whichever of the visitor's hands is nearest to the attractor, so the test does not
        // rely on which way the visitor faces.
        var hand = visitor.GetComponent<global::Veltrane.Actors.BodyReferencesModule>()!._pickups
            .OrderBy(p => Vector3.Distance(p.Transform.Position, zoo.Attractor.Transform.Position)).First();
        // Read before the grab, because the parent may change while the hand is held; the last
        // check needs the one it had at the start.
        var ragdoll = hand.Transform.Parent;

        zoo.PullIntoHand(hand);
        zoo.Frames(10);

        var states = visitor.GetComponent<global::Veltrane.Actors.StateMachineModule>()!;
        Assert.Equal(global::Veltrane.Actors.ActorStates.Knockout, states.CurrentStateID); // held close, the visitor falls
        Assert.Contains(global::Veltrane.Voicelines.VoicePrompt.RagdollGrabbed, heard);
        Assert.True(Vector3.Distance(hand.Rigidbody!.Position, zoo.Grabber.ControllerRight!.Position) < 0.1f, "the visitor's hand is not in the player's");

        // Walking away drags the limp body along by its hand.
        var otherHand = visitor.GetComponent<global::Veltrane.Actors.BodyReferencesModule>()!._pickups.Single(p => p != hand).Rigidbody!;
        // The other hand is measured because it moves only if the whole body is dragged; the held
        // one would follow the player in either case. Single also requires that the visitor has
        // exactly two such pickups.
        var before = otherHand.Position;
        zoo.Hold(Key.S, 60);
        Assert.True(Vector3.Distance(before, otherHand.Position) > 0.5f, $"the body moved {Vector3.Distance(before, otherHand.Position):F2} m");
        Assert.True(Vector3.Distance(hand.Rigidbody.Position, zoo.Grabber.ControllerRight.Position) < 0.1f, "the hand slipped out");

        zoo.Hold(Key.E, 2);
        zoo.Frames(30);
        Assert.False(zoo.Grabber.IsGrabbedRight);
        // Letting go must restore the parent recorded at the start, or the hand would stay
        // separated from the body.
        Assert.Same(ragdoll, hand.Transform.Parent); // the hand went back into its ragdoll
        Assert.Empty(log.Errors);
    }

    /// <summary>A crate that tells quests what hit it, as a character's hit receiver does.</summary>
    private sealed class CrateHits : Component, IQuestHitReceiver, ICollisionEnterHandler
    {
        public event Action<SceneObject?, Vector3, Vector3, float>? OnHit;

        /// <summary>
        /// Passes on just the object that struck; the vectors and the strength are fixed fillers,
        /// as the test looks only at the kind of the object.
        /// </summary>
        public void OnCollisionEnter(Collision collision) => OnHit?.Invoke(collision.SceneObject, Vector3.Zero, Vector3.Zero, 1f);
    }

    [Fact]
    public void A_thrown_banana_reaches_a_task_listener_with_its_pooled_kind()
    {
        using var log = Log.Capture();
        using var zoo = new Zoo();
        var kinds = new List<string>();
        // An entry without a name is noted as a question mark, so the list holds no nulls and the
        // hit is still recorded.
        zoo.Host.Scene.FindObjectOfType<global::Veltrane.Zoo.TaskEventCollector>()!.OnHitActor += k => kinds.Add(k.GetEntryName() ?? "?");
        foreach (var crate in zoo.Host.Scene.RootObjects.Where(o => o.Name == "Crate"))
        {
            // The listener subscribes when enabled, so the crate takes both while inactive.
            crate.SetActive(false);
            var hits = crate.AddComponent<CrateHits>();
            crate.AddComponent<Veltrane.Zoo.TaskHitListenerModule>().BodyHitReciever = hits;
            crate.SetActive(true);
        }

        zoo.PullIntoHand(zoo.Banana);

        // The camera looks over the right shoulder: turn with the mouse until the dot lies on a crate.
        var camera = zoo.Grabber._camera!;
        // Turns until the centre of the view is on a crate, for at most 120 frames. If none is
        // found the throw goes ahead anyway, and the missing kind fails the test.
        for (var i = 0; i < 120 && !DotOnCrate(); i++)
        {
            zoo.Input.Devices.MouseDelta += new Vector2(-3f, 0f);
            zoo.Frames(1);
        }

        zoo.Hold(Key.F, 2);
        zoo.Frames(120);

        // Contains is enough here, because other objects striking a crate may be reported as well.
        Assert.Contains("Banana", kinds);
        Assert.Empty(log.Errors);

        bool DotOnCrate()
        {
            var ray = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
            // Skips the Pickup layer, where the held banana would otherwise be hit first, and
            // looks no farther than 10 m.
            return PhysicsWorld.Of(zoo.Host.Host).Raycast(ray.Origin, ray.Direction, out var hit, 10f, ~PhysicsLayers.Mask(PhysicsLayers.Pickup), QueryTriggerInteraction.Ignore)
                && hit.Collider!.Transform.Root.SceneObject.Name == "Crate";
        }
    }
}
