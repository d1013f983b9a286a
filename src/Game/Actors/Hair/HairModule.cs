using GeneralTools;
using Veltrane.TexturePainter;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>
/// A character's hair: a colour drawn per spawn (written as "_HairColor" to the hair layer's materials) and a style
/// composed into the hair layer from one texture of each pack, each combined with what the packs before it left.
/// </summary>
public class HairModule : ActorModule
{
    public static readonly int SourceId = Shader.PropertyToID("_Source");

    public HairData? _hairData;
    public ActorPaintable? _paintable;
    public string _colorFieldName = "_HairColor";
    public Color _color = Color.White;

    [Inject]
    private ActorPaintableContainerModule _actorPaintableContainer = null!;

    public Color Color => _color;

    /// <summary>How many textures the last composition laid into the layer.</summary>
    public int ComposedCount { get; private set; }

    public override void InitializeModule() => _actorPaintableContainer.StartPaintProgress(ActorPaintableCategory.Hair);

    public void SetupHair()
    {
        SetupColor();
        SetupTexture();
    }

    public void SetupColor()
    {
        if (_hairData != null && _hairData.Colors.Length > 0)
        {
            SetupColor(_hairData.Colors[GameRandom.Range(0, _hairData.Colors.Length)]);
        }
    }

    public void SetupColor(Color color)
    {
        _color = color;
        if (_paintable == null || _paintable.Renderers.Count == 0 || _paintable.Renderers[0] is not { } renderer)
        {
            return;
        }

        foreach (var material in ActorPaintable.MaterialsOf(renderer))
        {
            material.SetColor(_colorFieldName, color);
        }
    }

    public void SetupTexture()
    {
        ComposedCount = 0;
        var blit = _hairData?.BlitMaterial;
        if (_hairData == null || _paintable?.PaintTexture is not { } layer || blit == null)
        {
            return;
        }

        foreach (var pack in _hairData.HairPacks)
        {
            if (pack == null || pack.Hairs.Length == 0)
            {
                continue;
            }

            var texture = pack.Hairs[GameRandom.Range(0, pack.Hairs.Length)];
            if (texture == null)
            {
                continue;
            }

            var copy = _paintable.PaintTextureCopy ??= new Texture2D(layer.Width, layer.Height, layer.Format, layer.Name + " copy");
            layer.GetRawTextureData().AsSpan().CopyTo(copy.GetRawTextureData());
            copy.Apply();
            blit.SetTexture(SourceId, copy);
            HairBlit.Blit(texture, layer, blit, "_Source");
            _paintable.MarkCanvasChanged();
            ComposedCount++;
        }
    }
}

/// <summary>
/// The mask of the hair clamps a character wears in its head sockets, "_HairClampTex" on the head's materials:
/// white without clamps, rebuilt from white with every clamp worn whenever a head socket changes.
/// </summary>
public class HairClampController : Component
{
    public static readonly int HairClampTexId = Shader.PropertyToID("_HairClampTex");

    public int _resolution = 64;
    public Material? _blitMaterial;

    private Material? _blitMaterialCopy;
    private Texture2D _texture = null!;
    private Texture2D _textureCopy = null!;
    private readonly Dictionary<Socketable, HairClampWearing> _clamps = new();
    private readonly List<SocketBase> _subscribed = new();

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    public Texture2D Texture => _texture;

    public int ClampCount => _clamps.Count;

    protected override void OnCreate()
    {
        _texture = new Texture2D(_resolution, _resolution, TextureFormat.RGBA32, "Hair clamps");
        _textureCopy = new Texture2D(_resolution, _resolution, TextureFormat.RGBA32, "Hair clamps copy");
        PaintingUtils.ClearRenderTexture(_texture, Color.White);
        PaintingUtils.ClearRenderTexture(_textureCopy, Color.White);
        if (_bodyReferences.HeadRenderer is { } head)
        {
            foreach (var material in ActorPaintable.MaterialsOf(head))
            {
                material.SetTexture(HairClampTexId, _texture);
            }
        }

        _blitMaterialCopy = new Material(_blitMaterial ?? new Material(Shader.Find(HairBlit.BlitShader), "Hair clamp blit"));
    }

    protected override void OnEnable()
    {
        foreach (var socket in _bodyReferences.HeadSockets)
        {
            socket.Attached += OnAttached;
            socket.Unattached += OnUnattached;
            _subscribed.Add(socket);
        }
    }

    protected override void OnDisable()
    {
        PaintingUtils.ClearRenderTexture(_texture, Color.White);
        PaintingUtils.ClearRenderTexture(_textureCopy, Color.White);
        foreach (var socket in _subscribed)
        {
            socket.Attached -= OnAttached;
            socket.Unattached -= OnUnattached;
        }

        _subscribed.Clear();
    }

    private void OnAttached(Socketable socketable, bool force)
    {
        if (!_clamps.ContainsKey(socketable) && socketable.GetComponentInChildren<HairClampWearing>() is { } clamp)
        {
            _clamps[socketable] = clamp;
        }

        Rebuild();
    }

    private void OnUnattached(Socketable socketable)
    {
        _clamps.Remove(socketable);
        Rebuild();
    }

    private void Rebuild()
    {
        PaintingUtils.ClearRenderTexture(_texture, Color.White);
        PaintingUtils.ClearRenderTexture(_textureCopy, Color.White);
        foreach (var clamp in _clamps.Values)
        {
            _texture.GetRawTextureData().AsSpan().CopyTo(_textureCopy.GetRawTextureData());
            _blitMaterialCopy!.SetTexture("_PaintMap", _textureCopy);
            HairBlit.Blit(clamp.Texture, _texture, _blitMaterialCopy, "_PaintMap");
        }
    }
}
