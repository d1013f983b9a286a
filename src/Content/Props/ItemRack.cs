using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Props;

/// <summary>
/// The item rack of the player's cage: a long table whose top carries one slot per item kind, each kept filled by a
/// <see cref="PickupSpawner"/>. An item taken from its slot is the player's to use; when it goes back to its pool (the
/// level reset after a death) a fresh one lies in the slot again.
/// </summary>
public static class ItemRack
{
    public const float TopHeight = 0.9f;
    public const float SlotSpacing = 0.45f;

    /// <summary>Builds the rack at <paramref name="position"/> (the foot of its middle), its top running along its local x.</summary>
    public static IReadOnlyList<PickupSpawner> Build(Scene scene, Vector3 position, Quaternion rotation, IReadOnlyList<PickupKind> kinds, Transform? parent = null)
    {
        var wood = ZooKit.Toon(new Color(0.55f, 0.38f, 0.22f), "Rack Wood");
        var root = scene.CreateObject("Item Rack", parent);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        var width = (Math.Max(1, kinds.Count) * SlotSpacing) + 0.2f;
        Board(scene, root.Transform, "Top", new Vector3(0f, TopHeight - 0.025f, 0f), new Vector3(width, 0.05f, 0.5f), wood);
        Board(scene, root.Transform, "Leg Left", new Vector3((-width * 0.5f) + 0.05f, (TopHeight - 0.05f) * 0.5f, 0f), new Vector3(0.06f, TopHeight - 0.05f, 0.45f), wood);
        Board(scene, root.Transform, "Leg Right", new Vector3((width * 0.5f) - 0.05f, (TopHeight - 0.05f) * 0.5f, 0f), new Vector3(0.06f, TopHeight - 0.05f, 0.45f), wood);

        var result = new List<PickupSpawner>();
        var start = -((kinds.Count - 1) * SlotSpacing) * 0.5f;
        for (var i = 0; i < kinds.Count; i++)
        {
            result.Add(Slot(scene, root.Transform, kinds[i], new Vector3(start + (i * SlotSpacing), TopHeight + 0.12f, 0f)));
        }

        return result;
    }

    /// <summary>One slot holding <paramref name="kind"/> at a local point above the top.</summary>
    public static PickupSpawner Slot(Scene scene, Transform parent, PickupKind kind, Vector3 localPosition)
    {
        var slotObject = scene.CreateObject("Slot " + kind, parent);
        slotObject.SetActive(false);
        slotObject.Transform.LocalPosition = localPosition;
        var detector = slotObject.AddComponent<SphereCollider>();
        detector.Radius = 0.15f;
        detector.IsTrigger = true;
        var socket = slotObject.AddComponent<Socket>();
        socket._detectorArea = detector;
        socket._pickupLayerMask = PhysicsLayers.Mask(PhysicsLayers.PlayerHand);

        // Only the spawner puts an item here; the player's own items are not taken in.
        socket._category = default;
        socket.OnValidate();
        var spawner = slotObject.AddComponent<PickupSpawner>();
        spawner._pickupType = kind;
        spawner.socket = socket;
        slotObject.SetActive(true);
        return spawner;
    }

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
