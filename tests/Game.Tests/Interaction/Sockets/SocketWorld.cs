using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Interaction.Sockets;

/// <summary>
/// A headless scene for sockets: the update dispatcher, both overlap factories, a stand-in grabber whose right hand
/// carries the socket attractor, and helpers that build sockets and socketable items.
/// </summary>
internal sealed class SocketWorld : IDisposable
{
    public const int HandLayer = 8;
    public const int ItemLayer = 9;

    private SocketWorld(HeadlessHost host) => Headless = host;

    public HeadlessHost Headless { get; }

    public Scene Scene => Headless.Scene;

    public TestGrabber Grabber { get; private set; } = null!;

    /// <summary>The scene's bindings: a test adds one (a pool, an unlock service) while building.</summary>
    public Zoo.Engine.Injection.SceneInstaller Bindings { get; private set; } = null!;

    public PhysicsWorld Physics => PhysicsWorld.Of(Headless.Host);

    public static SocketWorld Build(Action<SocketWorld, Scene>? extra = null)
    {
        var world = new SocketWorld(new HeadlessHost());
        world.Headless.LoadScene("sockets", scene =>
        {
            var bindings = world.Bindings = TestScene.Context(scene);
            bindings.Bind(scene.CreateObject("Dispatcher").AddComponent<PersistentUpdateService>());
            var overlaps = scene.CreateObject("Overlaps");
            bindings.Bind(overlaps.AddComponent<OverlapSphereFactory>());
            bindings.Bind(overlaps.AddComponent<OverlapCapsuleFactory>());
            var hand = scene.CreateObject("Hand");
            hand.Layer = HandLayer;
            hand.Transform.Position = new Vector3(0f, 5f, 0f);
            var attractor = hand.AddComponent<SphereCollider>();
            attractor.Radius = 0.05f;
            attractor.IsTrigger = true;
            world.Grabber = hand.AddComponent<TestGrabber>();
            world.Grabber.Attractor = attractor;
            bindings.Bind<IHandsGrabber>(world.Grabber);
            extra?.Invoke(world, scene);
        });
        return world;
    }

    /// <summary>A socket with a sphere detector of <paramref name="radius"/> accepting <paramref name="categories"/>.</summary>
    public T Socket<T>(string name, Vector3 position, float radius, params SocketCategory[] categories) where T : SocketBase, new()
    {
        var o = Scene.CreateObject(name);
        o.SetActive(false);
        o.Transform.Position = position;
        var detector = o.AddComponent<SphereCollider>();
        detector.Radius = radius;
        detector.IsTrigger = true;
        var socket = o.AddComponent<T>();
        socket._detectorArea = detector;
        socket._pickupLayerMask = 1 << HandLayer;
        socket._category = BitFlags.FromIndices(categories.Select(c => (int)c).ToArray());
        o.SetActive(true);
        return socket;
    }

    /// <summary>A one-kilo box item with a grip and a socketable of <paramref name="category"/>.</summary>
    public Socketable Item(string name, Vector3 position, SocketCategory category, Action<Socketable>? configure = null)
    {
        var o = Scene.CreateObject(name);
        o.SetActive(false);
        o.Layer = ItemLayer;
        o.Transform.Position = position;
        var body = o.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f);
        o.AddComponent<Pickup>();
        o.AddComponent<GripFixed>();
        var socketable = o.AddComponent<Socketable>();
        socketable._category = category;
        configure?.Invoke(socketable);
        o.SetActive(true);
        return socketable;
    }

    public GripBase GripOf(Socketable item) => item.GetComponent<GripBase>()!;

    /// <summary>Puts the item in the right hand at the hand's position.</summary>
    public void Hold(Socketable item)
    {
        Grabber.MoveHand(item.Transform.Position);
        Grabber.Grab(GripOf(item), HandType.Right);
    }

    public void Release() => Grabber.Drop(HandType.Right);

    public void Step(int frames = 1) => Headless.StepFrames(frames);

    public void Dispose() => Headless.Dispose();
}
