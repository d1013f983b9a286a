/*
 * Builds the zoo's scene objects in code: fixed boxes and bars, loose bodies, and the toon
 * materials they wear. A caller makes a material first, then optionally a batch group carrying
 * that material, and hands both to the builders of fixed pieces, which enrol the object holding
 * the renderer in the group. Loose props take no group, since a rigid body moves them. Where the
 * collider's shape differs from the mesh's scale, the mesh sits on a child named "Look" so that
 * its scale never reaches the collider.
 */
using System.Numerics;
using Veltrane.Batcher;
using VLQ.UltimateMWToon;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.World;

/// <summary>Builders the zoo layout uses: static boxes with a look, props with a body.</summary>
internal static class ZooKit
{
    /// <summary>A visible static box placed by its centre; its collider sits on <paramref name="layer"/>.</summary>
    public static SceneObject Block(Scene scene, string name, Vector3 centre, Vector3 size, Material material, int layer, Transform? parent = null, bool collide = true,
        BatchGroup? group = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Layer = layer;
        obj.Transform.Position = centre;
        // The size lives in the scale, so the unit cube mesh and the unit collider below both grow
        // to it; a scaled parent would multiply it again.
        obj.Transform.LocalScale = size;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        renderer.SharedMaterial = material;
        if (collide)
        {
            obj.AddComponent<BoxCollider>().Size = Vector3.One;
        }

        Join(obj, group);
        return obj;
    }

    /// <summary>A vertical or horizontal bar: a thin cylinder look on a box collider.</summary>
    public static SceneObject Bar(Scene scene, string name, Vector3 from, Vector3 to, float thickness, Material material, Transform? parent = null, BatchGroup? group = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Layer = PhysicsLayers.MetalBar;
        var axis = to - from;
        var length = axis.Length();
        obj.Transform.Position = (from + to) * 0.5f;
        // The two ends must differ: a zero length would divide by zero here and leave no valid
        // rotation.
        obj.Transform.Rotation = Quat.FromToRotation(Vector3.UnitY, axis / length);
        var look = scene.CreateObject("Look", obj.Transform);
        // The cylinder mesh is two units tall, hence the half: a bar 3 long gets a Y scale of 1.5,
        // while its collider on the unscaled parent takes the full 3.
        look.Transform.LocalScale = new Vector3(thickness, length * 0.5f, thickness);
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(PrimitiveType.Cylinder);
        renderer.SharedMaterial = material;
        obj.AddComponent<BoxCollider>().Size = new Vector3(thickness, length, thickness);
        // The child joins, not the bar itself, because the renderer is on the child.
        Join(look, group);
        return obj;
    }

    /// <summary>A batch group drawing the static props of one material as one merged mesh.</summary>
    public static BatchGroup StaticGroup(Scene scene, string name, Material material, Transform? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj.AddComponent<BatchGroup>();
    }

    private static void Join(SceneObject obj, BatchGroup? group)
    {
        if (group != null)
        {
            obj.AddComponent<BatchableBehaviour>().group = group;
        }
    }

    /// <summary>A loose prop with a rigid body.</summary>
    public static Rigidbody Prop(Scene scene, string name, PrimitiveType shape, Vector3 position, Vector3 size, Material material, float mass)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = PhysicsLayers.Pickup;
        obj.Transform.Position = position;
        var look = scene.CreateObject("Look", obj.Transform);
        // The capsule mesh is also two units tall, so only its Y is halved.
        look.Transform.LocalScale = shape == PrimitiveType.Capsule ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(shape);
        renderer.SharedMaterial = material;
        switch (shape)
        {
            case PrimitiveType.Sphere:
                // Only X sets the radius, so a sphere needs equal sides to match its look: 0.4
                // gives 0.2.
                obj.AddComponent<SphereCollider>().Radius = size.X * 0.5f;
                break;
            case PrimitiveType.Capsule:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = size.X * 0.5f;
                capsule.Height = size.Y;
                break;
            // Every other shape, a cylinder included, collides as its bounding box.
            default:
                obj.AddComponent<BoxCollider>().Size = size;
                break;
        }

        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    public static Material Toon(Color color, string name, float rim = 0.3f)
    {
        var material = MWToonMaterial.Create(color, name).SourceMaterial;
        material.SetFloat("_Rim", rim);
        return material;
    }
}
