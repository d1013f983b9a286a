using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Scenes;

/// <summary>The launch scene until the menus are built: a lit backdrop and a menu with a Play button that loads the zoo.</summary>
public static class LaunchScene
{
    public static void Build(Scene scene)
    {
        var sky = new Color(0.98f, 0.78f, 0.52f);
        PlaceholderKit.AddCamera(scene, new Vector3(0, 2.2f, -6.5f), new Vector3(0, 1f, 0), sky);
        PlaceholderKit.AddSun(scene, new Vector3(50, -35, 0));

        var ground = Material.Toon(new Color(0.45f, 0.72f, 0.38f), "Ground");
        ground.SetFloat("_Rim", 0);
        PlaceholderKit.AddPrimitive(scene, "Ground", PrimitiveType.Plane, Vector3.Zero, new Vector3(3, 1, 3), ground);

        var pedestal = PlaceholderKit.AddPrimitive(scene, "Pedestal", PrimitiveType.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(2.4f, 0.25f, 2.4f), Material.Toon(new Color(0.85f, 0.8f, 0.7f)));
        pedestal.Outline.Enabled = true;
        pedestal.Outline.Color = new Color(0.2f, 0.15f, 0.1f);
        var animal = PlaceholderKit.AddPrimitive(scene, "Animal", PrimitiveType.Capsule, new Vector3(0, 1.5f, 0), new Vector3(0.9f, 0.9f, 0.9f), Material.Toon(new Color(0.55f, 0.36f, 0.22f)));
        animal.Outline.Enabled = true;
        animal.Outline.Color = Color.Black;
        animal.SceneObject.AddComponent<Spinner>();
        var head = PlaceholderKit.AddPrimitive(scene, "Head", PrimitiveType.Sphere, new Vector3(0, 0.95f, 0.2f), new Vector3(0.8f), Material.Toon(new Color(0.62f, 0.42f, 0.27f)), animal.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.95f, 0.25f);

        var canvas = PlaceholderKit.AddCanvas(scene, "Menu", 0);
        canvas.ReleasesCursor = true;
        var root = canvas.Transform;
        var title = PlaceholderKit.AddPanel(scene, "Title", root, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(520, 110), new Color(0.15f, 0.1f, 0.25f, 0.75f), 20);
        PlaceholderKit.AddText(scene, "Label", title.Transform, "ZOO SANDBOX", 64, Color.White);
        PlaceholderKit.AddButton(scene, "Play", root, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(280, 84), "PLAY", new Color(0.2f, 0.65f, 0.3f),
            () => scene.Host.Scenes.LoadScene(SceneCatalog.ZooIndex));
    }
}
