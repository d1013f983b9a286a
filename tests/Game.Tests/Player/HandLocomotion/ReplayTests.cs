/*
 * Replays authored hand recordings on the hand-driven player in a headless scene and checks where
 * the body ends up. Run does the shared work: it loads the scene, steps it for the length of the
 * recording plus some extra frames, and gathers a Replay of positions, paw distances, stairs
 * forces and log lines. The tests then compare that summary with the scene's own constants. The
 * last test loads the zoo scene directly, without Run.
 */
using System.Numerics;
using Player;
using Veltrane.VR.Locomotion;
using Veltrane.VR.Locomotion.States;
using Zoo.Content.HandRig;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Game.Tests.Player.HandLocomotion;

/// <summary>The authored hand recordings replayed on the hand-driven player in the HandRig scene.</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// Path holds one position per frame. NearestPawToWall stays infinite if no paw came into the
    /// measured height band, and StairsForce is the force of the last frame in which the stairs
    /// state was active.
    /// </summary>
    private sealed record Replay(Locomotion Body, List<Vector3> Path, bool AllFinite, bool StairsUsed, Vector3 StairsForce, float NearestPawToWall, string[] Warnings, string[] Errors);

    private static Replay Run(string recording, int extraFrames = 30)
    {
        using var host = new HeadlessHost();
        // Capturing begins before the scene is loaded, so complaints made while building it count
        // as well.
        using var capture = Log.Capture();
        Locomotion body = null!;
        host.LoadScene(HandRigScene.Name, scene => body = HandRigScene.Build(scene, recording));
        var player = body.GetComponent<HandRecordingPlayer>()!;
        // Turns seconds into frames at 60 a second; the extra frames let the body settle after the
        // recording ends.
        var frames = (int)(player.recording!.Duration * 60f) + extraFrames;
        var path = new List<Vector3>(frames);
        var finite = true;
        var stairsUsed = false;
        var stairsForce = Vector3.Zero;
        var stairs = body.GetState<StairsState>()!;
        var paws = new[] { host.Scene.FindObject("Left Paw")!.Transform, host.Scene.FindObject("Right Paw")!.Transform };
        var wall = Zoo.Content.World.ZooLayout.Depth;
        var nearestPawToWall = float.PositiveInfinity;
        for (var i = 0; i < frames; i++)
        {
            host.StepFrame();
            var p = body.Transform.Position;
            path.Add(p);
            finite &= Vec3.IsFinite(p) && Vec3.IsFinite(body.Rigidbody.Velocity)
                && Vec3.IsFinite(body.Rig.LeftHand!.Transform.Position) && Vec3.IsFinite(body.Rig.RightHand!.Transform.Position);
            foreach (var paw in paws)
            {
                // Only paws between 1 and 3.5 high are measured, so a paw down near the floor
                // cannot set the minimum.
                if (paw.Position.Y > 1f && paw.Position.Y < 3.5f)
                {
                    nearestPawToWall = MathF.Min(nearestPawToWall, MathF.Abs(wall - paw.Position.Z));
                }
            }

            if (stairs.IsCanEnterOrActive)
            {
                stairsUsed = true;
                stairsForce = stairs.LastForce;
            }
        }

        return new Replay(body, path, finite, stairsUsed, stairsForce, nearestPawToWall, capture.Warnings.ToArray(), capture.Errors.ToArray());
    }

    /// <summary>
    /// The path stores the root, which sits a fixed height above the feet; floor, platform and roof
    /// heights have to be compared with the feet.
    /// </summary>
    private static float Feet(Vector3 root) => root.Y - HandRigTemplate.RootAboveFeet;

    [Theory]
    [InlineData(HandRecordings.FloorPull)]
    [InlineData(HandRecordings.StrikeJump)]
    [InlineData(HandRecordings.WallClimb)]
    [InlineData(HandRecordings.RampWalk)]
    public void Every_frame_of_a_replay_is_finite_and_nothing_complains(string recording)
    {
        var replay = Run(recording);
        Assert.True(replay.AllFinite);
        Assert.Empty(replay.Errors);
        Assert.Empty(replay.Warnings);
    }

    [Fact]
    public void The_floor_recording_moves_the_body_the_way_the_hands_pull()
    {
        // The hands reach ahead (+z), put down and pull back toward the body: the body crawls ahead, straight.
        var replay = Run(HandRecordings.FloorPull);
        var start = HandRigScene.StartOf(HandRecordings.FloorPull);
        var end = replay.Path[^1];
        Assert.True(end.Z - start.Z > 2f, $"the body only got to {end}");
        Assert.InRange(end.X - start.X, -0.1f, 0.1f);
        Assert.InRange(Feet(end), -0.1f, 0.2f);
    }

    [Fact]
    public void The_strike_jump_lands_on_the_climbing_logs_platform()
    {
        var replay = Run(HandRecordings.StrikeJump);
        var end = replay.Path[^1];
        var top = HandRigScene.PlatformCentre.Y + (HandRigScene.PlatformSize.Y * 0.5f);
        Assert.InRange(Feet(end), top - 0.05f, top + 0.1f);
        Assert.InRange(end.Z, HandRigScene.PlatformCentre.Z - 0.8f, HandRigScene.PlatformCentre.Z + 0.8f);
        // The jump must have picked the platform as its landing surface; landing there by chance
        // would not satisfy this.
        Assert.Equal("Log Platform", replay.Body.GetState<JumpState>()!.LastSurfaceObject?.SceneObject.Name);
    }

    /// <summary>
    /// Two extra seconds show that the body stays up on the ledge after the hands stop. The cap of
    /// two metres above the roof rules out a body that was flung over the edge.
    /// </summary>
    [Fact]
    public void The_climb_recording_brings_the_body_over_the_roof_edge()
    {
        var replay = Run(HandRecordings.WallClimb, extraFrames: 120);
        var end = replay.Path[^1];
        Assert.True(Feet(end) > HandRigScene.RoofTop - 0.1f, $"the body ended at {end}");
        Assert.True(end.Z > HandRigScene.RoofLedgeStart, $"the body ended at {end}, short of the ledge");
        Assert.True(replay.Path.Max(p => p.Y) < HandRigScene.RoofTop + 2f);

        // On the way up the physical paws rest on the wall (a paw's radius from its face).
        Assert.InRange(replay.NearestPawToWall, 0f, HandRigTemplate.PawRadius + 0.02f);
    }

    [Fact]
    public void The_ramp_recording_walks_up_the_marked_ramp_with_the_stairs_forces()
    {
        var replay = Run(HandRecordings.RampWalk);
        Assert.True(replay.StairsUsed);
        Assert.True(replay.Path.Max(p => Feet(p)) > 1f);

        // On the 30° ramp the two forces sum to G × (up − the ramp's up), about 0.52 G, G = 2 × 2.4525.
        var g = 2f * 2.4525f;
        Assert.InRange(replay.StairsForce.Length() / g, 0.5f, 0.54f);
    }

    /// <summary>
    /// Inactive objects are searched too, so a hand-driven player that is present but switched off
    /// would also fail the test.
    /// </summary>
    [Fact]
    public void The_zoo_scene_still_carries_only_the_flat_screen_player()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Zoo", scene => ZooWorld.Build(scene, PlayerControls.Desktop));
        var handDriven = new List<Locomotion>();
        host.Scene.FindObjectsOfType(handDriven, includeInactive: true);
        var sources = new List<HandRecordingPlayer>();
        host.Scene.FindObjectsOfType(sources, includeInactive: true);
        var flat = new List<NonVrLocomotion>();
        host.Scene.FindObjectsOfType(flat, includeInactive: true);
        Assert.Empty(handDriven);
        Assert.Empty(sources);
        Assert.Single(flat);
    }
}
