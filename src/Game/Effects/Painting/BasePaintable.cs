using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.TexturePainter;

/// <summary>
/// A surface painters paint on: it owns a paint canvas (a CPU texture the backend uploads when it changes) and
/// hands its triangles to the paint material's brush program once per frame for every painting on it.
/// </summary>
public abstract class BasePaintable : Component
{
    public bool createTextureOnAwake;

    protected Texture2D? _renderTexture;
    private readonly List<PaintTriangle> _triangles = new();

    public int Id { get; private set; }

    /// <summary>The paint canvas, created on first use.</summary>
    public Texture2D? PaintTexture
    {
        get
        {
            if (_renderTexture == null && !IsDestroyed)
            {
                _renderTexture = CreateRenderTexture();
                if (_renderTexture == null)
                {
                    Log.Error($"[TexturePainter] {SceneObject.Name} made no paint texture; it cannot be painted.");
                }
            }

            return _renderTexture;
        }
    }

    public abstract Texture2D? CreateRenderTexture();

    /// <summary>Paints this surface's geometry with the instance's paint material; true when pixels changed.</summary>
    public abstract bool Draw(PaintingInstance instance);

    public virtual void OnBeginDraw(Painter painter)
    {
    }

    public virtual void OnEndDraw(Painter painter)
    {
    }

    protected override void OnCreate()
    {
        Id = IDGenerator.Of(Host).GetNext();
        if (createTextureOnAwake)
        {
            _ = PaintTexture;
        }
    }

    protected override void OnDestroy() => _renderTexture?.Destroy();

    /// <summary>Runs the brush over one mesh's triangles of one sub-mesh (or all), placed by <paramref name="toPaintSpace"/>.</summary>
    protected bool PaintMesh(PaintingInstance instance, Mesh mesh, int subMesh, Matrix4x4 toPaintSpace)
    {
        var canvas = PaintTexture;
        if (canvas == null || canvas.IsDestroyed || !mesh.HasUv(0) || mesh.IsDestroyed)
        {
            return false;
        }

        var program = PaintPrograms.Of(Host).Get(instance.PaintMaterial.Shader.Name);
        if (program == null)
        {
            return false;
        }

        _triangles.Clear();
        var v = mesh.VertexData;
        var uvs = new List<Vector2>();
        mesh.GetUVs(0, uvs);
        var tris = subMesh >= 0 && subMesh < mesh.SubMeshCount ? mesh.GetTriangles(subMesh) : mesh.IndexData.ToArray();
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            _triangles.Add(new PaintTriangle(Vector3.Transform(v[a], toPaintSpace), Vector3.Transform(v[b], toPaintSpace), Vector3.Transform(v[c], toPaintSpace),
                uvs[a], uvs[b], uvs[c]));
        }

        return program.Paint(canvas, instance.PaintMaterial, _triangles);
    }
}
