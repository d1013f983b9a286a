using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.VR;

/// <summary>A vignette that flashes on and fades out by itself.</summary>
public class Vignette : Component
{
    public const string BaseMapProperty = "_BaseMap";

    public Renderer? _renderer;
    public Color _color = new(1f, 0f, 0f, 1f);
    public float _visibility = 1f;
    public float _lerpSpeed = 1f;
    public bool _useAlpha;
    public bool _useTiling;
    public Vector2 _startOffset = Vector2.Zero;
    public Vector2 _startScale = Vector2.One;
    public Vector2 _endOffset = Vector2.Zero;
    public Vector2 _endScale = Vector2.One;

    /// <summary>Sets the visibility; the vignette fades it back to 0 by itself.</summary>
    public float Visibility
    {
        set => _visibility = value;
    }

    /// <summary>The current visibility (for diagnostics and tests).</summary>
    public float CurrentVisibility => _visibility;

    protected override void OnCreate() => _renderer ??= GetComponent<Renderer>();

    protected override void OnUpdate()
    {
        if (_renderer != null)
        {
            _renderer.Enabled = _visibility > 0f;
        }

        if (_visibility > 0f)
        {
            _visibility = Math.Clamp(_visibility - (Time.DeltaTime * _lerpSpeed), 0f, 1f);
            UpdateMaterial();
        }
    }

    /// <summary>Writes the visibility into the material (alpha and texture tiling, as configured).</summary>
    public void UpdateMaterial()
    {
        var material = _renderer?.SharedMaterial;
        if (material == null)
        {
            return;
        }

        if (_useAlpha)
        {
            material.SetColor(BlackScreen.BaseColor, new Color(_color.R, _color.G, _color.B, _visibility));
        }

        if (_useTiling)
        {
            var v = Math.Clamp(_visibility, 0f, 1f);
            material.SetTextureOffset(BaseMapProperty, _startOffset + ((_endOffset - _startOffset) * v));
            material.SetTextureScale(BaseMapProperty, _startScale + ((_endScale - _startScale) * v));
        }
    }
}
