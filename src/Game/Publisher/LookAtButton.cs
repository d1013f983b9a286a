using Interface;
using Zoo.Engine;

namespace Publisher;

/// <summary>A world button that may be ad-gated: hovering marks it and raises its hover listeners.</summary>
public class LookAtButton : Component, IWorldButton
{
    /// <summary>Marks the button as ad-gated (the grab button shows the ad badge while it is aimed at).</summary>
    public bool IsAd = true;

    /// <summary>Authored hover and de-hover listeners.</summary>
    public readonly List<Action> OnHoverEvents = new();
    public readonly List<Action> OnDeHoverEvents = new();

    public bool IsHovered { get; private set; }

    public new Transform Transform => base.Transform;

    public void OnHover()
    {
        IsHovered = true;
        foreach (var listener in OnHoverEvents)
        {
            listener();
        }
    }

    public void OnDeHover()
    {
        IsHovered = false;
        foreach (var listener in OnDeHoverEvents)
        {
            listener();
        }
    }
}
