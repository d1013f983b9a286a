using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>One choice of the hair style: one of its textures is composed into the hair layer (empty entries add nothing).</summary>
public sealed class HairPack
{
    public Texture2D?[] _hairs = Array.Empty<Texture2D?>();

    public Texture2D?[] Hairs => _hairs;
}
