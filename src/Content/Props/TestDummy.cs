using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Props;

/// <summary>
/// A small training dummy on a post (its head at the height of the player's hand), facing its local +z: a socket on top of its head takes hats, one in front of its eyes
/// takes glasses. Items attached to it are parented to the dummy.
/// </summary>
public static class TestDummy
{
    public const float HeadHeight = 0.6f;
    public const float HeadRadius = 0.14f;

    /// <summary>The dummy and its two sockets.</summary>
    public sealed record Parts(SceneObject Root, Socket HatSocket, Socket GlassesSocket);

    public static Parts Build(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var cloth = ZooKit.Toon(new Color(0.85f, 0.78f, 0.6f), "Dummy Cloth");
        var pole = ZooKit.Toon(new Color(0.5f, 0.35f, 0.2f), "Dummy Pole");
        var root = scene.CreateObject("Test Dummy", parent);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        root.AddComponent<SocketableParent>();
        var torso = root.AddComponent<BoxCollider>();
        torso.Size = new Vector3(0.3f, 0.3f, 0.2f);
        torso.Center = new Vector3(0f, 0.33f, 0f);

        Look(scene, root.Transform, "Pole", PrimitiveType.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.06f, 0.1f, 0.06f), pole);
        Look(scene, root.Transform, "Foot", PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.3f, 0.02f, 0.3f), pole);
        Look(scene, root.Transform, "Torso", PrimitiveType.Capsule, new Vector3(0f, 0.33f, 0f), new Vector3(0.3f, 0.17f, 0.2f), cloth);
        Look(scene, root.Transform, "Head", PrimitiveType.Sphere, new Vector3(0f, HeadHeight, 0f), new Vector3(HeadRadius * 2f), cloth);
        var head = root.AddComponent<SphereCollider>();
        head.Radius = HeadRadius;
        head.Center = new Vector3(0f, HeadHeight, 0f);

        var hat = AddSocket(scene, root.Transform, "Hat Socket", new Vector3(0f, HeadHeight + HeadRadius - 0.03f, 0f), 0.4f, SocketCategory.Hat);
        AddHatPreview(scene, hat);
        var glasses = AddSocket(scene, root.Transform, "Glasses Socket", new Vector3(0f, HeadHeight + 0.03f, HeadRadius + 0.01f), 0.25f, SocketCategory.Glasses);
        return new Parts(root, hat, glasses);
    }

    private static Socket AddSocket(Scene scene, Transform parent, string name, Vector3 localPosition, float radius, SocketCategory category)
    {
        var o = scene.CreateObject(name, parent);
        o.SetActive(false);
        o.Transform.LocalPosition = localPosition;
        var detector = o.AddComponent<SphereCollider>();
        detector.Radius = radius;
        detector.IsTrigger = true;
        var socket = o.AddComponent<Socket>();
        socket._detectorArea = detector;
        socket._pickupLayerMask = PhysicsLayers.Mask(PhysicsLayers.PlayerHand);
        socket._category = BitFlags.FromIndices((int)category);
        socket._changeLayer = true;
        socket._changeLayerTo = PhysicsLayers.AttachedItem;
        socket.OnValidate();
        o.SetActive(true);
        return socket;
    }

    /// <summary>
    /// The socket preview of the hat socket: a pale ghost of a hat where the held hat will sit, shown while the
    /// socket would take it, and a stronger one while the hat hovers the socket (letting go there puts it on).
    /// </summary>
    private static void AddHatPreview(Scene scene, Socket socket)
    {
        var ghost = HatGhost(scene, socket.Transform, "Hat Preview", new Color(1f, 1f, 1f, 0.28f));
        var fill = HatGhost(scene, socket.Transform, "Hat Preview Fill", new Color(0.55f, 1f, 0.6f, 0.5f));
        var preview = socket.SceneObject.AddComponent<SocketPreview>();
        preview._socket = socket;
        preview._outline = ghost;
        preview._fill = fill;
    }

    private static SceneObject HatGhost(Scene scene, Transform socket, string name, Color color)
    {
        var material = new Material(Shader.Unlit, name) { Color = color };
        var ghost = scene.CreateObject(name, socket);
        Look(scene, ghost.Transform, "Brim", PrimitiveType.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(0.34f, 0.01f, 0.34f), material);
        Look(scene, ghost.Transform, "Crown", PrimitiveType.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(0.2f, 0.11f, 0.2f), material);
        foreach (var renderer in ghost.GetComponentsInChildren<MeshRenderer>())
        {
            renderer.CastShadows = false;
            renderer.ReceiveShadows = false;
        }

        ghost.SetActive(false);
        return ghost;
    }

    private static void Look(Scene scene, Transform parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material)
    {
        var look = scene.CreateObject(name, parent);
        look.Transform.LocalPosition = position;
        look.Transform.LocalScale = scale;
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(type);
        renderer.SharedMaterial = material;
    }
}
