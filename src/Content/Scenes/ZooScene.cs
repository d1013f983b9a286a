using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Input;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Content.Scenes;

/// <summary>
/// The zoo until the content is authored: ground, sky, a sun, lit primitives (outlined ones among them), a
/// fountain of particles, a rope line, a floating sign, a free-look camera (WASD, mouse while captured) and a HUD.
/// A red box stands at +x and a blue one at +z of the origin.
/// </summary>
public static class ZooScene
{
    public static void Build(Scene scene)
    {
        var sky = new Color(0.55f, 0.78f, 0.95f);
        var camera = PlaceholderKit.AddCamera(scene, new Vector3(-4, 5, -11), new Vector3(0, 1, 2), sky);
        camera.SceneObject.AddComponent<FreeLookCamera>();
        PlaceholderKit.AddSun(scene, new Vector3(45, -40, 0));

        var grass = Material.Toon(new Color(0.42f, 0.7f, 0.35f), "Grass");
        grass.SetFloat("_Rim", 0);
        PlaceholderKit.AddPrimitive(scene, "Ground", PrimitiveType.Plane, Vector3.Zero, new Vector3(6, 1, 6), grass);
        var path = Material.Toon(new Color(0.8f, 0.72f, 0.55f), "Path");
        path.SetFloat("_Rim", 0);
        PlaceholderKit.AddPrimitive(scene, "Path", PrimitiveType.Cube, new Vector3(0, 0.01f, -6), new Vector3(3, 0.02f, 14), path);

        var red = Material.Toon(new Color(0.9f, 0.2f, 0.2f), "Red");
        var blue = Material.Toon(new Color(0.2f, 0.35f, 0.9f), "Blue");
        PlaceholderKit.AddPrimitive(scene, "PlusX", PrimitiveType.Cube, new Vector3(3, 0.5f, 0), Vector3.One, red).Outline.Enabled = true;
        PlaceholderKit.AddPrimitive(scene, "PlusZ", PrimitiveType.Cube, new Vector3(0, 0.5f, 3), Vector3.One, blue).Outline.Enabled = true;

        var crate = Material.Toon(new Color(0.78f, 0.55f, 0.3f), "Crate");
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            var box = PlaceholderKit.AddPrimitive(scene, "Crate " + i, PrimitiveType.Cube, new Vector3(MathF.Cos(a) * 7, 0.4f, MathF.Sin(a) * 7 + 4), new Vector3(0.8f), crate);
            box.Transform.Rotation = Quat.Euler(0, i * 20, 0);
        }

