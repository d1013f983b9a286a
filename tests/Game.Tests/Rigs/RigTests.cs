/*
 * Builds the character rigs in a headless host and checks what other code looks up on them: named
 * bones, sockets, face shapes, welded skin parts and the showcase scene. RigNames and TemplateOf
 * together turn a test case's name into a template, and the skinning and clip tests share them.
 * The face test measures vertices of the skinned head mesh, because the face shapes deform the
 * mesh while the part transforms stay still. Where a log is captured, it is opened before the rigs
 * are built, so that warnings from building count too.
 */
using System.Numerics;
using Zoo.Content.Clips;
using Zoo.Content.Rigs;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Zoo.Game.Tests.Rigs;

public sealed class RigTests
{
    /// <summary>
    /// Each name needs its own arm in TemplateOf; only LittleMonkey relies on the default one. A
    /// rig added here without an arm would be tested as a little monkey.
    /// </summary>
    public static TheoryData<string> RigNames => new() { "Player", "Visitor", "Police", "Swat", "Elephant", "LittleMonkey" };

    internal static Template TemplateOf(string name) => name switch
    {
        "Player" => PrimateRig.Template(),
        "Visitor" => HumanRig.Template(HumanOutfit.Visitor),
        "Police" => HumanRig.Template(HumanOutfit.Police),
        "Swat" => HumanRig.Template(HumanOutfit.Swat),
        "Elephant" => ElephantRig.Template(),
        _ => LittleMonkeyRig.Template(),
    };

    [Theory]
    [MemberData(nameof(RigNames))]
    public void Every_rig_names_its_parts_and_carries_a_face_with_every_blendshape(string name)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var rig = TemplateOf(name).Instantiate(host.Scene).GetComponent<CharacterRig>()!;
        host.StepFrames(2);
        foreach (var bone in new[] { rig.Head, rig.Jaw, rig.LeftEye, rig.RightEye, rig.LeftHand, rig.RightHand, rig.LeftFoot, rig.RightFoot })
        {
            Assert.NotNull(bone);
        }

