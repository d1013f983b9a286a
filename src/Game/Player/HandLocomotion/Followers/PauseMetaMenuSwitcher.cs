/*
 * Switches the renderers on its object and children with application focus, through their enabled
 * flag and not the objects' active state.
 */
using Zoo.Engine;
using Zoo.Engine.Rendering;

/// <summary>Hides its renderers while the application is out of focus.</summary>
public sealed class PauseMetaMenuSwitcher : Component
{
    private Renderer[] _renderers = [];

    /// <summary>
    /// Gathered once at creation, inactive children included; renderers added later are not
    /// switched.
    /// </summary>
    protected override void OnCreate() => _renderers = SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true).ToArray();

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            ShowAll();
        }
        else
        {
            HideAll();
        }
    }

    public void ShowAll() => SetAll(true);

    public void HideAll() => SetAll(false);

    public void HideAllWithCondition() => HideAll();

    private void SetAll(bool on)
    {
        foreach (var renderer in _renderers)
        {
            renderer.Enabled = on;
        }
    }
}
