using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Effects;

/// <summary>
/// The highlight of an object: while active, its renderers are drawn with an outline of <see cref="OutlineColor"/>
/// and <see cref="OutlineWidth"/> by the backend's outline pass. Driven with <see cref="Activate"/> and
/// <see cref="Deactivate"/>.
/// </summary>
public class OutlineRenderer : Component
{
    public bool autoActivateOnStart;
    public List<Renderer> renderersToOutline = new();
    public bool useOutline = true;
    public float outlineWidth = 1f;
    public Color outlineColor = new(1f, 1f, 1f, 1f);

    /// <summary>Screen pixels drawn per unit of <see cref="OutlineWidth"/>.</summary>
    public const float PixelsPerWidth = 3f;

    public bool IsActive { get; private set; }

    public event Action? OnActivate;

    public event Action? OnDeactivate;

    public float OutlineWidth
    {
        get => outlineWidth;
        set
        {
            outlineWidth = value;
            Apply();
        }
    }

    public Color OutlineColor
    {
        get => outlineColor;
        set
        {
            outlineColor = value;
            Apply();
        }
    }

    public virtual void Activate()
    {
        if (IsActive)
        {
            return;
        }

        IsActive = true;
        Apply();
        OnActivate?.Invoke();
    }

    public virtual void Deactivate()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        Apply();
        OnDeactivate?.Invoke();
    }

    /// <summary>Collects every renderer of the object and its children when none are listed.</summary>
    public void RefreshRenderers()
    {
        renderersToOutline.Clear();
        SceneObject.GetComponentsInChildren(renderersToOutline, includeInactive: true);
    }

    protected override void OnCreate()
    {
        if (renderersToOutline.Count == 0)
        {
            RefreshRenderers();
        }
    }

    protected override void OnStart()
    {
        if (autoActivateOnStart)
        {
            Activate();
        }
    }

    protected override void OnDisable() => Apply(forceOff: true);

    protected override void OnEnable() => Apply();

    private void Apply(bool forceOff = false)
    {
        var on = IsActive && useOutline && !forceOff;
        foreach (var renderer in renderersToOutline)
        {
            if (renderer == null || renderer.IsDestroyed)
            {
                continue;
            }

            renderer.Outline.Enabled = on;
            renderer.Outline.Color = outlineColor;
            renderer.Outline.Width = outlineWidth * PixelsPerWidth;
        }
    }
}
