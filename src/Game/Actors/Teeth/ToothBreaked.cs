using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>The loose tooth pickup, dressed as the tooth that was knocked out.</summary>
public class ToothBreaked : Component
{
    public MeshFilter? _meshFilter;
    public MeshRenderer? _meshRenderer;

    public void Initialize(Mesh? mesh, Material? material)
    {
        if (_meshFilter != null)
        {
            _meshFilter.SharedMesh = mesh;
        }

        if (_meshRenderer != null)
        {
            _meshRenderer.Mesh = null;
            _meshRenderer.Material = material;
        }
    }
}
