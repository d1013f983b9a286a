using System.Numerics;

namespace GeneralTools;

/// <summary>
/// A fixed 256-bit set in four 64-bit words (bit i is bit i mod 64 of word i div 64). Membership of an
/// extensible-enumeration value v is <c>HasFlagByIndex(v.Value)</c>. Copies share the word array and the cached
/// index list; nothing writes the words after construction, so a set is immutable once built.
/// </summary>
/// <remarks>
/// Keep sets in non-readonly fields: <see cref="GetSetBitIndices"/> caches its list in the value it is called on.
/// </remarks>
public struct BitFlags : IEquatable<BitFlags>
{
    public const int TotalBits = 256;
    public const int BitsPerChunk = 64;
    public const int ChunkCount = 4;

    private ulong[]? _chunks;
    private List<int>? _bufferedIndexes;

    /// <summary>
    /// With <paramref name="isBit"/> false, the set holding bit <paramref name="value"/> (0..255). With it true,
    /// <paramref name="value"/> is a raw mask of the low 64 bits: 0 is the empty set, -1 all 256 bits.
    /// </summary>
    public BitFlags(long value, bool isBit)
    {
        _bufferedIndexes = null;
        if (!isBit)
        {
            if ((ulong)value >= TotalBits)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A bit index must lie in 0..255.");
            }

            _chunks = new ulong[ChunkCount];
            _chunks[value / BitsPerChunk] = 1UL << (int)(value % BitsPerChunk);
            return;
        }

