using Zoo.Engine.Rendering;

namespace GeneralTools;

/// <summary>Swaps renderers when its activity controller wakes or sleeps the object.</summary>
public sealed class ObjectActivityLODs : Zoo.Engine.Component, IActivationHandler
{
    public Renderer[] renderersOnActive = Array.Empty<Renderer>();
    public Renderer[] renderersOnInactive = Array.Empty<Renderer>();

    /// <summary>The active set on, then the inactive set off.</summary>
    public void OnActivateObject()
    {
        Switch(renderersOnActive, true);
        Switch(renderersOnInactive, false);
    }

    /// <summary>The active set off, then the inactive set on.</summary>
    public void OnDeactivateObject()
    {
        Switch(renderersOnActive, false);
        Switch(renderersOnInactive, true);
    }

    private static void Switch(Renderer[] renderers, bool on)
    {
        foreach (var renderer in renderers)
        {
            if (renderer is { IsDestroyed: false })
            {
                renderer.Enabled = on;
            }
        }
    }
}
