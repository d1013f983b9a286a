/*
 * Checks the random item slots and the look-at buttons in small scenes built in code. Build makes
 * a world with an item pool, a spawner and its slots, and steps it so that the draw is over when a
 * test gets it. BuildButtons makes a plain and an ad button with a test input and a connection
 * check that the test can switch. The button tests mostly call Step with chosen seconds instead of
 * running frames, so fill times do not depend on the host's frame length. The last test checks the
 * countdown text.
 */
using System.Numerics;
using GeneralTools;
using Publisher;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Game.Tests.Interaction.Sockets;
using Zoo.Game.Tests.Player;

namespace Zoo.Game.Tests.Publisher;

public sealed class SlotsAndButtonsTests
{
    /// <summary>
    /// The same kind goes into the Pickup and the pooling item, because the slot test compares the
    /// kind a slot reports with the kind on the item it holds. Gravity is off, so an item does not
    /// fall by itself.
    /// </summary>
    private static Template ItemTemplate(PickupTypes kind) => new("Item " + kind.Value, o =>
    {
        o.Layer = SocketWorld.ItemLayer;
        o.AddComponent<Rigidbody>().UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        o.AddComponent<Pickup>().pickupType = kind;
        o.AddComponent<GripFixed>();
        o.AddComponent<Socketable>()._category = SocketCategory.Hat;
        o.AddComponent<PickupPoolingItem>()._itemType = kind;
    });

    /// <summary>
    /// Build fills these fields while the scene loads, so they are null only until it returns.
    /// Disposing the world is the only clean-up needed here.
    /// </summary>
    private sealed class Slots : IDisposable
    {
        public SocketWorld World = null!;
        public PickupPooling Pool = null!;
        public RandomItemSpawnerService Spawner = null!;
        public List<RandomItemSocket> Sockets = new();

        public void Dispose() => World.Dispose();
    }

    /// <summary>A spawner over <paramref name="slots"/> slots drawing from kinds 31.. (the first <paramref name="withTemplates"/> have templates).</summary>
    private static Slots Build(int kinds, int slots, int? withTemplates = null)
    {
        var result = new Slots();
        // The kinds are numbered upwards from 31, so three kinds are 31, 32 and 33.
        var kindList = Enumerable.Range(31, kinds).Select(v => new PickupTypes(v)).ToList();
        result.World = SocketWorld.Build((world, scene) =>
        {
            var poolObject = scene.CreateObject("Pickup Pool");
            // The pool object stays inactive until its counts and templates are set. Activating it
            // earlier would let the pool start with an empty template list.
            poolObject.SetActive(false);
            result.Pool = world.Bindings.Bind(poolObject.AddComponent<PickupPooling>());
            result.Pool._poolingItemCount = new global::Interaction.PoolingItemCount(1, 1, false, false);
            // Without withTemplates the whole kind list gets templates. With 0 the spawner below
            // still knows the kinds, but the pool has nothing to make them from.
            result.Pool._prefabs.AddRange(kindList.Take(withTemplates ?? kinds).Select(ItemTemplate));
            poolObject.SetActive(true);
            result.Spawner = scene.CreateObject("Spawner").AddComponent<RandomItemSpawnerService>();
            result.Spawner.pickupTypes.AddRange(kindList);
            for (var i = 0; i < slots; i++)
            {
                var o = scene.CreateObject("Random slot " + i);
                // Slots stand one unit apart with a detector radius of 0.3, so neighbouring
                // triggers (0.3 + 0.3 = 0.6) do not overlap.
                o.Transform.Position = new Vector3(i, 1f, 0f);
                var detector = o.AddComponent<SphereCollider>();
                detector.Radius = 0.3f;
                detector.IsTrigger = true;
                var slot = o.AddComponent<RandomItemSocket>();
                slot._detectorArea = detector;
                // The mask is a bit set, so the layer number has to be shifted into its bit.
                slot._pickupLayerMask = 1 << SocketWorld.HandLayer;
                var button = scene.CreateObject("Claim", o.Transform);
                slot.worldButton = button;
                result.Spawner.randomItemSockets.Add(slot);
                result.Sockets.Add(slot);
            }
        });
        // The draw happens during these steps, so the tests can check the slots right after Build.
        result.World.Step(2);
        return result;
    }

