/*
 * Checks the contract of the static container pools: a claim takes a free container or creates
 * one, and a release clears it and queues it for the next claim. The pools are static per element
 * type, so counts and identities hold only while no other test uses the same type. Identity checks
 * with Same and NotSame tell reuse from creation.
 */
using GeneralTools;

namespace Zoo.Game.Tests.GeneralTools;

public sealed class PoolTests
{
    // Each test uses element types of its own, so the process-wide pools are not shared with other tests.
    private readonly record struct Claim1(int V);

    private readonly record struct Claim2(int V);

    private readonly record struct Claim3(int V);

    private readonly record struct Twice(int V);

    [Fact]
    public void A_second_release_of_one_container_is_refused_so_two_claims_never_share_it()
    {
        var list = NativeListPool<Twice>.ClaimArray(4);
        NativeListPool<Twice>.ReleaseArray(list);

        using var log = Zoo.Engine.Log.Capture();
        Assert.Throws<InvalidOperationException>(() => NativeListPool<Twice>.ReleaseArray(list));
        Assert.Single(log.Errors, e => e.Contains("released twice", StringComparison.Ordinal));
        Assert.Equal(1, NativeListPool<Twice>.FreeCount);
        // Only one free list exists here, so the second claim has to create its own. Had the
        // refused release queued the list again, both claims would return the same object.
        Assert.NotSame(NativeListPool<Twice>.ClaimArray(4), NativeListPool<Twice>.ClaimArray(4));
    }

    [Fact]
    public void Claim_from_an_empty_pool_creates_one_and_leaves_the_pool_empty()
    {
        var list = NativeListPool<Claim1>.ClaimArray(256);

        Assert.Equal(256, list.Capacity);
        Assert.Equal(0, NativeListPool<Claim1>.FreeCount);
    }

    [Fact]
    public void Released_containers_come_back_cleared_with_their_capacity_in_release_order()
    {
        var a = UnsafeListPool<Claim2>.ClaimArray(10);
        var b = UnsafeListPool<Claim2>.ClaimArray(10);
        // 300 items outgrow the 10 asked for, so the capacity check below can tell a cleared list
        // from a newly created one.
        a.AddRange(Enumerable.Range(0, 300).Select(i => new Claim2(i)));

        UnsafeListPool<Claim2>.ReleaseArray(a);
        UnsafeListPool<Claim2>.ReleaseArray(b);

        var first = UnsafeListPool<Claim2>.ClaimArray(10);
        // The list released first comes back first; last-in, first-out order would return b here.
        Assert.Same(a, first);
        Assert.Empty(first);
        Assert.True(first.Capacity >= 300);
        Assert.Same(b, UnsafeListPool<Claim2>.ClaimArray(10));
        Assert.Equal(0, NativeListPool<Claim2>.FreeCount);
    }

    [Fact]
    public void Hash_set_pool_reuses_sets_and_dispose_drops_free_ones()
    {
        var set = NativeHashSetPool<Claim3>.ClaimArray(10);
        set.Add(new Claim3(1));
        NativeHashSetPool<Claim3>.ReleaseArray(set);

        var again = NativeHashSetPool<Claim3>.ClaimArray(10);
        Assert.Same(set, again);
        Assert.Empty(again);

        NativeHashSetPool<Claim3>.ReleaseArray(again);
        // The set is free at this moment, so Dispose drops it and the next claim must build
        // another.
        NativeHashSetPool<Claim3>.Dispose();
        Assert.Equal(0, NativeHashSetPool<Claim3>.FreeCount);
        Assert.NotSame(set, NativeHashSetPool<Claim3>.ClaimArray(10));
    }
}
