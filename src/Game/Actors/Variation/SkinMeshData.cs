using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>A body mesh set: entry 2 × i holds the meshes of LOD level i.</summary>
public sealed class SkinMeshData
{
    public SkinMeshLOD[] _lods = Array.Empty<SkinMeshLOD>();

    public SkinMeshLOD[] Lods => _lods;
}
