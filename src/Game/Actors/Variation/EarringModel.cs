using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>One earring model: its mesh and materials.</summary>
public sealed class EarringModel
{
    public Mesh? Mesh;
    public List<Material> Materials = new();
}
