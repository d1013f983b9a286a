/*
 * Builds the headless scene that the character tests run in. Build loads one scene and, inside the
 * load callback, creates the services, binds them through the scene's installer and stores them in
 * the properties that tests read. Character then makes a character with its own ObjectContext in
 * that scene, switched off while its parts are added. The instance owns the host, so a test
 * disposes the world when it ends.
 */
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Game.Tests.Actors;

/// <summary>A scene with a context, a character pool and the voice-line service; characters get their own container.</summary>
internal sealed class ActorWorld : IDisposable
{
    private ActorWorld(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    /// <summary>
    /// Null until the callback in Build assigns it, as are the other service properties below; the
    /// constructor is private, so outside code gets a world through Build.
    /// </summary>
    public ActorPooling Pool { get; private set; } = null!;

    public ActorVoicelineManager Voices { get; private set; } = null!;

    public PersistentUpdateService Dispatcher { get; private set; } = null!;

    public Veltrane.Actors.EyeTargets EyeTargets { get; private set; } = null!;

    public Veltrane.Audio.AudioManager Audio { get; private set; } = null!;

    public Obstacles Obstacles { get; private set; } = null!;

    public Veltrane.Zoo.Actors.ActorWorldPoints Points { get; private set; } = null!;

    public Veltrane.Zoo.Actors.ActorsLifecycle Lifecycle { get; private set; } = null!;

    public Veltrane.Zoo.Actors.EventCollector Events { get; private set; } = null!;

    public Veltrane.Zoo.Actors.Zones Zones { get; private set; } = null!;

    public global::Effects.ShineManager Shines { get; private set; } = null!;

    public Veltrane.Zoo.PlayerDamageController PlayerHealth { get; private set; } = null!;

    /// <summary>The player's hit vignette: it draws nothing, and a hit shows it at once.</summary>
    public Veltrane.VR.Vignette PlayerVignette { get; private set; } = null!;

    public ActorsInCage InCage { get; private set; } = null!;

    public _Sources.Scripts.Interaction.InteractionEventForwarder Forwarder { get; private set; } = null!;

    public static ActorWorld Build(Action<ActorWorld, Scene, SceneContext>? extra = null)
    {
        var world = new ActorWorld(new HeadlessHost());
        world.Host.LoadScene("actors", scene =>
        {
            var contextObject = scene.CreateObject("Context");
            var context = contextObject.AddComponent<SceneContext>();
            var bindings = contextObject.AddComponent<SceneInstaller>();
            var services = scene.CreateObject("Services");
            world.Pool = services.AddComponent<ActorPooling>();
            world.Voices = services.AddComponent<ActorVoicelineManager>();
            world.Obstacles = services.AddComponent<Obstacles>();
            // One male and one female voice, so a search by isMale finds a match either way.
            world.Voices.voices.Add(new VoiceClass { voiceID = "m0", isMale = true });
            world.Voices.voices.Add(new VoiceClass { voiceID = "f0", isMale = false });
            world.EyeTargets = services.AddComponent<Veltrane.Actors.EyeTargets>();

            // The zoo's scene services, made and bound by the zoo's own builders.
            world.Dispatcher = global::Zoo.Content.World.ZooWorld.AddSceneServices(scene, bindings).Dispatcher;
            var core = global::Zoo.Content.Interaction.ZooInteractionKit.AddCore(scene, bindings);
            (world.Forwarder, world.Audio) = (core.Forwarder, core.Audio);
            world.Audio.AudioSourcesBufferCount = 4;
            global::Zoo.Content.Actors.ZooActors.AddCulling(services, bindings);
            world.Shines = global::Zoo.Content.Interaction.ZooInteractionKit.AddShines(scene, bindings);
            global::Zoo.Content.Interaction.ZooInteractionKit.AddParticles(scene, bindings);

            // The zoo's character services, bound by the zoo's own installer so pooled zoo characters find them as in
            // the game; the spawner spawns nothing until given kinds.
            world.Points = services.AddComponent<Veltrane.Zoo.Actors.ActorWorldPoints>();
            world.Events = services.AddComponent<Veltrane.Zoo.Actors.EventCollector>();
            world.Zones = services.AddComponent<Veltrane.Zoo.Actors.Zones>();
            world.Lifecycle = services.AddComponent<Veltrane.Zoo.Actors.ActorsLifecycle>();
            world.InCage = services.AddComponent<ActorsInCage>();
            // The installer is a plain object here, so its fields are filled by hand. The services
            // it names must exist by now: a property not yet assigned would hand null to Install.
            new Veltrane.Zoo.Actors.ActorLogicsInstaller
            {
                _actorsLifecycle = world.Lifecycle,
                _actorPooling = world.Pool,
                _actorWorldPoints = world.Points,
                _obstacles = world.Obstacles,
                _zones = world.Zones,
                _eyeTargets = world.EyeTargets,
                _eventCollector = world.Events,
                _voiceLines = world.Voices,
                _actorsInCage = world.InCage,
            }.Install(bindings);
            // With its type fields at default the lifecycle has no kinds to spawn; a test that
            // wants spawning sets them itself.
            world.Lifecycle._includedActorTypes = default;
            world.Lifecycle._policeActorTypes = default;
            world.Lifecycle._swatActorTypes = default;

            // The player's health, which the characters hit (teasing pokes, blows) and whose death resets the zoo.
            world.PlayerHealth = bindings.Bind(scene.CreateObject("Player Health").AddComponent<Veltrane.Zoo.PlayerDamageController>());
            world.PlayerVignette = NoPlayerEffects.Bind(bindings, scene).Vignette;
            bindings.BindNull<global::Veltrane.VR.Locomotion.ILocomotion>(scene.CreateObject("No Player Body").AddComponent<TestPlayerBody>(), "no player's body unless a test adds one");
            bindings.BindNull<global::Veltrane.VR.IHandsGrabber>(new TestHands(), "no player's hands unless a test adds them");
            // Runs last, when the properties are filled but the scene is still loading, so a test
            // can bind more or fill a list before the first frame. ActorTemplateTests adds its
            // prefabs to Pool this way.
            extra?.Invoke(world, scene, context);
        });
        return world;
    }

    /// <summary>Builds a character switched off, lets <paramref name="build"/> add its parts, then switches it on.</summary>
    public T Character<T>(string name, Action<SceneObject>? build = null, bool activate = true) where T : ActorBase, new()
    {
        var root = Scene.CreateObject(name);
        // Switched off before anything is added, so that no component starts while the character
        // is half built: fields set here and in build are in place when it is switched on.
        root.SetActive(false);
        root.AddComponent<ObjectContext>();
        var installer = root.AddComponent<ActorInstaller>();
        var actor = root.AddComponent<T>();
        actor._actorInstaller = installer;
        // The context, installer and actor are already on the root, so build can fetch them from
        // it.
        build?.Invoke(root);
        // With activate false the caller gets the character still switched off and has to switch
        // on its root itself.
        if (activate)
        {
            root.SetActive(true);
        }

        return actor;
    }

    /// <summary>
    /// The scene lives in the host, so this one call ends both.
    /// </summary>
    public void Dispose() => Host.Dispose();
}
