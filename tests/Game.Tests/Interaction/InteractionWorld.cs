/*
 * Assembles one playable scene for the interaction tests and records what happens in it. Build
 * creates the host and does the wiring inside the scene-loading callback, then hands back a world
 * on which it has not stepped a frame. From there a test places pickups with AddPickup, raises
 * input through the nested TestInput, advances time with Step and reads the properties or the
 * shared Events list. Disposing the world disposes its host, so tests hold it in a using
 * declaration.
 */
using System.Numerics;
using _Sources.Scripts.Animations;
using _Sources.Scripts.Interaction;
using _Sources.Scripts.Player;
using _Sources.Scripts.Records;
using GeneralTools;
using Input.Scripts.API;
using Interface;
using Quests;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Interaction;

/// <summary>
/// A headless scene with the interaction core wired by hand: dispatcher, overlap factory, audio, info button,
/// a camera at the player's eye, the grabber with its right hand, grip detector and hand attractor, a floor.
/// </summary>
internal sealed class InteractionWorld : IDisposable
{
    /// <summary>
    /// A layer index, not a mask: the grip detector and the attractor take 1 &lt;&lt; 8 = 256, so a
    /// pickup placed on another layer would not be found by them.
    /// </summary>
    public const int PickupLayer = 8;
    public const int FloorLayer = 0;

    private InteractionWorld(HeadlessHost host) => Headless = host;

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    /// <summary>
    /// Null until the loading callback in Build assigns it, like the other properties that start as
    /// null!; AddPickup reads it, so that method works only after this point.
    /// </summary>
    public Scene Scene { get; private set; } = null!;

    /// <summary>The scene's bindings: a test adds or overrides one before the scene starts.</summary>
    public Zoo.Engine.Injection.SceneInstaller Services { get; private set; } = null!;

    public TestInput Input { get; } = new();

    public InteractionEventForwarder Forwarder { get; } = new();

    public PlayerAttackService AttackService { get; private set; } = null!;

    public PlayerAttackController AttackController { get; private set; } = null!;

    public PlayerAnimator Animator { get; private set; } = null!;

    public NonVrHandsGrabber Grabber { get; private set; } = null!;

    public NonVrHandAttractor Attractor { get; private set; } = null!;

    public GripDetector Detector { get; private set; } = null!;

    /// <summary>
    /// Stays null when Build is called with withCamera false, whatever its type says; the attractor
    /// and the grabber are then handed null too.
    /// </summary>
    public Camera Camera { get; private set; } = null!;

    public InfoButtonService InfoButton { get; private set; } = null!;

    public AudioManager Audio { get; private set; } = null!;

    public Transform Hand { get; private set; } = null!;

    public PlayerCombatSettings Combat { get; } = new();

    /// <summary>Every prompt and hook notification, in order.</summary>
    public List<string> Events { get; } = new();

