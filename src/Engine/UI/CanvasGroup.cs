namespace Zoo.Engine.UI;

/// <summary>Alpha, interactivity and raycast blocking for an element and everything under it.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _alpha;
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one no longer apply.</summary>
    public bool IgnoreParentGroups { get; set; }
}
