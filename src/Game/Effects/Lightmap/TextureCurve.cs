using System.Numerics;

namespace LightmapPostProcessor;

/// <summary>A colour-grading curve: keys (time, value, in and out tangent), the value used without keys, wrapping and the range of its times.</summary>
public sealed class TextureCurve(IReadOnlyList<TextureCurve.Key> keys, float zeroValue, bool loop, Vector2 bounds)
{
    public IReadOnlyList<Key> Keys { get; } = keys.ToArray();

    public float ZeroValue { get; } = zeroValue;

    public bool Loop { get; } = loop;

    public Vector2 Bounds { get; } = bounds;

    /// <summary>The identity curve (0, 0) to (1, 1), both tangents 1.</summary>
    public static TextureCurve Linear() => new([new Key(0, 0, 1, 1), new Key(1, 1, 1, 1)], 0f, false, new Vector2(0, 1));

    /// <summary>No keys, a neutral 0.5.</summary>
    public static TextureCurve Flat(bool loop) => new([], 0.5f, loop, new Vector2(0, 1));

    public readonly record struct Key(float Time, float Value, float InTangent, float OutTangent);
}
