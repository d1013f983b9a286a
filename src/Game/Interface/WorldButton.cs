using Effects;
using Zoo.Engine;

namespace Interface;

/// <summary>A world button aimed at by the player's hand: hovering shows its label and outline.</summary>
public class WorldButton : Component, IWorldButton
{
    public SceneObject? _label;
    public OutlineRenderer? _outline;

    /// <summary>Raised on the press of the grab control while hovered (set up by the scene).</summary>
    public event Action? OnPress;

    public bool IsHovered { get; private set; }

    public new Transform Transform => base.Transform;

    public void OnHover()
    {
        IsHovered = true;
        _label?.SetActive(true);
        _outline?.Activate();
    }

    public void OnDeHover()
    {
        IsHovered = false;
        _label?.SetActive(false);
        _outline?.Deactivate();
    }

    public void Press() => OnPress?.Invoke();

    protected override void OnCreate() => _label?.SetActive(false);
}
