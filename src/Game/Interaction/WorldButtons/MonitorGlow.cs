/*
 * Fades a material float on a set of renderers towards 1 or 0 as a ray button reports hover or
 * unhover, and switches a label with it. Enabling adds the button's handlers and disabling removes
 * them; both then take the unhover path, so the screen heads for dark with its label off. Both
 * paths end in GlowTo, which replaces the running tween with one that reads GlowWeight and writes
 * through Apply.
 */
using Zoo.Engine;
using Zoo.Engine.Rendering;
using Zoo.Engine.Tweening;

namespace Veltrane.VR;

/// <summary>A screen that glows (and shows its label) while its ray button is hovered.</summary>
public class MonitorGlow : Component
{
    public const string TEXTURE = "_BaseMap";
    public const string GLOW_WEIGHT = "_GlowWeight";

    public Renderer[] _renderers = Array.Empty<Renderer>();
    public ButtonRayUI? _button;
    public SceneObject? _label;
    public float _duration = 0.3f;

    private Tween? _tweener;
    /// <summary>
    /// Set only once OnEnable has found a button, so OnDisable removes just the handlers that were
    /// added.
    /// </summary>
    private bool _subscribed;

    /// <summary>The glow weight the screen shows now.</summary>
    public float GlowWeight => _renderers.Length > 0 && _renderers[0] != null ? _renderers[0].Material?.GetFloat(GLOW_WEIGHT) ?? 0f : 0f;

    /// <summary>Puts <paramref name="texture"/> on every renderer of the screen.</summary>
    public void SetTexture(Texture? texture)
    {
        foreach (var renderer in _renderers)
        {
            renderer?.Material?.SetTexture(TEXTURE, texture);
        }
    }

    protected override void OnEnable()
    {
        if (_button != null)
        {
            _button.OnHover += OnHover;
            _button.OnUnhover += OnUnhover;
            _subscribed = true;
        }

        OnUnhover();
    }

    protected override void OnDisable()
    {
        if (_subscribed && _button != null)
        {
            _button.OnHover -= OnHover;
            _button.OnUnhover -= OnUnhover;
        }

        _subscribed = false;
        OnUnhover();
    }

    private void OnHover()
    {
        _label?.SetActive(true);
        GlowTo(1f);
    }

    private void OnUnhover()
    {
        _label?.SetActive(false);
        GlowTo(0f);
    }

    private void GlowTo(float target)
    {
        // Stopped where it is, not jumped to its end: a hover lost at weight 0.4 fades from 0.4 to
        // 0.
        _tweener?.Kill(complete: false);
        _tweener = null;
        if (_renderers.Length == 0)
        {
            return;
        }

        _tweener = Tweens.To(Host, () => GlowWeight, Apply, target, _duration).SetLink(SceneObject);
    }

    private void Apply(float value)
    {
        foreach (var renderer in _renderers)
        {
            renderer?.Material?.SetFloat(GLOW_WEIGHT, value);
        }
    }
}
