using Effects;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Items;

/// <summary>
/// The glint of an item a character carries in a hand or on the belt: a shine outline on a child object, switched
/// off until the carrier's shine module switches it on at the cage (it outlines the item's parts and lights up as
/// soon as its object is on).
/// </summary>
public static class ItemShine
{
    public const string ObjectName = "Shine";

    private static readonly Lazy<Material> ShineMaterial = new(() => new Material("Zoo/Shine") { Name = "Item Shine" });

    public static ShineOutlineRenderer Add(SceneObject item, OutlineRenderer parts)
    {
        var obj = item.Scene.CreateObject(ObjectName, item.Transform);
        obj.SetActive(false);
        var shine = obj.AddComponent<ShineOutlineRenderer>();
        shine.renderersToOutline.AddRange(parts.renderersToOutline);
        shine.autoActivateOnStart = true;
        shine.quad = PrimitiveMeshes.Get(PrimitiveType.Quad);
        shine.shineMaterial = ShineMaterial.Value;
        shine.outlineColor = new Color(1f, 0.95f, 0.6f);
        shine.outlineWidth = 0.8f;
        shine.additionalPulseWidth = 1.2f;
        shine.useOutlineAnimation = true;
        return shine;
    }
}
