namespace Zoo.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private bool _ownsCopy;
    private Mesh? _mesh;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _ownsCopy = false;
        }
    }

    /// <summary>This object's own copy of the mesh: the first read copies a shared mesh.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_mesh != null && !_ownsCopy)
            {
                _mesh = _mesh.Clone(_mesh.Name + " (Instance)");
                _ownsCopy = true;
            }

            return _mesh;
        }
        set => SharedMesh = value;
    }

    protected internal override void OnDestroy()
    {
        if (_ownsCopy)
        {
            _mesh?.Destroy();
        }
    }
}
