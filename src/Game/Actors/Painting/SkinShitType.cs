using System.Numerics;
using GeneralTools;
using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>How a set of dropping kinds stains a character: dab sizes, the range of dab colours, how many dabs and how far they spread.</summary>
public sealed class SkinShitType
{
    public Vector2 _brushSize = new(0.03f, 0.06f);
    public Color _color0 = new(0.45f, 0.32f, 0.12f, 1f);
    public Color _color1 = new(0.6f, 0.45f, 0.2f, 1f);
    public (int X, int Y) _pointsCount = (3, 5);
    public float _maxOffset = 0.02f;
    public BitFlags _poopPickupTypes;

    public Vector2 BrushSize => _brushSize;

    public Color Color0 => _color0;

    public Color Color1 => _color1;

    public (int X, int Y) PointsCount => _pointsCount;

    public float MaxOffset => _maxOffset;

    public BitFlags PoopPickupTypes => _poopPickupTypes;
}
