/*
 * Runs the player inside the built zoo world and checks what shows only when its parts work
 * together: spawning, climbing the bars, the effects of a hit, and death with respawn. The nested
 * Zoo class builds the world, either with its items or with just the services the player needs,
 * and finds the main components in the loaded scene. Tests act through key states, direct hits or
 * a moved rigid body, then advance with Frames. OnPostDeath is raised part-way through a death, so
 * tests subscribe before causing one.
 */
using System.Numerics;
using _Sources.Scripts.Animations;
using RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.States.NonVrStates;
using Veltrane.VR.Locomotion;
using Veltrane.Zoo;
using Veltrane.Zoo.Actors;
using Zoo.Content.Interaction;
using Zoo.Content.Player;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Input;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Game.Tests.Player;

public sealed class ZooSceneTests
{
    /// <summary>
    /// Owns the host for one test. Host is set by its property initializer, which runs before the
    /// constructor body, so InputSystem.Of can already use it there.
    /// </summary>
    private sealed class Zoo : IDisposable
    {
        public Zoo(bool full = false)
        {
            Input = InputSystem.Of(Host.Host);
            Host.LoadScene("Zoo", scene =>
            {
                var zoo = ZooWorld.Build(scene, PlayerControls.Desktop);
                if (full)
                {
                    ZooInteraction.Build(scene, zoo);
                }
                else
                {
                    // The world without its items: the player's stun stars still need the zoo's particle pool, and
                    // its health the sounds and a grabber to drop from.
                    ZooInteractionKit.AddParticles(scene, zoo);
                    zoo.Bind(scene.CreateObject("Audio Manager").AddComponent<global::Veltrane.Audio.AudioManager>());
                    zoo.BindNull<global::Veltrane.VR.IHandsGrabber>(new TestHands(), "the zoo without its items has no grabber");
                }
            });
            // These searches need the finished scene, so they come after LoadScene has run its
            // callback.
            Body = Host.Scene.FindObjectOfType<NonVrLocomotion>()!;
            Damage = Host.Scene.FindObjectOfType<PlayerDamageController>()!;
            Zones = Host.Scene.FindObjectOfType<Zones>()!;
        }

        public HeadlessHost Host { get; } = new();

        public InputSystem Input { get; }

        public NonVrLocomotion Body { get; }

        public PlayerDamageController Damage { get; }

        public Zones Zones { get; }

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // Input is updated ahead of the step, so that a key set by the test counts in the
                // same frame.
                Input.Update();
                Host.StepFrame();
            }
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_player_spawns_inside_its_cage_and_stays_alive()
    {
        using var log = Log.Capture();
        using var zoo = new Zoo();
        var deaths = 0;
        zoo.Damage.OnPostDeath += () => deaths++;
        // The test with a body outside the cage sees a death within 120 frames, so 180 frames
        // without one mean that the spawn point is accepted.
        zoo.Frames(180);

        Assert.Equal(0, deaths);
        Assert.IsType<NonVrWalkState>(zoo.Body.CurrentState);
        Assert.True(zoo.Body.IsGrounded);
        Assert.True(zoo.Zones.CheckZone(zoo.Body.BodyPosition, [ZoneName.MonkeyZone]));
        Assert.False(zoo.Zones.CheckZone(ZooLayout.SpawnPoint, [ZoneName.ElephantZone, ZoneName.Toilet]));
        Assert.DoesNotContain(log.Warnings, w => w.Contains("[NonVrLocomotion]", StringComparison.Ordinal));
    }

    [Fact]
    public void Walking_into_the_front_bars_climbs_them_on_metal()
    {
        using var zoo = new Zoo();
        zoo.Frames(20);
        zoo.Input.Devices.SetKey(Key.W, true);
        // W stays down for all 130 frames, a little over 2 s, so the body first walks to the bars
        // and then keeps climbing.
        zoo.Frames(130);
        Assert.True(zoo.Body.CurrentState is NonVrClimbState or NonVrWalkOrClimbState, zoo.Body.CurrentStateName);
        Assert.True(zoo.Body.BodyPosition.Y > 1f, zoo.Body.BodyPosition.ToString());
        Assert.Equal(AnimationSurfaceType.MetalBar, zoo.Host.Scene.FindObjectOfType<PlayerAnimator>()!.SurfaceType);
    }

