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
    // Made once: the call is registered again at every enable.
    private Action<float>? _lateTickCall;

    public static readonly int SourceId = Shader.PropertyToID("_Source");

    public HairData? _hairData;
    public ActorPaintable? _paintable;
    public string _colorFieldName = "_HairColor";
    public Color _color = Color.White;
    public HairGrowRotation? _hairGrowRotation;

    [Inject]
    private ActorPaintableContainerModule _actorPaintableContainer = null!;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    [Inject]
    private ActorCullingModule _actorCullingModule = null!;

    private UpdateHandle? _updateHandle;

    public Color Color => _color;

    /// <summary>How many textures the last composition laid into the layer.</summary>
    public int ComposedCount { get; private set; }

    public override void InitializeModule() => _actorPaintableContainer.StartPaintProgress(ActorPaintableCategory.Hair);

    protected override void OnCreate()
    {
        _updateHandle = _persistentUpdateService.CreateUpdateHandle(this);
        _updateHandle.MakeCullable(_actorCullingModule, UpdateCullingMode.Default);
    }

    protected override void OnEnable() => _persistentUpdateService.RegisterUpdate(PersistentUpdateType.BeforeRender, _lateTickCall ??= LateTick, _updateHandle!, true);

    protected override void OnDisable() => _persistentUpdateService.RemoveUpdate(PersistentUpdateType.BeforeRender, _updateHandle!);

    // Once per rendered frame while the character is visible: the hair's capsule and shake.
    private void LateTick(float deltaTime) => _hairGrowRotation?.Process();

    public void SetupHair()
    {
        SetupColor();
        SetupTexture();
    }

    public void SetupColor()
    {
        if (_hairData != null && _hairData.Colors.Length > 0)
        {
            SetupColor(_hairData.Colors[Random.Range(0, _hairData.Colors.Length)]);
        }
    }

    public void SetupColor(Color color)
    {
        _color = color;
        if (_paintable == null || _paintable.Renderers.Count == 0 || _paintable.Renderers[0] is not { } renderer)
        {
            return;
        }

        // By slot (a material in two slots takes the same colour twice): at every spawn, so nothing is made.
        for (var m = 0; m < renderer.SharedMaterialCount; m++)
        {
            renderer.GetSharedMaterial(m)?.SetColor(_colorFieldName, color);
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

            var texture = pack.Hairs[Random.Range(0, pack.Hairs.Length)];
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