        Assert.Same(rig.Head, rig.Animator.GetBoneTransform(HumanBone.Head));
        // Compares order as well as content, because a shape's position in FaceShapes.Names is
        // also used as its index on the face.
        Assert.Equal(FaceShapes.Names, Enumerable.Range(0, rig.Face.BlendShapeCount).Select(rig.Face.GetBlendShapeName));
        Assert.NotNull(rig.FaceRig.LeftLid);
        Assert.NotNull(rig.FaceRig.Mouth);
        Assert.True(rig.Parts.Count > 20);
        Assert.All(rig.Parts, p => Assert.True(p.Size.X > 0f && p.Size.Y > 0f && p.Size.Z > 0f));
        var head = rig.SkinPartsOf(rig.HeadRenderer!);
        // With 30 parts, for example, the head and body skins must share 28 between them, so a
        // part that is welded twice or left out changes the sum.
        Assert.Equal(rig.Parts.Count - 2, head.Count + rig.SkinPartsOf(rig.BodyRenderer!).Count); // eye whites draw alone
        Assert.NotNull(rig.LeftEyeRenderer);
        Assert.All(head, p => Assert.True(p.Transform.IsChildOf(rig.Head!)));
        Assert.True(rig.HeadRenderer!.IsSkinned && rig.BodyRenderer!.IsSkinned);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(HumanOutfit.Visitor)]
    [InlineData(HumanOutfit.Swat)]
    public void Humans_carry_the_thirteen_socket_points_in_order(HumanOutfit outfit)
    {
        using var host = new HeadlessHost();
        var rig = HumanRig.Template(outfit).Instantiate(host.Scene).GetComponent<CharacterRig>()!;
        // Filtering the list by what the rig can resolve and getting the same list back means that
        // no socket is missing; the count below then rules out extra ones.
        Assert.Equal(SocketNames.All, SocketNames.All.Where(s => rig.GetSocket(s) != null));
        Assert.Equal(13, rig.Sockets.Count);
        Assert.True(rig.GetSocket(SocketNames.RightHand)!.IsChildOf(rig.RightHand!));
        Assert.True(rig.GetSocket(SocketNames.Hat)!.Position.Y > rig.Head!.Position.Y);
    }

    [Fact]
    public void The_face_follows_its_blendshape_weights_as_shapes_of_the_head_mesh()
    {
        using var host = new HeadlessHost();
        var rig = HumanRig.Template(HumanOutfit.Visitor).Instantiate(host.Scene).GetComponent<CharacterRig>()!;
        host.StepFrame();
        var head = rig.HeadRenderer!;
        var face = rig.FaceRig;
        var lidScale = face.LeftLid!.LocalScale;
        var parts = rig.SkinPartsOf(head);
        // Returns a new array on each call, so the rest pose kept from the first call isn't
        // overwritten by later ones.
        Vector3[] Posed()
        {
            var posed = new Vector3[head.SharedMesh!.VertexCount];
            head.SkinVertices(posed, default);
            return posed;
        }

        // The extent along the head's up (or right) of one welded part's vertices.
        float Extent(Vector3[] posed, string part, Vector3 axis)
        {
            var visual = parts.First(p => p.SceneObject.Name == part);
            // The welded mesh holds its parts' vertices one after another in the order of parts,
            // so a part starts at the sum of the counts before it. After two parts of 24 vertices,
            // the third starts at 48.
            var first = parts.TakeWhile(p => p != visual).Sum(p => RigSkin.PrimitiveOf(p, 0).VertexCount);
            var along = posed.Skip(first).Take(RigSkin.PrimitiveOf(visual, 0).VertexCount).Select(p => Vector3.Dot(p, axis)).ToArray();
            return along.Max() - along.Min();
        }

        // Taken once, so that the rest and posed extents are measured along the same axes.
        var up = rig.Head!.Up;
        var right = rig.Head.Right;
        var rest = Posed();
        rig.Face.SetBlendShapeWeight("BlinkLeft", 100f);
        rig.Face.SetBlendShapeWeight("Smile", 100f);
        rig.Face.SetBlendShapeWeight("A", 100f);
        host.StepFrame();
        var posed = Posed();
        Assert.True(Extent(posed, "LeftLid", up) > Extent(rest, "LeftLid", up) * 20f);
        // The right lid is the control: a left blink must not reach it.
        Assert.Equal(Extent(rest, "RightLid", up), Extent(posed, "RightLid", up), 4);
        Assert.True(Extent(posed, "Mouth", right) > Extent(rest, "Mouth", right) * 1.4f);
        Assert.True(Extent(posed, "Mouth", up) > Extent(rest, "Mouth", up) * 3f);

        // Every level of the head takes the weights; the feature parts themselves stay where they were welded.
        foreach (var level in rig.LevelsOf(head))
        {
            // The face shapes sit as one block in the mesh, after any others. If the block starts
            // at 2 and the name is fifth in the list, with index 4, the weight is at 6.
            Assert.Equal(100f, level.GetBlendShapeWeight(FaceRig.FirstShapeOf(level.SharedMesh!) + FaceShapes.Names.ToList().IndexOf("BlinkLeft")));
        }

        Assert.Equal(lidScale, face.LeftLid.LocalScale);
        rig.Face.SetBlendShapeWeight("BlinkLeft", 0f);
        host.StepFrame();
        // Smile and A are still at full weight here, so this also shows that the lid depends on
        // its own shape only.
        Assert.Equal(Extent(rest, "LeftLid", up), Extent(Posed(), "LeftLid", up), 4);
    }

    [Fact]
    public void The_showcase_scene_builds_and_runs_clean()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        host.LoadScene(RigsScene.Name, RigsScene.Build);
        host.StepFrames(120);
        var rigs = host.Scene.RootObjects.Select(o => o.GetComponent<CharacterRig>()).OfType<CharacterRig>().ToList();
        Assert.Equal(7, rigs.Count);
        // Seven rigs come down to four kinds once duplicates are dropped. Sorting makes the check
        // independent of the order in which the scene creates them.
        Assert.Equal(new[] { RigKind.Player, RigKind.Human, RigKind.Elephant, RigKind.LittleMonkey }, rigs.Select(r => r.Kind).Distinct().Order());
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
        var visitor = rigs.First(r => r.Animator.GetCurrentAnimatorStateInfo(0).IsName("Waving"));
        Assert.True(visitor.RightHand!.Position.Y > visitor.Head!.Position.Y); // the waving hand is up
    }
}
