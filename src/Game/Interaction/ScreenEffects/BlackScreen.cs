/*
 * Fades a cover by writing an alpha into its renderer's material over successive steps of a
 * routine. Each step goes through SetVisibility, which also stores the alpha, so a later fade
 * starts from the last value written. The renderer starts disabled, is enabled when a fade begins
 * and is disabled again after a fade to a low target.
 */
using System.Collections;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.VR;

/// <summary>A full-view cover that fades to a colour and back.</summary>
public class BlackScreen : Component
{
    public const string BaseColorProperty = "_BaseColor";
    public const float HideThreshold = 0.1f;

    public static readonly int BaseColor = Shader.PropertyToID(BaseColorProperty);

    public Renderer? _renderer;
    public Color _color = new(0f, 0f, 0f, 1f);
    public float _visibility;

    public float Visibility => _visibility;

    /// <summary>A routine that fades the cover from its current alpha to <paramref name="target"/> over <paramref name="duration"/> seconds of game time.</summary>
    public IEnumerator SetVisibilityRoutine(float target, float duration)
    {
        if (_renderer != null)
        {
            _renderer.Enabled = true;
        }

        var begin = _visibility;
        var timer = 0f;
        while (timer < duration)
        {
            timer += Time.DeltaTime;
            // The clamp makes an overshooting last step land on the target: from 0 to 1 over 0.5
            // s, a timer of 0.25 gives 0.5 and 0.52 gives 1.
            SetVisibility(begin + (Math.Clamp(timer / duration, 0f, 1f) * (target - begin)));
            yield return null;
        }

        // Decided by the target: 0.05 ends with the renderer off, 0.2 leaves it on.
        if (target <= HideThreshold && _renderer != null)
        {
            _renderer.Enabled = false;
        }
    }

    protected override void OnCreate()
    {
        _renderer ??= GetComponent<Renderer>();
        if (_renderer != null)
        {
            _renderer.Enabled = false;
        }
    }

    private void SetVisibility(float value)
    {
        _visibility = value;
        var material = _renderer?.SharedMaterial;
        material?.SetColor(BaseColor, new Color(_color.R, _color.G, _color.B, value));
    }
}
