/*
 * Builds the quest screen out of UI objects in code and hands each piece to the field of the
 * component that drives it. Add does the work in one pass: it binds and fills the sprite service,
 * lays out the canvas, stores the card templates and buttons on the QuestScreen, and adds the key
 * handler. The cards are not made there: the two template methods hold callbacks that lay out a
 * card on the root object they are given. The card size constants are shared by the templates and
 * the screen's layout fields, so all of them change together. Which parts are visible at a given
 * moment is left to the components that receive them.
 */
using System.Numerics;
using GeneralTools;
using Interface;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Content.Quests;

/// <summary>
/// The zoo's quest screen: a full-screen panel over the game with the strip of quest cards, the current quest's
/// name or the elephant's sleep countdown, and the start, claim, time-skip and resume buttons; Q or Tab opens it,
/// its resume button, Q, Tab or Escape closes it. Also the reward pictures of the quest line.
/// </summary>
public static class ZooQuestScreen
{
    /// <summary>
    /// Used both for the templates' card size and for the screen's cardWidth, so the row's
    /// arithmetic and the drawn cards agree. Seven cards with their gaps need 7 × 150 + 6 × 20 =
    /// 1170 units, which fits the 1200 wide scroll area.
    /// </summary>
    public const float CardWidth = 150f;
    /// <summary>
    /// The strip is exactly this high and the masked scroll area 60 higher (260), which leaves 30
    /// units above and below a card before the mask cuts it off.
    /// </summary>
    public const float CardHeight = 200f;
    public const float Spacing = 20f;

    /// <summary>The reward pictures, a colour card per kind; every other kind shows the question mark.</summary>
    public static readonly (PickupKind Kind, Color Color)[] RewardColors =
    {
        (PickupKind.RubberChicken, new Color(1f, 0.85f, 0.2f)),
        (PickupKind.Pistol, new Color(0.45f, 0.5f, 0.6f)),
        (PickupKind.Donut, new Color(0.95f, 0.55f, 0.7f)),
        (PickupKind.Sandwich, new Color(0.9f, 0.75f, 0.45f)),
        (PickupKind.Handcuffs, new Color(0.75f, 0.77f, 0.8f)),
        (PickupKind.Mushroom, new Color(0.85f, 0.2f, 0.2f)),
        (PickupKind.Baton, new Color(0.15f, 0.15f, 0.2f)),
        (PickupKind.HairClamp, new Color(0.7f, 0.35f, 0.85f)),
        (PickupKind.Stick, new Color(0.55f, 0.38f, 0.2f)),
        (PickupKind.IceCream, new Color(0.98f, 0.9f, 0.75f)),
        (PickupKind.Mask, new Color(0.3f, 0.6f, 0.35f)),
    };

    /// <summary>What <see cref="Add"/> made.</summary>
    public sealed record Parts(QuestScreen Screen, QuestScreenKeys Keys, PickupSpriteService Sprites);

    /// <summary>
    /// Builds the screen and returns its three components. Both arguments are required: a null
    /// throws before anything is created. The sprite service is bound in the given installer, so
    /// others can have it injected; the screen and the keys are reached through the returned
    /// record.
    /// </summary>
    public static Parts Add(Scene scene, SceneInstaller zoo)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(zoo);
        var services = scene.CreateObject("Quest screen services");
        var sprites = zoo.Bind(services.AddComponent<PickupSpriteService>());
        // Must be set before the card template is made below, because CardTemplate takes the
        // sprite by value at that moment; a later change to this field would not reach the cards.
        sprites.questionMarkSprite = Solid("Question mark", new Color(0.35f, 0.35f, 0.42f));
        foreach (var (kind, color) in RewardColors)
        {
            sprites.pickupSprites.Add(new PickupSpriteContainer { pickupType = kind, sprite = Solid(kind.ToString(), color) });
        }

