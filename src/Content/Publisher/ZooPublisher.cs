/*
 * Adds the publisher features to a built zoo scene. Add is the entry: it puts the service
 * components on one shared object, then calls a helper for each feature, and returns what later
 * code needs in Parts. The two shelves share AddSlot for their sockets, while the countdown, the
 * rate-us prompt and the cross-promotion offer are canvases built from SceneKit panels. The quest
 * list is read once, during Add, so the quests must be in their container before the call.
 */
using System.Numerics;
using GeneralTools;
using OrvantaSpace;
using Publisher;
using Zoo.Content.Props;
using Zoo.Content.Quests;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Content.Publisher;

/// <summary>
/// The zoo's glue to the publisher SDK: the connectivity check, the (unstarted) interstitial cycle and its countdown
/// panel, the reward shelf whose spots appear once their quests are claimed (on the quest screen, through the rewarded
/// ad), the random-item shelf, the rate-us prompt and the cross-promotion offer.
/// Call after the quest layer.
/// </summary>
public static class ZooPublisher
{
    /// <summary>The reward shelf stands against the back wall, behind the player's start.</summary>
    public static readonly Vector3 RewardShelfPosition = new(-1.2f, 0f, 7.5f);

    /// <summary>The random-item shelf stands against the back wall beside it.</summary>
    public static readonly Vector3 RandomShelfPosition = new(1.3f, 0f, 7.5f);

    /// <summary>The kinds the random-item slots draw from.</summary>
    public static readonly PickupKind[] RandomKinds = { PickupKind.Banana, PickupKind.Apple, PickupKind.Hat, PickupKind.Glasses };

    /// <summary>
    /// Sets both the width of the boards and the number of slots, so the two cannot drift apart.
    /// </summary>
    public const int RandomSlotCount = 3;

    /// <summary>The promoted apps (their pictures are plain colour cards); the remote overrides choose the quests.</summary>
    public static readonly (string Id, string Url, Color Color, int QuestIndex)[] PromotedApps =
    {
        ("zoo_kart", "https://orvanta.example/apps/zoo-kart", new Color(0.95f, 0.55f, 0.15f), 3),
        ("jungle_jump", "https://orvanta.example/apps/jungle-jump", new Color(0.25f, 0.7f, 0.35f), 4),
    };

    /// <summary>What <see cref="Add"/> made.</summary>
    public sealed record Parts(SateliteService Satellite, InterstitialService Interstitials, IReadOnlyList<PickupUnlocker> Unlockers,
        RandomItemSpawnerService RandomItems, RateUsScreen RateUs, CrossPromoScreen CrossPromo);

    /// <summary>
    /// Null arguments throw before anything is created, so such a call leaves no half-built objects
    /// in the scene.
    /// </summary>
    public static Parts Add(Scene scene, ZooSceneInstaller zoo, ZooQuestLayer quests)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(zoo);
        ArgumentNullException.ThrowIfNull(quests);
        // The satellite, interstitial, random-item, rate-us and cross-promotion services all live
        // on this object. The satellite, interstitial and cross-promotion ones also go through
        // zoo.Bind; the other two are plain components.
        var services = scene.CreateObject("Publisher services");
        var satellite = zoo.Bind(services.AddComponent<SateliteService>());
        var interstitials = zoo.Bind(services.AddComponent<InterstitialService>());

