/*
 * Plays the elephant's window scene in the full zoo on a headless host. One test compares the
 * outline pass with the elephant's skinned draws. The others start from a shared setup in which
 * the desktop player has picked up the cage's banana and stands at the window with the trunk
 * hovering over it. From there key presses release or throw the banana, and frames are stepped
 * until the elephant, the placer or the quest has reacted.
 */
using System.Numerics;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Quests;
using Zoo.Content.Interaction;
using Zoo.Content.Quests;
using Zoo.Content.World;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Input;

namespace Zoo.Game.Tests.Elephant;

/// <summary>The elephant at its window in the zoo scene as the game loads it, met by the player's hand.</summary>
public sealed class ZooElephantTests
{
    [Fact]
    public void The_elephant_s_highlight_outlines_its_skinned_body_as_posed()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        host.LoadScene("Zoo", scene => ZooScene.Build(scene, PlayerControls.Desktop));
        var elephant = host.Scene.FindObjectOfType<Veltrane.Zoo.Actors.Elephant>()!;
        var outline = elephant.GetComponent<global::Effects.OutlineRendererAlternative>()!;
        host.StepFrames(5);
        outline.Activate();
        host.StepFrames(5);

        var pass = Zoo.Engine.Rendering.RenderWorld.Of(host.Host).OutlinePass;
        var skins = new List<Zoo.Engine.Rendering.SkinnedMeshRenderer>();
        elephant.SceneObject.GetComponentsInChildren(skins);
        // Skins hidden by level of detail or without a skinned draw are left out. NotEmpty below
        // keeps the loop from passing with nothing to check.
        var shown = skins.Where(s => !s.HiddenByLod && s.TryGetSkinnedDraw(out _, out _)).ToList();
        Assert.NotEmpty(shown);
        foreach (var skin in shown)
        {
            skin.TryGetSkinnedDraw(out _, out var palette);
            // Compared by reference: the outline must use the very palette the body is drawn with,
            // so it follows the current pose.
            Assert.Contains(pass, d => d.Step == Zoo.Engine.Rendering.OutlinePassStep.Fill && ReferenceEquals(d.Skin, palette));
        }

