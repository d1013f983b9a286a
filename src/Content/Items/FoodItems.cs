using System.Numerics;
using GeneralTools;
using Veltrane.Zoo;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Items;

/// <summary>Food the machine hands out: a sandwich eaten in three bites and a mushroom eaten cap by cap.</summary>
public static class FoodItems
{
    private static readonly Lazy<Material> Bread = new(() => Material.Toon(new Color(0.92f, 0.78f, 0.5f), "Sandwich"));
    private static readonly Lazy<Material> Cap = new(() => Material.Toon(new Color(0.85f, 0.2f, 0.15f), "Mushroom Cap"));
    private static readonly Lazy<Material> Stem = new(() => Material.Toon(new Color(0.95f, 0.93f, 0.85f), "Mushroom Stem"));

    public static IEnumerable<Template> All() => new[] { Sandwich(), Mushroom() };

    /// <summary>A sandwich, 0.2 kg; each bite shows a shorter piece.</summary>
    public static Template Sandwich() => UsableItems.Small(PickupKind.Sandwich, 0.2f, new Vector3(0.12f, 0.05f, 0.1f), root =>
    {
        var food = root.AddComponent<EdibleFood>();
        var pieces = new List<MeshFilter>();
        foreach (var width in new[] { 0.12f, 0.08f, 0.04f })
        {
            var piece = root.Scene.CreateObject("Piece " + width.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), root.Transform);
            piece.Transform.LocalScale = new Vector3(width, 0.05f, 0.1f);
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
            renderer.SharedMaterial = Bread.Value;
            var filter = piece.AddComponent<MeshFilter>();
            filter.SharedMesh = renderer.Mesh;
            pieces.Add(filter);
        }

        food._meshFilter = pieces.ToArray();
        food._biteSound = ZooSounds.Munch();
        food._burpSound = ItemSounds.Coo();
        root.Tag = Zoo.Content.Definitions.ZooTags.HitSource;
    });

    /// <summary>A red-capped mushroom of three cap pieces on a stem.</summary>
    public static Template Mushroom() => UsableItems.Small(PickupKind.Mushroom, 0.1f, new Vector3(0.1f, 0.12f, 0.1f), root =>
    {
        UsableItems.Part(root, PrimitiveType.Cylinder, new Vector3(0f, -0.02f, 0f), new Vector3(0.03f, 0.04f, 0.03f), Stem.Value);
        var parts = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var piece = root.Scene.CreateObject("Cap " + i, root.Transform);
            piece.Transform.LocalPosition = new Vector3(0f, 0.03f + (i * 0.015f), 0f);
            piece.Transform.LocalScale = new Vector3(0.1f - (i * 0.025f), 0.02f, 0.1f - (i * 0.025f));
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMeshes.Get(PrimitiveType.Sphere);
            renderer.SharedMaterial = Cap.Value;
            parts.Add(piece);
        }

        var mushroom = root.AddComponent<Muhamor>();
        mushroom._parts = parts.ToArray();
        mushroom._biteSound = ZooSounds.Munch();
    });
}
