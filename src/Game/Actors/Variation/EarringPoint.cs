/*
 * Pairs the two optional components that SkinEarringsModule fills with the drawn model.
 */
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>Where an earring hangs.</summary>
public sealed class EarringPoint
{
    public MeshFilter? MeshFilter;
    public MeshRenderer? MeshRenderer;
}
