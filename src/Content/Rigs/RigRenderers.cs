using System.Collections.Concurrent;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Rigs;

/// <summary>
/// Draws rigs built from primitive parts. A rig gets a head renderer (on "HeadMesh", beside the face's blendshape set:
/// every part below the head bone), a body renderer (on "BodyMesh": every other part) — both skinned renderers whose
/// rigid parts follow the part objects, so bones and the face rig move them — and one mesh renderer per eye white,
/// so each eye can be tinted alone. A loose part gets a mesh renderer. Parts of one colour share one toon material.
/// </summary>
public static class RigRenderers
{
    private static readonly ConcurrentDictionary<Color, Material> SharedMaterials = new();

    public static void Attach(CharacterRig rig)
    {
        var head = rig.Face.SceneObject.AddComponent<SkinnedMeshRenderer>();
        head.RootBone = rig.Head;
        var bodyObject = rig.SceneObject.Scene.CreateObject("BodyMesh", rig.Transform);
        var body = bodyObject.AddComponent<SkinnedMeshRenderer>();
        foreach (var part in rig.Parts)
        {
            var name = part.SceneObject.Name;
            if (name is "LeftEyeWhite" or "RightEyeWhite")
            {
                var eye = Attach(part);
                if (name == "LeftEyeWhite")
                {
                    rig.LeftEyeRenderer = eye;
                }
                else
                {
                    rig.RightEyeRenderer = eye;
                }

                continue;
            }

            var target = rig.Head != null && part.Transform.IsChildOf(rig.Head) ? head : body;
            target.AddRigidPart(part.Transform, PrimitiveMeshes.Get(TypeOf(part.Shape)), MaterialFor(part.Color), Matrix4x4.CreateScale(MeshScale(part)));
        }

        rig.HeadRenderer = head;
        rig.BodyRenderer = body;
    }

    /// <summary>A mesh renderer for one part (the part object takes the part's size as its scale).</summary>
    public static MeshRenderer Attach(RigPartVisual part)
    {
        var renderer = part.SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(TypeOf(part.Shape));
        renderer.SharedMaterial = MaterialFor(part.Color);
        part.Transform.LocalScale = MeshScale(part);
        return renderer;
    }

    public static Material MaterialFor(Color color) => SharedMaterials.GetOrAdd(color, c => Material.Toon(c, "Rig " + c));

    /// <summary>The shared primitives are 1 m across, capsules and cylinders 2 m tall.</summary>
    private static Vector3 MeshScale(RigPartVisual part) => part.Shape is PrimitiveShape.Capsule or PrimitiveShape.Cylinder
        ? new Vector3(part.Size.X, part.Size.Y * 0.5f, part.Size.Z)
        : part.Size;

    private static PrimitiveType TypeOf(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => PrimitiveType.Sphere,
        PrimitiveShape.Capsule => PrimitiveType.Capsule,
        PrimitiveShape.Cylinder => PrimitiveType.Cylinder,
        _ => PrimitiveType.Cube,
    };
}
