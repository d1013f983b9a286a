/*
 * Exercises a pool that keeps instances of several kinds in free and busy lists. The tests build a
 * PoolWorld with chosen counts, claim instances and release them mostly by switching their objects
 * off. Around that cycle they pin which instance is taken when none is free, how a kind grows and
 * is trimmed, how locks protect an instance and how the pool answers misuse. Claim order and
 * release order both matter, so many tests keep their own list of instances and compare by
 * identity.
 */
using GeneralTools;
using Interaction;
using Veltrane.VR;
using Zoo.Engine;

namespace Zoo.Game.Tests.Interaction;

public sealed class PoolTests
{
    /// <summary>
    /// Two instances to start with and at most four per kind; when trimming is on, two is also the
    /// floor. With the two default kinds a fresh pool holds 2 + 2 = 4.
    /// </summary>
    private static PoolingItemCount Counts(bool grow = false, bool trim = false) => new(2, 4, grow, trim);

    [Fact]
    public void Starting_instances_are_free_and_inactive_children_of_the_pool()
    {
        using var world = PoolWorld.Build(Counts());
        var pool = world.Pool;

        Assert.Equal(4, pool.GetAllCount());
        Assert.Equal(0, pool.GetBusyCount());
        foreach (var (_, list) in pool.GetAllItems())
        {
            Assert.All(list, i => Assert.False(i.SceneObject.ActiveSelf));
            Assert.All(list, i => Assert.Same(pool.Transform, i.Transform.Parent));
            Assert.All(list, i => Assert.True(pool.IsFree(i)));
        }
    }

