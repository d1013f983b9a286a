using System.Collections;
using System.Numerics;
using Zoo.Engine;

namespace VLQ;

public static partial class Utilities
{
    /// <summary>
    /// The generator of the shuffles: like every draw here, the random source of the game running on this thread
    /// (building a scene or stepping a frame), so a seeded game replays its shuffles too.
    /// </summary>
    public static Random rng => Source;

    // The one forward of the draws: the running host's source (its own outside any host).
    private static RandomSource Source => GameRandom.Current;

    private static int IntDraw(int min, int max) => Source.Range(min, max);

    private static float FloatDraw(float min, float max) => Source.Range(min, max);

    // ---- random numbers and points ----

    /// <summary>A float between x and y, both inclusive.</summary>
    public static float RandomBetween(Vector2 vector) => FloatDraw(vector.X, vector.Y);

    /// <summary>An integer from trunc(x) to trunc(y), both inclusive.</summary>
    public static int RandomBetweenInt(Vector2 vector) => IntDraw((int)vector.X, (int)vector.Y + 1);

    /// <summary>An integer from x (inclusive) to y (exclusive); x when both are equal.</summary>
    public static int RandomBetween((int X, int Y) vector) => IntDraw(vector.X, vector.Y);

    public static Vector3 RandomPoint(Bounds bounds)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        var x = FloatDraw(min.X, max.X);
        var y = FloatDraw(min.Y, max.Y);
        var z = FloatDraw(min.Z, max.Z);
        return new Vector3(x, y, z);
    }

    public static Vector3 RandomVector(float magnitude)
    {
        var x = FloatDraw(-1f, 1f);
        var y = FloatDraw(-1f, 1f);
        var z = FloatDraw(-1f, 1f);
        return Normalize(new Vector3(x, y, z)) * magnitude;
    }

    /// <summary>A unit vector whose components both have a magnitude of at least 1/√5, clustered about the diagonals.</summary>
    public static Vector2 RandomPointOnUnitCircle()
    {
        var a = (float)Source.NextDouble() * MathF.PI * 2f;
        return PointOnUnitCircle(a);
    }

    internal static Vector2 PointOnUnitCircle(float angle)
    {
        var s = MathF.Sin(angle);
        var c = MathF.Cos(angle);
        var v = new Vector2((MathF.Abs(s) + 1f) * MathF.Sign(s), (MathF.Abs(c) + 1f) * MathF.Sign(c));
        return v / v.Length();
    }

    public static T GetRandomEnum<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>().OrderBy(v => Convert.ToInt64(v)).ToArray();
        return values.Length == 0 ? default : values[IntDraw(0, values.Length)];
    }

    // ---- random elements ----

    public static T? Random<T>(IEnumerable<T> array)
    {
        var count = array.Count();
        if (count == 0)
        {
            return default;
        }

        var index = IntDraw(0, count);
        return array.ElementAt(index);
    }

    public static T? Random<T>(IList<T> array) => array.Count == 0 ? default : array[IntDraw(0, array.Count)];

    public static T? Random<T>(List<T> array) => array.Count == 0 ? default : array[IntDraw(0, array.Count)];

    public static T? Random<T>(T[] array) => array.Length == 0 ? default : array[IntDraw(0, array.Length)];

    /// <summary>A random element and its index; 0 for an empty array.</summary>
    public static T? Random<T>(T[] array, out int index)
    {
        index = IntDraw(0, array.Length);
        return array.Length == 0 ? default : array[index];
    }

    /// <summary>A random element and its index; -1 for an empty list.</summary>
    public static T? Random<T>(List<T> array, out int ind)
    {
        if (array.Count == 0)
        {
            ind = -1;
            return default;
        }

        ind = IntDraw(0, array.Count);
        return array[ind];
    }

    /// <summary>A random element of a span and its index; -1 when empty.</summary>
    public static T? Random<T>(ReadOnlySpan<T> array, out int ind)
    {
        if (array.Length == 0)
        {
            ind = -1;
            return default;
        }

        ind = IntDraw(0, array.Length);
        return array[ind];
    }

    // ---- weighted, unique and shuffled choice ----

    /// <summary>
    /// One element chosen by percentage chances: a draw from 0 to 99 picks the element whose open range (running
    /// total, running total + chance) holds it; otherwise a uniformly random element (none for an empty collection).
    /// </summary>
    public static T? RandomByChance<T>(IEnumerable<T> collection, Func<T, float> chanceProvider) =>
        RandomByChance(collection, chanceProvider, IntDraw);

    /// <summary><see cref="RandomByChance{T}(IEnumerable{T}, Func{T, float})"/> with the integer draws of <paramref name="draw"/>.</summary>
    internal static T? RandomByChance<T>(IEnumerable<T> collection, Func<T, float> chanceProvider, Func<int, int, int> draw)
    {
        var array = collection as T[] ?? collection.ToArray();
        var r = draw(0, 100);
        var total = 0f;
        foreach (var element in array)
        {
            var chance = chanceProvider(element);
            var start = total;
            var end = total + chance;
            total = end;
            if (start < r && r < end)
            {
                return element;
            }
        }

        return array.Length == 0 ? default : array[draw(0, array.Length)];
    }

    /// <summary>Up to <paramref name="count"/> distinct elements drawn at random, lazily; every element may be drawn.</summary>
    public static IEnumerable<T> RandomUnique<T>(IList<T> source, int count)
    {
        ArgumentNullException.ThrowIfNull(source);
        return RandomUniqueIterator(source, count, source.Count, i => source[i]);
    }

    /// <summary>The same over any sequence (walked from its start to reach each drawn element).</summary>
    public static IEnumerable<T> RandomUnique<T>(IEnumerable<T> source, int count)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source is IList<T> list)
        {
            return RandomUnique(list, count);
        }

        return RandomUniqueSequence(source, count);
    }

    private static IEnumerable<T> RandomUniqueSequence<T>(IEnumerable<T> source, int count)
    {
        foreach (var item in RandomUniqueIterator(source, count, source.Count(), i => source.ElementAt(i)))
        {
            yield return item;
        }
    }

    private static IEnumerable<T> RandomUniqueIterator<T>(IEnumerable<T> source, int count, int n, Func<int, T> at)
    {
        if (count <= 0 || n == 0)
        {
            yield break;
        }

        var candidates = new List<int>(n);
        for (var i = 0; i < n; i++)
        {
            candidates.Add(i);
        }

        var given = 0;
        while (given < count && candidates.Count > 0)
        {
            var p = IntDraw(0, candidates.Count);
            var index = candidates[p];
            candidates.RemoveAt(p);
            given++;
            yield return at(index);
        }
    }

    /// <summary>Fisher–Yates shuffle from the end, in place, with <see cref="rng"/>.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static void Shuffle(IList<int> list) => Shuffle<int>(list);

    public static IEnumerable<T> ShuffleIt<T>(IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source, nameof(source));
        return ShuffleIterator(source, rng);
    }

    /// <summary>Every element of <paramref name="source"/> once, in a uniformly random order; the source is not changed.</summary>
    public static IEnumerable<T> ShuffleIterator<T>(IEnumerable<T> source, Random rng)
    {
        ArgumentNullException.ThrowIfNull(source, nameof(source));
        ArgumentNullException.ThrowIfNull(rng, nameof(rng));
        return Iterate();

        IEnumerable<T> Iterate()
        {
            var buffer = source.ToList();
            for (var i = 0; i < buffer.Count; i++)
            {
                var j = rng.Next(i, buffer.Count);
                yield return buffer[j];
                buffer[j] = buffer[i];
            }
        }
    }

    /// <summary>Parts summing to <paramref name="n"/> that differ by at most 1 (zero parts left out), shuffled.</summary>
    public static List<int> SplitNumber(int n, int k)
    {
        if (k < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(k), k, "The number of parts must be at least 1.");
        }

        var q = n / k;
        var r = n - q * k;
        var result = new List<int>();
        for (var i = 0; i < r; i++)
        {
            result.Add(q + 1);
        }

        if (q >= 1)
        {
            for (var i = 0; i < k - r; i++)
            {
                result.Add(q);
            }
        }

        Shuffle(result);
        return result;
    }

    // ---- collections ----

    public static void AddRange<T>(HashSet<T> hashSet, IEnumerable<T> range)
    {
        foreach (var item in range)
        {
            hashSet.Add(item);
        }
    }

    /// <summary>Replaces <paramref name="arr"/> by a copy without the element at <paramref name="index"/> (an index past the end drops the last element).</summary>
    public static void RemoveAt<T>(ref T[] arr, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (arr.Length == 0)
        {
            throw new ArgumentException("The array is empty.", nameof(arr));
        }

        for (var i = index; i < arr.Length - 1; i++)
        {
            arr[i] = arr[i + 1];
        }

        Array.Resize(ref arr, arr.Length - 1);
    }

    /// <summary>Lazy chunks of <paramref name="size"/> elements (at least 1), the last one shorter.</summary>
    public static IEnumerable<List<T>> Split<T>(IList<T> array, int size)
    {
        size = Math.Max(size, 1);
        for (var i = 0; i < (float)array.Count / size; i++)
        {
            yield return array.Skip(i * size).Take(size).ToList();
        }
    }

    public static T[] ToArray<T>(Array array)
    {
        var result = new T[array.Length];
        var i = 0;
        foreach (var element in array)
        {
            result[i++] = (T)element!;
        }

        return result;
    }

    /// <summary>Row after row: element (i, j) goes to i × columns + j.</summary>
    public static T[] To1DArray<T>(T[,] input)
    {
        var rows = input.GetLength(0);
        var columns = input.GetLength(1);
        var result = new T[rows * columns];
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                result[i * columns + j] = input[i, j];
            }
        }

        return result;
    }

    /// <summary>A width × height array with element (i, j) = input[i × height + j].</summary>
    public static T[,] To2DArray<T>(T[] input, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (input.Length < width * height)
        {
            throw new ArgumentException("The input is shorter than width × height.", nameof(input));
        }

        var result = new T[width, height];
        for (var i = 0; i < width; i++)
        {
            for (var j = 0; j < height; j++)
            {
                result[i, j] = input[i * height + j];
            }
        }

        return result;
    }

    public static IEnumerable<T> ConvertElements<T>(IEnumerable source, Func<object?, T> converter)
    {
        foreach (var element in source)
        {
            yield return converter(element);
        }
    }

    public static float Average(float[] numbers)
    {
        if (numbers.Length == 0)
        {
            throw new InvalidOperationException("The average of no numbers is undefined.");
        }

        var sum = 0f;
        foreach (var n in numbers)
        {
            sum += n;
        }

        return sum / numbers.Length;
    }
}
