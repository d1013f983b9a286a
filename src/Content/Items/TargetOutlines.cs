using Effects;
using Veltrane.VR;
using Zoo.Engine;

namespace Zoo.Content.Items;

/// <summary>
/// The guide's outline of an item: a second outline of the item's renderers (those of its hover outline, or all of
/// them when that lists none), added after the hover outline so that one stays the item's first. The guide sets its
/// width and colour while the item is its target.
/// </summary>
public static class TargetOutlines
{
    public static OutlineRenderer Add(Pickup pickup, OutlineRenderer hover)
    {
        ArgumentNullException.ThrowIfNull(pickup);
        ArgumentNullException.ThrowIfNull(hover);
        // A skinned item (the rubber chicken) is outlined as drawn.
        var outline = OutlineRenderer.AddNecessaryComponent(pickup.SceneObject);
        if (hover.renderersToOutline.Count > 0)
        {
            outline.renderersToOutline.Clear();
            outline.renderersToOutline.AddRange(hover.renderersToOutline);
        }

        outline.outlineColor = new Color(1f, 0.85f, 0.2f);
        pickup.targetOutline = outline;
        return outline;
    }
}
