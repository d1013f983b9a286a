using System.Collections.Concurrent;
using System.Numerics;
using Zoo.Engine;
using Veltrane.Actors;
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
        // Both skins are bound in the space of their objects on the rig's root.
        var head = rig.Face.SceneObject.AddComponent<SkinnedMeshRenderer>();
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

        // The lower levels of detail: the same parts welded from coarser primitives, the smallest left out.
        var heads = new SkinnedMeshRenderer[LevelHeights.Length];
        var bodies = new SkinnedMeshRenderer[LevelHeights.Length];
        (heads[0], bodies[0]) = (head, body);
        for (var level = 1; level < LevelHeights.Length; level++)
        {
            heads[level] = rig.SceneObject.Scene.CreateObject("HeadMesh LOD" + level, rig.Transform).AddComponent<SkinnedMeshRenderer>();
            bodies[level] = rig.SceneObject.Scene.CreateObject("BodyMesh LOD" + level, rig.Transform).AddComponent<SkinnedMeshRenderer>();
        }

        rig.SetLevels(head, heads);
        rig.FaceRig.Renderers = heads;
        rig.SetLevels(body, bodies);
        var group = rig.SceneObject.AddComponent<LodGroup>();
        // The eye whites are a few pixels across by the coarsest level: it leaves them out.
        var eyes = new Renderer?[] { rig.LeftEyeRenderer, rig.RightEyeRenderer }.OfType<Renderer>().ToArray();
        group.SetLods([.. Enumerable.Range(0, LevelHeights.Length).Select(l => new Lod(LevelHeights[l], l < LevelHeights.Length - 1 ? [heads[l], bodies[l], .. eyes] : [heads[l], bodies[l]]))]);
        rig.LodGroup = group;
        Skin(rig, head, _ => 0, [MaterialFor(rig.SkinTone ?? Color.White)]);
        Skin(rig, body, _ => 0, [MaterialFor(rig.SkinTone ?? Color.White)]);
    }

    /// <summary>
    /// Body mesh sets for <see cref="SkinMeshModule"/>: per look (a colour per part; null keeps the rig's own), the
    /// body welded at every level of detail with those colours, the head and eyes as they are. Entry 2 × i of a set
    /// holds level i's meshes, in the order of the level's renderers (the entries between repeat the level before).
    /// </summary>
    public static SkinMeshData[] MeshSets(CharacterRig rig, Func<RigPartVisual, int> subMeshOf, params Func<RigPartVisual, Color>?[] looks)
    {
        var group = rig.LodGroup!;
        var bodies = rig.LevelsOf(rig.BodyRenderer!);
        var sets = new List<SkinMeshData>();
        foreach (var look in looks)
        {
            var entries = new List<SkinMeshLOD>();
            for (var level = 0; level < group.Lods.Count; level++)
            {
                var meshes = group.Lods[level].Renderers.Select(r => r switch
                {
                    SkinnedMeshRenderer body when look != null && Array.IndexOf(bodies.ToArray(), body) is var at && at >= 0 => RigSkin.Weld(rig.SkinPartsOf(rig.BodyRenderer!),
                        rig.Parts, body.RootBone ?? body.Transform, rig.SkinTone, subMeshOf, body.SharedMaterialCount, rig.Builds, body.SharedMesh!.Name + " (set)", at, look).Mesh,
                    SkinnedMeshRenderer skinned => skinned.SharedMesh!,
                    MeshRenderer mesh => mesh.Mesh!,
                    _ => PrimitiveMeshes.Get(PrimitiveType.Cube),
                }).ToArray();
                if (level > 0)
                {
                    entries.Add(entries[^1]);
                }

                entries.Add(new SkinMeshLOD { _meshes = meshes });
            }

            sets.Add(new SkinMeshData { _lods = [.. entries] });
        }

        return [.. sets];
    }

    /// <summary>
    /// The screen heights (share of the screen) down to which each level of detail shows: a 1.75 m human is drawn in
    /// full within about 5 m, coarser to about 13 m, coarsest beyond.
    /// </summary>
    public static readonly float[] LevelHeights = [0.3f, 0.12f, 0.005f];

    /// <summary>
    /// (Re)welds the skinned mesh of one of the rig's renderers from its parts: sub-mesh by <paramref name="subMeshOf"/>
    /// (-1 leaves a part out), one material per sub-mesh, with the rig's build shapes; its lower levels of detail alike.
    /// </summary>
    public static void Skin(CharacterRig rig, SkinnedMeshRenderer renderer, Func<RigPartVisual, int> subMeshOf, Material[] materials)
    {
        var parts = rig.SkinPartsOf(renderer);
        var levels = rig.LevelsOf(renderer);
        for (var level = 0; level < levels.Count; level++)
        {
            var target = levels[level];
            var bindSpace = target.RootBone ?? target.Transform;
            var name = (renderer == rig.HeadRenderer ? "Head" : "Body") + " " + rig.SceneObject.Name + (level > 0 ? " LOD" + level : "");
            // The head carries the face's shapes, authored from its feature parts.
            var face = renderer == rig.HeadRenderer ? rig.FaceRig : null;
            var (mesh, bones) = RigSkin.Weld(parts, rig.Parts, bindSpace, rig.SkinTone, subMeshOf, materials.Length, rig.Builds, name, level, face: face);
            target.SharedMesh = mesh;
            target.Bones = bones;
            target.SharedMaterials = materials;
        }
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
