/*
 * Tests how a spawn position is chosen: a random listed point plus an offset on x and z, or the
 * service's own place when the list is empty. Build creates the service and its points under a
 * fixed seed and runs one frame, so the draws repeat from run to run; the tests then set the
 * offset bounds where they need them and draw several times.
 */
using System.Numerics;
using Interface;
using Zoo.Engine;

namespace Zoo.Game.Tests.Interaction;

public sealed class PickupSpawnPointServiceTests
{
    private static (HeadlessHost Host, PickupSpawnPointService Service) Build(params Vector3[] points)
    {
        var host = new HeadlessHost(seed: 7);
        PickupSpawnPointService service = null!;
        host.LoadScene("spawns", scene =>
        {
            service = scene.CreateObject("Spawn Points").AddComponent<PickupSpawnPointService>();
            service.Transform.Position = new Vector3(3f, 1f, -2f);
            foreach (var p in points)
            {
                var point = scene.CreateObject("Point");
                point.Transform.Position = p;
                service._spawnPoints.Add(point.Transform);
            }
        });
        host.StepFrame();
        return (host, service);
    }

    [Fact]
    public void Without_spawn_points_the_service_warns_once_and_gives_its_own_position_and_transform()
    {
        // Capture starts before Build, so a warning given during start-up would be counted too.
        using var log = Log.Capture();
        var (host, service) = Build();
        using var _ = host;

        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(new Vector3(3f, 1f, -2f), service.GetPosition());
            Assert.Same(service.Transform, service.GetSpawnPoint());
        }

        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("[PickupSpawnPointService]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_position_is_a_listed_point_offset_within_the_bounds_on_x_and_z_with_its_height_kept()
    {
        // The two heights differ, and the height is kept, so Y alone tells which point a result
        // came from.
        var points = new[] { new Vector3(10f, 0.5f, 10f), new Vector3(-10f, 2f, 0f) };
        var (host, service) = Build(points);
        using var _ = host;
        // The Y of these vectors bounds the offset on z: from the point at z = 10, results lie
        // between 10.25 and 10.5.
        service._minOffset = new Vector2(-1f, 0.25f);
        service._maxOffset = new Vector2(1f, 0.5f);

        var seen = new HashSet<float>();
        for (var i = 0; i < 200; i++)
        {
            var p = service.GetPosition();
            var from = points.Single(q => q.Y == p.Y);
            seen.Add(from.Y);
            Assert.InRange(p.X - from.X, -1f, 1f);
            Assert.InRange(p.Z - from.Z, 0.25f, 0.5f);
            Assert.Contains(service.GetSpawnPoint(), service._spawnPoints);
        }

        Assert.Equal(2, seen.Count); // a seeded host draws both points within 200 tries
    }

    [Fact]
    public void A_destroyed_spawn_point_is_skipped()
    {
        var (host, service) = Build(new Vector3(1f, 0f, 1f), new Vector3(5f, 0f, 5f));
        using var _ = host;
        // With zero offsets a result equals its point exactly, so one draw of the destroyed point
        // would fail the test.
        service._minOffset = service._maxOffset = Vector2.Zero;
        service._spawnPoints[0].SceneObject.Destroy();
        host.StepFrame();

        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(new Vector3(5f, 0f, 5f), service.GetPosition());
        }
    }
}
