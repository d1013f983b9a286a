/*
 * Builds the interface of the SDK's consent popup in code. Template pairs the popup's template
 * name with Build, which puts a canvas and a GdprPopup on the given root, then a dim layer and
 * four cards. Window makes each card with the Text and Button helpers, wires its clicks to the
 * popup, and returns it inactive for one of the popup's four window fields. Nothing here chooses
 * or shows a card; that is left to the popup.
 */
using System.Numerics;
using OrvantaSpace;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.UI;

namespace Zoo.Content.Publisher;

/// <summary>
/// The look of the SDK's consent window: a dimmed screen with one card in four variants (the release variant with
/// the terms and privacy links, the test variant without them; each with Accept until consent is given, Close after),
/// every text taken from the SDK texts of the remote configuration in the device's language.
/// </summary>
public static class ConsentWindow
{
    /// <summary>
    /// Build is passed as a delegate and reads the colours below only when it runs. Static
    /// initializers run from top to bottom, so Build must not be called while this one is still
    /// running.
    /// </summary>
    public static Template Template { get; } = new(GdprPopup.TemplateName, Build);

    private static readonly Color Card = new(0.12f, 0.14f, 0.22f, 0.97f);
    private static readonly Color Accept = new(0.2f, 0.62f, 0.32f);
    private static readonly Color Close = new(0.45f, 0.47f, 0.55f);
    private static readonly Color Link = new(0.25f, 0.4f, 0.75f);

    private static void Build(SceneObject root)
    {
        var scene = root.Scene;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 900;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Every position and size below is in units of this 1280 by 720 reference screen, not in
        // device pixels.
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.ReleasesCursor = true;
        var popup = root.AddComponent<GdprPopup>();

        // The dim layer is added before the cards, so it comes first among the root's children.
        // Unlike them it starts active.
        var dim = UIUtility.CreateElement(scene, "Dim", root.Transform);
        dim.Stretch();
        dim.SceneObject.AddComponent<UIImage>().Color = new Color(0f, 0f, 0f, 0.6f);

        // The four calls cover both values of links and of given; a card put in the wrong field
        // would show the wrong buttons for the consent state.
        popup.releaseWindowWithAccept = Window(scene, root.Transform, popup, "Release, accept", links: true, given: false);
        popup.releaseWindowWithClose = Window(scene, root.Transform, popup, "Release, close", links: true, given: true);
        popup.testWindowWithAccept = Window(scene, root.Transform, popup, "Test, accept", links: false, given: false);
        popup.testWindowWithClose = Window(scene, root.Transform, popup, "Test, close", links: false, given: true);
    }

    private static SceneObject Window(Scene scene, Transform parent, GdprPopup popup, string name, bool links, bool given)
    {
        var card = SceneKit.AddPanel(scene, name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 420), Card, 24);
        // Offsets count from the card's centre, so the card reaches 380 to each side and 210 up
        // and down. The two link buttons, 300 wide at -170 and 170, leave a gap of 40 between
        // them.
        var t = card.Transform;
        Text(scene, t, "Title", "gdpr_title", new Vector2(0, 150), new Vector2(700, 60), 36);
        Text(scene, t, "Body", given ? "gdpr_text_given" : "gdpr_text", new Vector2(0, 40), new Vector2(680, 150), 22);
        if (links)
        {
            Button(scene, t, "Terms", "gdpr_terms", new Vector2(-170, -70), new Vector2(300, 50), Link, () => popup.OpenURL(GdprManager.TermOfUseKey));
            Button(scene, t, "Privacy", "gdpr_privacy", new Vector2(170, -70), new Vector2(300, 50), Link, () => popup.OpenURL(GdprManager.PrivacyPolicyKey));
        }

        if (given)
        {
            Button(scene, t, "Close", "gdpr_close", new Vector2(0, -150), new Vector2(280, 64), Close, popup.ClickClose);
        }
        else
        {
            Button(scene, t, "Accept", "gdpr_accept", new Vector2(0, -150), new Vector2(280, 64), Accept, popup.ClickAccept);
        }

        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    private static void Text(Scene scene, Transform parent, string name, string key, Vector2 position, Vector2 size, float fontSize)
    {
        // The clear panel carries the position and size, which AddText does not take, and ignores
        // raycasts so that it cannot catch clicks.
        var holder = SceneKit.AddPanel(scene, name, parent, new Vector2(0.5f, 0.5f), position, size, Color.Clear);
        holder.RaycastTarget = false;
        var label = SceneKit.AddText(scene, "Text", holder.Transform, string.Empty, fontSize, Color.White);
        var localized = label.SceneObject.AddComponent<OrvantaLocalizationText>();
        localized.key = key;
        localized.textComponent = label;
    }

    private static void Button(Scene scene, Transform parent, string name, string key, Vector2 position, Vector2 size, Color color, Action onClick)
    {
        var button = SceneKit.AddButton(scene, name, parent, new Vector2(0.5f, 0.5f), position, size, string.Empty, color, onClick);
        // The caption is the text AddButton made with an empty string; the localization component
        // fills it from the key. If AddButton stopped making a text child, the next line would
        // throw.
        var caption = button.SceneObject.GetComponentInChildren<UIText>()!;
        var localized = caption.SceneObject.AddComponent<OrvantaLocalizationText>();
        localized.key = key;
        localized.textTransformation = TextTransformation.ToUpper;
        localized.textComponent = caption;
    }
}
