/*
 * Tests pigeon droppings, bursting dung, the corner that keeps dung lying about, and the stains
 * dung leaves on a visitor. World stocks a small item world with the creature prefabs, and Take
 * pulls one item from the pool as a free, resting body that a test then throws by setting its
 * velocity. Boxes with a hit list record what reaches them. The last test runs in the full zoo
 * scene, since staining needs a visitor with its body references and skin module.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Items;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Items.Creatures;

/// <summary>The pigeon's droppings, the dung that bursts, the corner that keeps dung lying and the stains on a character.</summary>
public sealed class DroppingsTests
{
    private static ItemWorld World() => ItemWorld.Build(w => w.Pickups._prefabs.AddRange(CreatureItems.All()));

    /// <summary>
    /// Takes an item of the given kind, places it and makes its body dynamic and at rest, so that
    /// the velocity a test sets next is the only one it starts with. T must be a component on that
    /// prefab, or the caller gets null despite the non-null return type.
    /// </summary>
    private static T Take<T>(ItemWorld world, PickupKind kind, Vector3 at) where T : Component
    {
        Assert.True(world.Pickups.TryGet(kind, out var item, true));
        item!.Transform.Position = at;
        var body = item.GetComponent<Rigidbody>()!;
        body.IsKinematic = false;
        body.Velocity = Vector3.Zero;
        return item.GetComponent<T>()!;
    }

    [Fact]
    public void A_pigeon_dropping_hits_only_its_first_contact_and_shrinks_back_to_the_pool_after_five_real_seconds()
    {
        using var world = World();
        var hits = new List<Vector3>();
        world.Box("Ground Target", new Vector3(0f, 0.5f, 0f), hits).IsKinematic = true;
        var poop = Take<Poop>(world, PickupKind.Dropping, new Vector3(0f, 1.2f, 0f));
        poop.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -3f, 0f);
        world.Headless.StepSeconds(0.5f);
        Assert.True(poop.WasCollided);
        // Counts just the recorded hits whose vector is zero, and there must be one, however long
        // the dropping goes on touching the box.
        Assert.Equal(1, hits.Count(h => h == Vector3.Zero));

        // Rolled onto another receiver: nothing more.
        var second = new List<Vector3>();
        world.Box("Second", poop.Transform.Position + new Vector3(0f, -0.45f, 0f), second);
        world.Headless.StepSeconds(0.5f);
        Assert.DoesNotContain(Vector3.Zero, second);

        // Times from the release: 0.5 + 0.5 + 4.2 = 5.2 s and still active, 5.7 s and shrunk to
        // 0.03 or less, 5.9 s and back in the pool. The gaps are narrow, so a longer delay or
        // shrink in the dropping needs new numbers here.
        world.Headless.StepSeconds(4.2f);
        Assert.True(poop.SceneObject.ActiveSelf);
        world.Headless.StepSeconds(0.5f);
        Assert.InRange(poop._scaleRoot!.LocalScale.X, 0f, 0.03f);
        world.Headless.StepSeconds(0.2f);
        Assert.False(poop.SceneObject.ActiveSelf);
        Assert.True(world.Pickups.IsFree(poop.GetComponent<PickupPoolingItem>()!));
    }

    [Fact]
    public void Each_dropping_gets_its_own_offset_on_its_own_material_and_the_shared_one_stays_untouched()
    {
        using var world = World();
        var a = Take<Poop>(world, PickupKind.Dropping, new Vector3(0f, 1f, 0f));
        var b = Take<Poop>(world, PickupKind.Dropping, new Vector3(1f, 1f, 0f));
        var ma = a._renderer!.GetSharedMaterial(0)!;
        var mb = b._renderer!.GetSharedMaterial(0)!;
        // Two droppings with one material would also share one offset, and changing either would
        // change the look of both.
        Assert.NotSame(ma, mb);
        Assert.NotEqual(ma.GetFloat("_Offset"), mb.GetFloat("_Offset"));
        Assert.InRange(ma.GetFloat("_Offset"), 0f, 100f);

        // Back to the pool and out again: a new look for it alone.
        var kept = mb.GetFloat("_Offset");
        var before = ma.GetFloat("_Offset");
        // Switching the object off and on stands for a trip through the pool. The renderer is then
        // asked for its material again, so the check holds whether the offset is rewritten or the
        // material replaced.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        Assert.NotEqual(before, a._renderer.GetSharedMaterial(0)!.GetFloat("_Offset"));
        Assert.Equal(kept, mb.GetFloat("_Offset"));
    }

    public static TheoryData<string, float, bool, bool> Landings => new()
    {
        // case, fall speed (m/s), held, bursts
        { "a gentle landing stays", 0.3f, false, false },
        { "a hard landing bursts", 6f, false, true },
        { "held in the hand it never bursts", 6f, true, false },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void Dung_bursts_on_a_hard_landing_unless_held(string @case, float speed, bool held, bool bursts)
    {
        using var world = World();
        var dung = Take<Shit>(world, PickupKind.Dung, new Vector3(0f, 0.2f, 0f));
        if (held)
        {
            // Taking the grip marks the dung as held, with no hands object behind it; nothing
            // carries the dung, so it still gets the same velocity as in the hard landing.
            dung._pickup!.MainGrip!.GrabRight(null!);
        }

        // With ordinary gravity the 0.2 m drop adds speed, so the gentle row lands at up to about
        // 2 m/s rather than 0.3. A burst threshold below that would fail it.
        dung.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -speed, 0f);
        world.Headless.StepSeconds(0.5f);
        Assert.True(bursts == (dung.Bursts == 1), @case);
        Assert.Equal(!bursts, dung.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Dung_that_touches_a_receiver_hits_it_and_bursts_even_slowly()
    {
        using var world = World();
        var hits = new List<Vector3>();
        world.Box("Target", new Vector3(0f, 0.6f, 0f), hits).IsKinematic = true;
        var dung = Take<Shit>(world, PickupKind.Dung, new Vector3(0f, 1.2f, 0f));
        // At 0.5 m/s the dung starts at about the speed of the gentle landing that leaves it
        // whole, so here it is touching a receiver that makes it burst.
        dung.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -0.5f, 0f);
        world.Headless.StepSeconds(0.6f);
        Assert.Contains(Vector3.Zero, hits);
        Assert.Equal(1, dung.Bursts);
        Assert.False(dung.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_corner_keeps_at_most_four_dung_lying_and_places_a_new_one_after_one_bursts()
    {
        using var world = World();
        var corner = world.Scene.CreateObject("Corner");
        corner.Transform.Position = new Vector3(3f, 0.1f, 3f);
        // The corner is inactive while its kinds are set, so the spawner first becomes active
        // knowing what to place.
        corner.SetActive(false);
        var spawner = corner.AddComponent<ShitSpawner>();
        spawner._shitPickupTypes = BitFlags.Of(PickupKind.Dung);
        corner.SetActive(true);
        world.Headless.StepSeconds(4f);
        Assert.Equal(4, spawner.Items.Count);
        Assert.Equal(4, world.Pickups.GetBusyCountByType(PickupKind.Dung));

        // Deactivating a piece has the same effect for the corner as a burst: one fewer is lying
        // there.
        spawner.Items[0].SceneObject.SetActive(false);
        world.Step(2);
        // Counts the active pieces and not the length of the list, so a spent piece still listed
        // would not pass for a fresh one.
        Assert.Equal(4, spawner.Items.Count(i => i.SceneObject.ActiveSelf));
        // The newest piece is expected at the end of the list and within 0.3 m of the corner.
        Assert.True(Vector3.Distance(spawner.Items[^1].Transform.Position, corner.Transform.Position) < 0.3f);
    }

    [Fact]
    public void Dung_thrown_at_a_visitors_body_stains_it_with_three_or_four_dabs_and_one_line_and_the_head_stays_clean()
    {
        using var host = new HeadlessHost(seed: 5);
        host.LoadScene("Zoo", scene => ZooScene.Build(scene, PlayerControls.Desktop));
        // No stain line in the game's first 3 s.
        host.StepSeconds(3.2f);
        var actors = new List<ActorBase>();
        host.Scene.FindObjectsOfType(actors);
        var visitor = actors.OrderBy(a => Vector3.Distance(a.Transform.Position, Zoo.Content.Actors.DemoCharacter.Position)).First();
        var stains = visitor.ActorInstaller!.GetModule<SkinShitModule>()!;
        var references = visitor.ActorInstaller.GetModule<BodyReferencesModule>()!;
        var pool = host.Scene.FindObjectOfType<PickupPooling>()!;

        // Starts a piece of dung 0.6 m from the target on its -z side and sends it along +z at 6
        // m/s. It arrives in about 0.1 s, well inside the half second waited afterwards, and has
        // hardly dropped by then.
        Shit Throw(Vector3 at)
        {
            Assert.True(pool.TryGet(PickupKind.Dung, out var item, true));
            var body = item!.GetComponent<Rigidbody>()!;
            body.Position = at + new Vector3(0f, 0f, -0.6f);
            item.Transform.Position = body.Position;
            body.Velocity = new Vector3(0f, 0f, 6f);
            return item.GetComponent<Shit>()!;
        }

        var chest = references.BodyHitReciever!.Hits[0].Transform.Position;
        var first = Throw(chest);
        host.StepSeconds(0.5f);
        Assert.Equal(1, first.Bursts);
        Assert.InRange(stains.DabsPainted, 3, 4);
        Assert.Equal(1, stains.LinesAsked);

        // Within 3 s a second body hit stains again without a line; a head hit (its own aggregate) does not stain.
        var before = stains.DabsPainted;
        // Hands the burst dung to the receiver directly, without another flight, so this hit comes
        // at a known moment inside the 3 s.
        references.BodyHitReciever.Hit(first.SceneObject, chest, Vector3.Zero, 0f);
        host.StepFrames(6);
        Assert.InRange(stains.DabsPainted - before, 3, 4);
        Assert.Equal(1, stains.LinesAsked);

        before = stains.DabsPainted;
        host.StepSeconds(0.3f);
        references.HeadHitReciever!.Hit(first.SceneObject, references.HeadArmatureTransform!.Position, Vector3.Zero, 0f);
        // Waits the same six frames after which the body hit had painted its dabs, so an unchanged
        // count means no stain and not a look taken too early.
        host.StepFrames(6);
        Assert.Equal(before, stains.DabsPainted);

        // A pooled item that is no dropping does not stain either.
        Assert.True(pool.TryGet(PickupKind.Apple, out var apple, false));
        host.StepSeconds(0.3f);
        // Receiver and point are those of the hit that did stain; the apple as the striking object
        // is the difference.
        references.BodyHitReciever.Hit(apple!.SceneObject, chest, Vector3.Zero, 0f);
        host.StepFrames(6);
        Assert.Equal(before, stains.DabsPainted);
    }
}
