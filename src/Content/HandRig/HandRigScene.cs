using System.Numerics;
using Player;
using Veltrane.VR.Locomotion;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.HandRig;

/// <summary>
/// The developer scene of the hand-driven player ("--scene HandRig", not reached from the menu): a copy of the
/// cage (walls, roof edge, front bars, climbing log with its platform) on a floor, with a marked ramp, every surface
/// marked for the paws, and the hand-driven player replaying a recording (the wall climb unless
/// the environment variable "ZOO_HAND_RECORDING" names another: FloorPull, StrikeJump, WallClimb, RampWalk).
/// </summary>
public static class HandRigScene
{
    public const string Name = "HandRig";
    public const string RecordingVariable = "ZOO_HAND_RECORDING";

    /// <summary>The top of the roof edge over the back wall, and where that ledge begins (its side toward the cage).</summary>
    public const float RoofTop = ZooLayout.WallHeight + 0.2f;
    public const float RoofLedgeStart = ZooLayout.Depth - 0.5f;

    public static readonly Vector3 PlatformCentre = new(-3f, 2.85f, 6.2f);
    public static readonly Vector3 PlatformSize = new(1.6f, 0.12f, 1.6f);
    public const float RampAngle = 30f;
    public static readonly Vector3 RampCentre = new(3f, 0.7f, 2.9f);
    public static readonly Vector3 RampSize = new(1.6f, 0.1f, 2.8f);

    public static void Build(Scene scene) => Build(scene, Environment.GetEnvironmentVariable(RecordingVariable) ?? HandRecordings.WallClimb);

    /// <summary>Builds the scene with the hand-driven player replaying <paramref name="recordingName"/> (from its own start).</summary>
    public static Locomotion Build(Scene scene, string recordingName)
    {
        var recording = HandRecordings.Named(recordingName);
        if (recording == null)
        {
            Log.Warning($"[HandRigScene] There is no hand recording \"{recordingName}\"; the wall climb plays");
            recordingName = HandRecordings.WallClimb;
            recording = HandRecordings.Climb();
        }

        var context = scene.CreateObject("Scene Context");
        context.AddComponent<SceneContext>();
        var bindings = context.AddComponent<SceneInstaller>();
        BuildCage(scene);
        SceneKit.AddSun(scene, new Vector3(40f, 25f, 0f)); // from behind the camera, onto the walls it faces

        var rigObject = scene.CreateObject("Hand Rig");
        var locomotion = HandRigTemplate.Build(scene, rigObject.Transform, StartOf(recordingName), 0f);
        var player = locomotion.GetComponent<HandRecordingPlayer>()!;
        player.recording = recording;

        bindings.Bind<ILocomotion>(locomotion);
        if (locomotion.Rig.heightChanger != null)
        {
            bindings.Bind(locomotion.Rig.heightChanger);
        }

        var camera = SceneKit.AddCamera(scene, locomotion.Transform.Position + new Vector3(1.8f, 1.2f, -2.8f), locomotion.Transform.Position, ZooWorld.Sky);
        camera.FieldOfView = 60f;
        var anchor = scene.CreateObject("Camera Anchor", locomotion.Transform);
        anchor.Transform.LocalPosition = new Vector3(2.8f, 0.7f, -1.6f);
        anchor.Transform.Rotation = Quat.LookRotation(new Vector3(-2.8f, -0.3f, 2.6f));
        var follow = camera.AddComponent<FollowScript>();
        follow.FollowTarget = anchor.Transform;
        follow.IsFollowPosition = true;
        follow.IsFollowRotation = true;
        follow.PositionLerpFactor = 0.08f;
        follow.RotationLerpFactor = 0.08f;
        return locomotion;
    }

    /// <summary>Where each recording starts: feet on the floor, facing +z.</summary>
    public static Vector3 StartOf(string recordingName) => recordingName switch
    {
        HandRecordings.FloorPull => new Vector3(0f, 0f, 2.5f),
        HandRecordings.StrikeJump => new Vector3(-3f, 0f, 3.8f),
        HandRecordings.RampWalk => new Vector3(RampCentre.X, 0f, 0.6f),
        _ => new Vector3(1.5f, 0f, RoofLedgeStart - HandRigTemplate.BodyRadius - 0.25f),
    };

    private static void BuildCage(Scene scene)
    {
        var cage = ZooLayout.BuildCage(
            scene,
            null,
            ZooKit.Toon(new Color(0.72f, 0.72f, 0.7f), "Concrete"),
            ZooKit.Toon(new Color(0.62f, 0.5f, 0.36f), "Cage Floor", 0f),
            ZooKit.Toon(new Color(0.35f, 0.37f, 0.42f), "Metal Bars", 0.5f),
            ZooKit.Toon(new Color(0.55f, 0.38f, 0.22f), "Wood"));
        cage.Name = "Cage Copy";
        var floor = ZooKit.Block(scene, "Floor", new Vector3(0f, -0.5f, ZooLayout.Depth * 0.5f), new Vector3(2f * (ZooLayout.HalfWidth + 2.5f), 1f, ZooLayout.Depth + 6f), ZooKit.Toon(new Color(0.42f, 0.7f, 0.35f), "Grass", 0f), PhysicsLayers.Ground);
        Mark(floor, SurfaceType.Ground, SurfaceMaterial.Stone);
        foreach (var part in cage.Transform.Children)
        {
            var name = part.SceneObject.Name;
            if (name.EndsWith(" Wall", StringComparison.Ordinal) || name.StartsWith("Roof Edge", StringComparison.Ordinal))
            {
                Mark(part.SceneObject, SurfaceType.Static, SurfaceMaterial.Stone);
            }
        }

        foreach (var bar in cage.Transform.Find("Front Bars")!.Children)
        {
            Mark(bar.SceneObject, SurfaceType.Static, SurfaceMaterial.Metal);
            bar.SceneObject.AddComponent<JumpCorrectionIgnoreMarker>();
        }

        var log = cage.Transform.Find("Climbing Log")!.SceneObject;
        Mark(log, SurfaceType.Static, SurfaceMaterial.Wood).InteractionObject = InteractionObjectCat.Log;
        log.AddComponent<ScrambleIgnoreMarker>();
        Mark(cage.Transform.Find("Log Platform")!.SceneObject, SurfaceType.Static, SurfaceMaterial.Wood);

        var ramp = ZooKit.Block(scene, "Ramp", RampCentre, RampSize, ZooKit.Toon(new Color(0.5f, 0.6f, 0.45f), "Ramp"), PhysicsLayers.Ground, cage.Transform);
        ramp.Transform.Rotation = Quat.Euler(-RampAngle, 0f, 0f);
        Mark(ramp, SurfaceType.Ground, SurfaceMaterial.Wood);
        ramp.AddComponent<StairsMarker>();

        // A hanging vine by the log that the body and hands pass through.
        var vine = ZooKit.Block(scene, "Vine", new Vector3(-1.8f, 2.2f, 6.6f), new Vector3(0.06f, 1.6f, 0.06f), ZooKit.Toon(new Color(0.3f, 0.55f, 0.25f), "Vine"), PhysicsLayers.Default, cage.Transform);
        vine.AddComponent<LocomotionBodyIgnoreMarker>();
    }

    private static SurfaceMarker Mark(SceneObject surface, SurfaceType type, SurfaceMaterial material)
    {
        var marker = surface.AddComponent<SurfaceMarker>();
        marker.SurfaceType = type;
        marker.SurfaceMaterial = material;
        marker.UniqName = surface.Name;
        return marker;
    }
}
