/*
 * Feeds the same total pointer movement to the zoo's desktop player in different numbers of frames
 * and at two frame rates, and compares how far the camera turned. Each case runs in a fresh host,
 * so no camera state carries over. The first case must fall in a plausible range, which stops a
 * camera that never turns from passing, and all cases must then lie within 0.2 degrees of it.
 */
using System.Numerics;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Input;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Road;

/// <summary>The pointer turns the zoo's camera by its movement, however it is split over frames and at any frame rate.</summary>
public sealed class InputFeelTests
{
    [Fact]
    public void The_same_pointer_movement_turns_the_camera_the_same_in_1_10_or_100_steps_at_30_or_60_fps()
    {
        var turns = new List<(string Case, float Yaw, float Pitch)>();
        foreach (var fps in new[] { 30, 60 })
        {
            foreach (var steps in new[] { 1, 10, 100 })
            {
                var (yaw, pitch) = Turn(new Vector2(240f, 60f), steps, fps);
                turns.Add(($"{steps} steps at {fps} fps", yaw, pitch));
            }
        }

        var first = turns[0];
        Assert.InRange(first.Yaw, 20f, 80f);
        Assert.InRange(first.Pitch, 2f, 20f);
        foreach (var turn in turns)
        {
            Assert.True(MathF.Abs(turn.Yaw - first.Yaw) < 0.2f && MathF.Abs(turn.Pitch - first.Pitch) < 0.2f,
                string.Join("; ", turns.Select(t => $"{t.Case}: yaw {t.Yaw:F2} pitch {t.Pitch:F2}")));
        }
    }

    /// <summary>Degrees the camera turned right and up after the movement, fed in equal steps, one a frame.</summary>
    private static (float Yaw, float Pitch) Turn(Vector2 pixels, int steps, int fps)
    {
        using var host = new HeadlessHost();
        var input = InputSystem.Of(host.Host);
        var dt = 1f / fps;
        host.LoadScene("Zoo", scene => ZooScene.Build(scene, PlayerControls.Desktop));
        var camera = host.Scene.FindObject("Player")!.GetComponentInChildren<Camera>()!.Transform;
        // Idle frames come before the baseline is read, so movement from the scene's start is not
        // counted as a turn.
        for (var i = 0; i < 20; i++)
        {
            input.Update();
            host.Host.Step(dt);
        }

        var before = camera.Forward;
        for (var i = 0; i < steps; i++)
        {
            // The parts add up to the full movement: 240 pixels in 100 steps is 2.4 a frame.
            input.Devices.MouseDelta += pixels / steps;
            input.Update();
            host.Host.Step(dt);
        }

        // No new movement here; a turn that arrives after the last step is still measured.
        for (var i = 0; i < 10; i++)
        {
            input.Update();
            host.Host.Step(dt);
        }

        var after = camera.Forward;
        var yaw = Yaw(after) - Yaw(before);
        // Takes the short way round: from 170 to -170 degrees the difference is -340, which
        // becomes 20.
        yaw = yaw > 180f ? yaw - 360f : yaw < -180f ? yaw + 360f : yaw;
        return (yaw, Pitch(after) - Pitch(before));
    }

    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);

    /// <summary>
    /// Rounding can leave Y slightly beyond 1, where Asin would return NaN, hence the clamp.
    /// </summary>
    private static float Pitch(Vector3 forward) => MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * (180f / MathF.PI);
}
