/*
 * Exercises the water stream: its particles, the tube mesh built around them, the valve that opens
 * and closes it, and the raycast along its path. Tests create a stream through Stream, then
 * alternate UpdateValve with host frames, since the valve and particles move only as these are
 * called. The last test covers the snapping arithmetic of the shape data and needs no stream.
 */
using System.Numerics;
using Effects;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Effects;

public sealed class WaterFlowTests : IDisposable
{
    private readonly HeadlessHost _h = new();

    public WaterFlowTests() => _h.LoadScene("water", _ => { });

    public void Dispose() => _h.Dispose();

    private WaterFlow Stream(Action<WaterFlow>? configure = null)
    {
        var obj = _h.CreateObject("tap");
        obj.Transform.Position = new Vector3(0, 2, 0);
        // The object stays inactive until shape, material and the caller's settings are in place,
        // so activation sees the final values, such as the particle limit that it caps.
        obj.SetActive(false);
        var w = obj.AddComponent<WaterFlow>();
        w.shape = new ShapeData();
        w.material = new Zoo.Engine.Rendering.Material("Zoo/Water");
        configure?.Invoke(w);
        obj.SetActive(true);
        return w;
    }

    [Fact]
    public void Ten_particles_of_a_nine_point_circle_make_a_tube_of_90_vertices_and_432_indices()
    {
        var w = Stream();
        for (var i = 0; i < 30; i++)
        {
            w.UpdateValve(1, true);
            _h.StepFrame();
        }

        Assert.Equal(10, w.Particles.Count);
        Assert.Equal(90, w.TubeMesh!.VertexCount);
        // Ten rings have nine gaps, and nine points span eight quads of six indices: 9 * 8 * 6 =
        // 432.
        Assert.Equal(432, w.TubeMesh.IndexData.Length);
    }

    [Theory]
    [InlineData(1f / 60f, 17f / 60f)]
    [InlineData(0.1f, 1f)]
    public void The_valve_moves_by_clamp01_of_17_dt(float dt, float expected)
    {
        var w = Stream();
        _h.Time.FixedDeltaTime = dt;
        // The maximum is raised along with the step so that a step of 0.1 s is not cut short. Then
        // 17 * 0.1 = 1.7 clamps to 1, while 17 / 60 stays below it.
        _h.Time.MaximumDeltaTime = dt;
        _h.Host.Step(dt);
        w.UpdateValve(1, false);
        Assert.Equal(expected, w.valve, 4);
    }

    [Fact]
    public void Opening_a_closed_stream_at_once_builds_its_first_two_particles_and_forcing_off_closes_it()
    {
        var w = Stream(x => x.useActivityController = true);
        w.OnActivateObject();
        w.UpdateValve(1, true);
        Assert.Equal(2, w.Particles.Count);
        Assert.Equal(w.ForceOffValveValue, w.valve);

        w.OnDeactivateObject();
        for (var i = 0; i < 13; i++)
        {
            _h.StepFrame();
            // The valve is still asked to open fully, but deactivation overrides the request and
            // it closes.
            w.UpdateValve(1, false);
        }

        Assert.Equal(0f, w.valve, 3);
    }

    [Fact]
    public void The_cast_reaches_the_last_particle_even_when_the_step_skips_past_it()
    {
        var w = Stream(x => x.skipRaycastChecksCount = 3);
        for (var i = 0; i < 30; i++)
        {
            w.UpdateValve(1, true);
            _h.StepFrame();
        }

        Assert.False(w.Raycast(out _, PhysicsWorld.AllLayers, out _));
        var last = w.Particles[^1].position;
        var before = w.Particles[^2].position;
        var floor = _h.CreateObject("floor");
        // A very thin floor midway between the last two particles is hit only if the cast covers
        // that final segment.
        floor.Transform.Position = (last + before) * 0.5f;
        floor.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.001f, 0.5f);
        _h.StepFrame();
        w.UpdateValve(1, true);

        Assert.True(w.Raycast(out var hit, PhysicsWorld.AllLayers, out _));
        Assert.Same(floor.GetComponent<BoxCollider>(), hit.Collider);
        // A nearly closed valve casts nothing, even with the floor still in place.
        w.valve = 0.01f;
        Assert.False(w.Raycast(out _, PhysicsWorld.AllLayers, out _));
    }

    [Fact]
    public void Tubes_beyond_16_bit_vertices_are_capped_with_a_warning_and_empty_shapes_draw_nothing()
    {
        using var log = Log.Capture();
        var big = Stream(x => x.maxParticles = 10000);
        // Nine points per ring allow 7281 rings, or 65529 vertices; one more would pass 65535.
        Assert.Equal(65535 / 9, big.maxParticles);
        Assert.True(log.Contains("exceed 65535 tube vertices"));

        var bare = Stream(x => x.shape = new ShapeData([]));
        bare.UpdateValve(1, true);
        bare.UpdateValve(1, true);
        Assert.Equal(0, bare.TubeMesh!.VertexCount);
        // Two updates, one message: the warning is not repeated.
        Assert.Equal(1, log.Count("shape without points"));
    }

    [Fact]
    public void Snapping_follows_the_editor_rule()
    {
        Assert.Equal(10f, ShapeData.SnapTo(10.4f, 5, 1));
        Assert.Equal(15f, ShapeData.SnapTo(14.6f, 5, 1.5f));
        // 12.5 is further than 1 from a multiple of 5, so only its whole part remains. 7.9 giving
        // 7 shows that this cuts off rather than rounds.
        Assert.Equal(12f, ShapeData.SnapTo(12.5f, 5, 1));
        Assert.Equal(7f, ShapeData.SnapTo(7.9f, 0, 1));
    }
}
