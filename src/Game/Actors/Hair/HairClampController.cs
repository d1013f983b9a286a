/*
 * Socket events drive the mask: attaching or detaching an item updates the clamp table, then the
 * whole mask is recomputed on the CPU by multiplying the worn clamps' textures together. OnCreate
 * has to run before any rebuild, since it makes both textures and the blit material. Enabling
 * subscribes to the head sockets; disabling unsubscribes and turns the mask white.
 */
using Veltrane.TexturePainter;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>
/// The mask of the hair clamps a character wears in its head sockets, "_HairClampTex" on the head's materials:
/// white without clamps, rebuilt from white with every clamp worn whenever a head socket changes.
/// </summary>
public class HairClampController : Component
{
    public static readonly int HairClampTexId = Shader.PropertyToID("_HairClampTex");

    /// <summary>
    /// Side of both square textures in texels; read once in OnCreate, so later changes have no
    /// effect.
    /// </summary>
    public int _resolution = 64;
    public Material? _blitMaterial;

    private Material? _blitMaterialCopy;
    private Texture2D _texture = null!;
    private Texture2D _textureCopy = null!;
    private readonly Dictionary<Socketable, HairClampWearing> _clamps = new();
    /// <summary>
    /// The sockets actually subscribed to, so OnDisable detaches from exactly those even if
    /// HeadSockets has changed since.
    /// </summary>
    private readonly List<SocketBase> _subscribed = new();
    private Action<Socketable, bool>? _onAttached;
    private Action<Socketable>? _onUnattached;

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
                // The materials keep this reference, so Rebuild must rewrite the texture's pixels
                // in place rather than replace the texture.
                material.SetTexture(HairClampTexId, _texture);
            }
        }

        // A private copy, because Rebuild sets "_PaintMap" on it and would otherwise alter the
        // authored material.
        _blitMaterialCopy = new Material(_blitMaterial ?? new Material(Shader.Find(HairBlit.BlitShader), "Hair clamp blit"));
    }

    protected override void OnEnable()
    {
        // The handlers are made once, so a character's every arrival subscribes without allocating them again.
        _onAttached ??= OnAttached;
        _onUnattached ??= OnUnattached;
        foreach (var socket in _bodyReferences.HeadSockets)
        {
            socket.Attached += _onAttached;
            socket.Unattached += _onUnattached;
            _subscribed.Add(socket);
        }
    }

    protected override void OnDisable()
    {
        PaintingUtils.ClearRenderTexture(_texture, Color.White);
        PaintingUtils.ClearRenderTexture(_textureCopy, Color.White);
        foreach (var socket in _subscribed)
        {
            socket.Attached -= _onAttached;
            socket.Unattached -= _onUnattached;
        }

        _subscribed.Clear();
    }

    private void OnAttached(Socketable socketable, bool force)
    {
        // A socketable already recorded keeps its entry; an item without a clamp adds nothing,
        // though the rebuild still runs.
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
        // Multiplying can only darken, so a removed clamp's mark goes away only by starting again
        // from white.
        PaintingUtils.ClearRenderTexture(_texture, Color.White);
        PaintingUtils.ClearRenderTexture(_textureCopy, Color.White);
        foreach (var clamp in _clamps.Values)
        {
            // The copy holds the product so far as the blit's source while _texture is
            // overwritten: two clamps of 0.5 over one texel give 1, 0.5, then 0.25.
            _texture.GetRawTextureData().AsSpan().CopyTo(_textureCopy.GetRawTextureData());
            _blitMaterialCopy!.SetTexture("_PaintMap", _textureCopy);
            // A clamp with a null texture makes the blit return early, leaving the mask as it was.
            HairBlit.Blit(clamp.Texture, _texture, _blitMaterialCopy, "_PaintMap");
        }
    }
}
