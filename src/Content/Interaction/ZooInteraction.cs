using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Zoo.Content.Items;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Content.Interaction;

/// <summary>
/// Adds the interaction core to the zoo scene: the scene services and pools, the player's hand, the prompt HUD,
/// loose items in the cage (a banana on the ground in front of the player, an apple) and crates to throw them at.
/// </summary>
public static class ZooInteraction
{
    /// <summary>
    /// Where the loose banana lies at the start: on the cage floor, a little in front of the player on the camera's
    /// side, where the view passes beside the animal's body to it (straight ahead of the animal the body hid it);
    /// looking down (the mouse) brings it under the aim dot.
    /// </summary>
    public static readonly Vector3 BananaSpot = new(-0.6f, 0.06f, 2.4f);

    public static readonly Vector3 AppleSpot = new(-1.2f, 0.1f, 3.2f);

    /// <summary>The crates stand between the player and the bars, in the line of a throw.</summary>
    public static readonly Vector3[] CrateSpots = { new(0f, 0.3f, 1.1f), new(0.75f, 0.3f, 1.3f), new(0.35f, 0.9f, 1.2f) };

    /// <summary>Builds the interaction core; the prompts name the keys, or with the on-screen controls the buttons.</summary>
    public static ZooInteractionServices Build(Scene scene, ZooSceneInstaller zoo)
    {
        var services = ZooInteractionKit.AddServices(
            scene,
            zoo,
            new Vector3(0f, 2f, 4f),
            new Vector3(14f, 10f, 14f),
            new[] { new Vector3(0f, 0.2f, 3f), new Vector3(-2f, 0.2f, 5f), new Vector3(2f, 0.2f, 5f) });

        var player = zoo.Player;
        var grabber = ZooPlayerHands.Add(player, player.GetComponentInChildren<Camera>());
        // The scene's items and sockets, and the quests, see the player's grabber.
        zoo.Bind<IHandsGrabber>(grabber);
        zoo.Bind<global::Quests.IQuestGrabber>(grabber);
        // The characters' teeth ignore the player's hands, which only the player's own context had bound.
        zoo.Bind(player.GetComponent<HandsColliders>()!);

        var loose = scene.CreateObject("Loose Items").AddComponent<LooseItemsPlacer>();
        loose.pool = services.Pickups;
        loose.items.Add((PickupKind.Banana, BananaSpot));
        loose.items.Add((PickupKind.Apple, AppleSpot));

        var crates = new List<SceneObject>();
        foreach (var spot in CrateSpots)
        {
            var crate = ZooPickupTemplates.Crate().Instantiate(scene, spot, Quaternion.Identity);
            crate.Name = "Crate";
            crates.Add(crate);
        }

        BuildHud(scene, zoo.Controls);
        return services with { Grabber = grabber, Attractor = player.GetComponentInChildren<NonVrHandAttractor>(includeInactive: true), LooseItems = loose, Crates = crates };
    }

    /// <summary>
    /// The prompt HUD: the aim dot at the centre and the marker over the aimed item, and on the desktop the "Grab"
    /// and "Throw" key labels at the bottom right. With the on-screen controls the buttons themselves sit there: no
    /// label is drawn over them and the marker names the Grab button instead of a key.
    /// </summary>
    public static InteractionPromptHud BuildHud(Scene scene, PlayerControls controls = PlayerControls.Desktop)
    {
        var touch = controls == PlayerControls.Touch;
        var root = scene.CreateObject("Interaction HUD");
        root.Layer = PhysicsLayers.UI;
        var canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.SortingOrder = 5;
        var hud = root.AddComponent<InteractionPromptHud>();
        hud.canvas = canvas;
        if (!touch)
        {
            hud.grabPrompt = Prompt(scene, root.Transform, "Grab Prompt", "E  GRAB", new Vector2(-120f, 150f), new Color(0.3f, 0.72f, 0.38f, 0.9f));
            hud.throwPrompt = Prompt(scene, root.Transform, "Throw Prompt", "F  THROW", new Vector2(-120f, 80f), new Color(0.95f, 0.58f, 0.2f, 0.9f));
            hud.shootPrompt = Prompt(scene, root.Transform, "Shoot Prompt", "CLICK  USE", new Vector2(-120f, 220f), new Color(0.85f, 0.3f, 0.3f, 0.9f));
        }

        // The aim: the attractor reaches for, and a throw flies toward, what lies under the screen centre.
        var aim = UIUtility.CreateElement(scene, "Aim Dot", root.Transform);
        aim.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14f), new Vector2(0.5f));
        var rim = aim.SceneObject.AddComponent<UIImage>();
        rim.Color = new Color(0.1f, 0.1f, 0.1f, 0.7f);
        rim.CornerRadius = 7f;
        rim.RaycastTarget = false;
        var centre = UIUtility.CreateElement(scene, "Centre", aim.Transform);
        centre.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8f), new Vector2(0.5f));
        var dot = centre.SceneObject.AddComponent<UIImage>();
        dot.Color = new Color(1f, 1f, 1f, 0.95f);
        dot.CornerRadius = 4f;
        dot.RaycastTarget = false;
        hud.aimDot = aim.SceneObject;

        var marker = UIUtility.CreateElement(scene, "Info Marker", root.Transform);
        marker.Place(Vector2.Zero, Vector2.Zero, touch ? new Vector2(96f, 44f) : new Vector2(54f), new Vector2(0.5f));
        var image = marker.SceneObject.AddComponent<UIImage>();
        image.Color = new Color(1f, 1f, 1f, 0.9f);
        image.CornerRadius = touch ? 22f : 27f;
        image.RaycastTarget = false;
        var label = UIUtility.CreateElement(scene, "Hand", marker.Transform);
        label.Stretch();
        var text = label.SceneObject.AddComponent<UIText>();
        text.Text = touch ? TouchGrabCaption : "E";
        text.FontSize = touch ? 22f : 26f;
        text.Color = new Color(0.15f, 0.35f, 0.2f, 1f);
        hud.infoMarker = marker;
        return hud;
    }

    /// <summary>What the marker over an aimed item says with the on-screen controls: the Grab button's caption.</summary>
    public const string TouchGrabCaption = "GRAB";

    private static SceneObject Prompt(Scene scene, Transform parent, string name, string caption, Vector2 position, Color color)
    {
        var rect = UIUtility.CreateElement(scene, name, parent);
        rect.Place(new Vector2(1f, 0f), position, new Vector2(190f, 54f), new Vector2(0.5f));
        var image = rect.SceneObject.AddComponent<UIImage>();
        image.Color = color;
        image.CornerRadius = 16f;
        var label = UIUtility.CreateElement(scene, "Caption", rect.Transform);
        label.Stretch();
        var text = label.SceneObject.AddComponent<UIText>();
        text.Text = caption;
        text.FontSize = 22f;
        text.Color = Color.White;
        return rect.SceneObject;
    }
}
