using System.Numerics;
using Veltrane.TexturePainter;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>
/// One paint layer of a character: a CPU canvas laid out in the paint channel (texture channel
/// <see cref="PaintChannel"/>, where every part of the rig has its own atlas cell), set as <see cref="_textureName"/>
/// on every material its renderer draws with. A dab is rasterised into the triangles of the renderer's parts whose
/// world box meets the brush; a copy of the canvas feeds the brush the state before the dab, and a comparer measures
/// how close the layer has come to its mask.
/// </summary>
public class ActorPaintable : BaseRendererPaintable, IActorTrackablePaintable
{
    public const string PreviousMap = "_PreviousMap";

    /// <summary>The texture channel holding the paint atlas coordinates (the backend's second texture set).</summary>
    public const int PaintChannel = 4;

    public string _textureName = "_Mask1";
    public Color _defaultColor = Color.White;
    public int _resolution = 1024;
    public bool _useTextureCopying = true;
    public bool _useComparing = true;
    public Texture2D? _compareTexture;
    public bool _continuousTracker;
    public ActorPaintableCategory _category = ActorPaintableCategory.Default;

    /// <summary>
    /// The layer holds colours laid over the skin by their alpha (stains) rather than a mask: its materials get
    /// "_Mask2Stains" = 1 beside the texture, which the renderer reads.
    /// </summary>
    public bool _colourLayer;

    protected Renderer[] _renderers = Array.Empty<Renderer>();
    protected ActorTextureComparer? _textureComparer;
    protected bool _isDrawing;
    private Texture2D? _paintTextureCopy;
    private bool _comparerFailed;
    private (int X0, int Y0, int X1, int Y1) _copyDirty = (int.MaxValue, int.MaxValue, -1, -1);
    private readonly List<PaintTriangle> _triangles = new();
    private readonly List<Vector2> _uvs = new();
    private static readonly int PreviousMapId = Shader.PropertyToID(PreviousMap);

    public ActorPaintableCategory Category { get => _category; set => _category = value; }

    public int Resolution => _resolution;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public Texture2D? PaintTextureCopy { get => _paintTextureCopy; set => _paintTextureCopy = value; }

    public ActorTextureComparer? Comparer => _textureComparer;

    public bool IsDrawing => _isDrawing;

    public virtual float Progress => _textureComparer?.Similarity ?? -1f;

    public override IReadOnlyList<MeshRenderer> GetPaintableRenderers() => _renderers.OfType<MeshRenderer>().ToArray();

    public override Texture2D? CreateRenderTexture()
    {
        var texture = new Texture2D(_resolution, _resolution, TextureFormat.RGBA32, SceneObject.Name + " " + _category);
        PaintingUtils.ClearRenderTexture(texture, _defaultColor);
        if (_useTextureCopying)
        {
            _paintTextureCopy = new Texture2D(_resolution, _resolution, TextureFormat.RGBA32, texture.Name + " copy");
            PaintingUtils.ClearRenderTexture(_paintTextureCopy, _defaultColor);
        }

        if (_renderers.Length > 0 && _renderers[0] is { } first)
        {
            foreach (var material in MaterialsOf(first))
            {
                material.SetTexture(_textureName, texture);
                if (_colourLayer)
                {
                    material.SetFloat("_Mask2Stains", 1f);
                }
            }
        }

        if (_useComparing && _compareTexture != null && !_comparerFailed)
        {
            try
            {
                _textureComparer = new ActorTextureComparer(_compareTexture, texture, ComparableChannel.SingleChannel, 1f);
            }
            catch (ArgumentException e)
            {
                _comparerFailed = true;
                Log.Error($"[ActorPaintable] {SceneObject.Name} ({_category}): {e.Message}; its progress is not measured.");
            }
        }

        return texture;
    }

    /// <summary>Every material a renderer draws with (its slots), each once.</summary>
    public static IEnumerable<Material> MaterialsOf(Renderer renderer)
    {
        var seen = new HashSet<Material>();
        foreach (var m in renderer.SharedMaterials)
        {
            if (m != null && seen.Add(m))
            {
                yield return m;
            }
        }
    }

    private Vector3[] _posed = [];

    public override bool Draw(PaintingInstance instance)
    {
        if (_useTextureCopying && _paintTextureCopy != null && PaintTexture is { } canvas)
        {
            SyncCopy(canvas);
            instance.PaintMaterial.SetTexture(PreviousMapId, _paintTextureCopy);
        }

        if (ActorBrush.Read(instance.PaintMaterial) is not { } dab || PaintTexture is not { } target)
        {
            return false;
        }

        _triangles.Clear();
        foreach (var renderer in _renderers)
        {
            if (renderer == null || renderer.IsDestroyed)
            {
                continue;
            }

            if (renderer is SkinnedMeshRenderer { SharedMesh: { } shared } skinned)
            {
                // The skin as it is posed now, in world space.
                if (_posed.Length < shared.VertexCount)
                {
                    _posed = new Vector3[shared.VertexCount];
                }

                skinned.SkinVertices(_posed, default);
                Gather(shared, _posed, dab);
            }
            else if (renderer is MeshRenderer { DrawnMesh: { } mesh })
            {
                Gather(mesh, renderer.Transform.LocalToWorldMatrix, dab);
            }
        }

        if (_triangles.Count == 0)
        {
            return false;
        }

        var program = PaintPrograms.Of(Host).Get(instance.PaintMaterial.Shader.Name);
        var changed = program != null && program.Paint(target, instance.PaintMaterial, _triangles);
        if (changed)
        {
            // Only what this dab touched differs from the copy now; another program may have touched anything.
            _copyDirty = program is ActorBrush brush ? Union(_copyDirty, brush.Dirty) : (0, 0, target.Width - 1, target.Height - 1);
        }

        return changed;
    }

