using System.Numerics;
using Interface;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.UI;

namespace Zoo.Content.Quests;

/// <summary>
/// The HUD's quest widget at the top left: START, CLAIM! or WAKE UP as the quest state offers, each opening the quest
/// screen, with a yellow arrow beside it while something waits for the elephant.
/// </summary>
public static class ZooQuestButton
{
    public static readonly Vector2 Position = new(100, -62);
    public static readonly Vector2 Size = new(160, 44);

    public static QuestButton Add(Scene scene, QuestScreen screen)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(screen);
        var canvas = SceneKit.AddCanvas(scene, "Quest button", 2);
        var root = UIUtility.CreateElement(scene, "Quest widget", canvas.Transform);
        root.Place(new Vector2(0f, 1f), Position, Size);
        var widget = root.SceneObject.AddComponent<QuestButton>();
        widget.startButton = Button(scene, root.Transform, "Start", "QUESTS (Q)", new Color(0.25f, 0.6f, 0.3f), screen, widget);
        widget.freeClaimButton = Button(scene, root.Transform, "Claim", "CLAIM! (Q)", new Color(0.9f, 0.62f, 0.12f), screen, widget);
        widget.timeSkipButton = Button(scene, root.Transform, "Time skip", "WAKE UP (Q)", new Color(0.35f, 0.45f, 0.85f), screen, widget);
        var arrow = SceneKit.AddText(scene, "Arrow", root.Transform, "<", 40, new Color(1f, 0.85f, 0.2f));
        arrow.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(26, 0), new Vector2(40, 44));
        widget.arrow = arrow.SceneObject;
        arrow.SceneObject.SetActive(false);
        var outline = SceneKit.AddPanel(scene, "Outline", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Size + new Vector2(8, 8), Color.White, 18);
        outline.RaycastTarget = false;
        outline.Transform.SetSiblingIndex(0);
        widget.outlines = new[] { outline };
        widget.lookAtButton = LookAtSign(scene, screen);
        return widget;
    }

    /// <summary>Where the look-at sign hangs: on the window wall beside the elephant's window, across it from the WATER button.</summary>
    public static readonly System.Numerics.Vector3 SignPosition = new(World.ZooLayout.HalfWidth - 0.04f, 1.6f, World.ZooLayout.WindowCentreZ + (World.ZooLayout.WindowWidth * 0.5f) + 0.3f);

    /// <summary>Seconds of aiming that open the quest screen (E opens it at once).</summary>
    public const int SignSeconds = 2;

    /// <summary>
    /// The look-at sign by the elephant's window: shown while the widget offers something (a start, a claim, a wake-up),
    /// it opens the quest screen when the player aims at it for two seconds or presses E on it.
    /// </summary>
    private static SceneObject LookAtSign(Scene scene, QuestScreen screen)
    {
        var sign = scene.CreateObject("Quest sign");
        sign.Layer = Zoo.Content.PhysicsLayers.UI;
        sign.Transform.Position = SignPosition;
        sign.Transform.Rotation = Quat.Euler(0f, -90f, 0f);
        var collider = sign.AddComponent<Zoo.Engine.Physics.BoxCollider>();
        collider.Size = new System.Numerics.Vector3(0.5f, 0.3f, 0.1f);
        var plate = scene.CreateObject("Plate", sign.Transform);
        plate.Transform.LocalScale = new System.Numerics.Vector3(0.5f, 0.3f, 0.03f);
        var look = plate.AddComponent<Zoo.Engine.Rendering.MeshRenderer>();
        look.Mesh = Zoo.Engine.Rendering.PrimitiveMeshes.Get(Zoo.Engine.Rendering.PrimitiveType.Cube);
        look.SharedMaterial = World.ZooKit.Toon(new Color(0.95f, 0.75f, 0.2f), "Quest sign");
        var label = scene.CreateObject("Label", sign.Transform);
        label.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, 0.03f);
        var text = label.AddComponent<Zoo.Engine.Rendering.TextMesh>();
        text.Text = "QUESTS";
        text.FontSize = 24;
        text.CharacterSize = 0.6f;
        text.Color = new Color(0.25f, 0.15f, 0.05f);
        var button = sign.AddComponent<global::Publisher.LookAtButton>();
        button.isAd = false;
        button.secondsToFill = SignSeconds;
        button.OnFilled.Add(screen.Open);
        sign.SetActive(false);
        return sign;
    }

    private static CustomButton Button(Scene scene, Transform parent, string name, string caption, Color color, QuestScreen screen, QuestButton widget)
    {
        var button = SceneKit.AddButton(scene, name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, Size, caption, color, () => { });
        var custom = button.SceneObject.AddComponent<CustomButton>();
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(custom.Click);
        custom.OnClick.AddListener(screen.Open);

        // The pointer over the button lights the widget's outline.
        var hover = button.SceneObject.AddComponent<PointerHoverRelay>();
        hover.OnEnter.AddListener(widget.OnHover);
        hover.OnExit.AddListener(widget.OnDeHover);
        return custom;
    }
}
