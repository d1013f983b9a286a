using System.Numerics;
using GeneralTools;
using Input.Scripts;
using Input.Scripts.API;
using Zoo.Content.Player;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;
using Zoo.Engine.Input;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Content.World;

/// <summary>
/// The zoo scene: its scene context, the layout with the player's cage, a sun, and the player at its spawn point
/// with the camera rig. With <see cref="PlayerControls.Touch"/> the player gets the mobile facade and the HUD.
/// </summary>
public static class ZooWorld
{
    public static readonly Color Sky = new(0.55f, 0.78f, 0.95f);

    public static ZooSceneInstaller Build(Scene scene) => Build(scene, PlayerControls.Desktop);

    /// <summary>
    /// The scene's update dispatcher and distance checks, bound through <paramref name="bindings"/>: the zoo's first
    /// services, which everything that updates or measures distances takes. The character test world uses them too.
    /// </summary>
    public static (PersistentUpdateService Dispatcher, DistanceCheckSystem DistanceChecks) AddSceneServices(Scene scene, SceneInstaller bindings)
    {
        var services = scene.CreateObject("Scene Services");
        return (bindings.Bind(services.AddComponent<PersistentUpdateService>()), bindings.Bind(services.AddComponent<DistanceCheckSystem>()));
    }

    /// <summary>Builds the world and returns the scene's installer, which the other zoo builders bind their services through.</summary>
    public static ZooSceneInstaller Build(Scene scene, PlayerControls controls) => Build(scene, controls, null);

    /// <summary>As <see cref="Build(Scene, PlayerControls)"/>; <paramref name="facade"/>, when given, makes the player's input facade (a showcase's director).</summary>
    public static ZooSceneInstaller Build(Scene scene, PlayerControls controls, Func<SceneObject, BasePlayerInputFacade>? facade)
    {
        var zoo = ZooSceneInstaller.Create(scene);
        zoo.DistanceChecks = AddSceneServices(scene, zoo).DistanceChecks;
        var zones = ZooLayout.Build(scene, out var bars);
        zoo.CageBars = bars;
        zoo.Bind(zones.GetComponent<Veltrane.Zoo.Actors.Zones>()!);

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 1.1f;

        GameUserInterfaceFacade? hud = null;
        if (controls == PlayerControls.Touch)
        {
            hud = BuildHud(scene, zoo);
        }

        var player = scene.CreateObject("Player");
        player.Transform.Position = ZooLayout.SpawnPoint;
        player.Transform.Rotation = ZooLayout.SpawnRotation;
        var made = (BasePlayerInputFacade?)null;
        PlayerTemplate.Build(player, root => made = facade?.Invoke(root) ?? AddFacade(root, controls, hud));
        // The player's installers fill its own object context; the scene sees its body, its health (which
        // characters hit) and its input (the world buttons, the trough button and the look-at buttons, listen to
        // its grab press).
        zoo.Bind<IPlayerInputFacade>(made!);
        zoo.Bind<Veltrane.VR.Locomotion.ILocomotion>(player.GetComponent<Veltrane.VR.Locomotion.NonVrLocomotion>()!);
        zoo.Bind(player.GetComponent<Veltrane.Zoo.PlayerDamageController>()!);

        PlayerTemplate.AddCamera(player, Sky);
        zoo.Player = player;
        zoo.Controls = controls;
        return zoo;
    }

    private static BasePlayerInputFacade AddFacade(SceneObject root, PlayerControls controls, GameUserInterfaceFacade? hud)
    {
        if (controls == PlayerControls.Desktop || hud == null)
        {
            return root.AddComponent<StandalonePlayerInputFacade>();
        }

        var directory = root.AddComponent<GameUserInterfaceFacade>();
        directory.grabButton = hud.grabButton;
        directory.hitButton = hud.hitButton;
        directory.jumpButton = hud.jumpButton;
        directory.throwButton = hud.throwButton;
        directory.infoButton = hud.infoButton;
        directory._movementJoystick = hud._movementJoystick;
        return root.AddComponent<MobilePlayerInputFacade>();
    }

    /// <summary>The touch HUD: a joystick at the bottom left, the buttons at the bottom right, and the drag source.</summary>
    private static GameUserInterfaceFacade BuildHud(Scene scene, ZooSceneInstaller zoo)
    {
        var canvasObject = scene.CreateObject("Touch HUD");
        canvasObject.Layer = PhysicsLayers.UI;
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1280, 720);
        var directory = canvasObject.AddComponent<GameUserInterfaceFacade>();
        directory._movementJoystick = OnScreenJoystick.Create(scene, canvasObject.Transform, new Vector2(0f, 0f), new Vector2(150f, 150f), 200f);
        directory.jumpButton = Button(scene, canvasObject.Transform, "Jump", new Vector2(-110f, 110f), new Color(0.3f, 0.6f, 0.9f, 0.85f));
        directory.grabButton = Button(scene, canvasObject.Transform, "Grab", new Vector2(-240f, 90f), new Color(0.35f, 0.75f, 0.4f, 0.85f));
        directory.throwButton = Button(scene, canvasObject.Transform, "Throw", new Vector2(-110f, 240f), new Color(0.95f, 0.6f, 0.2f, 0.85f));
        directory.hitButton = Button(scene, canvasObject.Transform, "Hit", new Vector2(-240f, 220f), new Color(0.85f, 0.3f, 0.3f, 0.85f));
        directory.infoButton = Button(scene, canvasObject.Transform, "Info", new Vector2(-60f, 360f), new Color(0.6f, 0.6f, 0.65f, 0.7f), 70f);
        SetLayer(canvasObject.Transform, PhysicsLayers.UI);

        var drag = scene.CreateObject("Dragging Inputs");
        var inputs = zoo.Bind(drag.AddComponent<DraggingInputs>());
        inputs.UILayermask = 1 << PhysicsLayers.UI;
        return directory;
    }

    private static UIButton Button(Scene scene, Transform parent, string caption, Vector2 position, Color color, float size = 110f)
    {
        var rect = UIUtility.CreateElement(scene, caption + " Button", parent);
        rect.Place(new Vector2(1f, 0f), position, new Vector2(size), new Vector2(0.5f));
        var image = rect.SceneObject.AddComponent<UIImage>();
        image.Color = color;
        image.CornerRadius = size * 0.5f;
        var button = rect.SceneObject.AddComponent<UIButton>();
        var label = UIUtility.CreateElement(scene, "Caption", rect.Transform);
        label.Stretch();
        var text = label.SceneObject.AddComponent<UIText>();
        text.Text = caption.ToUpperInvariant();
        text.FontSize = size * 0.22f;
        text.Color = Color.White;
        return button;
    }

    private static void SetLayer(Transform root, int layer)
    {
        root.SceneObject.Layer = layer;
        foreach (var child in root.Children)
        {
            SetLayer(child, layer);
        }
    }
}