    [Fact]
    public void A_hit_shows_the_vignette_and_a_death_fades_to_black_drops_the_held_item_and_fades_back()
    {
        using var log = Log.Capture();
        using var zoo = new Zoo(full: true);
        zoo.Frames(30);
        var vignette = zoo.Host.Scene.FindObjectOfType<Veltrane.VR.Vignette>()!;
        var black = zoo.Host.Scene.FindObjectOfType<Veltrane.VR.BlackScreen>()!;
        var grabber = zoo.Host.Scene.FindObjectOfType<Veltrane.VR.NonVrHandsGrabber>()!;

        zoo.Damage.Hit(null, 0f);
        // A hit of 0 shows the vignette at full strength at once, before any frame is stepped, and
        // leaves health at 1.
        Assert.Equal(1f, vignette.CurrentVisibility);
        Assert.Equal(1f, zoo.Damage.Health);

        var placer = zoo.Host.Scene.FindObjectOfType<LooseItemsPlacer>()!;
        var banana = placer.Placed.First(p => p.Name.StartsWith("Banana", StringComparison.Ordinal));
        grabber.Grab(banana.GetComponentInChildren<Veltrane.VR.GripBase>()!, Veltrane.VR.HandType.Right);
        Assert.True(grabber.IsGrabbedRight);

        // The values sampled at post-death start out as failing ones, so the later checks cannot
        // pass if the handler never runs.
        var heldAtPostDeath = true;
        var blackAtPostDeath = 0f;
        var overlay = zoo.Host.Scene.FindObjectOfType<ScreenFadeOverlay>()!;
        var overlayAtPostDeath = 0f;
        var stars = false;
        zoo.Damage.OnPostDeath += () =>
        {
            // Sampled inside the event, because by the end of the 90 frames the screen is clear
            // again and this moment is gone.
            heldAtPostDeath = grabber.IsGrabbedRight;
            blackAtPostDeath = black.Visibility;
            // A disabled image draws nothing whatever its alpha, so it counts as 0.
            overlayAtPostDeath = overlay._image!.Enabled ? overlay._image.Color.A : 0f;
            var systems = new List<ParticleSystem>();
            zoo.Host.Scene.FindObjectsOfType(systems);
            stars = systems.Any(p => p.SceneObject.Name.StartsWith("Knockout Stars", StringComparison.Ordinal));
        };
        // Takes the whole health of 1 and so starts the death; the 90 frames, 1.5 s, cover the
        // fade to black and back.
        zoo.Damage.Hit(null, 1f);
        zoo.Frames(90);

        // The fade covers the HUD: its canvas lies above every other one.
        Assert.True(overlayAtPostDeath > 0.95f, overlayAtPostDeath.ToString());
        var canvases = new List<Canvas>();
        zoo.Host.Scene.FindObjectsOfType(canvases);
        Assert.True(canvases.Count > 1);
        Assert.All(canvases, c => Assert.True(c.SortingOrder <= ScreenFadeOverlay.SortingOrder));
        Assert.True(stars, "no knock-out stars were played");
        Assert.DoesNotContain(log.Warnings, m => m.Contains("no template for kind"));
        Assert.False(heldAtPostDeath);
        Assert.True(blackAtPostDeath > 0.95f, blackAtPostDeath.ToString());
        Assert.True(black.Visibility < 0.05f, black.Visibility.ToString());
        Assert.False(zoo.Damage.IsDying);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Outside_the_cage_the_player_dies_and_respawns_in_it()
    {
        using var zoo = new Zoo();
        var deaths = 0;
        zoo.Damage.OnPostDeath += () => deaths++;
        zoo.Frames(30);
        // Puts the body past the bars without any climbing, which isolates the reaction to being
        // outside the cage.
        zoo.Body.Rigidbody.Position = new Vector3(0f, 0.1f, -3f);
        zoo.Frames(120);
        Assert.Equal(1, deaths);
        Assert.True(Vector3.Distance(ZooLayout.SpawnPoint, zoo.Body.BodyPosition) < 0.2f, zoo.Body.BodyPosition.ToString());
        // Another 2 s with the count still at 1 show that the respawned body is not killed again.
        zoo.Frames(120);
        Assert.Equal(1, deaths);
    }
}