        var canvas = SceneKit.AddCanvas(scene, "Quest screen", 30);
        canvas.ReleasesCursor = true;
        var screen = canvas.SceneObject.AddComponent<QuestScreen>();
        screen.cardWidth = CardWidth;
        screen.layoutSpacing = Spacing;
        // Created before the other panels so that, as the first sibling, it lies behind them. Its
        // alpha of 0.9 lets a tenth of the game show through.
        SceneKit.AddPanel(scene, "Backdrop", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720), new Color(0.05f, 0.07f, 0.12f, 0.9f));

        // AddText takes no position, so a text that needs its own place gets a clear panel as its
        // holder. Such holders have RaycastTarget off, which keeps the invisible area from
        // catching the pointer.
        var title = SceneKit.AddPanel(scene, "Title", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(900, 50), Color.Clear);
        title.RaycastTarget = false;
        SceneKit.AddText(scene, "Text", title.Transform, "THE ELEPHANT'S QUESTS", 34, new Color(1f, 0.85f, 0.3f));

        // The elephant's face: awake with an exclamation mark, or asleep with the countdown.
        var elephant = SceneKit.AddPanel(scene, "Elephant", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(-330, -150), new Vector2(110, 110), new Color(0.62f, 0.64f, 0.7f), 55);
        screen.elephantImage = elephant;
        screen.elephantActiveSprite = Solid("Elephant awake", Color.White);
        screen.elephantSleepingSprite = Solid("Elephant asleep", new Color(0.55f, 0.6f, 0.85f));
        var exclamation = SceneKit.AddText(scene, "Exclamation", elephant.Transform, "!", 70, new Color(1f, 0.85f, 0.2f));
        screen.exclamationImage = exclamation.SceneObject;
        var sleep = SceneKit.AddText(scene, "Sleep", elephant.Transform, "Zzz", 40, new Color(0.2f, 0.25f, 0.6f));
        screen.sleepImage = sleep.SceneObject;

        var info = SceneKit.AddPanel(scene, "Info box", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(40, -150), new Vector2(520, 90), new Color(0.15f, 0.18f, 0.26f, 0.95f), 16);
        info.RaycastTarget = false;
        screen.infoBox = info.SceneObject;
        var description = SceneKit.AddText(scene, "Description", info.Transform, string.Empty, 28, Color.White);
        screen.questDescription = description;
        var timer = SceneKit.AddPanel(scene, "Countdown", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(40, -215), new Vector2(300, 40), Color.Clear);
        timer.RaycastTarget = false;
        screen.timerText = SceneKit.AddText(scene, "Text", timer.Transform, string.Empty, 26, new Color(0.7f, 0.8f, 1f));
        timer.SceneObject.SetActive(false);
        screen.timerText.Text = string.Empty;

        // The strip: the cards in a row under a mask, the next card to play in the middle.
        var scroll = UIUtility.CreateElement(scene, "Scroll", canvas.Transform);
        scroll.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1200, CardHeight + 60));
        scroll.SceneObject.AddComponent<UIRectMask>();
        screen.scrollContainer = scroll;
        var strip = UIUtility.CreateElement(scene, "Strip", scroll.Transform);
        // The strip starts with no cards and zero width. The card templates anchor to the left
        // middle of their parent, so card positions count from the strip's left edge.
        strip.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, CardHeight));
        screen.itemContainer = strip;
        // Only the recipe is stored here. No scene is passed in, since the callback reads it from
        // the root object it gets.
        screen.questItemTemplate = CardTemplate(sprites.questionMarkSprite);
        screen.specialQuestItemTemplate = PlaceholderTemplate("Special placeholder", new Color(0.3f, 0.22f, 0.4f));
        screen.fakeQuestItemTemplate = PlaceholderTemplate("Placeholder", new Color(0.2f, 0.22f, 0.28f));

        // The four buttons share one position and size, so the screen has to show one at a time;
        // with several active, one would cover the others.
        screen.startButton = Button(scene, canvas.Transform, "Start", new Vector2(0, 90), "START", new Color(0.25f, 0.65f, 0.3f), screen.OnStartPressed);
        screen.freeClaimButton = Button(scene, canvas.Transform, "Claim", new Vector2(0, 90), "CLAIM", new Color(0.9f, 0.65f, 0.15f), screen.ClaimPressed);
        // The minutes in the caption are fixed text. The real skip is decided in TimerWatchAd, so
        // the two must be changed together.
        screen.timeSkipButton = Button(scene, canvas.Transform, "Time skip", new Vector2(0, 90), "WAKE HIM (-15 MIN)", new Color(0.35f, 0.45f, 0.85f), screen.TimerWatchAd);
        screen.resumeButton = Button(scene, canvas.Transform, "Resume", new Vector2(0, 90), "RESUME", new Color(0.45f, 0.47f, 0.55f), screen.Close);
        var hint = SceneKit.AddPanel(scene, "Hint", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(800, 30), Color.Clear);
        hint.RaycastTarget = false;
        SceneKit.AddText(scene, "Text", hint.Transform, "Enter presses the button; Q, Tab or Esc return to the zoo", 18, new Color(0.7f, 0.72f, 0.8f));

        // Sits on the services object, not on the canvas, so listening for keys does not depend on
        // the canvas object being active.
        var keys = services.AddComponent<QuestScreenKeys>();
        keys.questScreen = screen;
        return new Parts(screen, keys, sprites);
    }

    private static Sprite Solid(string name, Color color) => new(Texture2D.Solid(4, 4, color, name), name: name);

    /// <summary>
    /// Makes a button whose click runs through a CustomButton, the type the screen's fields hold:
    /// the inner button calls custom.Click, and the action hangs on custom.OnClick.
    /// </summary>
    private static CustomButton Button(Scene scene, Transform parent, string name, Vector2 position, string caption, Color color, Action onClick)
    {
        var button = SceneKit.AddButton(scene, name, parent, new Vector2(0.5f, 0f), position, new Vector2(320, 64), caption, color, () => { });
        var custom = button.SceneObject.AddComponent<CustomButton>();
        // Drops the empty handler that AddButton was given. It has to come before the next line,
        // or it would remove the forwarding to custom.Click as well.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(custom.Click);
        custom.OnClick.AddListener(onClick);
        return custom;
    }

    /// <summary>
    /// The recipe for a real quest card. The callback fills the fields of the card's QuestItemView;
    /// the question mark sprite is shared by all cards, while the three card backgrounds are
    /// requested anew for each card.
    /// </summary>
    private static Template CardTemplate(Sprite? questionMark) => new("Quest card", root =>
    {
        var scene = root.Scene;
        var rect = root.AddComponent<RectTransform>();
        rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        var view = root.AddComponent<QuestItemView>();
        var container = UIUtility.CreateElement(scene, "Container", root.Transform);
        container.Stretch();
        view.questContainer = container.Transform;
        var card = SceneKit.AddPanel(scene, "Card", container.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight), new Color(0.18f, 0.2f, 0.3f), 18);
        card.RaycastTarget = false;
        view.questIconImage = card;
        view.baseQuestSprite = Solid("Card base", new Color(0.7f, 0.75f, 0.9f));
        view.claimableQuestSprite = Solid("Card claimable", new Color(1f, 0.8f, 0.35f));
        view.completedQuestSprite = Solid("Card completed", new Color(0.5f, 0.85f, 0.55f));

        var fill = SceneKit.AddPanel(scene, "Fill", card.Transform, new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(CardWidth - 24, 12), new Color(0.4f, 0.9f, 0.45f), 6);
        // A horizontally filled image shows progress by how much of it is drawn, so the panel
        // keeps its full width of 150 - 24 = 126 units, 12 clear on each side.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        view.fill = fill;

        var number = SceneKit.AddPanel(scene, "Number", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(44, 36), Color.Clear);
        number.RaycastTarget = false;
        view.questIndexImage = number;
        view.questIndex = SceneKit.AddText(scene, "Text", number.Transform, "1", 30, Color.White);

        var picture = SceneKit.AddPanel(scene, "Reward", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(80, 80), Color.White, 12);
        picture.RaycastTarget = false;
        view.pickupImage = picture;
        view.questionMarkSprite = questionMark;
        var name = SceneKit.AddPanel(scene, "Reward name", card.Transform, new Vector2(0.5f, 0f), new Vector2(0, 42), new Vector2(CardWidth - 10, 26), Color.Clear);
        name.RaycastTarget = false;
        view.pickupName = SceneKit.AddText(scene, "Text", name.Transform, "?", 18, Color.White);

        // Checkmark, clock and claim glow take the same spot inside the top right corner; confetti
        // and unlock glow share another, 40 units further right. Two badges of one spot shown
        // together would overlap.
        view.checkmark = Badge(scene, card.Transform, "Checkmark", "OK", new Color(0.35f, 0.85f, 0.4f), new Vector2(-20, -20));
        view.clock = Badge(scene, card.Transform, "Clock", "Zzz", new Color(0.5f, 0.6f, 1f), new Vector2(-20, -20));
        view.claimParticle = Badge(scene, card.Transform, "Claim glow", "!", new Color(1f, 0.8f, 0.2f), new Vector2(-20, -20));
        view.confettiParticle = Badge(scene, card.Transform, "Confetti", "***", new Color(1f, 0.5f, 0.8f), new Vector2(20, -20));
        view.unlockParticle = Badge(scene, card.Transform, "Unlock glow", "NEW", new Color(1f, 0.9f, 0.4f), new Vector2(20, -20));
    });

    /// <summary>
    /// Makes a small text label at the card's top right corner and returns it switched off, so a
    /// new card shows no badge until its view turns one on. The view's particle fields get such
    /// labels too.
    /// </summary>
    private static SceneObject Badge(Scene scene, Transform parent, string name, string text, Color color, Vector2 position)
    {
        var badge = SceneKit.AddPanel(scene, name, parent, new Vector2(1f, 1f), position, new Vector2(48, 28), Color.Clear);
        badge.RaycastTarget = false;
        SceneKit.AddText(scene, "Text", badge.Transform, text, 20, color);
        badge.SceneObject.SetActive(false);
        return badge.SceneObject;
    }

    /// <summary>
    /// The recipe for a card without a quest, used for both the special and the ordinary
    /// placeholder, which differ only in name and colour. Its root has the size of a real card, so
    /// both kinds fit the same row.
    /// </summary>
    private static Template PlaceholderTemplate(string name, Color color) => new(name, root =>
    {
        var scene = root.Scene;
        root.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        var view = root.AddComponent<FakeQuestItemView>();
        var card = SceneKit.AddPanel(scene, "Card", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight), color, 18);
        card.RaycastTarget = false;
        // Left empty here; the number has to be filled in through the view once the card exists.
        view.questIndexText = SceneKit.AddText(scene, "Number", card.Transform, string.Empty, 30, new Color(0.6f, 0.62f, 0.7f));
        var soon = SceneKit.AddPanel(scene, "Content", card.Transform, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(CardWidth - 10, 26), Color.Clear);
        soon.RaycastTarget = false;
        SceneKit.AddText(scene, "Text", soon.Transform, "soon", 18, new Color(0.6f, 0.62f, 0.7f));
        // The container is only the "soon" label, while the animation target is the whole card:
        // hiding the container leaves the card and its number in place.
        view.container = soon.Transform;
        view.animationTarget = card.Transform;
    });
}
