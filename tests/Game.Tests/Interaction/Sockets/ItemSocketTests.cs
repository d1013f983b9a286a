/*
 * Tests a socket that stocks itself with one pooled item of its kind and refills 30 seconds after
 * that item is taken. Build creates a socket world with a pickup pool and an unlock service,
 * Shelf.Slot adds configured slots, and the tests act through the world's simulated hand with
 * Hold, MoveHand, Step and Release. Results are read from the slot's attached items, its countdown
 * and the pool's busy and free counts. Slots need a step after creation before their first item is
 * expected.
 */
using System.Numerics;
using GeneralTools;
using Publisher;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Interaction.Sockets;

public sealed class ItemSocketTests
{
    private static readonly PickupTypes HatKind = new(21);
    private static readonly PickupTypes CapKind = new(22);
    private static readonly Vector3 SlotAt = new(0f, 1f, 0f);

    /// <summary>
    /// Build fills these fields after construction, so a Shelf is usable only once Build has
    /// returned it. Disposing it disposes the whole world.
    /// </summary>
    private sealed class Shelf : IDisposable
    {
        public SocketWorld World = null!;
        public PickupPooling Pool = null!;
        public PickupUnlockService Unlocks = null!;

        public void Dispose() => World.Dispose();

        public ItemSocket Slot(PickupTypes kind, Vector3 position, bool requireUnlock = false, bool active = true, Action<ItemSocket>? configure = null)
        {
            var o = World.Scene.CreateObject("Slot " + kind.Value);
            // The object stays off while its parts are added, so the socket first becomes active
            // with its detector, mask and kind in place. The configure callback also runs before
            // that moment.
            o.SetActive(false);
            o.Transform.Position = position;
            var detector = o.AddComponent<SphereCollider>();
            detector.Radius = 0.3f;
            var slot = o.AddComponent<ItemSocket>();
            slot._detectorArea = detector;
            // The detector looks for the hand's layer, not the item's, so the tests bring items in
            // by moving the hand.
            slot._pickupLayerMask = 1 << SocketWorld.HandLayer;
            slot.pickupType = kind;
            slot.requireUnlock = requireUnlock;
            configure?.Invoke(slot);
            o.SetActive(active);
            return slot;
        }
    }

    private static Template ItemTemplate(string name, PickupTypes kind, bool withSocketable = true) => new(name, o =>
    {
        o.Layer = SocketWorld.ItemLayer;
        // Without gravity an item stays where it is released, which keeps positions predictable
        // over the long waits.
        o.AddComponent<Rigidbody>().UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        o.AddComponent<Pickup>().pickupType = kind;
        o.AddComponent<GripFixed>();
        // Leaving the Socketable out gives an item the pool can supply but a slot cannot attach.
        if (withSocketable)
        {
            o.AddComponent<Socketable>()._category = SocketCategory.Hat;
        }

        o.AddComponent<PickupPoolingItem>()._itemType = kind;
    });

    private static Shelf Build(params Template[] templates) => Build(2, templates);

    private static Shelf Build(int countOfEachItem, params Template[] templates)
    {
        var shelf = new Shelf();
        shelf.World = SocketWorld.Build((world, scene) =>
        {
            var poolObject = scene.CreateObject("Pickup Pool");
            // Kept inactive until counts and prefabs are set, so the pool does not become active
            // with an empty template list.
            poolObject.SetActive(false);
            shelf.Pool = world.Bindings.Bind(poolObject.AddComponent<PickupPooling>());
            shelf.Pool._poolingItemCount = new global::Interaction.PoolingItemCount(countOfEachItem, countOfEachItem, false, false);
            shelf.Pool._prefabs.AddRange(templates.Length > 0 ? templates : new[] { ItemTemplate("Hat", HatKind), ItemTemplate("Cap", CapKind) });
            poolObject.SetActive(true);
            shelf.Unlocks = world.Bindings.Bind(scene.CreateObject("Unlocks").AddComponent<PickupUnlockService>());
        });
        // One step is run before any test adds a slot, so pool and services are already up by
        // then.
        shelf.World.Step();
        return shelf;
    }

