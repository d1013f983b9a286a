/*
 * Exercises a growable array whose elements carry their own slot index and an added flag. Removal
 * fills the hole with the last element, so order is not kept and the moved element's index must be
 * rewritten. Most tests start from Three, which gives a, b and c in slots 0 to 2. Slots at or
 * beyond Length are dead, though they may still hold references.
 */
using GeneralTools;

namespace Zoo.Game.Tests.GeneralTools;

public sealed class StaticListTests
{
    /// <summary>
    /// Growth happens on the add that reaches capacity, not on the next one: from 4, three adds
    /// leave 4 and the fourth gives 8. Starts of 0 and -5 act like 1, so three adds go 1, 2, 4, 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(4, 3, 4)]
    [InlineData(4, 4, 8)]
    [InlineData(0, 1, 2)]
    [InlineData(-5, 3, 4)]
    public void Capacity_doubles_on_the_add_that_fills_it(int initial, int adds, int expected)
    {
        var list = new StaticList<Item>(initial);
        for (var i = 0; i < adds; i++)
        {
            list.Add(new Item());
        }

        Assert.Equal(expected, list.Capacity);
        Assert.Equal(adds, list.Length);
    }

    [Fact]
    public void Swap_back_removal_renumbers_the_moved_element()
    {
        var (list, a, b, c) = Three();

        Assert.Equal(1, list.RemoveSwapBack(b));

        Assert.Equal(new[] { a, c }, list.ToArray());
        Assert.Equal(1, c.ElementIndex);
        Assert.False(b.AddedToList);
        // A second removal reports -1 and leaves the length alone.
        Assert.Equal(-1, list.RemoveSwapBack(b));
        Assert.Equal(2, list.Length);

        Assert.Equal(1, list.RemoveSwapBack(c));
        Assert.Equal(new[] { a }, list.ToArray());
        // Removing the last element only shortens the list; the reference remains in the dead
        // slot.
        Assert.Same(c, list[1]);
    }

    [Fact]
    public void Raw_removal_takes_the_slot_and_ignores_dead_slots()
    {
        var (list, a, _, c) = Three();

        Assert.Equal(0, list.RemoveSwapBack(0));
        Assert.False(a.AddedToList);
        Assert.Same(c, list[0]);
        Assert.Equal(0, c.ElementIndex);

        // Length is now 2, so index 2 is out of range even though the array has room for it.
        Assert.Equal(-1, list.RemoveSwapBack(2));
        Assert.Equal(-1, list.RemoveSwapBack(-1));
        Assert.Equal(2, list.Length);
        list.Clear();
        Assert.Equal(-1, list.RemoveSwapBack(0));
    }

    [Fact]
    public void Sort_renumbers_and_clear_keeps_flags()
    {
        var (list, a, b, c) = Three();
        a.Key = 3;
        b.Key = 1;
        c.Key = 2;

        list.Sort(Comparer<Item>.Create((x, y) => x.Key.CompareTo(y.Key)));

        Assert.Equal(new[] { b, c, a }, list.ToArray());
        Assert.Equal(new[] { 0, 1, 2 }, new[] { b.ElementIndex, c.ElementIndex, a.ElementIndex });

        list.Clear();
        Assert.Empty(list);
        Assert.True(a.AddedToList);
        // Clear leaves AddedToList set, so the flag alone does not prove membership; removal must
        // still find nothing.
        Assert.Equal(-1, list.RemoveSwapBack(a));
        new StaticList<Item>(2).Sort(Comparer<Item>.Default);
    }

    [Fact]
    public void Adding_twice_occupies_two_slots()
    {
        var list = new StaticList<Item>(4);
        var a = new Item();
        list.Add(a);
        list.Add(a);

        Assert.Equal(2, list.Length);
        // The element can store only one index, so it keeps that of the later slot.
        Assert.Equal(1, a.ElementIndex);
    }

    private static (StaticList<Item>, Item, Item, Item) Three()
    {
        var list = new StaticList<Item>(8);
        var a = new Item();
        var b = new Item();
        var c = new Item();
        list.Add(a);
        list.Add(b);
        list.Add(c);
        return (list, a, b, c);
    }

    private sealed class Item : IStaticListElement
    {
        public bool AddedToList { get; set; }

        public int ElementIndex { get; set; }

        public int Key { get; set; }
    }
}
