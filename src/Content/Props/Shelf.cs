using System.Numerics;
using GeneralTools;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Props;

/// <summary>A wooden shelf whose board carries item slots, each filled from the pickup pool with one kind.</summary>
public static class Shelf
{
    /// <summary>One slot: the kind it holds and whether that kind waits for its unlock.</summary>
    public readonly record struct Slot(PickupKind Kind, bool RequireUnlock);

    public const float BoardHeight = 1.05f;
    public const float SlotSpacing = 0.55f;

    /// <summary>
    /// Builds the shelf at <paramref name="position"/> (the foot of its middle), its board running along the shelf's
    /// local x, and returns its slots in order.
    /// </summary>
    public static IReadOnlyList<ItemSocket> Build(Scene scene, Vector3 position, Quaternion rotation, IReadOnlyList<Slot> slots, Transform? parent = null)
    {
        var root = BuildBoards(scene, position, rotation, slots.Count, parent);
        var result = new List<ItemSocket>();
        var start = SlotX(0, slots.Count);
        for (var i = 0; i < slots.Count; i++)
        {
            var slotObject = scene.CreateObject("Slot " + slots[i].Kind, root.Transform);
            slotObject.SetActive(false);
            slotObject.Transform.LocalPosition = new Vector3(start + (i * SlotSpacing), BoardHeight + 0.03f, 0f);
            var detector = slotObject.AddComponent<SphereCollider>();
            detector.Radius = 0.3f;
            detector.Center = new Vector3(0f, 0.15f, 0f);
            detector.IsTrigger = true;
            var slot = slotObject.AddComponent<ItemSocket>();
            slot._detectorArea = detector;
            slot._pickupLayerMask = PhysicsLayers.Mask(PhysicsLayers.PlayerHand);
            slot.pickupType = slots[i].Kind;
            slot.requireUnlock = slots[i].RequireUnlock;
            slot.OnValidate();
            slotObject.SetActive(true);
            result.Add(slot);
        }

        return result;
    }

    /// <summary>The shelf's boards alone, sized for <paramref name="slotCount"/> slots; returns its root.</summary>
    public static SceneObject BuildBoards(Scene scene, Vector3 position, Quaternion rotation, int slotCount, Transform? parent = null, string name = "Shelf")
    {
        var wood = ZooKit.Toon(new Color(0.6f, 0.42f, 0.25f), "Shelf Wood");
        var root = scene.CreateObject(name, parent);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        var width = Math.Max(1, slotCount) * SlotSpacing + 0.2f;
        Board(scene, root.Transform, "Board", new Vector3(0f, BoardHeight, 0f), new Vector3(width, 0.05f, 0.4f), wood);
        Board(scene, root.Transform, "Top", new Vector3(0f, BoardHeight + 0.75f, 0f), new Vector3(width, 0.05f, 0.4f), wood);
        Board(scene, root.Transform, "Side Left", new Vector3(-width * 0.5f, (BoardHeight + 0.8f) * 0.5f, 0f), new Vector3(0.05f, BoardHeight + 0.8f, 0.4f), wood);
        Board(scene, root.Transform, "Side Right", new Vector3(width * 0.5f, (BoardHeight + 0.8f) * 0.5f, 0f), new Vector3(0.05f, BoardHeight + 0.8f, 0.4f), wood);
        return root;
    }

    /// <summary>The local x of slot <paramref name="index"/> of <paramref name="count"/> along the board.</summary>
    public static float SlotX(int index, int count) => (-((count - 1) * SlotSpacing) * 0.5f) + (index * SlotSpacing);

    private static void Board(Scene scene, Transform parent, string name, Vector3 localCentre, Vector3 size, Material material)
    {
        var board = scene.CreateObject(name, parent);
        board.Transform.LocalPosition = localCentre;
        var look = scene.CreateObject("Look", board.Transform);
        look.Transform.LocalScale = size;
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        renderer.SharedMaterial = material;
        board.AddComponent<BoxCollider>().Size = size;
    }
}
