using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Zoo.Content.Sounds;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Pathfinding;

namespace Zoo.Content.Actors;

/// <summary>
/// The zoo's characters: the pool (four of each visitor look, one police officer, one SWAT officer), the obstacle
/// registry, the task targets, the voices, the culling bands, the path finding over the visitors' grounds (graph 0)
/// and the cage floor (graph 1), the visitor points, and the walker that sends visitors along the path.
/// </summary>
public static class ZooActors
{
    /// <summary>Graph 0: the visitors' grounds in front of the cages, from the far ends of the path to the bars.</summary>
    public static readonly Bounds VisitorGrounds = Bounds.FromMinMax(new Vector3(-22f, -0.5f, -12f), new Vector3(22f, 3f, -0.1f));

    /// <summary>Graph 1: the floor of the monkey cage, behind the bars.</summary>
    public static readonly Bounds CageFloor = Bounds.FromMinMax(new Vector3(-ZooLayout.HalfWidth, -0.5f, 0.05f), new Vector3(ZooLayout.HalfWidth, 3f, ZooLayout.Depth));

    public static (ActorPooling Pool, ZooVisitorPoints Points, VisitorWalkerDriver Walker) Build(Scene scene, SceneContext context)
    {
        var root = scene.CreateObject("Actors");

        // Thrown items meet a character's hit colliders (head and torso), not the walking capsule that encloses them.
        Zoo.Engine.Physics.PhysicsWorld.Of(scene.Host).IgnoreLayerCollision(PhysicsLayers.Actor, PhysicsLayers.Pickup);
        var pool = root.AddComponent<ActorPooling>();
        pool._prefabs.AddRange(new[] { ActorTemplates.Visitor, ActorTemplates.VisitorChild, ActorTemplates.Police, ActorTemplates.Swat });
        var installer = root.AddComponent<ZooActorsInstaller>();
        installer.pooling = pool;
        installer.obstacles = root.AddComponent<Obstacles>();
        installer.taskTargets = root.AddComponent<ActorTaskTargets>();
        installer.voicelines = root.AddComponent<ActorVoicelineManager>();
        ZooVoices.Fill(installer.voicelines);
        var eyeTargetsInstaller = root.AddComponent<EyeTargetsInstaller>();
        eyeTargetsInstaller._eyeTargets = root.AddComponent<EyeTargets>();

        var culling = root.AddComponent<CullingGroupSystem>();
        culling._distanceBounds = new[] { 6f, 20f, 60f };
        var cullingInstaller = root.AddComponent<CullingGroupSystemInstaller>();
        cullingInstaller._cullingGroupSystem = culling;

        var paths = root.AddComponent<PathfindingService>();
        paths.graphs.Add(new GridGraphSettings { Name = "Visitor Grounds", Bounds = VisitorGrounds, GroundMask = 1 << PhysicsLayers.Ground });
        paths.graphs.Add(new GridGraphSettings { Name = "Cage Floor", Bounds = CageFloor, GroundMask = 1 << PhysicsLayers.Ground });

        var points = ZooVisitorPoints.Build(scene);
        var walker = scene.CreateObject("Visitor Walker").AddComponent<VisitorWalkerDriver>();
        walker.spawnPoints = points.SpawnPoints.ToArray();
        walker.observePoints = points.ObservePoints.ToArray();
        context.InstallerComponents.Add(cullingInstaller);
        context.InstallerComponents.Add(installer);
        context.InstallerComponents.Add(eyeTargetsInstaller);

        return (pool, points, walker);
    }
}
