namespace Zoo.Engine.Rendering;

/// <summary>
/// Base of everything drawn with materials. While enabled and active it is listed in the host's
/// <see cref="RenderWorld"/>, which culls it against each camera and hands its draws to the backend.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _materials = [null];
    private bool[] _ownedCopies = [false];

    /// <summary>The first shared material (shared with every other user of it).</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = new Material?[1];
                _ownedCopies = new bool[1];
            }

            _materials[0] = value;
            _ownedCopies[0] = false;
        }
    }

    /// <summary>The materials by sub-mesh (a copy of the array).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = (Material?[])(value ?? []).Clone();
            _ownedCopies = new bool[_materials.Length];
        }
    }

    /// <summary>How many sub-mesh materials the renderer holds (see <see cref="GetSharedMaterial"/>).</summary>
    public int SharedMaterialCount => _materials.Length;

    /// <summary>The shared material of sub-mesh <paramref name="index"/>, read without copying the array.</summary>
    public Material? GetSharedMaterial(int index) => _materials[index];

    /// <summary>
    /// This renderer's own copy of its first material: the first read copies the shared material, so changes
    /// affect this object only.
    /// </summary>
    public Material? Material
    {
        get => GetOwnMaterial(0);
        set => SharedMaterial = value;
    }

    /// <summary>Own copies of every material (see <see cref="Material"/>).</summary>
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < _materials.Length; i++)
            {
                GetOwnMaterial(i);
            }

            return (Material?[])_materials.Clone();
        }
        set => SharedMaterials = value;
    }

    /// <summary>Outline drawn around this renderer by the backend.</summary>
    public OutlineSettings Outline { get; } = new();

    /// <summary>Whether a camera saw it at the last collection.</summary>
    public bool IsVisible { get; internal set; }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Hidden by a level-of-detail group (kept enabled).</summary>
    public bool HiddenByLod { get; internal set; }

    /// <summary>While set the renderer stays enabled (and listed) but draws nothing.</summary>
    public bool ForceRenderingOff { get; set; }

    /// <summary>World-space bounds of what it draws.</summary>
    public abstract Bounds Bounds { get; }

    internal Material? MaterialAt(int index) => _materials.Length == 0 ? null : _materials[Math.Min(index, _materials.Length - 1)];

    internal int MaterialCount => _materials.Length;

    /// <summary>Adds this renderer's draws (mesh, sub-mesh, material, world matrix) to the sink.</summary>
    internal abstract void Collect(IDrawSink sink);

    protected internal override void OnEnable() => RenderWorld.Of(Host).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Host).Remove(this);

    protected internal override void OnDestroy()
    {
        for (var i = 0; i < _materials.Length; i++)
        {
            if (_ownedCopies[i])
            {
                _materials[i]?.Destroy();
            }
        }
    }

    private Material? GetOwnMaterial(int index)
    {
        if (index >= _materials.Length)
        {
            return null;
        }

        var m = _materials[index];
        if (m != null && !_ownedCopies[index])
        {
            m = new Material(m) { Name = m.Name + " (Instance)" };
            _materials[index] = m;
            _ownedCopies[index] = true;
        }

        return m;
    }
}