    /// <summary>
    /// Three kinds over five slots fill three and switch two off; five kinds over three slots fill
    /// all three. With no kinds both slots go off, and with no slots there is nothing to fill.
    /// </summary>
    [Theory]
    [InlineData(3, 5)]
    [InlineData(5, 3)]
    [InlineData(0, 2)]
    [InlineData(2, 0)]
    public void The_draw_fills_min_of_kinds_and_slots_with_distinct_kinds_and_switches_surplus_slots_off(int kinds, int slots)
    {
        using var world = Build(kinds, slots);
        var filled = world.Sockets.Where(s => s.IsAttached).ToList();

        Assert.Equal(Math.Min(kinds, slots), filled.Count);
        // If a kind had been drawn twice, the distinct count would be lower than the number of
        // filled slots.
        Assert.Equal(filled.Count, filled.Select(s => s.PickupType.Value).Distinct().Count());
        Assert.All(filled, s =>
        {
            var item = s.GetFirst()!;
            Assert.Equal(s.PickupType.Value, item.Pickup!.PickupType.Value);
            Assert.True(item.Pickup.IsGrabbable && item.Pickup.IsAttractable);
            Assert.True(item.SceneObject.ActiveSelf);
            Assert.False(s.worldButton!.ActiveSelf);
        });
        Assert.All(world.Sockets.Except(filled), s => Assert.False(s.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// A slot that drew a kind which cannot be made stays on, unlike a surplus slot that drew none.
    /// Two slots with two such kinds give two log lines, one per slot.
    /// </summary>
    [Fact]
    public void A_kind_without_a_template_leaves_its_slot_empty_but_on_with_one_log_line()
    {
        // The capture has to start before Build, because the draw that writes the lines runs
        // inside it.
        using var log = Zoo.Engine.Log.Capture();
        using var world = Build(2, 2, withTemplates: 0);

        Assert.All(world.Sockets, s =>
        {
            Assert.False(s.IsAttached);
            Assert.True(s.SceneObject.ActiveSelf);
        });
        Assert.Equal(2, log.Count("no template for kind"));
    }

    [Fact]
    public void A_slot_switched_off_hides_its_item_and_takes_its_ticks_off_the_dispatcher_until_it_is_on_again()
    {
        using var world = Build(1, 1);
        var slot = world.Sockets[0];
        var dispatcher = slot.PersistentUpdateService;
        // Counts the dispatcher entries that belong to this slot by comparing handles by
        // reference. Entries of other objects do not count, and an empty entry gives null and is
        // passed over.
        int Ticks(PersistentUpdateType type) => Enumerable.Range(0, dispatcher.GetCount(type))
            .Count(i => ReferenceEquals(dispatcher.GetCall(type, i)?.UpdateHandle, slot.UpdateHandle));
        Assert.Equal((1, 1), (Ticks(PersistentUpdateType.Regular), Ticks(PersistentUpdateType.Fixed)));
        var item = slot.GetFirst()!;

        slot.SceneObject.SetActive(false);
        world.World.Step(2);
        Assert.Equal((0, 0), (Ticks(PersistentUpdateType.Regular), Ticks(PersistentUpdateType.Fixed)));
        Assert.False(item.SceneObject.ActiveSelf);
        // Switching the slot off hides the item but does not detach it, so the same object comes
        // back when the slot is on again.
        Assert.Same(item, slot.GetFirst());

        slot.SceneObject.SetActive(true);
        world.World.Step(2);
        Assert.Equal((1, 1), (Ticks(PersistentUpdateType.Regular), Ticks(PersistentUpdateType.Fixed)));
        Assert.True(item.SceneObject.ActiveSelf);
    }

    private sealed class Buttons : IDisposable
    {
        public HeadlessHost Host = null!;
        public LookAtButton Plain = null!;
        public LookAtButton Ad = null!;
        public SateliteService Satellite = null!;
        public TestInputFacade Input = null!;
        /// <summary>
        /// The connection check reads this field on each call through the lambda set in
        /// BuildButtons, so a test can change it while the scene runs.
        /// </summary>
        public bool Online;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The input and the satellite service are bound before the buttons are created, so they are
    /// there when the buttons look for them. The single frame at the end lets the components start.
    /// </summary>
    private static Buttons BuildButtons()
    {
        var b = new Buttons { Host = new HeadlessHost() };
        b.Host.LoadScene("buttons", scene =>
        {
            var bindings = TestScene.Context(scene);
            b.Input = scene.CreateObject("Player").AddComponent<TestInputFacade>();
            bindings.Bind<Input.Scripts.API.IPlayerInputFacade>(b.Input);
            var services = scene.CreateObject("Satellite");
            b.Satellite = services.AddComponent<SateliteService>();
            b.Satellite.Reachability = () => b.Online;
            bindings.Bind(b.Satellite);
            b.Plain = scene.CreateObject("Plain").AddComponent<LookAtButton>();
            b.Plain.isAd = false;
            b.Ad = scene.CreateObject("Ad").AddComponent<LookAtButton>();
        });
        b.Host.StepFrame();
        return b;
    }

    [Fact]
    public void A_look_at_button_fills_over_its_seconds_once_per_hover_and_a_shorter_look_throws_the_fill_away()
    {
        using var b = BuildButtons();
        var filled = 0;
        b.Plain.OnFilled.Add(() => filled++);

        b.Plain.OnHover();
        // 29 steps of 0.1 make about 2.9 seconds, just short of a full look. Looking away and
        // stepping once must bring the fill back to 0.
        for (var i = 0; i < 29; i++)
        {
            b.Plain.Step(0.1f);
        }

        b.Plain.OnDeHover();
        b.Plain.Step(0.1f);
        Assert.Equal(0, filled);
        Assert.Equal(0f, b.Plain.Fill);

        b.Plain.OnHover();
        // 40 steps make about 4 seconds, more than the fill needs. The surplus time and the press
        // after it must not fire OnFilled again in the same hover.
        for (var i = 0; i < 40; i++)
        {
            b.Plain.Step(0.1f);
        }

        b.Input.PressOthers();
        Assert.Equal(1, filled);
        Assert.True(b.Plain.IsCompleted);

        b.Plain.OnDeHover();
        b.Plain.Step(0.1f);
        // A press without a hover does nothing, so the count stays at 1. After a new hover the
        // press completes the button at once, without any Step, and the count becomes 2.
        b.Input.PressOthers();
        Assert.Equal(1, filled);
        b.Plain.OnHover();
        b.Input.PressOthers();
        Assert.Equal(2, filled);
    }

    [Fact]
    public void An_ad_button_fills_only_while_the_internet_is_available_and_the_check_refreshes_a_second_after_start()
    {
        using var b = BuildButtons();
        b.Ad.noConnectionSprite = new Zoo.Engine.UI.Sprite(Zoo.Engine.Rendering.Texture2D.Solid(2, 2, Color.Red), name: "offline");
        b.Ad.adSprite = new Zoo.Engine.UI.Sprite(Zoo.Engine.Rendering.Texture2D.Solid(2, 2, Color.Green), name: "ad");
        b.Ad.adIcon = b.Ad.SceneObject.AddComponent<Zoo.Engine.UI.UIImage>();
        var filled = 0;
        b.Ad.OnFilled.Add(() => filled++);

        b.Ad.OnHover();
        // While offline, neither a press nor five seconds of looking may fill the button, and the
        // icon has to show the offline sprite.
        b.Input.PressOthers();
        b.Ad.Step(5f);
        Assert.Equal(0, filled);
        Assert.Equal(0f, b.Ad.Fill);
        Assert.Same(b.Ad.noConnectionSprite, b.Ad.adIcon.Sprite);

        b.Online = true;
        // Going online is not seen at once, because the service keeps its last result until the
        // next check. At 0.5 seconds it still reports offline; at 0.5 + 0.6 = 1.1 seconds the
        // check has run.
        b.Host.StepSeconds(0.5f);
        Assert.False(b.Satellite.InternetAvailable);
        b.Host.StepSeconds(0.6f);
        Assert.True(b.Satellite.InternetAvailable);
        b.Ad.Step(1f);
        Assert.Same(b.Ad.adSprite, b.Ad.adIcon.Sprite);
        b.Input.PressOthers();
        Assert.Equal(1, filled);
    }

    /// <summary>
    /// 3700 seconds are one hour and 100 more, which leaves one whole minute; 90000 are one day and
    /// one hour. Fractions are cut off, so 14.6 shows 14, and negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(3700f, "1h:01m")]
    [InlineData(90000f, "1d:01h")]
    [InlineData(14.6f, "0m:14s")]
    [InlineData(0f, "0m:00s")]
    [InlineData(-3f, "0m:00s")]
    public void The_countdown_text_shows_the_two_largest_whole_units(float seconds, string text) =>
        Assert.Equal(text, AdTimer.ToTimer(seconds));
}
