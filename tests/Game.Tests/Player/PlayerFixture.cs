/*
 * Builds a headless scene around a real player body and hands tests the parts they drive and read.
 * The constructor binds the services the player needs, runs the caller's hooks at fixed points,
 * and looks up the components only after LoadScene, because the scene callback is what sets Root.
 * Tests then set values on Input, step through Host and read State, Position and Velocity, which
 * are fetched afresh on every access. Disposing the fixture disposes the host.
 */
using System.Numerics;
using RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.API;
using Veltrane.VR.Locomotion;
using Veltrane.Zoo;
using Veltrane.Zoo.Actors;
using Zoo.Content;
using Zoo.Content.Player;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Player;

/// <summary>
/// A small scene: a ground plate, a zone box around the middle, a scene context with the distance checks, and the real player template
/// driven by a <see cref="TestInputFacade"/>.
/// </summary>
internal sealed class PlayerFixture : IDisposable
{
    /// <summary>
    /// The extra hook runs before the player exists and can add scenery; configure gets the
    /// player's root once the template is built. With withZones false no Zones registry is created
    /// or bound. Without a start position the player is placed at the origin, level with the top of
    /// the ground.
    /// </summary>
    public PlayerFixture(Vector3? start = null, Action<Scene>? extra = null, Vector3? zoneSize = null, bool withZones = true, Action<SceneObject>? configure = null)
    {
        Host = new HeadlessHost();
        Host.LoadScene("Fixture", scene =>
        {
            var contextObject = scene.CreateObject("Scene Context");
            contextObject.AddComponent<SceneContext>();
            var bindings = contextObject.AddComponent<SceneInstaller>();
            // The player's camera pivot carries its distance-check agent.
            bindings.Bind(scene.CreateObject("Distance Checks").AddComponent<global::GeneralTools.DistanceCheckSystem>());
            // The player's stun stars come from the zoo's particle pool, which ticks through the update dispatcher.
            bindings.Bind(scene.CreateObject("Dispatcher").AddComponent<global::GeneralTools.PersistentUpdateService>());
            global::Zoo.Content.Interaction.ZooInteractionKit.AddParticles(scene, bindings);
            var ground = scene.CreateObject("Ground");
            ground.Layer = PhysicsLayers.Ground;
            // The plate is 1 thick and centred at -0.5, so its top lies at y = 0, the height
            // around which the tests expect a standing body.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);

            if (withZones)
            {
                var zones = scene.CreateObject("Zones");
                var registry = zones.AddComponent<Zones>();
                var monkey = scene.CreateObject("Monkey Zone", zones.Transform);
                monkey.Transform.Position = new Vector3(0f, 3f, 0f);
                // At the default size the zone spans y from -1 to 7 and reaches 10 each way in x
                // and z, so a body dropped from a height of 6 still starts inside it.
                monkey.AddComponent<BoxCollider>().Size = zoneSize ?? new Vector3(20f, 8f, 20f);
                var zone = monkey.AddComponent<Zone>();
                zone._zoneName = ZoneName.MonkeyZone;
                registry._zones = [zone];
                bindings.Bind(registry);
            }

            extra?.Invoke(scene);

            var root = scene.CreateObject("Player");
            root.Transform.Position = start ?? Vector3.Zero;
            PlayerTemplate.Build(root, o => o.AddComponent<TestInputFacade>());
            configure?.Invoke(root);
            // Checked after configure, which may have added a shaker: NoPlayerEffects is bound
            // only when the root carries none.
            if (root.GetComponent<global::Interaction.CameraShaker>() == null)
            {
                NoPlayerEffects.Bind(bindings, scene);
            }

            var audio = scene.CreateObject("Audio Manager").AddComponent<global::Veltrane.Audio.AudioManager>();
            audio.AudioSourcesBufferCount = 4;
            bindings.Bind(audio);
            bindings.BindNull<global::Veltrane.VR.IHandsGrabber>(new TestHands(), "the player's grabber is not part of this fixture");

            Root = root;
        });
        // Root is null until the callback above has run, so these lookups must stay below
        // LoadScene.
        Body = Root.GetComponent<NonVrLocomotion>()!;
        Input = Root.GetComponent<TestInputFacade>()!;
        Damage = Root.GetComponent<PlayerDamageController>()!;
        Rigidbody = Body.Rigidbody;
    }

    public HeadlessHost Host { get; }

    public SceneObject Root { get; private set; } = null!;

    public NonVrLocomotion Body { get; }

    public Rigidbody Rigidbody { get; }

    public TestInputFacade Input { get; }

    public PlayerDamageController Damage { get; }

    public PhysicsWorld World => PhysicsWorld.Of(Host.Host);

    public NonVrLocomotionState? State => Body.CurrentState;

    public Vector3 Position => Rigidbody.Position;

    public Vector3 Velocity => Rigidbody.Velocity;

    /// <summary>A static box on a layer, placed by its centre.</summary>
    public static SceneObject Wall(Scene scene, string name, Vector3 centre, Vector3 size, int layer = PhysicsLayers.MetalBar)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        // The position is the middle of the box: a centre at y = 1 with a height of 2 reaches from
        // 0 to 2.
        obj.Transform.Position = centre;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>Steps until the body rests on the ground in the walk state.</summary>
    public void Settle(int frames = 30) => Host.StepFrames(frames);

    public void Dispose() => Host.Dispose();
}
