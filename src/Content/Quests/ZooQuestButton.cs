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
        return widget;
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
