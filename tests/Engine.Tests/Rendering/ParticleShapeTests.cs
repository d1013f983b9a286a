/*
 * Checks where a particle system gives birth to particles when its shape is a mesh with its own
 * transform or a list of part transforms. Each test gets a silent emitter from the shared helper,
 * sets the shape, calls Emit by hand and measures the positions of the newborn particles, with no
 * frame stepped in between.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Engine.Tests.Rendering;

/// <summary>Particles born on a mesh that stands elsewhere in the scene, or at the parts of a rig.</summary>
public sealed class ParticleShapeTests
{
    [Theory]
    [InlineData(ParticleSimulationSpace.World)]
    [InlineData(ParticleSimulationSpace.Local)]
    public void Particles_are_born_on_a_mesh_where_its_own_transform_puts_it(ParticleSimulationSpace space)
    {
        using var host = new HeadlessHost();
        var skeleton = host.CreateObject("skeleton");
        skeleton.Transform.Position = new Vector3(10f, 1f, 0f);
        skeleton.Transform.LocalScale = new Vector3(0.2f);
        var ps = Emitter(host, space);
        ps.Shape = ParticleShape.Mesh;
        ps.ShapeMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        ps.ShapeTransform = skeleton.Transform;
        // The emitter stands about 10 m from the skeleton, so births around the emitter would
        // fail. A unit cube scaled by 0.2 has its corners 0.87 * 0.2 = 0.17 m from the centre,
        // inside the 0.2 m allowed below.
        ps.Emit(50);

        foreach (var p in ps.Particles)
        {
            var world = Vector3.Transform(p.Position, ps.SimulationToWorld);
            Assert.InRange(Vector3.Distance(world, skeleton.Transform.Position), 0f, 0.2f);
        }
    }

    [Fact]
    public void Particles_are_born_at_the_parts_of_a_rig_each_part_in_turn_drawn()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(host, ParticleSimulationSpace.World);
        ps.Shape = ParticleShape.Parts;
        ps.ShapeRadius = 0.05f;
        var parts = new[] { new Vector3(-3f, 1f, 0f), new Vector3(3f, 1f, 0f), new Vector3(0f, 2f, 4f) };
        foreach (var at in parts)
        {
            var part = host.CreateObject("part");
            part.Transform.Position = at;
            ps.ShapeParts.Add(part.Transform);
        }

        ps.Emit(90);
        var near = new int[parts.Length];
        foreach (var p in ps.Particles)
        {
            // The parts stand over 5 m apart, so a particle can match one part at most; the extra
            // 1e-4 absorbs float rounding.
            var i = Array.FindIndex(parts, at => Vector3.Distance(at, p.Position) <= 0.05f + 1e-4f);
            Assert.True(i >= 0, $"born at {p.Position}");
            near[i]++;
        }

        Assert.All(near, n => Assert.True(n > 10, $"{n} of 90 at one part"));
    }

    private static ParticleSystem Emitter(HeadlessHost host, ParticleSimulationSpace space)
    {
        var emitter = host.CreateObject("fx");
        emitter.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var ps = emitter.AddComponent<ParticleSystem>();
        // With no start on awake and a zero rate, particles come from the explicit Emit calls
        // alone, which keeps the counts exact.
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0f;
        ps.SimulationSpace = space;
        return ps;
    }
}