    /// <summary>
    /// The extra callback runs last inside loading, when the parts and bindings exist, so it can
    /// add to them or override them before the first frame.
    /// </summary>
    public static InteractionWorld Build(Action<InteractionWorld, Scene>? extra = null, bool withCamera = true, float throwDelay = 0.25f)
    {
        var world = new InteractionWorld(new HeadlessHost());
        world.Headless.LoadScene("interaction", scene =>
        {
            world.Scene = scene;
            var services = world.Services = TestScene.Context(scene);
            services.Bind(scene.CreateObject("Dispatcher").AddComponent<PersistentUpdateService>());
            services.Bind(scene.CreateObject("Overlaps").AddComponent<OverlapSphereFactory>());
            world.Audio = services.Bind(scene.CreateObject("Audio").AddComponent<AudioManager>());
            world.InfoButton = services.Bind(scene.CreateObject("Info Button").AddComponent<InfoButtonService>());
            services.Bind(scene.CreateObject("Pickup Listener").AddComponent<PickupListenerService>());

            var floor = scene.CreateObject("Floor");
            floor.Layer = FloorLayer;
            floor.Transform.Position = new Vector3(0f, -0.5f, 5f);
            // One unit thick and centred at y = -0.5, the box has its top face at y = 0; around z
            // = 5 it spans z from -15 to 25.
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

            if (withCamera)
            {
                var eye = scene.CreateObject("Main Camera");
                eye.Tag = Tags.MainCamera;
                eye.Transform.Position = new Vector3(0f, 1.5f, 0f);
                world.Camera = eye.AddComponent<Camera>();
            }

            var player = scene.CreateObject("Player");
            world.Animator = player.AddComponent<PlayerAnimator>();
            world.Animator.RightHandTargetRigPoint = scene.CreateObject("Right Hand Target", player.Transform).Transform;
            var controller = scene.CreateObject("Controller Right", player.Transform);
            controller.Transform.Position = new Vector3(0.3f, 1.2f, 0.3f);
            world.Hand = controller.Transform;
            var handColliders = scene.CreateObject("Hand Colliders", player.Transform);
            var palm = scene.CreateObject("Palm", handColliders.Transform);
            palm.AddComponent<SphereCollider>().Radius = 0.05f;

            var detectorObject = scene.CreateObject("Grip Detector", controller.Transform);
            world.Detector = detectorObject.AddComponent<GripDetector>();
            world.Detector._gripLayerMask = 1 << PickupLayer;
            world.Detector._radius = 0.1f;

            world.AttackController = player.AddComponent<PlayerAttackController>();
            world.AttackController.combatSettings = world.Combat;
            world.AttackService = new PlayerAttackService(world.Input, world.AttackController, world.Forwarder);
            // The service is a plain object built with new, not a component of the scene, so its
            // Initialize is called here by hand, after the controller has its combat settings.
            world.AttackService.Initialize();

            // The attractor subscribes when enabled, before the grabber's first frame, so its grab handler runs first.
            var aim = scene.CreateObject("Attractor", player.Transform);
            aim.Transform.Position = new Vector3(0f, 1.5f, 0f);
            world.Attractor = aim.AddComponent<NonVrHandAttractor>();
            world.Attractor._hand = controller.Transform;
            world.Attractor._gripLayerMask = 1 << PickupLayer;
            world.Attractor._camera = world.Camera;

            world.Grabber = player.AddComponent<NonVrHandsGrabber>();
            world.Grabber._controllerRight = controller.Transform;
            world.Grabber._handColliderRight = handColliders.Transform;
            world.Grabber._gripDetectorRight = world.Detector;
            world.Grabber.throwDelay = throwDelay;
            // Despite the name this is a mask: 1 << 0 = 1 selects layer 0, where the floor lies.
            world.Grabber.throwSurfaceLayer = 1 << FloorLayer;
            world.Grabber._camera = world.Camera;
            // Bound as IHandsGrabber and, on the next line, as IPlayerInputFacade, so code that
            // asks for the interface gets the instance that the test also holds directly.
            services.Bind<IHandsGrabber>(world.Grabber);
            services.Bind<IPlayerInputFacade>(world.Input);
            services.Bind(world.Animator);
            services.Bind(world.Combat);
            services.Bind(world.Forwarder);
            services.Bind(world.AttackService);

            // The recorders are attached before extra runs. Handlers of an event run in the order
            // they were added, so on a shared event the entry is already in Events when a handler
            // from extra is called.
            world.Forwarder.OnThrowPossible += () => world.Events.Add("throw possible");
            world.Forwarder.OnThrowNotPossible += () => world.Events.Add("throw not possible");
            world.Forwarder.OnInteractionPossible += () => world.Events.Add("interaction possible");
            world.Forwarder.OnInteractionNotPossible += () => world.Events.Add("interaction not possible");
            world.Forwarder.OnObjectThrown += p => world.Events.Add("thrown " + p.Name);
            world.AttackService.HeldItemChanged += p => world.Events.Add(p == null ? "attack: empty" : "attack: " + p.Name);
            world.Grabber.OnEndGrab += (g, h) => world.Events.Add("end grab " + h);
            world.Grabber.OnEndUngrab += (g, h) => world.Events.Add("end ungrab " + h);
            extra?.Invoke(world, scene);
        });
        return world;
    }

    /// <summary>A banana-like pickup: a small ball with a fixed grip, on the pickup layer.</summary>
    public Pickup AddPickup(string name, Vector3 position, bool respawnable = false, float mass = 0.2f)
    {
        var obj = Scene.CreateObject(name);
        // Kept inactive while it is put together, so the components come alive at the
        // SetActive(true) below with layer, body, grip link and hooks in place. Activation does
        // real work: with a spawn point service bound, an auto-respawnable pickup has its spawn
        // point as soon as this method returns, so the respawn flag must be set by then.
        obj.SetActive(false);
        obj.Layer = PickupLayer;
        obj.Transform.Position = position;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        obj.AddComponent<SphereCollider>().Radius = 0.1f;
        var grip = obj.AddComponent<GripFixed>();
        var pickup = obj.AddComponent<Pickup>();
        pickup.IsAttractable = true;
        pickup._isAutoRespawnable = respawnable;
        grip.Pickup = pickup;
        pickup.onGrabbed.Add(() => Events.Add("pickup grab hook"));
        pickup.onDropped.Add(() => Events.Add("pickup drop hook"));
        grip.OnGrab += () => Events.Add("grip grab");
        grip.OnUngrab += () => Events.Add("grip ungrab");
        obj.SetActive(true);
        return pickup;
    }

    public void Step(int frames = 1) => Headless.StepFrames(frames);

    public void Dispose() => Headless.Dispose();

    /// <summary>An input facade whose presses the test makes.</summary>
    internal sealed class TestInput : IPlayerInputFacade
    {
        public event Action? GrabPressed;

        public event Action? JumpPressed;

        public event Action? HitPressed;

        public event Action? SprintPressed;

        public event Action? ThrowPressed;

        /// <summary>
        /// Movement, look and sprint are constants, so only the Press methods can make this player
        /// act through input.
        /// </summary>
        public Vector2 MovementInput => Vector2.Zero;

        public Vector2 CameraInput => Vector2.Zero;

        public bool IsSprintPressed => false;

        /// <summary>
        /// Handlers run inside the call, before any frame is stepped; with no subscriber the press
        /// does nothing.
        /// </summary>
        public void PressGrab() => GrabPressed?.Invoke();

        public void PressThrow() => ThrowPressed?.Invoke();

        public void PressHit() => HitPressed?.Invoke();

        public void PressJump() => JumpPressed?.Invoke();

        public void PressSprint() => SprintPressed?.Invoke();

        /// <summary>
        /// Enabling and disabling have no effect here: presses are raised either way.
        /// </summary>
        public void Enable()
        {
        }

        public void Disable()
        {
        }
    }
}
