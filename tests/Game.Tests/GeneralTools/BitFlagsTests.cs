/*
 * Pins down the behaviour of a 256-bit flag set stored as four 64-bit words, with bit 0 lowest in
 * the first word. The constructor's second argument decides how the number is read: true takes it
 * as a bit pattern, false as the index of a single bit. The tests cover range checks, comparison
 * with integers, text and index output, word-wise operators, hashing, and word arrays that are too
 * short or too long.
 */
using GeneralTools;

namespace Zoo.Game.Tests.GeneralTools;

public sealed class BitFlagsTests
{
    /// <summary>
    /// Valid indices run from 0 to 255, so 256 is the first one past the end. With false, -1 is an
    /// index and is rejected, whereas with true it sets the whole set.
    /// </summary>
    [Theory]
    [InlineData(256L)]
    [InlineData(-1L)]
    [InlineData(long.MinValue)]
    public void Out_of_range_bit_index_is_rejected_naming_value(long index)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new BitFlags(index, false));
        Assert.Equal("value", e.ParamName);
    }

    [Theory]
    [InlineData(256)]
    [InlineData(-1)]
    public void Out_of_range_membership_test_is_rejected_naming_index(int index)
    {
        var flags = new BitFlags(3, false);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => flags.HasFlagByIndex(index));
        Assert.Equal("index", e.ParamName);
    }

    /// <summary>
    /// Each row gives a set, an integer and whether they are equal. Index 5 equals 32 because 1
    /// &lt;&lt; 5 is 32, while pattern 5 equals 5. Index 64 lies in the second word, so it must
    /// differ from 0 even though its first word is 0. A negative integer is sign-extended: -2
    /// matches the 64-bit pattern ending in E, but not 0xFFFFFFFE, whose upper half is zero.
    /// </summary>
    public static TheoryData<BitFlags, int, bool> IntComparisons => new()
    {
        { new BitFlags(0, true), 0, true },
        { new BitFlags(0, true), -1, false },
        { new BitFlags(-1, true), -1, true },
        { new BitFlags(-1, true), 0, false },
        { new BitFlags(5, true), 5, true },
        { new BitFlags(5, false), 5, false },
        { new BitFlags(5, false), 32, true },
        { new BitFlags(64, false), 0, false },
        { new BitFlags(64, false), -1, false },
        { new BitFlags(64, false), 1, false },
        { new BitFlags(unchecked((long)0xFFFFFFFFFFFFFFFEUL), true), -2, true },
        { new BitFlags(0xFFFFFFFEL, true), -2, false },
        { default, 0, true },
    };

    [Theory]
    [MemberData(nameof(IntComparisons))]
    public void Compares_with_integers(BitFlags flags, int value, bool expected)
    {
        Assert.Equal(expected, flags == value);
        Assert.Equal(expected, value == flags);
        Assert.Equal(!expected, flags != value);
        // Boxing the integer takes the object overload, which has to agree with the operators.
        Assert.Equal(expected, flags.Equals((object)value));
    }

    [Fact]
    public void Construction_sets_the_expected_bits()
    {
        var top = new BitFlags(255, false);
        // The text puts the highest bit first, so bit 255 is the leading character and pattern 5
        // ends in 101 after 253 zeros.
        Assert.Equal("1" + new string('0', 255), top.ToString());
        Assert.True(top.HasFlagByIndex(255));
        Assert.False(top.HasFlagByIndex(254));

        var empty = new BitFlags(0, true);
        Assert.Equal(new ulong[4], empty.Chunks);

        var five = new BitFlags(5, true);
        Assert.Equal(new List<int> { 0, 2 }, five.GetSetBitIndices());
        Assert.Equal(new string('0', 253) + "101", five.ToString());

        var all = new BitFlags(-1, true);
        Assert.Equal(new string('1', 256), all.ToString());
        Assert.Equal(256, all.GetSetBitIndices().Count);
    }

    [Fact]
    public void Set_bit_indices_are_ascending_and_cached()
    {
        var flags = BitFlags.FromIndices(255, 3, 64);

        var first = flags.GetSetBitIndices();
        Assert.Equal(new List<int> { 3, 64, 255 }, first);
        // The same list instance comes back on a second call, so a caller that changed it would
        // change what later callers see. An empty set hands out a new list each time.
        Assert.Same(first, flags.GetSetBitIndices());

        var empty = new BitFlags(0, true);
        Assert.NotSame(empty.GetSetBitIndices(), empty.GetSetBitIndices());
    }

    [Fact]
    public void Operators_combine_word_wise()
    {
        var a = BitFlags.FromIndices(1, 70, 200);
        var b = BitFlags.FromIndices(70, 201);

        Assert.Equal(BitFlags.FromIndices(70), a & b);
        Assert.Equal(BitFlags.FromIndices(1, 70, 200, 201), a | b);
        Assert.True((a & BitFlags.FromIndices(2)) == 0);
        Assert.True(a == BitFlags.FromIndices(200, 70, 1));
        Assert.True(a != b);
        Assert.Equal(a.GetHashCode(), BitFlags.FromIndices(1, 70, 200).GetHashCode());
        Assert.False(a.Equals("a"));
        Assert.False(a.Equals(null));
    }

    [Fact]
    public void Hash_follows_the_word_formula()
    {
        var flags = BitFlags.FromChunks(0x0000000500000003UL, 0, 0, 1UL << 40);
        unchecked
        {
            // Each word adds its lower half XOR its upper half to a running multiply by 31. The
            // first word gives 3 ^ 5 = 6, the two zero words only multiply, and bit 40 of the last
            // word becomes bit 8 of its upper half, 256. The result is 15878859.
            var expected = 17;
            expected = expected * 31 + (3 ^ 5);
            expected = expected * 31;
            expected = expected * 31;
            expected = expected * 31 + (1 << 8);
            Assert.Equal(expected, flags.GetHashCode());
        }
    }

    [Fact]
    public void Authored_word_arrays_of_another_length_read_as_four_words()
    {
        var shortSet = BitFlags.FromChunks(6UL);
        Assert.Equal(new ulong[] { 6, 0, 0, 0 }, shortSet.Chunks);
        Assert.True(shortSet == 6);

        var longSet = BitFlags.FromChunks(1, 2, 3, 4, 5);
        Assert.Equal(new ulong[] { 1, 2, 3, 4 }, longSet.Chunks);
        // The fourth word is 4, which is its bit 2, so the index is 3 * 64 + 2 = 194; the fifth
        // word is dropped.
        Assert.True(longSet.HasFlagByIndex(64 * 3 + 2));
    }

    [Fact]
    public void Membership_of_enumeration_values()
    {
        var selection = BitFlags.FromValues(new PickupTypes(1), new PickupTypes(9));
        // An enumeration value serves directly as the bit index, so value 9 is bit 9.
        Assert.True(selection.HasFlagByIndex(new PickupTypes(9).Value));
        Assert.False(selection.HasFlagByIndex(new PickupTypes(2).Value));
    }
}