    [Fact]
    public void A_slot_switched_on_holds_one_item_of_its_kind_grabbable_at_once()
    {
        using var shelf = Build();
        var slot = shelf.Slot(HatKind, SlotAt);
        shelf.World.Step(2);

        var item = Assert.Single(slot.Socketables);
        Assert.Equal(HatKind.Value, item.Pickup!.PickupType.Value);
        Assert.True(item.SceneObject.ActiveSelf);
        Assert.True(item.Pickup.IsGrabbable);
        Assert.True(slot.CanUnattach);
        Assert.True(Vector3.Distance(slot.AttachPoint.Position, item.Transform.Position) < 1e-4f);
        // The attached item counts as busy, so the pool will not hand it to another caller.
        Assert.Equal(1, shelf.Pool.GetBusyCountByType(HatKind));
    }

    [Fact]
    public void Taking_the_item_starts_the_countdown_and_30_s_later_a_fresh_item_fills_the_slot()
    {
        using var shelf = Build();
        var timer = shelf.World.Scene.CreateObject("Timer").AddComponent<Zoo.Engine.UI.Canvas>();
        var fill = timer.SceneObject.AddComponent<Zoo.Engine.UI.UIImage>();
        var slot = shelf.Slot(HatKind, SlotAt, configure: s =>
        {
            s.timer = timer;
            s.timerFill = fill;
        });
        shelf.World.Step(2);
        var first = slot.GetFirst()!;
        // A full slot keeps its timer hidden; it appears only once the countdown runs.
        Assert.False(timer.SceneObject.ActiveSelf);

        shelf.World.Hold(first);
        shelf.World.Step(2);
        // Two units sideways would already clear the 0.3 detector radius; at three, the release
        // cannot put the hat straight back.
        shelf.World.Grabber.MoveHand(new Vector3(3f, 1f, 0f));
        shelf.World.Step(3);
        shelf.World.Release();

        Assert.False(slot.IsAttached);
        Assert.True(slot.IsCountingDown);
        Assert.True(timer.SceneObject.ActiveSelf);
        shelf.World.Headless.StepSeconds(15f);
        // 15 of 30 seconds gives a fill near 0.5. The band covers the few steps already spent
        // moving the hand.
        Assert.InRange(fill.FillAmount, 0.45f, 0.55f);
        Assert.False(slot.IsAttached);

        // 15 + 15.2 = 30.2 s, just past the end of the countdown.
        shelf.World.Headless.StepSeconds(15.2f);

        var second = Assert.Single(slot.Socketables);
        // The taken hat is still lying out in the scene, so the refill has to be another instance.
        Assert.NotSame(first, second);
        Assert.False(timer.SceneObject.ActiveSelf);
        Assert.False(slot.IsCountingDown);
    }

    [Fact]
    public void An_item_put_back_while_the_countdown_runs_is_not_joined_by_a_second_one()
    {
        using var shelf = Build();
        var slot = shelf.Slot(HatKind, SlotAt);
        shelf.World.Step(2);
        var item = slot.GetFirst()!;

        for (var round = 0; round < 2; round++)
        {
            // Taken out and put back twice: one countdown, and no refill into a full slot.
            shelf.World.Hold(item);
            shelf.World.Step(2);
            Assert.False(slot.IsAttached);
            shelf.World.Grabber.MoveHand(SlotAt);
            shelf.World.Step(2);
            shelf.World.Release();
            shelf.World.Step(3);
            Assert.Same(item, slot.GetFirst());
        }

        // Outlasts a countdown started in either round, so a refill still pending would show up as
        // a second item or a busy count of 2.
        shelf.World.Headless.StepSeconds(31f);

        Assert.Same(item, Assert.Single(slot.Socketables));
        Assert.Equal(1, shelf.Pool.GetBusyCountByType(HatKind));
    }

    [Fact]
    public void A_locked_kind_is_never_offered_until_it_is_unlocked()
    {
        using var shelf = Build();
        var slot = shelf.Slot(HatKind, SlotAt, requireUnlock: true);
        shelf.World.Step(2);

        Assert.False(slot.IsAttached);
        Assert.Equal(0, shelf.Pool.GetBusyCountByType(HatKind));

        shelf.Unlocks.PickupAvailable(CapKind);
        // Being announced as available is not enough, even for the right kind; only Unlock fills
        // the slot, and it does so without a step in between.
        shelf.Unlocks.PickupAvailable(HatKind);
        Assert.False(slot.IsAttached);

        shelf.Unlocks.Unlock(HatKind);
        Assert.True(slot.IsAttached);

        // Unlocked before the slot starts, the item is there at once.
        var other = shelf.Slot(HatKind, new Vector3(0f, 1f, 2f), requireUnlock: true);
        shelf.World.Step();
        Assert.True(other.IsAttached);
    }

