using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>Skin tints a character may get.</summary>
public sealed class SkinColorData
{
    public Color[] _colors = Array.Empty<Color>();

    public Color[] Colors => _colors;
}
