using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

/// <summary>One spawn in <see cref="_chance"/> gets the old face's textures on its head and grey hair; the despawn puts the head's own textures back.</summary>
public class SkinOldmanModule : ActorModule
{
    public const string BASE_MAP = "_BaseMap";
    public const string BUMP_MAP = "_BumpMap";
    public const string ESM = "_EmissionSmoothnessMetallic";

    public int _chance = 5;
    public Material? _oldFaceMaterial;
    public Color _hairColor = new(0.5f, 0.5f, 0.5f, 1f);

    private Texture? _baseMapDefault;
    private Texture? _bumpMapDefault;
    private Texture? _esmDefault;
    private bool _remembered;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private HairModule? _hairModule = null;

    public bool IsOld { get; private set; }

    public override void InitializeModule()
    {
    }

    public void SetupSkin()
    {
        if (Random.Range(0, _chance) != 0)
        {
            return;
        }

        var head = HeadMaterial();
        if (head != null && _oldFaceMaterial != null)
        {
            _baseMapDefault = head.GetTexture(BASE_MAP);
            _bumpMapDefault = head.GetTexture(BUMP_MAP);
            _esmDefault = head.GetTexture(ESM);
            _remembered = true;
            head.SetTexture(BASE_MAP, _oldFaceMaterial.GetTexture(BASE_MAP));
            head.SetTexture(BUMP_MAP, _oldFaceMaterial.GetTexture(BUMP_MAP));
            head.SetTexture(ESM, _oldFaceMaterial.GetTexture(ESM));
        }

        IsOld = true;
        _hairModule?.SetupColor(_hairColor);
    }

    public void ResetSkin()
    {
        IsOld = false;
        var head = HeadMaterial();
        if (head == null || !_remembered)
        {
            return;
        }

        // The textures the head had before the old face; a head without one of them gets none again.
        head.SetTexture(BASE_MAP, _baseMapDefault);
        head.SetTexture(BUMP_MAP, _bumpMapDefault);
        head.SetTexture(ESM, _esmDefault);
        _remembered = false;
    }

    private Material? HeadMaterial() => _bodyReferences.HeadRenderer?.SharedMaterial;
}
