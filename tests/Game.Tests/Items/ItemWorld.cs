using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Content.Items;
using Zoo.Content.Particles;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Items;

/// <summary>
/// A small headless scene for the items: the dispatcher, the audio manager, the particle pool with the zoo's effects
/// and the pickup pool with the item templates, a floor at y = 0 and no gravity surprises (bodies the tests place
/// are made weightless where it matters).
/// </summary>
internal sealed class ItemWorld : IDisposable
{
    private ItemWorld() { }

    public HeadlessHost Headless { get; } = new();

    public GameHost Host => Headless.Host;

    public Scene Scene { get; private set; } = null!;

    public SceneInstaller Bindings { get; private set; } = null!;

    public PickupPooling Pickups { get; private set; } = null!;

    public ParticlesPooling Particles { get; private set; } = null!;

    public static ItemWorld Build(Action<ItemWorld>? extra = null)
    {
        var world = new ItemWorld();
        world.Headless.LoadScene("items", scene =>
        {
            world.Scene = scene;
            var bindings = world.Bindings = TestScene.Context(scene);
            ZooScenes.AddInteractionServices(scene, bindings);
            var pickups = world.Pickups = scene.CreateObject("Pickup Pool").AddComponent<PickupPooling>();
            pickups._poolingItemCount = new global::Interaction.PoolingItemCount(2, 6, true, true);
            pickups._prefabs.AddRange(UsableItems.All());
            pickups._prefabs.AddRange(ZooPickupTemplates.All());
            pickups._prefabs.AddRange(HandTools.All());
            pickups._prefabs.Add(CarriedItems.Pistol());
            pickups._prefabs.Add(CarriedItems.Handcuffs());
            bindings.Bind(pickups);
            var particles = world.Particles = scene.CreateObject("Particles Pool").AddComponent<ParticlesPooling>();
            particles._poolingItemCount = new global::Interaction.PoolingItemCount(2, 6, true, true);
            particles._prefabs.AddRange(ZooParticleTemplates.All());
            bindings.Bind(particles);
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            extra?.Invoke(world);
        });
        world.Step(2);
        return world;
    }

    public static ParticlesTypes Effect(string kind) => ScriptableEnum.Named<ParticlesTypes>(kind);

    public static PickupTypes Kind(string kind) => ScriptableEnum.Named<PickupTypes>(kind);

    /// <summary>A weightless box body at <paramref name="position"/>, 1 m wide, optionally with a hit receiver that records its hits.</summary>
    public Rigidbody Box(string name, Vector3 position, List<Vector3>? hits = null, Transform? parent = null)
    {
        var obj = Scene.CreateObject(name, parent);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        if (hits != null)
        {
            obj.AddComponent<HitReciever>().OnHit += (_, _, impulse, _) => hits.Add(impulse);
        }

        return body;
    }

    /// <summary>A character with a state machine that may enter Knockout, and one body part (a 1 m box) at <paramref name="position"/>.</summary>
    public (StateMachineModule Machine, Rigidbody Part) Character(Vector3 position, List<Vector3> hits)
    {
        var root = Scene.CreateObject("Visitor");
        root.SetActive(false);
        root.AddComponent<ObjectContext>();
        root.AddComponent<ActorInstaller>();
        var machine = root.AddComponent<StateMachineModule>();
        root.AddComponent<TestKnockoutState>();
        var part = Box("Chest", position, hits, root.Transform);
        root.SetActive(true);
        return (machine, part);
    }

    /// <summary>How many effects of the kind are playing.</summary>
    public int Playing(string kind) => Particles.GetBusyCountByType(Effect(kind));

    public T Claim<T>(string kind, Vector3 position) where T : Component
    {
        Assert.True(Pickups.TryGet(Kind(kind), out var item, false));
        item!.Transform.SetParent(null, true);
        item.Transform.Position = position;
        item.SceneObject.SetActive(true);
        return item.SceneObject.GetComponent<T>()!;
    }

    public void Step(int frames = 1) => Headless.StepFrames(frames);

    public void Dispose() => Headless.Dispose();

    private sealed class TestKnockoutState : StateBase
    {
        public override ActorStates StateID => ActorStates.Knockout;

        public override void OnInitializeState()
        {
        }

        public override void OnDestroyState()
        {
        }

        public override void OnStartState()
        {
        }

        public override void OnUpdateState()
        {
        }

        public override void OnEndState()
        {
        }
    }
}
