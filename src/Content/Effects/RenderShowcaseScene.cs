using System.Numerics;
using Effects;
using Veltrane.Lumrik;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Effects;

/// <summary>
/// The rendering library on one stage: three items half behind a wall outlined Always, Default and
/// BehindObjects, a tinted item, and the zoo's props as batch groups.
/// </summary>
public static class RenderShowcaseScene
{
    public const string Name = "RenderShowcase";

    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0f, 2.6f, -6.5f);
        cam.Transform.LookAt(new Vector3(0f, 1f, 1f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.BackgroundColor = new Color(0.55f, 0.72f, 0.88f);
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        Box(scene, "Ground", new Vector3(0f, -0.05f, 2f), new Vector3(16f, 0.1f, 12f), ZooKit.Toon(new Color(0.45f, 0.62f, 0.38f), "Showcase Ground"));
        Box(scene, "Wall", new Vector3(0f, 0.6f, 0f), new Vector3(6f, 1.2f, 0.2f), ZooKit.Toon(new Color(0.75f, 0.68f, 0.58f), "Showcase Wall"));

        Item(scene, "Always", new Vector3(-2f, 1.05f, 0.8f), PrimitiveType.Sphere, new Color(0.9f, 0.3f, 0.25f), VisibilityMode.Always, new Color(1f, 1f, 0.2f));
        Item(scene, "Default", new Vector3(0f, 1.05f, 0.8f), PrimitiveType.Cube, new Color(0.3f, 0.5f, 0.9f), VisibilityMode.Default, new Color(0.2f, 1f, 0.3f));
        Item(scene, "BehindObjects", new Vector3(2f, 1.05f, 0.8f), PrimitiveType.Capsule, new Color(0.8f, 0.5f, 0.9f), VisibilityMode.BehindObjects, new Color(1f, 0.3f, 0.9f));
        var tinted = Item(scene, "Tinted", new Vector3(-3.6f, 0.5f, -1.2f), PrimitiveType.Cylinder, new Color(0.85f, 0.85f, 0.85f), VisibilityMode.Default, Color.White);
        tinted.useOutline = false;
        tinted.useTint = true;
        tinted.tintColor = new Color(1f, 0.2f, 0.2f, 0.5f);
    }

    private static OutlineRenderer Item(Scene scene, string name, Vector3 position, PrimitiveType type, Color color, VisibilityMode mode, Color outline)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var visual = scene.CreateObject("Visual", obj.Transform);
        visual.Transform.LocalScale = new Vector3(0.8f);
        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Get(type);
        r.SharedMaterial = ZooKit.Toon(color, name);
        obj.AddComponent<Spinner>();
        var o = obj.AddComponent<OutlineRenderer>();
        o.outlineVisibilityMode = mode;
        o.outlineColor = outline;
        o.outlineWidth = 1.5f;
        o.autoActivateOnStart = true;
        return o;
    }

    private static MeshRenderer Box(Scene scene, string name, Vector3 position, Vector3 size, Material material)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = size;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        r.SharedMaterial = material;
        return r;
    }
}
