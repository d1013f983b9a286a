using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Quests;
using Zoo.Content.Scenes;
using Zoo.Content.Sounds;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Pathfinding;
using Veltrane.Zoo;
using Veltrane.Zoo.Actors;

namespace Zoo.Content.Actors;

/// <summary>
/// The zoo's characters: the pool (four of each visitor look, one police officer, one SWAT officer), the obstacle
/// registry, the task targets, the voices, the culling bands, the path finding over the visitors' grounds (graph 0)
/// and the cage floor (graph 1), the visitor points with their registry, the spawner, the cage counter, the nearest
/// character, the event bus, and the installer that binds them.
/// </summary>
public static class ZooActors
{
    /// <summary>Graph 0: the visitors' grounds in front of the cages, from the far ends of the path to the bars.</summary>
    public static readonly Bounds VisitorGrounds = Bounds.FromMinMax(new Vector3(-22f, -0.5f, -12f), new Vector3(22f, 3f, -0.1f));

    /// <summary>Graph 1: the floor of the monkey cage, behind the bars.</summary>
    public static readonly Bounds CageFloor = Bounds.FromMinMax(new Vector3(-ZooLayout.HalfWidth, -0.5f, 0.05f), new Vector3(ZooLayout.HalfWidth, 3f, ZooLayout.Depth));

    /// <summary>The spawner's pause between its steps: the police step waits too, so visitors come every 5-10 s.</summary>
    public static readonly Vector2 SpawnPeriod = new(2.5f, 5f);

    public static (ActorPooling Pool, ZooVisitorPoints Points, ActorsLifecycle Lifecycle) Build(Scene scene, ZooSceneInstaller zoo)
    {
        var root = scene.CreateObject("Actors");

        // Thrown items meet a character's hit colliders (head and torso), not the walking capsule that encloses them.
        Zoo.Engine.Physics.PhysicsWorld.Of(scene.Host).IgnoreLayerCollision(PhysicsLayers.Actor, PhysicsLayers.Pickup);
        var pool = root.AddComponent<ActorPooling>();
        pool._prefabs.AddRange(new[] { ActorTemplates.Visitor, ActorTemplates.VisitorChild, ActorTemplates.Police, ActorTemplates.Swat });
        var voicelines = root.AddComponent<ActorVoicelineManager>();
        ZooVoices.Fill(voicelines);
        (voicelines.AudioMixerGroup, voicelines.SwatAudioMixerGroup) = ZooVoices.MixerGroups(Zoo.Engine.Audio.AudioSystem.Of(scene.Host).Mixer);
        root.AddComponent<LipSyncManager>();
        scene.CreateObject("In Cage Lines", root.Transform).AddComponent<InCageVoicelineTrigger>();

        AddCulling(root, zoo);

        var paths = root.AddComponent<PathfindingService>();
        paths.graphs.Add(new GridGraphSettings { Name = "Visitor Grounds", Bounds = VisitorGrounds, GroundMask = 1 << PhysicsLayers.Ground });
        paths.graphs.Add(new GridGraphSettings { Name = "Cage Floor", Bounds = CageFloor, GroundMask = 1 << PhysicsLayers.Ground });

        var points = ZooVisitorPoints.Build(scene);
        var worldPoints = points.Root.SceneObject.AddComponent<ActorWorldPoints>();
        worldPoints._spawnPoints = points.SpawnPoints.ToArray();
        worldPoints._north = Side(points, north: true);
        worldPoints._south = Side(points, north: false);
        worldPoints._toilet = points.ToiletPoint;

        var lifecycle = scene.CreateObject("Actors Lifecycle", root.Transform).AddComponent<ActorsLifecycle>();
        lifecycle._spawnPeriod = SpawnPeriod;
        lifecycle._includedActorTypes = BitFlags.Of(ActorKind.Visitor, ActorKind.VisitorChild);

        lifecycle._policeActorTypes = BitFlags.Of(ActorKind.Police);
        lifecycle._swatActorTypes = BitFlags.Of(ActorKind.Swat);

        new ActorLogicsInstaller
        {
            _actorsLifecycle = lifecycle,
            _actorPooling = pool,
            _actorWorldPoints = worldPoints,
            _obstacles = root.AddComponent<Obstacles>(),
            _eyeTargets = root.AddComponent<EyeTargets>(),
            _eventCollector = root.AddComponent<EventCollector>(),
            _voiceLines = voicelines,
            _nearestToPlayerActor = root.AddComponent<NearestToPlayerActor>(),
            _actorTaskTargets = TaskTargets(root),
            _actorsInCage = root.AddComponent<ActorsInCage>(),
            _hitSoundManager = HitSounds(root),
        }.Install(zoo);

        return (pool, points, lifecycle);
    }

    /// <summary>
    /// The characters' culling with the zoo's distance bands (6, 20 and 60 m), on <paramref name="root"/> and bound
    /// through <paramref name="bindings"/>. The character test world uses it too.
    /// </summary>
    public static CullingGroupSystem AddCulling(SceneObject root, Zoo.Engine.Injection.SceneInstaller bindings)
    {
        var culling = root.AddComponent<CullingGroupSystem>();
        culling._distanceBounds = new[] { 6f, 20f, 60f };
        return bindings.Bind(culling);
    }

    /// <summary>
    /// What arriving visitors carry for the elephant's task: its target kinds, while fewer than six of them are out.
    /// The cage alone keeps up to four hats and glasses (the first quest's hat, the shelf's glasses, the random
    /// shelf), so a lower cap would leave no visitor in a hat for the hat quest or the photo quest.
    /// </summary>
    private static ActorTaskTargets TaskTargets(SceneObject root)
    {
        var targets = root.AddComponent<ActorTaskTargets>();
        targets._targetPickupsMaxCount = 6;
        return targets;
    }

    private static HitSoundManager HitSounds(SceneObject root)
    {
        var manager = root.AddComponent<HitSoundManager>();
        manager._hitSound = ZooSounds.Impact();
        return manager;
    }

    /// <summary>The north side holds the points west of the cage's middle, the south side those east of it.</summary>
    private static ActorWorldSide Side(ZooVisitorPoints points, bool north) => new()
    {
        _observePoints = points.ObservePoints.Where(p => p.Position.X < 0f == north).ToArray(),
        _interactivePoints = points.CageFrontPoints.Where(p => p.Position.X < 0f == north).ToArray(),
    };
}
