using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>The meshes of one LOD level of a body mesh set.</summary>
public sealed class SkinMeshLOD
{
    public Mesh[] _meshes = Array.Empty<Mesh>();

    public Mesh[] Meshes => _meshes;
}
