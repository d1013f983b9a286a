using System.Numerics;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.VR.Locomotion.States;
using Veltrane.Zoo.Actors;
using Zoo.Content.Interaction;
using Zoo.Content.Player;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Input;

namespace Zoo.Game.Tests.Population;

/// <summary>The exchanges at the bars in the zoo as the game loads it, the player driven by keys.</summary>
public sealed class ZooExchangeTests
{
    /// <summary>The zoo as the game loads it, with the player holding the cage's <paramref name="kind"/>, and a visitor at the bars with empty hands.</summary>
    private sealed class Bars : IDisposable
    {
        private readonly InputSystem _input;

        public Bars(string kind)
        {
            _input = InputSystem.Of(Host.Host);
            Host.LoadScene("Zoo", scene => ZooScene.Build(scene, PlayerControls.Desktop, null));
            var scene = Host.Scene;
            var pool = scene.FindObjectOfType<ActorPooling>()!;
            Grabber = scene.FindObjectOfType<NonVrHandsGrabber>()!;
            var attractor = scene.FindObjectOfType<NonVrHandAttractor>()!;
            Player = scene.FindObject("Player")!;
            Frames(30);
            Item = scene.FindObjectOfType<LooseItemsPlacer>()!.Placed.Single(p => p.Name.StartsWith(kind, StringComparison.Ordinal));
            for (var i = 0; i < 5 && !ReferenceEquals(attractor.PickupHover, Item); i++)
            {
                attractor.Transform.LookAt(Item.Transform.Position);
                Frames(1);
            }

            Press(Key.E);
            for (var i = 0; i < 300 && !Grabber.IsGrabbedRight; i++)
            {
                Frames(1);
            }

            Assert.True(Grabber.IsGrabbedRight, "the item never reached the hand");
            for (var i = 0; i < 60 * 90 && Visitor == null; i++)
            {
                Frames(1);
                pool.ForEachBusyActor(item =>
                {
                    // These visitors stay at the bars: none climbs into the cage.
                    if (item.ActorBase?.GetComponent<ActorEnterCageState>() is { } climb)
                    {
                        climb._maxActorsInCage = 0;
                    }

                    if (Visitor == null && item.ActorBase is ActorZoo actor && actor.StateMachine.CurrentStateID == ActorStates.Interact
                        && actor.ActorInstaller!.GetModule<BodyReferencesModule>() is { } hands && !hands.LeftHandSocket!.IsAttached && !hands.RightHandSocket!.IsAttached)
                    {
                        Visitor = actor;
                    }
                });
            }

            Assert.NotNull(Visitor);
        }

        /// <summary>
        /// The zoo's chance starts from a fixed seed, so the same visitor reaches the bars at the same frame every run
        /// (about 37 s of game time after the start with the item in hand).
        /// </summary>
        public HeadlessHost Host { get; } = new(seed: 7);

        public NonVrHandsGrabber Grabber { get; }

        public SceneObject Player { get; }

        public Pickup Item { get; }

        public ActorZoo? Visitor { get; private set; }

        public BodyReferencesModule Body => Visitor!.ActorInstaller!.GetModule<BodyReferencesModule>()!;

        public Transform Palm => Grabber.SocketAttractor!.Transform;

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                _input.Update();
                Host.StepFrame();
            }
        }

        public void Press(Key key)
        {
            _input.Devices.SetKey(key, true);
            Frames(2);
            _input.Devices.SetKey(key, false);
        }

        /// <summary>Puts the player so that its palm lies <paramref name="offset"/> from where it is now, facing the visitors.</summary>
        public void MovePalmBy(Vector3 offset) =>
            Player.GetComponent<PlayerTransformManipulator>()!.TeleportTo(Player.Transform.Position + offset, Quat.Euler(0f, 180f, 0f), 0f, false, false, 0f);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void An_apple_let_go_at_a_visitors_mouth_is_eaten_and_the_visitor_goes_back_to_the_bars()
    {
        using var log = Log.Capture();
        using var bars = new Bars("Apple");
        var root = bars.Visitor!.ActorInstaller!.GetModule<AnimatorModule>()!.Root;
        bars.Player.GetComponent<PlayerTransformManipulator>()!.TeleportTo(new Vector3(root.Position.X, 0f, 0.35f), Quat.Euler(0f, 180f, 0f), 0f, false, false, 0f);
        bars.Frames(3);

        // Held up to the mouth (as from the bars' lower rungs) and let go there.
        bars.MovePalmBy(bars.Body.MouthSocket!.Transform.Position - bars.Palm.Position + new Vector3(0f, 0f, 0.3f));
        bars.Frames(3);
        bars.Press(Key.E);
        var machine = bars.Visitor.StateMachine;
        var ate = false;
        for (var i = 0; i < 60 * 2 && !ate; i++)
        {
            bars.Frames(1);
            ate = machine.CurrentStateID == ActorStates.Eat;
        }

        Assert.True(ate, $"not eaten: {machine.CurrentStateID}");
        for (var i = 0; i < 60 * 10 && machine.CurrentStateID == ActorStates.Eat; i++)
        {
            bars.Frames(1);
        }

        // The eaten apple went back to its pool (its socket in the mouth is empty) and the cage's apple lies at its spot again.
        Assert.True(!bars.Item.SceneObject.ActiveSelf || Vector3.Distance(ZooInteraction.AppleSpot, bars.Item.Transform.Position) < 0.3f, $"the apple went back to its pool: {bars.Item.SceneObject.ActiveSelf} at {bars.Item.Transform.Position}");
        Assert.Equal(ActorStates.Interact, machine.CurrentStateID);
        Assert.DoesNotContain(log.Errors, e => e.Contains("State", StringComparison.Ordinal));
    }

    [Fact]
    public void A_banana_held_out_at_the_bars_is_taken_by_the_visitor_there_and_put_on_its_belt()
    {
        using var bars = new Bars("Banana");
        var visitor = bars.Visitor!;
        var root = visitor.ActorInstaller!.GetModule<AnimatorModule>()!.Root;
        bars.Player.GetComponent<PlayerTransformManipulator>()!.TeleportTo(new Vector3(root.Position.X, 0f, 0.35f), Quat.Euler(0f, 180f, 0f), 0f, false, false, 0f);
        var machine = visitor.StateMachine;
        var took = false;
        for (var i = 0; i < 60 * 12 && !took; i++)
        {
            bars.Frames(1);
            took = machine.CurrentStateID == ActorStates.TakePickup;
        }

        Assert.True(took, $"no take: {machine.CurrentStateID}");
        var hand = visitor.GetComponent<ActorTakePickupState>()!.HandSocket!;
        for (var i = 0; i < 60 * 6 && !hand.CanAttach; i++)
        {
            bars.Frames(1);
        }

        // The player steps sideways to hold the banana in front of the reaching hand, and lets go there.
        bars.MovePalmBy(new Vector3(hand.Transform.Position.X - bars.Palm.Position.X, 0f, 0f));
        bars.Frames(60);
        var reach = Vector3.Distance(bars.Palm.Position, hand.Transform.Position);
        bars.Press(Key.E);
        bars.Frames(150);
        var body = bars.Body;
        var onBelt = new[] { body.LeftBeltSocket, body.RightBeltSocket }.Count(s => s != null && s.Socketables.Any(i => ReferenceEquals(i.Pickup, bars.Item)));
        Assert.True(onBelt == 1, $"the banana is not on a belt (palm {reach:F2} m from the hand at release, state {machine.CurrentStateID})");
    }
}
