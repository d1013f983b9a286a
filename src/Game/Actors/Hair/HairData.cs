using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>The hair styles (one texture drawn from each pack, in order), the hair colours and the material that composes them.</summary>
public sealed class HairData
{
    public HairPack[] _hairPacks = Array.Empty<HairPack>();
    public Color[] _colors = Array.Empty<Color>();
    public Material? _blitMaterial;

    public HairPack[] HairPacks => _hairPacks;

    public Color[] Colors => _colors;

    public Material? BlitMaterial => _blitMaterial;
}
