using System.Numerics;
using Effects;
using GeneralTools;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Items;

/// <summary>
/// What lives and lies about in the cage: dung that can be thrown and bursts, and the stain types droppings leave on
/// the characters.
/// </summary>
public static class CreatureItems
{
    private static readonly Lazy<Material> DungMaterial = new(() => Material.Toon(new Color(0.4f, 0.27f, 0.12f), "Dung"));

    public static IEnumerable<Template> All() => new[] { Dung() };

    /// <summary>A lump of dung, 0.25 kg: picked up and thrown, it bursts on a character or on a hard landing.</summary>
    public static Template Dung() => UsableItems.Small(PickupKind.Dung, 0.25f, new Vector3(0.09f, 0.05f, 0.08f), root =>
    {
        UsableItems.Part(root, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.09f, 0.05f, 0.08f), DungMaterial.Value);
        UsableItems.Part(root, PrimitiveType.Sphere, new Vector3(0.01f, 0.03f, 0f), new Vector3(0.055f, 0.035f, 0.05f), DungMaterial.Value);
        var item = root.GetComponent<PickupPoolingItem>()!;
        item._overrideItemCount = true;
        item._poolingItemCount = new global::Interaction.PoolingItemCount(5, 5, false, false);
        var shit = root.AddComponent<Shit>();
        shit._particles = ParticleKind.Splash;
        shit._sound = ItemSounds.Splat();
    });

    /// <summary>The stains: white-grey from the pigeon, brown from dung; three or four dabs within 2 cm.</summary>
    public static Veltrane.Actors.SkinShitType[] StainTypes() =>
    [
        new()
        {
            _brushSize = new Vector2(0.025f, 0.045f),
            _color0 = new Color(0.92f, 0.92f, 0.86f, 0.95f),
            _color1 = new Color(0.75f, 0.76f, 0.7f, 0.9f),
            _poopPickupTypes = BitFlags.Of(PickupKind.Dropping),
        },
        new()
        {
            _brushSize = new Vector2(0.035f, 0.06f),
            _color0 = new Color(0.36f, 0.24f, 0.1f, 0.95f),
            _color1 = new Color(0.5f, 0.35f, 0.15f, 0.9f),
            _poopPickupTypes = BitFlags.Of(PickupKind.Dung),
        },
    ];
}