        Assert.DoesNotContain(log.Errors, e => e.Contains("outlined", StringComparison.Ordinal));
    }

    /// <summary>The zoo as the game loads it, the player holding the cage's banana out to the trunk at the window.</summary>
    private sealed class AtTheWindow : IDisposable
    {
        private readonly HeadlessHost _host = new();
        private readonly InputSystem _input;

        /// <param name="progress">Writes the stored quest progress before the zoo loads.</param>
        public AtTheWindow(Action<SettingsStore>? progress = null)
        {
            _input = InputSystem.Of(_host.Host);
            // Must run before the scene loads, so that the quests start from the stored progress.
            progress?.Invoke(_host.Host.Settings);
            _host.LoadScene("Zoo", scene => ZooScene.Build(scene, PlayerControls.Desktop));
            var scene = _host.Scene;
            Scene = scene;
            Grabber = scene.FindObjectOfType<NonVrHandsGrabber>()!;
            var attractor = scene.FindObjectOfType<NonVrHandAttractor>()!;
            var player = scene.FindObject("Player")!;
            var elephant = scene.FindObjectOfType<Veltrane.Zoo.Actors.Elephant>()!;
            Trunk = elephant.GetComponent<BodyReferencesModule>()!.LeftHandSocket!;
            Machine = elephant.GetComponent<StateMachineModule>()!;

            Frames(30);
            Banana = scene.FindObjectOfType<LooseItemsPlacer>()!.Placed.Single(p => p.Name.StartsWith("Banana", StringComparison.Ordinal));
            var aim = attractor.Transform;
            var rest = aim.LocalRotation;
            // Aims again before each frame and stops as soon as the banana is the hover target,
            // with five tries at most.
            for (var i = 0; i < 5 && !ReferenceEquals(attractor.PickupHover, Banana); i++)
            {
                aim.LookAt(Banana.Transform.Position);
                Frames(1);
            }

            Press(Key.E);
            // The hand's aim is put back after the key press, so the later steps do not start with
            // it still turned to the banana.
            aim.LocalRotation = rest;
            // The grab takes a varying number of frames, so it is polled. The cap of 300 turns a
            // failed grab into the assert below and not an endless loop.
            for (var i = 0; i < 300 && !Grabber.IsGrabbedRight; i++)
            {
                Frames(1);
            }

            Assert.True(Grabber.IsGrabbedRight);
            var manipulator = player.GetComponent<Veltrane.VR.Locomotion.States.PlayerTransformManipulator>()!;
            // Half a metre inside the wall at x = HalfWidth, turned 90 degrees to face the window.
            manipulator.TeleportTo(new Vector3(ZooLayout.HalfWidth - 0.5f, 0f, ZooLayout.WindowCentreZ), Quat.Euler(0f, 90f, 0f), 0f, false, false, 0f);
            Frames(30);
            // Tests rely on this: releasing the banana goes into the trunk only if the socket
            // already hovers. The message gives both positions if the layout has shifted.
            Assert.True(Trunk.IsHovering, $"banana {Banana.Transform.Position} trunk socket {Trunk.AttachPoint.Position}");
        }

        public Scene Scene { get; }

        public NonVrHandsGrabber Grabber { get; }

        public SocketBase Trunk { get; }

        public StateMachineModule Machine { get; }

        public Pickup Banana { get; }

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // Input is updated before the frame, so the frame sees the key state set just
                // before the call.
                _input.Update();
                _host.StepFrame();
            }
        }

        /// <summary>
        /// Holds the key for two frames. The release is only recorded here and is seen by the game
        /// at the next Frames call, so a second press needs a frame in between.
        /// </summary>
        public void Press(Key key)
        {
            _input.Devices.SetKey(key, true);
            Frames(2);
            _input.Devices.SetKey(key, false);
        }

        public void Dispose() => _host.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_player_holds_a_banana_out_to_the_trunk_through_the_window_and_the_elephant_eats_it_when_a_task_wants_it(bool wanted)
    {
        using var w = new AtTheWindow();

        // A bring-item task listens to the elephant's pre-take event; without one the elephant gives the banana back.
        var taken = new List<string>();
        var hub = w.Scene.FindObjectOfType<Veltrane.Zoo.TaskEventCollector>()!;
        if (wanted)
        {
            hub.OnPreTakeItem += k => taken.Add("pre " + k.GetEntryName());
        }

        hub.OnTakeItem += k => taken.Add("take " + k.GetEntryName());
        // The same key that grabbed the banana lets it go, here into the hovering trunk.
        w.Press(Key.E);
        w.Frames(2);
        Assert.False(w.Grabber.IsGrabbedRight);
        Assert.Same(w.Banana, w.Trunk.GetFirst()?.Pickup);
        Assert.Equal(ActorStates.Interact, w.Machine.CurrentStateID);
        w.Frames(240);
        Assert.Equal(ActorStates.Idle, w.Machine.CurrentStateID);
        Assert.Equal(wanted ? new[] { "pre Banana", "take Banana" } : Array.Empty<string>(), taken);
        Assert.False(w.Trunk.IsAttached);

        // An eaten banana goes back to its pool, and the cage's banana is laid out at its spot again: the pool may hand
        // out another of its bananas for it, so the placer's entry is what is looked at.
        var placer = w.Scene.FindObjectOfType<LooseItemsPlacer>()!;
        var laid = placer.Placed.Single(p => p.Name.StartsWith("Banana", StringComparison.Ordinal));
        Assert.True(laid.SceneObject.ActiveSelf);
        if (wanted)
        {
            Assert.InRange(Vector3.Distance(ZooInteraction.BananaSpot, laid.Transform.Position), 0f, 0.3f);
        }
    }

    [Fact]
    public void A_banana_thrown_from_beside_the_trunk_is_not_caught_by_it_and_flies_on_through_the_window()
    {
        using var w = new AtTheWindow();
        var states = new List<ActorStates>();
        // Subscribed before the throw, so even a brief passage through Interact is recorded, which
        // a check of the final state would miss.
        w.Machine.StateChanged += (_, current) => states.Add(current);

        w.Press(Key.F);
        w.Frames(30);

        Assert.False(w.Grabber.IsGrabbedRight);
        Assert.Null(w.Trunk.GetFirst());
        Assert.DoesNotContain(ActorStates.Interact, states);
        // The trunk not holding the banana is not enough; it must also have passed the wall plane
        // at x = HalfWidth.
        Assert.True(w.Banana.Transform.Position.X > ZooLayout.HalfWidth, $"banana at {w.Banana.Transform.Position}, states {string.Join(",", states)}");
    }

    [Fact]
    public void In_the_banana_snack_quest_the_elephant_eats_the_banana_held_out_to_its_trunk_and_the_quest_moves_on()
    {
        using var w = new AtTheWindow(settings =>
        {
            // The first three quests are stored as both done and claimed, which makes the fourth
            // the current one when the zoo loads.
            foreach (var done in new[] { ZooQuests.FirstQuest, ZooQuests.SecondQuest, ZooQuests.ThirdQuest })
            {
                settings.SetInt(done, 1);
                settings.SetInt(Quest.ClaimedKeyPrefix + done, 1);
            }
        });
        var system = w.Scene.FindObjectOfType<NewQuestSystem>()!;
        var quest = system.CurrentQuest!;
        Assert.Equal(ZooQuests.FourthQuest, quest.Name);
        var task = Assert.IsType<Veltrane.Zoo.TaskBringItem>(quest.Tasks[0]);
        for (var i = 0; i < 1200 && !task.IsInProgress; i++)
        {
            w.Frames(1); // the briefing plays while the player waits at the window, banana in hand
        }

        Assert.True(task.IsInProgress);
        w.Press(Key.E);
        w.Frames(2);
        Assert.Same(w.Banana, w.Trunk.GetFirst()?.Pickup);
        w.Frames(240);

        Assert.Equal(1, task.SubTaskCompletedCount);
        Assert.False(w.Trunk.IsAttached);
        // The banana is counted before the task completes, so completion is polled separately, for
        // at most 1200 frames.
        for (var i = 0; i < 1200 && !task.IsCompleted; i++)
        {
            w.Frames(1);
        }

        Assert.True(task.IsCompleted);
        Assert.NotSame(task, quest.ActiveTask);
    }
}