    /// <summary>Marks the whole canvas as changed outside the brush (the copy is brought up to date before the next dab).</summary>
    public void MarkCanvasChanged() => _copyDirty = (0, 0, _resolution - 1, _resolution - 1);

    // Brings the copy up to the canvas, row by row over the rectangle changed since the last sync.
    private void SyncCopy(Texture2D canvas)
    {
        var (x0, y0, x1, y1) = _copyDirty;
        if (x1 < x0 || y1 < y0)
        {
            return;
        }

        var src = canvas.GetRawTextureData();
        var dst = _paintTextureCopy!.GetRawTextureData();
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(canvas.Width - 1, x1);
        y1 = Math.Min(canvas.Height - 1, y1);
        for (var y = y0; y <= y1; y++)
        {
            var start = (y * canvas.Width + x0) * 4;
            src.AsSpan(start, (x1 - x0 + 1) * 4).CopyTo(dst.AsSpan(start));
        }

        _paintTextureCopy.Apply();
        _copyDirty = (int.MaxValue, int.MaxValue, -1, -1);
    }

    private static (int, int, int, int) Union((int X0, int Y0, int X1, int Y1) a, (int X0, int Y0, int X1, int Y1) b) =>
        b.X1 < b.X0 ? a : a.X1 < a.X0 ? b : (Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1));

    public override void OnBeginDraw(Painter painter) => _isDrawing = true;

    public override void OnEndDraw(Painter painter)
    {
        if (_useComparing && _textureComparer != null)
        {
            _textureComparer.Update();
        }

        _isDrawing = false;
    }

    /// <summary>Clears the canvas and, when there is one, its copy to the default colour.</summary>
    public void ResetTexture()
    {
        PaintingUtils.ClearRenderTexture(_renderTexture, _defaultColor);
        PaintingUtils.ClearRenderTexture(_paintTextureCopy, _defaultColor);
        _copyDirty = _paintTextureCopy != null ? (int.MaxValue, int.MaxValue, -1, -1) : _copyDirty;
    }

    protected override void OnCreate()
    {
        var own = GetComponent<Renderer>();
        _renderers = own != null ? new[] { own } : Array.Empty<Renderer>();
        if (_compareTexture == null && _useComparing)
        {
            _compareTexture = new Texture2D(_resolution, _resolution, TextureFormat.RGBA32, SceneObject.Name + " mask");
        }

        base.OnCreate();
    }

    protected override void OnStart() => _textureComparer?.Update();

    protected override void OnUpdate()
    {
        if (_continuousTracker && _isDrawing)
        {
            _textureComparer?.Update();
        }
    }

    protected override void OnDestroy()
    {
        _textureComparer?.Dispose();
        _textureComparer = null;
        base.OnDestroy();
        _paintTextureCopy?.Destroy();
    }

    // The mesh's triangles (in world space, with their paint-channel coordinates) when its world box meets the dab.
    // The triangles of a posed mesh (world-space vertices) whose boxes the dab meets.
    private void Gather(Mesh mesh, ReadOnlySpan<Vector3> world, in ActorBrush.Dab dab)
    {
        if (mesh.IsDestroyed || !mesh.HasUv(PaintChannel))
        {
            return;
        }

        _uvs.Clear();
        mesh.GetUVs(PaintChannel, _uvs);
        var tris = mesh.IndexData;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            var min = Vector3.Min(world[a], Vector3.Min(world[b], world[c]));
            var max = Vector3.Max(world[a], Vector3.Max(world[b], world[c]));
            if (ActorBrush.Meets(dab, min, max))
            {
                _triangles.Add(new PaintTriangle(world[a], world[b], world[c], _uvs[a], _uvs[b], _uvs[c]));
            }
        }
    }

    private void Gather(Mesh mesh, Matrix4x4 toWorld, in ActorBrush.Dab dab)
    {
        if (mesh.IsDestroyed || !mesh.HasUv(PaintChannel))
        {
            return;
        }

        var box = mesh.Bounds.Transformed(toWorld);
        if (!ActorBrush.Meets(dab, box.Min, box.Max))
        {
            return;
        }

        var v = mesh.VertexData;
        _uvs.Clear();
        mesh.GetUVs(PaintChannel, _uvs);
        var tris = mesh.IndexData;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            _triangles.Add(new PaintTriangle(Vector3.Transform(v[a], toWorld), Vector3.Transform(v[b], toWorld), Vector3.Transform(v[c], toWorld), _uvs[a], _uvs[b], _uvs[c]));
        }
    }
}
