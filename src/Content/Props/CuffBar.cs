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
/// A metal bar 1.6 m tall with a cuff socket a metre up: a cuff let go there snaps round it and stops colliding with
/// it, and a character cuffed to the other cuff is dragged toward the bar. It stands on its own (not in the batched
/// bars), so its collider and socket stay its own.
/// </summary>
public static class CuffBar
{
    public const float Height = 1.6f;
    public const float SocketHeight = 1f;
    private const float Radius = 0.03f;

    public static HandcuffsCage Build(Scene scene, Vector3 position)
    {
        var bar = scene.CreateObject("Cuff Bar");
        bar.Layer = PhysicsLayers.MetalBar;
        bar.Transform.Position = position + new Vector3(0f, Height * 0.5f, 0f);
        var capsule = bar.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = Height;
        var look = scene.CreateObject("Look", bar.Transform);
        look.Transform.LocalScale = new Vector3(Radius * 2f, Height * 0.5f, Radius * 2f);
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(PrimitiveType.Cylinder);
        renderer.SharedMaterial = ZooKit.Toon(new Color(0.35f, 0.37f, 0.42f), "Cuff Bar", 0.5f);

        bar.SetActive(false);
        var point = scene.CreateObject("Cuff Point", bar.Transform);
        point.Transform.LocalPosition = new Vector3(0f, SocketHeight - (Height * 0.5f), 0f);
        var detector = bar.AddComponent<SphereCollider>();
        detector.Center = point.Transform.LocalPosition;
        detector.Radius = 0.15f;
        detector.IsTrigger = true;
        var socket = bar.AddComponent<SocketJoint>();
        socket._detectorArea = detector;
        socket._attachPoint = point.Transform;
        socket._pickupLayerMask = PhysicsLayers.Mask(PhysicsLayers.PlayerHand);
        socket._category = BitFlags.FromIndices((int)SocketCategory.Handcuffs);
        socket.OnValidate();
        var cage = bar.AddComponent<HandcuffsCage>();
        cage._socket = socket;
        cage._collider = capsule;
        bar.SetActive(true);
        return cage;
    }
}