        var fur = new[] { new Color(0.55f, 0.36f, 0.22f), new Color(0.9f, 0.85f, 0.75f), new Color(0.35f, 0.35f, 0.38f) };
        for (var i = 0; i < 3; i++)
        {
            var body = PlaceholderKit.AddPrimitive(scene, "Animal " + i, PrimitiveType.Capsule, new Vector3(-3 + i * 3, 1, 6), new Vector3(0.8f), Material.Toon(fur[i]));
            body.Outline.Enabled = true;
            body.Outline.Color = Color.Black;
            var head = PlaceholderKit.AddPrimitive(scene, "Head", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.7f), Material.Toon(fur[i] * 1.1f), body.Transform);
            head.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        }

        var stone = Material.Toon(new Color(0.6f, 0.62f, 0.66f), "Stone");
        PlaceholderKit.AddPrimitive(scene, "Fountain", PrimitiveType.Cylinder, new Vector3(-6, 0.3f, 0), new Vector3(2, 0.3f, 2), stone);
        var spray = scene.CreateObject("Spray");
        spray.Transform.Position = new Vector3(-6, 0.7f, 0);
        spray.Transform.Rotation = Quat.Euler(-90, 0, 0);
        var ps = spray.AddComponent<ParticleSystem>();
        ps.StartSpeed = (3.5f, 4.5f);
        ps.StartLifetime = (1.2f, 1.6f);
        ps.StartSize = (0.25f, 0.4f);
        ps.StartColor = (new Color(0.6f, 0.8f, 1f, 0.9f), new Color(0.9f, 0.95f, 1f, 0.9f));
        ps.GravityModifier = 1f;
        ps.RateOverTime = 60;
        ps.ConeAngle = 12;
        ps.ShapeRadius = 0.2f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.ColorOverLifetime = new Gradient(Color.White, new Color(1, 1, 1, 0));

        var rope = scene.CreateObject("Rope").AddComponent<LineRenderer>();
        rope.SetPositions([new Vector3(-2, 1.2f, -3), new Vector3(0, 0.9f, -3), new Vector3(2, 1.2f, -3)]);
        rope.StartWidth = rope.EndWidth = 0.06f;
        rope.StartColor = rope.EndColor = new Color(0.85f, 0.75f, 0.2f);
        foreach (var x in new[] { -2f, 2f })
        {
            PlaceholderKit.AddPrimitive(scene, "Post", PrimitiveType.Cylinder, new Vector3(x, 0.6f, -3), new Vector3(0.15f, 0.6f, 0.15f), stone);
        }

        var sign = scene.CreateObject("Sign");
        sign.Transform.Position = new Vector3(0, 3.2f, 6);
        var text = sign.AddComponent<TextMesh>();
        text.Text = "Welcome to the zoo";
        text.CharacterSize = 2f;
        text.Color = new Color(1f, 0.95f, 0.5f);

        // A monitor showing the zoo from above, drawn by a second camera into a render texture.
        var feed = new RenderTexture(320, 180, name: "Monitor feed");
        var eye = scene.CreateObject("Monitor Camera");
        eye.Transform.Position = new Vector3(0, 18, 2);
        eye.Transform.Rotation = Quat.Euler(90, 0, 0);
        var eyeCamera = eye.AddComponent<Camera>();
        eyeCamera.TargetTexture = feed;
        eyeCamera.Depth = -1;
        eyeCamera.BackgroundColor = new Color(0.1f, 0.12f, 0.15f);
        var screenMaterial = new Material(Shader.Unlit, "Monitor") { MainTexture = feed };
        var monitor = PlaceholderKit.AddPrimitive(scene, "Monitor", PrimitiveType.Quad, new Vector3(5.5f, 2.2f, 2.5f), new Vector3(3.2f, 1.8f, 1), screenMaterial);
        monitor.Transform.Rotation = Quat.Euler(0, 20, 0);
        var frame = PlaceholderKit.AddPrimitive(scene, "Monitor Frame", PrimitiveType.Cube, Vector3.Zero, Vector3.One, Material.Toon(new Color(0.2f, 0.2f, 0.22f)), monitor.Transform);
        frame.Transform.LocalPosition = new Vector3(0, 0, 0.06f);
        frame.Transform.LocalScale = new Vector3(1.08f, 1.12f, 0.1f);

        var hud = PlaceholderKit.AddCanvas(scene, "HUD", 0);
        var bar = PlaceholderKit.AddPanel(scene, "TopBar", hud.Transform, new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(560, 56), new Color(0, 0, 0, 0.45f), 16);
        PlaceholderKit.AddText(scene, "Hint", bar.Transform, "WASD move - click to look - Esc frees the mouse", 22, Color.White);
        var timerBack = PlaceholderKit.AddPanel(scene, "Timer", hud.Transform, new Vector2(0, 1), new Vector2(24, -24), new Vector2(260, 26), new Color(0, 0, 0, 0.45f), 8);
        timerBack.RectTransform.Pivot = new Vector2(0, 1);
        var timerFill = PlaceholderKit.AddPanel(scene, "Fill", timerBack.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(1f, 0.8f, 0.25f));
        timerFill.RectTransform.Stretch();
        timerFill.Type = ImageType.Filled;
        timerFill.SceneObject.AddComponent<FillCycler>().Seconds = 20;
        var paw = PlaceholderKit.AddPanel(scene, "Badge", hud.Transform, new Vector2(0, 1), new Vector2(300, -12), new Vector2(50, 50), Color.White);
        paw.RectTransform.Pivot = new Vector2(0, 1);
        paw.Sprite = new Sprite(BadgeTexture(), name: "Badge");
        paw.Type = ImageType.Filled;
        paw.FillMethod = FillMethod.Radial360;
        paw.FillAmount = 0.7f;
        var badge = PlaceholderKit.AddPanel(scene, "Badge 2", hud.Transform, new Vector2(0, 1), new Vector2(300, -70), new Vector2(40, 40), Color.White);
        badge.RectTransform.Pivot = new Vector2(0, 1);
        badge.Sprite = paw.Sprite;
        OnScreenJoystick.Create(scene, hud.Transform, new Vector2(0, 0), new Vector2(130, 130), 180);
        PlaceholderKit.AddButton(scene, "Menu", hud.Transform, new Vector2(1, 1), new Vector2(-24, -24), new Vector2(140, 56), "MENU", new Color(0.85f, 0.35f, 0.25f),
            () => scene.Host.Scenes.LoadScene(SceneCatalog.LaunchIndex));

        // The quest layer: the elephant's quests, their props and the speech bubble (independent of the layout above).
        ZooSceneQuests.Add(scene);
    }

    // A round badge with a ring, drawn into a small texture (no image files needed).
    private static Texture2D BadgeTexture()
    {
        const int size = 64;
        var t = new Texture2D(size, size, TextureFormat.RGBA32, "Badge");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var c = d > 1 ? Color.Clear : d > 0.8f ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.9f, 0.45f, 0.2f);
                t.SetPixel(x, y, y > size * 0.75f && d <= 0.8f ? new Color(1f, 0.85f, 0.3f) : c);
            }
        }

        t.Apply();
        return t;
    }
}
