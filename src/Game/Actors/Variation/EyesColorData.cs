using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>Iris colours a character may get.</summary>
public sealed class EyesColorData
{
    public Color[] _colors = Array.Empty<Color>();

    public Color[] Colors => _colors;
}
