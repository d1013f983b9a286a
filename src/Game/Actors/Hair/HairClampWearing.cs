using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>On a hair clamp item: the mask it lays over the hair while worn.</summary>
public sealed class HairClampWearing : Component
{
    public Texture2D? Texture;
}
