using System.Collections.Concurrent;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Rigs;

/// <summary>
/// Draws rigs built from primitive parts. A rig gets a head renderer (on "HeadMesh", beside the face's blendshape set:
/// every part below the head bone), a body renderer (on "BodyMesh": every other part), both skinned meshes welded
/// from the parts (<see cref="RigSkin"/>) so bones and the face rig move them, and one mesh renderer per eye white,
/// so each eye can be tinted alone. A loose part gets a mesh renderer. Rigs of one skin tone share one toon material.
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
        var headParts = new List<RigPartVisual>();
        var bodyParts = new List<RigPartVisual>();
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

            (rig.Head != null && part.Transform.IsChildOf(rig.Head) ? headParts : bodyParts).Add(part);
        }

        rig.SetSkinParts(head, headParts);
        rig.SetSkinParts(body, bodyParts);
        rig.HeadRenderer = head;
        rig.BodyRenderer = body;
        Skin(rig, head, _ => 0, [MaterialFor(rig.SkinTone ?? Color.White)]);
        Skin(rig, body, _ => 0, [MaterialFor(rig.SkinTone ?? Color.White)]);
    }

    /// <summary>
    /// (Re)welds the skinned mesh of one of the rig's renderers from its parts: sub-mesh by <paramref name="subMeshOf"/>
    /// (-1 leaves a part out), one material per sub-mesh, with the rig's build shapes.
    /// </summary>
    public static void Skin(CharacterRig rig, SkinnedMeshRenderer renderer, Func<RigPartVisual, int> subMeshOf, Material[] materials)
    {
        var parts = rig.SkinPartsOf(renderer);
        var bindSpace = renderer.RootBone ?? renderer.Transform;
        var name = (renderer == rig.HeadRenderer ? "Head" : "Body") + " " + rig.SceneObject.Name;
        var (mesh, bones) = RigSkin.Weld(parts, rig.Parts, bindSpace, rig.SkinTone, subMeshOf, materials.Length, rig.Builds, name);
        renderer.SharedMesh = mesh;
        renderer.Bones = bones;
        renderer.SharedMaterials = materials;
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
    internal static Vector3 MeshScale(RigPartVisual part) => part.Shape is PrimitiveShape.Capsule or PrimitiveShape.Cylinder
        ? new Vector3(part.Size.X, part.Size.Y * 0.5f, part.Size.Z)
        : part.Size;

    internal static PrimitiveType TypeOf(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => PrimitiveType.Sphere,
        PrimitiveShape.Capsule => PrimitiveType.Capsule,
        PrimitiveShape.Cylinder => PrimitiveType.Cylinder,
        _ => PrimitiveType.Cube,
    };
}
