/*
 * Pairs a headless host with its physics world and builds the simple bodies that physics tests
 * need. The builders create an object, place it, add a collider and, for moving bodies, a
 * Rigidbody, which they return for further set-up. Nothing moves until Steps is called, and
 * disposing the scene disposes the host.
 */
using System.Numerics;
using Zoo.Engine.Physics;

namespace Zoo.Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes on a headless host.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Host = new HeadlessHost();
        World = PhysicsWorld.Of(Host.Host);
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld World { get; }

    /// <summary>A static box whose top face is at y = <paramref name="top"/>.</summary>
    public BoxCollider Ground(float top = 0f, float size = 40f, PhysicsMaterial? material = null)
    {
        var obj = Host.CreateObject("Ground");
        // The box is 1 m thick, so its centre lies half a metre below the wanted top face.
        obj.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        box.Material = material;
        return box;
    }

    public Rigidbody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box", int layer = 0)
    {
        var obj = Host.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        // No size given means a cube of 1 m, whose centre rests at 0.5 above the ground.
        obj.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public Rigidbody Sphere(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Sphere", PhysicsMaterial? material = null)
    {
        var obj = Host.CreateObject(name);
        obj.Transform.Position = position;
        var s = obj.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.Material = material;
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// Adds no Rigidbody, which is what makes the collider static; its shape is left for the caller
    /// to set.
    /// </summary>
    public T StaticCollider<T>(string name, Vector3 position, int layer = 0) where T : Collider, new()
    {
        var obj = Host.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Each frame runs one physics step, so n counts both.
    /// </summary>
    public void Steps(int n) => Host.StepFrames(n);

    public void Dispose() => Host.Dispose();
}