        // The lowest order of the three canvases made here: cross promotion has 40 and rate us 50.
        var hud = SceneKit.AddCanvas(scene, "Publisher HUD", 5);
        AddAdTimer(scene, hud.Transform);
        var unlockers = AddRewardShelf(scene, quests);
        var random = AddRandomShelf(scene, services);
        var rateUs = AddRateUs(scene, services);
        var crossPromo = AddCrossPromo(scene, zoo, services);
        return new Parts(satellite, interstitials, unlockers, random, rateUs, crossPromo);
    }

    private static void AddAdTimer(Scene scene, Transform hud)
    {
        // Anchored to the top right corner and starting at the hidden place. Measured from its
        // centre, the 60 high panel at +80 spans 50 to 110 above the screen's edge, out of view;
        // at -60 it spans 30 to 90 below the edge. hidePosition must stay equal to the offset
        // given here, or the panel would jump when first hidden.
        var panel = SceneKit.AddPanel(scene, "Ad countdown", hud, new Vector2(1f, 1f), new Vector2(-150, 80), new Vector2(260, 60), new Color(0.1f, 0.1f, 0.2f, 0.85f), 14);
        panel.RaycastTarget = false;
        var text = SceneKit.AddText(scene, "Time", panel.Transform, string.Empty, 26, Color.White);
        var timer = panel.SceneObject.AddComponent<AdTimer>();
        timer.rectTransform = panel.RectTransform;
        timer.timerText = text;
        timer.hidePosition = new Vector3(-150, 80, 0);
        timer.appearPosition = new Vector3(-150, -60, 0);
    }

    /// <summary>One spot per quest reward kind, hidden until that quest is claimed; a plaque names the reward.</summary>
    private static List<PickupUnlocker> AddRewardShelf(Scene scene, ZooQuestLayer quests)
    {
        // Quests with no pickup type, or with the value 0, get no spot. The rest keep the quest
        // order, and duplicates are not removed, so two quests with the same reward get two spots.
        var rewards = quests.Container.Quests.Where(q => q.PickupType is { Value: not 0 }).Select(q => q.PickupType!).ToList();
        var root = Shelf.BuildBoards(scene, RewardShelfPosition, Quaternion.Identity, rewards.Count, name: "Reward shelf");
        var unlockers = new List<PickupUnlocker>();
        for (var i = 0; i < rewards.Count; i++)
        {
            var kind = rewards[i];
            // A kind without an entry name is named by its number, written the same way in every
            // culture.
            var slotObject = scene.CreateObject("Reward slot " + (kind.GetEntryName() ?? kind.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)), root.Transform);
            // The slot stays inactive when this method ends; its unlocker holds it in itemSocket.
            slotObject.SetActive(false);
            slotObject.Transform.LocalPosition = new Vector3(Shelf.SlotX(i, rewards.Count), Shelf.BoardHeight + 0.03f, 0f);
            var slot = AddSlot<ItemSocket>(slotObject, kind);
            slot.requireUnlock = true;
            var plaque = scene.CreateObject("Plaque", slotObject.Transform);
            // Neighbouring plaques alternate in height, 0.4 for slots 0, 2, 4 and 0.6 for slots 1,
            // 3, 5, so that long names side by side do not run into each other.
            plaque.Transform.LocalPosition = new Vector3(0f, i % 2 == 0 ? 0.4f : 0.6f, 0f);
            var label = plaque.AddComponent<TextMesh>();
            label.Text = Spaced(kind.GetEntryName() ?? "Reward");
            label.FontSize = 12;
            label.Color = new Color(1f, 0.85f, 0.2f);

            // The unlocker sits on the shelf's root and not on the slot, because the slot is
            // inactive and would take its own components down with it. The root therefore carries
            // one unlocker per reward.
            var unlocker = root.AddComponent<PickupUnlocker>();
            unlocker.pickupType = kind;
            unlocker.itemSocket = slotObject;
            unlockers.Add(unlocker);
        }

        return unlockers;
    }

    /// <summary>"RubberChicken" as "Rubber chicken".</summary>
    private static string Spaced(string name) =>
        string.Concat(name.Select((c, i) => i > 0 && char.IsUpper(c) ? " " + char.ToLowerInvariant(c) : c.ToString()));

    private static RandomItemSpawnerService AddRandomShelf(Scene scene, SceneObject services)
    {
        var root = Shelf.BuildBoards(scene, RandomShelfPosition, Quaternion.Identity, RandomSlotCount, name: "Random item shelf");
        var spawner = services.AddComponent<RandomItemSpawnerService>();
        // The kinds go to the spawner, not to the slots: each slot below starts with an empty
        // PickupTypes.
        spawner.pickupTypes.AddRange(RandomKinds.Select(kind => (PickupTypes)kind));
        for (var i = 0; i < RandomSlotCount; i++)
        {
            var slotObject = scene.CreateObject("Random slot " + (i + 1), root.Transform);
            // Inactive while it is being wired, and switched on again only once the socket, the
            // claim button and their links are all set.
            slotObject.SetActive(false);
            slotObject.Transform.LocalPosition = new Vector3(Shelf.SlotX(i, RandomSlotCount), Shelf.BoardHeight + 0.03f, 0f);
            var slot = AddSlot<RandomItemSocket>(slotObject, new PickupTypes());

            // The claim button: a look-at ad button, hidden because the slots start unlocked.
            var button = scene.CreateObject("Claim button", slotObject.Transform);
            button.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            button.AddComponent<SphereCollider>().Radius = 0.12f;
            var look = button.AddComponent<LookAtButton>();
            // Filling the look-at button calls the slot's OnFilled, and the slot in turn holds the
            // button's object, so each needs the other to exist first.
            look.OnFilled.Add(slot.OnFilled);
            slot.worldButton = button;
            slotObject.SetActive(true);
            spawner.randomItemSockets.Add(slot);
        }

        return spawner;
    }

    /// <summary>
    /// Gives the object a trigger sphere and a socket of type T that looks only for the player's
    /// hand layer. The sphere, of radius 0.3 and centred 0.15 up, reaches from 0.15 below the
    /// slot's origin to 0.45 above it.
    /// </summary>
    private static T AddSlot<T>(SceneObject slotObject, PickupTypes kind)
        where T : ItemSocketBase, new()
    {
        var detector = slotObject.AddComponent<SphereCollider>();
        detector.Radius = 0.3f;
        detector.Center = new Vector3(0f, 0.15f, 0f);
        detector.IsTrigger = true;
        var slot = slotObject.AddComponent<T>();
        slot._detectorArea = detector;
        slot._pickupLayerMask = PhysicsLayers.Mask(PhysicsLayers.PlayerHand);
        slot.pickupType = kind;
        // Called by hand because the slot is made in code. It must come after the assignments
        // above, so that it sees the detector, the mask and the kind.
        slot.OnValidate();
        return slot;
    }

    /// <summary>
    /// The screen component sits on the canvas that is also its panel. The canvas is switched off
    /// once its buttons are wired, so the prompt stays hidden until something activates it; the
    /// service gets the screen for that.
    /// </summary>
    private static RateUsScreen AddRateUs(Scene scene, SceneObject services)
    {
        var canvas = SceneKit.AddCanvas(scene, "Rate us", 50);
        canvas.ReleasesCursor = true;
        var screen = canvas.SceneObject.AddComponent<RateUsScreen>();
        var card = SceneKit.AddPanel(scene, "Card", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 300), new Color(0.14f, 0.12f, 0.24f, 0.96f), 24);
        var title = SceneKit.AddPanel(scene, "Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(560, 60), Color.Clear);
        SceneKit.AddText(scene, "Text", title.Transform, "Enjoying the zoo?", 38, Color.White);
        var body = SceneKit.AddPanel(scene, "Body", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(560, 60), Color.Clear);
        SceneKit.AddText(scene, "Text", body.Transform, "The elephant would love five stars.", 24, new Color(1f, 0.9f, 0.7f));
        // Both buttons are 240 wide and stand 140 either side of the middle, which leaves 40
        // between them.
        SceneKit.AddButton(scene, "Rate", card.Transform, new Vector2(0.5f, 0f), new Vector2(-140, 60), new Vector2(240, 64), "RATE", new Color(0.9f, 0.65f, 0.15f), screen.RateApp);
        SceneKit.AddButton(scene, "Not now", card.Transform, new Vector2(0.5f, 0f), new Vector2(140, 60), new Vector2(240, 64), "NOT NOW", new Color(0.45f, 0.47f, 0.55f), screen.DontRate);
        screen.panel = canvas.SceneObject;
        canvas.SceneObject.SetActive(false);

        var service = services.AddComponent<RateUsService>();
        service.rateUsScreen = screen;
        return screen;
    }

    private static CrossPromoScreen AddCrossPromo(Scene scene, ZooSceneInstaller zoo, SceneObject services)
    {
        var service = zoo.Bind(services.AddComponent<CrossPromoService>());
        // One record per promoted app, in the same order, each with a 4 by 4 texture of its plain
        // colour as the picture. The quest index is passed on as it stands: zoo_kart gets 3 and
        // jungle_jump 4.
        service.crossPromoRecords = PromotedApps
            .Select(a => new CrossPromoRecord(a.Id, new Sprite(Texture2D.Solid(4, 4, a.Color, a.Id), name: a.Id), a.Url, a.QuestIndex))
            .ToArray();

        var canvas = SceneKit.AddCanvas(scene, "Cross promotion", 40);
        canvas.ReleasesCursor = true;
        var screen = canvas.SceneObject.AddComponent<CrossPromoScreen>();
        screen.crossPromoService = service;
        screen.panel = canvas.SceneObject;
        var card = SceneKit.AddPanel(scene, "Card", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 380), new Color(0.1f, 0.1f, 0.16f, 0.96f), 24);
        var title = SceneKit.AddPanel(scene, "Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(520, 50), Color.Clear);
        SceneKit.AddText(scene, "Text", title.Transform, "More from the zoo's makers", 28, Color.White);
        // The panel serves as both image and button: a click anywhere on it calls GoToURL, and the
        // screen keeps it as crossPromoImage. White leaves the colours of a picture put on it
        // unchanged.
        var picture = SceneKit.AddPanel(scene, "Picture", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(420, 220), Color.White, 16);
        picture.SceneObject.AddComponent<UIButton>().OnClick.AddListener(screen.GoToURL);
        screen.crossPromoImage = picture;
        var close = SceneKit.AddButton(scene, "Close", card.Transform, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(56, 56), "X", new Color(0.8f, 0.25f, 0.2f), screen.Close);
        screen.closeButton = close.SceneObject;
        return screen;
    }
}
