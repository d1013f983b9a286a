using System.Numerics;
using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>How bruise marks look: their colours, brush size range (m), count range (first inclusive) and scatter per axis.</summary>
public sealed class BruisesData
{
    public Color[] _colors = Array.Empty<Color>();
    public Vector2 _size = new(0.03f, 0.06f);
    public (int X, int Y) _count = (2, 5);
    public float _maxOffset = 0.05f;

    public Color[] Colors => _colors;
    public Vector2 Size => _size;
    public (int X, int Y) Count => _count;
    public float MaxOffset => _maxOffset;
}
