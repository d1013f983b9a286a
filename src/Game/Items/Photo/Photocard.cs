using _Sources.Scripts.Interaction;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>A photo card from the instant camera: a pooled pickup with a render texture of its own that shows its photo.</summary>
public sealed class Photocard : Component
{
    public static readonly int BaseMap = Shader.PropertyToID("_BaseMap");

    public int _resolutionPhoto = 256;
    public Renderer? _renderer;
    public GripBase? _grip;
    private RenderTexture _renderTexture = null!;

    public GripBase? Grip => _grip;

    public RenderTexture RenderTexture => _renderTexture;

    /// <summary>Copies the photo into the card's texture on the graphics processor (in the next drawn frame).</summary>
    public void SetupPhoto(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        RenderWorld.Of(Host).Blit(texture, _renderTexture);
    }

    protected override void OnCreate()
    {
        _grip ??= GetComponent<GripBase>();
        _renderTexture = new RenderTexture(Math.Clamp(_resolutionPhoto, 16, 2048), Math.Clamp(_resolutionPhoto, 16, 2048), 1, "Photo Card");
        _renderTexture.Create();
        if (_renderer?.Material is { } material)
        {
            material.SetTexture(BaseMap, _renderTexture);
        }
    }

    protected override void OnDestroy() => _renderTexture?.Release();
}