        if (value == 0)
        {
            _chunks = null;
        }
        else if (value == -1)
        {
            _chunks = new[] { ulong.MaxValue, ulong.MaxValue, ulong.MaxValue, ulong.MaxValue };
        }
        else
        {
            _chunks = new ulong[ChunkCount];
            _chunks[0] = unchecked((ulong)value);
        }
    }

    private BitFlags(ulong[]? chunks)
    {
        _chunks = chunks;
        _bufferedIndexes = null;
    }

    /// <summary>A set with the given words as authored (any length; read through <see cref="Chunks"/>).</summary>
    public static BitFlags FromChunks(params ulong[] chunks) => new((ulong[])chunks.Clone());

    /// <summary>A set holding each of the given bit indices (each 0..255).</summary>
    public static BitFlags FromIndices(params int[] indices)
    {
        var words = new ulong[ChunkCount];
        foreach (var index in indices)
        {
            if ((uint)index >= TotalBits)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), index, "A bit index must lie in 0..255.");
            }

            words[index / BitsPerChunk] |= 1UL << (index % BitsPerChunk);
        }

        return new BitFlags(words);
    }

    /// <summary>A set holding each of the given kinds of a kind table (<see cref="PickupKind"/>, <see cref="ActorKind"/>, ...).</summary>
    public static BitFlags Of<TKind>(params TKind[] kinds)
        where TKind : struct, Enum => FromIndices(Array.ConvertAll(kinds, k => Convert.ToInt32(k, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>A set holding the <see cref="ScriptableEnum.Value"/> of each given value (each 0..255).</summary>
    public static BitFlags FromValues(params ScriptableEnum[] values) => FromIndices(values.Select(v => v.Value).ToArray());

    /// <summary>
    /// The four words. An absent array is created (all zero) on first read; an array of another length is replaced
    /// by four words keeping its first min(length, 4).
    /// </summary>
    public ulong[] Chunks
    {
        get
        {
            if (_chunks is null)
            {
                _chunks = new ulong[ChunkCount];
            }
            else if (_chunks.Length != ChunkCount)
            {
                var resized = new ulong[ChunkCount];
                Array.Copy(_chunks, resized, Math.Min(_chunks.Length, ChunkCount));
                _chunks = resized;
            }

            return _chunks;
        }
    }

    /// <summary>True when bit <paramref name="index"/> (0..255) is set.</summary>
    public readonly bool HasFlagByIndex(int index)
    {
        if ((uint)index >= TotalBits)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "A bit index must lie in 0..255.");
        }

        return (Word(index / BitsPerChunk) & (1UL << (index % BitsPerChunk))) != 0;
    }

    /// <summary>
    /// The indices of the set bits in ascending order. A non-empty result is cached in this value and returned again
    /// (the same list object) by later calls.
    /// </summary>
    public List<int> GetSetBitIndices()
    {
        if (_bufferedIndexes is { Count: > 0 })
        {
            return _bufferedIndexes;
        }

        var result = new List<int>();
        for (var w = 0; w < ChunkCount; w++)
        {
            var word = Word(w);
            while (word != 0)
            {
                var bit = (int)CountTrailingZeros(word);
                result.Add(w * BitsPerChunk + bit);
                word &= word - 1;
            }
        }

        _bufferedIndexes = result;
        return result;
    }

    /// <summary>Number of trailing zero bits; 64 for 0.</summary>
    public static ulong CountTrailingZeros(ulong value) => (ulong)BitOperations.TrailingZeroCount(value);

    /// <summary>True when word 0 equals <paramref name="value"/> (sign-extended) and the other words are 0; 0 and -1 mean empty and full.</summary>
    public readonly bool CompareWithInt(int value)
    {
        if (value == 0)
        {
            return Word(0) == 0 && Word(1) == 0 && Word(2) == 0 && Word(3) == 0;
        }

        if (value == -1)
        {
            return Word(0) == ulong.MaxValue && Word(1) == ulong.MaxValue && Word(2) == ulong.MaxValue && Word(3) == ulong.MaxValue;
        }

        return Word(0) == unchecked((ulong)(long)value) && Word(1) == 0 && Word(2) == 0 && Word(3) == 0;
    }

    public readonly bool Equals(BitFlags other) =>
        Word(0) == other.Word(0) && Word(1) == other.Word(1) && Word(2) == other.Word(2) && Word(3) == other.Word(3);

    public override readonly bool Equals(object? obj) => obj switch
    {
        null => false,
        BitFlags other => Equals(other),
        int n => CompareWithInt(n),
        _ => false,
    };

    public override readonly int GetHashCode()
    {
        unchecked
        {
            var hash = 17;
            for (var w = 0; w < ChunkCount; w++)
            {
                var word = Word(w);
                hash = hash * 31 + (int)((uint)word ^ (uint)(word >> 32));
            }

            return hash;
        }
    }

    /// <summary>256 characters "0"/"1", bit 255 first and bit 0 last.</summary>
    public override readonly string ToString() => string.Create(TotalBits, this, static (span, flags) =>
    {
        for (var i = 0; i < TotalBits; i++)
        {
            var bit = TotalBits - 1 - i;
            span[i] = (flags.Word(bit / BitsPerChunk) & (1UL << (bit % BitsPerChunk))) != 0 ? '1' : '0';
        }
    });

    public static BitFlags operator &(BitFlags a, BitFlags b) =>
        new(new[] { a.Word(0) & b.Word(0), a.Word(1) & b.Word(1), a.Word(2) & b.Word(2), a.Word(3) & b.Word(3) });

    public static BitFlags operator |(BitFlags a, BitFlags b) =>
        new(new[] { a.Word(0) | b.Word(0), a.Word(1) | b.Word(1), a.Word(2) | b.Word(2), a.Word(3) | b.Word(3) });

    public static bool operator ==(BitFlags a, BitFlags b) => a.Equals(b);

    public static bool operator !=(BitFlags a, BitFlags b) => !a.Equals(b);

    public static bool operator ==(BitFlags a, int n) => a.CompareWithInt(n);

    public static bool operator !=(BitFlags a, int n) => !a.CompareWithInt(n);

    public static bool operator ==(int n, BitFlags a) => a.CompareWithInt(n);

    public static bool operator !=(int n, BitFlags a) => !a.CompareWithInt(n);

    /// <summary>Word <paramref name="w"/> as <see cref="Chunks"/> would read it, without creating or resizing the array.</summary>
    private readonly ulong Word(int w) => _chunks is { } c && w < c.Length ? c[w] : 0UL;
}
