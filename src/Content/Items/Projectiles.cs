using System.Numerics;
using Effects;
using GeneralTools;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Items;

/// <summary>The dart and the dart board it is thrown at.</summary>
public static class Projectiles
{
    private static readonly Lazy<Material> Red = new(() => Material.Toon(new Color(0.85f, 0.15f, 0.15f), "Dart Flight"));
    private static readonly Lazy<Material> Steel = new(() => Material.Toon(new Color(0.75f, 0.77f, 0.8f), "Dart Tip"));
    private static readonly Lazy<Material> Cork = new(() => Material.Toon(new Color(0.8f, 0.7f, 0.5f), "Dart Board"));
    private static readonly Lazy<Material> Ring = new(() => Material.Toon(new Color(0.15f, 0.45f, 0.2f), "Dart Board Ring"));

    public static IEnumerable<Template> All() => new[] { Dart() };

    /// <summary>A dart, 20 cm, 30 g, its tip along +z: thrown at 4 m/s or faster, its tip sticks where it meets.</summary>
    public static Template Dart() => UsableItems.Small(PickupKind.Darts, 0.03f, new Vector3(0.02f, 0.02f, 0.16f), root =>
    {
        UsableItems.Part(root, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.012f, 0.08f, 0.012f), Red.Value, Quat.Euler(90f, 0f, 0f));
        UsableItems.Part(root, PrimitiveType.Cube, new Vector3(0f, 0f, -0.07f), new Vector3(0.04f, 0.002f, 0.04f), Red.Value);
        var tip = root.Scene.CreateObject("Tip", root.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 0.095f);
        UsableItems.Part(tip, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.008f), Steel.Value);
        var tipCollider = tip.AddComponent<SphereCollider>();
        tipCollider.Radius = 0.01f;
        root.GetComponent<Rigidbody>()!.UseContinuousCollision = true;
        var dart = root.AddComponent<Darts>();
        dart._hitCollider = tipCollider;
        dart._hitGreater = false;
        dart._hitVelocity = 4f;
    });

    /// <summary>A round dart board on a wall, its face toward <paramref name="rotation"/>'s forward axis.</summary>
    public static SceneObject DartBoard(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var board = scene.CreateObject("Dart Board", parent);
        board.Transform.Position = position;
        board.Transform.Rotation = rotation;
        board.AddComponent<DartsTarget>();
        var collider = board.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.5f, 0.5f, 0.04f);
        UsableItems.Part(board, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.02f, 0.5f), Cork.Value, Quat.Euler(90f, 0f, 0f));
        UsableItems.Part(board, PrimitiveType.Cylinder, new Vector3(0f, 0f, 0.012f), new Vector3(0.3f, 0.005f, 0.3f), Ring.Value, Quat.Euler(90f, 0f, 0f));
        UsableItems.Part(board, PrimitiveType.Cylinder, new Vector3(0f, 0f, 0.016f), new Vector3(0.08f, 0.005f, 0.08f), Red.Value, Quat.Euler(90f, 0f, 0f));
        return board;
    }
}