    [Fact]
    public void Only_an_item_of_the_slots_kind_is_hovered_and_taken()
    {
        using var shelf = Build();
        var slot = shelf.Slot(HatKind, SlotAt);
        shelf.World.Step(2);
        var hat = slot.GetFirst()!;
        // The slot's own hat is carried off first, because a full slot could refuse the cap for
        // that reason alone.
        shelf.World.Hold(hat);
        shelf.World.Step(2);
        shelf.World.Grabber.MoveHand(new Vector3(3f, 1f, 0f));
        shelf.World.Step(3);
        shelf.World.Release();
        // Far shorter than the 30 s countdown, so no refill takes the empty place while the cap
        // and hat are tried.
        shelf.World.Headless.StepSeconds(0.3f);
        Assert.True(shelf.Pool.TryGet(CapKind, out var capItem, true));
        var cap = capItem!.Socketable!;
        cap.Transform.Position = new Vector3(3f, 1f, 1f);
        shelf.World.Step();

        shelf.World.Hold(cap);
        shelf.World.Grabber.MoveHand(SlotAt);
        shelf.World.Step(3);
        Assert.False(slot.IsHovering);
        shelf.World.Release();
        shelf.World.Step(3);
        Assert.False(slot.IsAttached);

        // The same movement with the hat now hovers and attaches, which shows that the kind and
        // not the hand's path decided the cap's case.
        shelf.World.Hold(hat);
        shelf.World.Grabber.MoveHand(SlotAt);
        shelf.World.Step(3);
        Assert.True(slot.IsHovering);
        shelf.World.Release();
        shelf.World.Step(3);
        Assert.Same(hat, slot.GetFirst());
    }

    [Fact]
    public void A_countdown_ending_while_the_slot_is_off_attaches_the_new_item_and_keeps_it_off_until_the_slot_is_on()
    {
        using var shelf = Build();
        var slot = shelf.Slot(HatKind, SlotAt);
        shelf.World.Step(2);
        shelf.World.Hold(slot.GetFirst()!);
        shelf.World.Step(2);
        shelf.World.Grabber.MoveHand(new Vector3(3f, 1f, 0f));
        shelf.World.Step(3);
        shelf.World.Release();

        // The slot goes off with its countdown already running, and the countdown must still
        // finish while the object is inactive.
        slot.SceneObject.SetActive(false);
        shelf.World.Headless.StepSeconds(31f);

        var item = Assert.Single(slot.Socketables);
        // The new item is attached but stays hidden with its slot; switching the slot on reveals
        // this same instance.
        Assert.False(item.SceneObject.ActiveSelf);

        slot.SceneObject.SetActive(true);
        shelf.World.Step();
        Assert.True(item.SceneObject.ActiveSelf);
        Assert.Same(item, slot.GetFirst());
    }

    [Fact]
    public void An_item_of_a_switched_off_slot_handed_out_by_the_pool_leaves_the_slot_so_no_two_places_share_it()
    {
        // One template with a count of 1 makes both slots compete for the same hat.
        using var shelf = Build(1, ItemTemplate("Hat", HatKind));
        var slot = shelf.Slot(HatKind, SlotAt);
        shelf.World.Step(2);
        var item = slot.GetFirst()!;
        slot.SceneObject.SetActive(false);
        // Switching the slot off makes its attached item count as free, which is how another
        // claimant can receive it.
        Assert.True(shelf.Pool.GetFreeCountByType(HatKind) >= 1);

        // A second slot of the same kind claims the free instance.
        var other = shelf.Slot(HatKind, new Vector3(0f, 1f, 2f));
        shelf.World.Step(2);
        var taken = other.GetFirst();

        // Whether the second slot got the same hat is left open; if it did, the first slot must no
        // longer list it. The checks below hold in both cases.
        if (ReferenceEquals(taken, item))
        {
            Assert.DoesNotContain(item, slot.Socketables);
        }

        slot.SceneObject.SetActive(true);
        shelf.World.Step(2);

        var everywhere = slot.Socketables.Concat(other.Socketables).ToList();
        // An item listed by both slots would make the distinct count smaller than the total.
        Assert.Equal(everywhere.Count, everywhere.Distinct().Count());
        // The link must agree in both directions: a listed item names that slot as its last
        // socket.
        Assert.All(slot.Socketables, s => Assert.Same(slot, s.LastSocket));
        Assert.All(other.Socketables, s => Assert.Same(other, s.LastSocket));

        // The item switched on by someone else while its slot is off is let go too.
        other.SceneObject.SetActive(false);
        // Also pins the pool to a single hat, so the claim that follows can only return the parked
        // one.
        var parked = Assert.Single(shelf.Pool.GetAllItems()[HatKind]);
        Assert.True(shelf.Pool.TryGet(HatKind, out var claimed, true));
        Assert.Same(parked, claimed);
        Assert.Empty(other.Socketables);
        Assert.False(claimed!.Socketable!.IsAttached);
    }