    [Fact]
    public void A_claim_takes_a_random_free_instance()
    {
        using var world = PoolWorld.Build(Counts());
        var seen = new HashSet<PickupPoolingItem>();
        // Each claim is released before the next, so both instances are free at each draw; a pool
        // that picked in a fixed order could give the same one 60 times.
        for (var i = 0; i < 60; i++)
        {
            var item = world.Claim(PoolWorld.Banana);
            seen.Add(item);
            item.SceneObject.SetActive(false);
        }

        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Deactivating_a_claimed_instance_returns_it_to_the_pool()
    {
        using var world = PoolWorld.Build(Counts());
        var item = world.Claim(PoolWorld.Banana);
        Assert.True(item.SceneObject.ActiveSelf);
        Assert.Equal(1, world.Pool.GetBusyCountByType(PoolWorld.Banana));

        // No Release call is made: switching the object off is enough, and the counts have changed
        // before another frame runs.
        item.SceneObject.SetActive(false);

        Assert.Equal(0, world.Pool.GetBusyCountByType(PoolWorld.Banana));
        Assert.True(world.Pool.IsFree(item));
    }

    [Fact]
    public void Without_growth_a_third_claim_reuses_the_first_busy_instance()
    {
        using var world = PoolWorld.Build(Counts());
        var first = world.Claim(PoolWorld.Banana);
        var second = world.Claim(PoolWorld.Banana);

        // Both bananas are busy and growth is off, so the maximum of four does not help; the pool
        // takes back the one claimed first and hands it out again.
        var third = world.Claim(PoolWorld.Banana);

        Assert.Same(first, third);
        Assert.True(third.SceneObject.ActiveSelf);
        Assert.Equal(2, world.Pool.GetAllCountByType(PoolWorld.Banana));
        Assert.Equal(2, world.Pool.GetBusyCountByType(PoolWorld.Banana));
        Assert.Single(world.Pool.GetBusyItems()[PoolWorld.Banana], i => ReferenceEquals(i, first));
        Assert.NotSame(second, third);
    }

    [Fact]
    public void With_growth_the_kind_grows_to_its_maximum_then_reuses_by_force()
    {
        using var world = PoolWorld.Build(Counts(grow: true));
        // Two starting instances plus two grown ones reach the maximum of 4, so the fifth claim
        // can only reuse.
        var claimed = Enumerable.Range(0, 4).Select(_ => world.Claim(PoolWorld.Banana)).ToList();
        Assert.Equal(4, claimed.Distinct().Count());
        Assert.Equal(4, world.Pool.GetAllCountByType(PoolWorld.Banana));

        var fifth = world.Claim(PoolWorld.Banana);

        Assert.Same(claimed[0], fifth);
        Assert.Equal(4, world.Pool.GetAllCountByType(PoolWorld.Banana));
    }

    [Fact]
    public void Reuse_by_force_takes_the_instance_claimed_longest_ago_after_releases_out_of_order()
    {
        using var world = PoolWorld.Build(Counts(grow: true));
        var claimed = Enumerable.Range(0, 4).Select(_ => world.Claim(PoolWorld.Banana)).ToList();
        claimed[0].SceneObject.SetActive(false);
        // The only free instance is claimed[0], and claiming it puts it at the back: the order
        // becomes 1, 2, 3, 0. Reuse therefore takes 1, which moves to the back in turn, and then
        // 2.
        Assert.Same(claimed[0], world.Claim(PoolWorld.Banana));

        var forced = world.Claim(PoolWorld.Banana);

        Assert.Same(claimed[1], forced);
        Assert.Same(claimed[2], world.Claim(PoolWorld.Banana));
    }

    [Fact]
    public void Claims_and_releases_in_any_order_keep_every_instance_in_exactly_one_list()
    {
        using var world = PoolWorld.Build(new PoolingItemCount(6, 6, false, false));
        var pool = world.Pool;
        var random = new Random(3);
        var busy = new List<PickupPoolingItem>();
        for (var step = 0; step < 200; step++)
        {
            // Claims stop at six, so reuse by force never happens here; it would return an
            // instance already in the busy list and break the model. With nothing busy a claim is
            // the only possible step.
            if (busy.Count < 6 && (busy.Count == 0 || random.Next(2) == 0))
            {
                busy.Add(world.Claim(PoolWorld.Banana));
            }
            else
            {
                var i = random.Next(busy.Count);
                busy[i].SceneObject.SetActive(false);
                busy.RemoveAt(i);
            }

            var all = pool.GetAllItems()[PoolWorld.Banana];
            Assert.Equal(busy.Count, pool.GetBusyCountByType(PoolWorld.Banana));
            Assert.Equal(6 - busy.Count, pool.GetFreeCountByType(PoolWorld.Banana));
            // For each instance the two answers must be opposite and match the model, so one that
            // is in both lists or in neither fails.
            Assert.All(all, item => Assert.True(pool.IsBusy(item) == busy.Contains(item) && pool.IsFree(item) != busy.Contains(item)));
            Assert.Equal(busy.Count, pool.GetBusyItems()[PoolWorld.Banana].Distinct().Count());
        }
    }

    [Fact]
    public void Locked_and_non_reusable_instances_are_never_taken_by_force()
    {
        using var world = PoolWorld.Build(Counts(), null, PoolWorld.Item("Banana", PoolWorld.Banana, canForceReuse: false), PoolWorld.Item("Apple", PoolWorld.Apple));
        // Both bananas are claimed and may not be reused, so the third request fails with a null
        // result and one warning.
        world.Claim(PoolWorld.Banana);
        world.Claim(PoolWorld.Banana);
        using (var log = Log.Capture())
        {
            Assert.False(world.Pool.TryGet(PoolWorld.Banana, out var none, true));
            Assert.Null(none);
            Assert.Single(log.Warnings, w => w.Contains("kind 1", StringComparison.Ordinal));
        }

        var a = world.Claim(PoolWorld.Apple);
        var b = world.Claim(PoolWorld.Apple);
        // A lock ties an instance to an influencer number. With both apples busy and locked, reuse
        // by force has no candidate left.
        a.LockItem(7);
        b.LockItem(8);
        Assert.False(world.Pool.TryGet(PoolWorld.Apple, out _, true));

        Assert.True(world.Pool.TryGetLocked(7, PoolWorld.Apple, out var locked));
        Assert.Same(a, locked);
        // Going back to the pool also removes the lock and resets Influencer to -1, so the next
        // claimer does not inherit it.
        a.SceneObject.SetActive(false);
        Assert.False(world.Pool.HasLocked(7, PoolWorld.Apple));
        Assert.Equal(-1, a.Influencer);
    }

    [Fact]
    public void An_influencer_keeps_its_first_lock_per_kind_and_unlocking_drops_the_entry()
    {
        using var world = PoolWorld.Build(Counts());
        var a = world.Claim(PoolWorld.Banana);
        var b = world.Claim(PoolWorld.Banana);
        a.LockItem(3);
        // The number 3 already has an entry for this kind, so the lookup goes on returning a.
        b.LockItem(3);

        Assert.True(world.Pool.TryGetLocked(3, PoolWorld.Banana, out var locked));
        Assert.Same(a, locked);

        // The entry is found by number and kind, so unlocking b removes it although the lookup
        // returned a.
        b.UnlockItem();
        Assert.False(world.Pool.HasLocked(3, PoolWorld.Banana));
        world.Pool.UnlockItem(99, a);
        Assert.False(world.Pool.HasLocked(99, PoolWorld.Banana));
    }

    [Fact]
    public void Trimming_destroys_one_surplus_free_instance_every_three_seconds_down_to_the_floor()
    {
        using var world = PoolWorld.Build(Counts(grow: true, trim: true));
        var items = Enumerable.Range(0, 4).Select(_ => world.Claim(PoolWorld.Banana)).ToList();
        items.ForEach(i => i.SceneObject.SetActive(false));
        Assert.Equal(4, world.Pool.GetAllCountByType(PoolWorld.Banana));

        // Trimming acts at 3 second intervals: four instances at 2.9, three at 3.1, two at 6.2.
        // Nine more seconds would allow further rounds, but two is the floor.
        world.Headless.StepSeconds(2.9f);
        Assert.Equal(4, world.Pool.GetAllCountByType(PoolWorld.Banana));
        world.Headless.StepSeconds(0.2f);
        Assert.Equal(3, world.Pool.GetAllCountByType(PoolWorld.Banana));
        Assert.True(items[0].IsDestroyed);
        world.Headless.StepSeconds(3.1f);
        Assert.Equal(2, world.Pool.GetAllCountByType(PoolWorld.Banana));
        world.Headless.StepSeconds(9f);
        Assert.Equal(2, world.Pool.GetAllCountByType(PoolWorld.Banana));
    }

    [Fact]
    public void Trimming_after_releases_out_of_order_destroys_the_instance_free_longest_first()
    {
        using var world = PoolWorld.Build(Counts(grow: true, trim: true));
        var items = Enumerable.Range(0, 4).Select(_ => world.Claim(PoolWorld.Banana)).ToList();
        // The release order 2, 0, 3, 1 is also the order of the expected arrays, so destruction
        // shows as true values spreading from the left.
        foreach (var i in new[] { 2, 0, 3, 1 })
        {
            items[i].SceneObject.SetActive(false);
        }

        world.Headless.StepSeconds(3.1f);
        Assert.Equal(new[] { true, false, false, false }, new[] { items[2], items[0], items[3], items[1] }.Select(i => i.IsDestroyed));
        world.Headless.StepSeconds(3.1f);
        Assert.Equal(new[] { true, true, false, false }, new[] { items[2], items[0], items[3], items[1] }.Select(i => i.IsDestroyed));
    }

    [Fact]
    public void The_busy_list_keeps_claim_order_through_releases_out_of_order()
    {
        using var world = PoolWorld.Build(new PoolingItemCount(5, 5, false, false));
        var items = Enumerable.Range(0, 5).Select(_ => world.Claim(PoolWorld.Banana)).ToList();
        // Taking out 1, 3 and 0 leaves 2 and 4 in claim order, and the next claim goes to the end.
        items[1].SceneObject.SetActive(false);
        items[3].SceneObject.SetActive(false);
        items[0].SceneObject.SetActive(false);

        var again = world.Claim(PoolWorld.Banana);
        var busy = world.Pool.GetBusyItems()[PoolWorld.Banana];

        Assert.Equal(new[] { items[2], items[4], again }, busy.ToArray());
        Assert.Same(items[2], busy.First);

        // With every instance busy again, reuse by force takes the one claimed longest ago: items[2].
        while (world.Pool.GetFreeCountByType(PoolWorld.Banana) > 0)
        {
            // Two instances are still free when the loop starts, so it claims twice and all five
            // are busy. Reusing items[2] then sends it to the back, which leaves items[4] at the
            // front.
            world.Claim(PoolWorld.Banana);
        }

        Assert.Same(items[2], world.Claim(PoolWorld.Banana));
        Assert.Same(items[4], world.Pool.GetBusyItems()[PoolWorld.Banana].First);
    }

    [Fact]
    public void Without_destruction_trimming_keeps_every_instance()
    {
        using var world = PoolWorld.Build(Counts(grow: true));
        Enumerable.Range(0, 4).Select(_ => world.Claim(PoolWorld.Banana)).ToList().ForEach(i => i.SceneObject.SetActive(false));

        world.Headless.StepSeconds(10f);

        Assert.Equal(4, world.Pool.GetAllCountByType(PoolWorld.Banana));
    }

    [Fact]
    public void A_random_claim_prefers_a_kind_with_a_free_instance_and_counts_follow()
    {
        using var world = PoolWorld.Build(Counts());
        var bananas = BitFlags.FromValues(PoolWorld.Banana);
        var both = BitFlags.FromValues(PoolWorld.Banana, PoolWorld.Apple);
        // With both bananas busy only apples are free, so a random claim over both kinds must give
        // an apple each time. Releasing it again keeps one free for the next round.
        world.Claim(PoolWorld.Banana);
        world.Claim(PoolWorld.Banana);

        for (var i = 0; i < 10; i++)
        {
            Assert.True(world.Pool.TryGetRandom(out var item, both, true));
            Assert.Equal(PoolWorld.Apple, item!.ItemType);
            item.SceneObject.SetActive(false);
        }

        Assert.False(world.Pool.TryGetRandom(out _, new BitFlags(0, true), true));
        Assert.True(world.Pool.HasBusyItems(bananas));
        Assert.Equal(2, world.Pool.GetBusyCountByTypes(both));
        // Only the two bananas are busy. The limit is inclusive: 2 busy pass a limit of 2 and fail
        // a limit of 3.
        Assert.True(world.Pool.HasBusyItemsMoreThan(2, both));
        Assert.False(world.Pool.HasBusyItemsMoreThan(3, both));
        // -1 has all bits set, so any kind may be chosen; a free apple is still preferred to
        // reusing a banana.
        Assert.True(world.Pool.TryGetRandom(out var any, new BitFlags(-1, true), true));
        Assert.Equal(PoolWorld.Apple, any!.ItemType);
    }

    [Fact]
    public void A_second_release_of_a_free_instance_is_refused_with_one_error_and_leaves_the_pool_unchanged()
    {
        using var world = PoolWorld.Build(Counts());
        var pool = world.Pool;
        var banana = world.Claim(PoolWorld.Banana);
        pool.Release(PoolWorld.Banana, banana);
        var free = pool.GetFreeCountByType(PoolWorld.Banana);

        using var log = Log.Capture();
        // Debug builds stop at the fault as an assertion does; release builds log it and go on.
        Assert.Throws<InvalidOperationException>(() => pool.Release(PoolWorld.Banana, banana));
        Assert.Single(log.Errors, e => e.Contains("already free", StringComparison.Ordinal));
        Assert.Equal(free, pool.GetFreeCountByType(PoolWorld.Banana));
        // A double entry in the free list could hand the same instance to two claimers, so two
        // claims must give two objects.
        Assert.NotSame(world.Claim(PoolWorld.Banana), world.Claim(PoolWorld.Banana));
    }

    [Fact]
    public void A_pooled_object_is_never_in_two_places_at_once()
    {
        using var world = PoolWorld.Build(Counts());
        var pool = world.Pool;
        var banana = world.Claim(PoolWorld.Banana);

        using (var log = Log.Capture())
        {
            // Released under the wrong kind: it goes back as what it is, never into the apple lists.
            pool.Release(PoolWorld.Apple, banana);
            Assert.Single(log.Warnings);
        }

        Assert.Single(pool.GetAllItems()[PoolWorld.Banana], i => ReferenceEquals(i, banana));
        Assert.DoesNotContain(banana, pool.GetAllItems()[PoolWorld.Apple]);
        Assert.True(pool.IsFree(banana));

        // Switched on by someone who never claimed it (a re-activated parent, a script): it counts as busy at once.
        banana.SceneObject.SetActive(true);
        Assert.True(pool.IsBusy(banana));
        // The other banana is free in each round, so reuse by force is not needed and the
        // switched-on one must never come up.
        for (var i = 0; i < 20; i++)
        {
            var other = world.Claim(PoolWorld.Banana);
            Assert.NotSame(banana, other);
            other.SceneObject.SetActive(false);
        }

        // Destroyed by its new owner: the pool forgets it instead of handing out a dead object.
        banana.SceneObject.DestroyImmediate();
        Assert.Equal(1, pool.GetAllCountByType(PoolWorld.Banana));
        var survivor = world.Claim(PoolWorld.Banana);
        Assert.False(survivor.IsDestroyed);
    }

    [Fact]
    public void Bad_templates_and_unknown_kinds_are_refused_with_one_log_line()
    {
        var broken = new Template("Crate", _ => { });
        var duplicate = PoolWorld.Item("Banana Copy", PoolWorld.Banana);
        // Capture opens before the pool is built, since the bad templates are reported while it is
        // being built.
        using var log = Log.Capture();
        using var world = PoolWorld.Build(Counts(), null, PoolWorld.Item("Banana", PoolWorld.Banana), broken, duplicate);

        Assert.Single(log.Errors, e => e.Contains("'Crate' has no PickupPoolingItem", StringComparison.Ordinal));
        Assert.Single(log.Errors, e => e.StartsWith("You tried to add prefab Banana Copy with type 1.\nBut such type already exists with prefab Banana", StringComparison.Ordinal));
        Assert.Equal(4, world.Pool.GetAllCountByType(PoolWorld.Banana));
        Assert.Equal(4, world.Pool.GetAllCount() / 2);

        var unknown = new PickupTypes(42);
        Assert.False(world.Pool.TryGet(unknown, out var none, true));
        // The same unknown kind is asked for twice, yet the check below finds a single warning for
        // it.
        Assert.False(world.Pool.TryGet(unknown, out _, true));
        Assert.Null(none);
        Assert.Single(log.Warnings, w => w.Contains("no template for kind 42", StringComparison.Ordinal));
        Assert.False(world.Pool.TryGetRandom(out _, BitFlags.FromValues(unknown), true));
    }

    [Fact]
    public void The_deactivate_timeout_returns_an_instance_by_itself()
    {
        var timed = new Template("Smoke", o =>
        {
            var item = o.AddComponent<PickupPoolingItem>();
            item._itemType = PoolWorld.Banana;
            item._useDeactivateTimeout = true;
            item._deactivateTimeout = 1f;
        });
        using var world = PoolWorld.Build(Counts(), null, timed);
        var item = world.Claim(PoolWorld.Banana);

        world.Headless.StepSeconds(0.9f);
        Assert.True(item.SceneObject.ActiveSelf);
        // 1.1 seconds after the claim the 1 second timeout has passed; the object has been
        // switched off without the test's help, which is also its release.
        world.Headless.StepSeconds(0.2f);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.True(world.Pool.IsFree(item));
    }
}