    [Fact]
    public void Bad_input_no_pool_or_an_item_without_socketable_logs_once_and_leaves_the_slot_empty_and_usable()
    {
        // One capture spans both worlds, so each single-warning check counts over everything
        // logged up to that point.
        using var log = Log.Capture();
        using (var world = SocketWorld.Build())
        {
            var o = world.Scene.CreateObject("Slot");
            o.SetActive(false);
            var slot = o.AddComponent<ItemSocket>();
            slot._detectorArea = o.AddComponent<SphereCollider>();
            slot.pickupType = HatKind;
            slot.requireUnlock = false;
            o.SetActive(true);
            world.Step(3);
            // A second, explicit attempt after the automatic one: the warning must still appear
            // only once.
            slot.SpawnPickup();

            Assert.False(slot.IsAttached);
            Assert.Single(log.Warnings, w => w.Contains("no pickup pool"));
            var hat = world.Item("Loose hat", new Vector3(2f, 1f, 0f), SocketCategory.Hat);
            slot.ForceAttach(hat);
            Assert.True(slot.IsAttached);
        }

        using var shelf = Build(ItemTemplate("Bare", HatKind, withSocketable: false));
        var bare = shelf.Slot(HatKind, SlotAt);
        var unknown = shelf.Slot(CapKind, new Vector3(0f, 1f, 2f));
        shelf.World.Step(2);

        Assert.False(bare.IsAttached);
        Assert.Single(log.Warnings, w => w.Contains("has no Socketable"));
        // The unusable item must not remain claimed after the slot turns it down.
        Assert.Equal(0, shelf.Pool.GetBusyCountByType(HatKind));

        // A kind the pool has no template for: the pool says so once, the slot stays empty and still takes items.
        Assert.False(unknown.IsAttached);
        Assert.Single(log.Warnings, w => w.Contains("no template for kind"));
        var loose = shelf.World.Item("Loose cap", new Vector3(3f, 1f, 2f), SocketCategory.Hat);
        unknown.ForceAttach(loose);
        Assert.True(unknown.IsAttached);
    }

    [Fact]
    public void The_preview_outline_shows_while_the_taken_item_is_held_and_hides_when_it_is_back()
    {
        using var shelf = Build();
        // Created switched off so that the preview has its outline assigned before either
        // component becomes active.
        var slot = shelf.Slot(HatKind, SlotAt, active: false);
        var outline = shelf.World.Scene.CreateObject("Outline", slot.Transform);
        var preview = slot.SceneObject.AddComponent<ItemSocketPreview>();
        preview._outline = outline;
        slot.SceneObject.SetActive(true);
        shelf.World.Step(2);
        Assert.False(preview.IsOutlineShown);
        var item = slot.GetFirst()!;

        shelf.World.Hold(item);
        shelf.World.Step(2);
        Assert.True(preview.IsOutlineShown);

        // The hat is still held while it returns to the slot; the outline is checked again only
        // after the release has attached it.
        shelf.World.Grabber.MoveHand(SlotAt);
        shelf.World.Step(2);
        shelf.World.Release();
        shelf.World.Step(3);
        Assert.True(slot.IsAttached);
        Assert.False(preview.IsOutlineShown);
    }
}
