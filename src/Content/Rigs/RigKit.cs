/*
 * Creates the objects of a rig and records them on a CharacterRig component that the constructor
 * puts on the root. Callers add bones, then parts, sockets and a face in the bones' local frames,
 * and call Finish once at the end. Finish depends on that order: it binds the animator to the
 * existing bones, then lets RigRenderers weld the recorded parts into skinned meshes, which needs
 * the face to be there. The rig component is the shared state that the methods fill in.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Zoo.Content.Rigs;

/// <summary>Builds a rig's hierarchy on a root object: bones, visible parts, socket points and a face.</summary>
internal sealed class RigKit
{
    public RigKit(SceneObject root, RigKind kind)
    {
        Root = root;
        Rig = root.AddComponent<CharacterRig>();
        Rig.Kind = kind;
    }

    public SceneObject Root { get; }

    public CharacterRig Rig { get; }

    /// <summary>
    /// The position and the Euler angles in degrees are relative to the parent. Names matter,
    /// because the animator and the skeleton lookup in Finish find bones by them.
    /// </summary>
    public Transform Bone(string name, Transform parent, Vector3 localPosition, Vector3 euler = default)
    {
        var bone = Root.Scene.CreateObject(name, parent).Transform;
        bone.LocalPosition = localPosition;
        bone.LocalRotation = Quat.Euler(euler);
        return bone;
    }

    /// <summary>
    /// Makes a child object of the bone that carries the shape, and keeps the same values as a
    /// RigPart record. The size is stored and not applied as a scale. Only parts added before
    /// Finish end up in the welded meshes.
    /// </summary>
    public RigPartVisual Part(string name, Transform bone, PrimitiveShape shape, Vector3 size, Vector3 offset, Color color, Vector3 euler = default)
    {
        var part = new RigPart(name, bone.SceneObject.Name, shape, size, offset, euler, color);
        var obj = Root.Scene.CreateObject(name, bone);
        obj.Transform.LocalPosition = offset;
        obj.Transform.LocalRotation = Quat.Euler(euler);
        var visual = obj.AddComponent<RigPartVisual>();
        visual.Shape = shape;
        visual.Size = size;
        visual.Color = color;
        visual.Part = part;
        Rig.AddPart(visual);
        return visual;
    }

    /// <summary>Two parts mirrored across the bone's x = 0 plane ("Left…" at -x, "Right…" at +x).</summary>
    public void MirroredParts(string name, Transform bone, PrimitiveShape shape, Vector3 size, Vector3 rightOffset, Color color, Vector3 rightEuler = default)
    {
        // Reflecting across x = 0 keeps a turn about x and reverses turns about y and z, so (10,
        // 20, 30) on the right becomes (10, -20, -30) on the left.
        Part("Left" + name, bone, shape, size, rightOffset with { X = -rightOffset.X }, color, new Vector3(rightEuler.X, -rightEuler.Y, -rightEuler.Z));
        Part("Right" + name, bone, shape, size, rightOffset, color, rightEuler);
    }

    /// <summary>
    /// A socket is a plain bone without a shape, registered under its name; it follows the bone it
    /// is placed on.
    /// </summary>
    public Transform Socket(string name, Transform bone, Vector3 offset, Vector3 euler = default)
    {
        var point = Bone(name, bone, offset, euler);
        Rig.AddSocket(name, point);
        return point;
    }

    /// <summary>
    /// Eyes (white and iris on the eye bones), lids, brows, cheeks, mouth and tongue, posed by a <see cref="FaceRig"/>
    /// from a blendshape set named like the head mesh's shapes.
    /// </summary>
    public void Face(Transform head, Transform? jaw, Transform leftEye, Transform rightEye, FaceLayout layout)
    {
        var meshObject = Root.Scene.CreateObject("HeadMesh", Root.Transform);
        var shapes = meshObject.AddComponent<BlendShapeSet>();
        shapes.AddBlendShapes(FaceShapes.Names);
        var face = meshObject.AddComponent<FaceRig>();
        face.Shapes = shapes;
        var s = layout.EyeSize;
        foreach (var eye in new[] { leftEye, rightEye })
        {
            // RigRenderers picks out the eye whites by the exact names LeftEyeWhite and
            // RightEyeWhite to give them their own renderers, so this prefix must not change
            // alone.
            var prefix = eye == leftEye ? "Left" : "Right";
            Part(prefix + "EyeWhite", eye, PrimitiveShape.Sphere, new Vector3(s), Vector3.Zero, Color.White);
            Part(prefix + "Iris", eye, PrimitiveShape.Sphere, new Vector3(s * 0.5f, s * 0.5f, s * 0.2f), new Vector3(0f, 0f, s * 0.45f), layout.Iris);
        }

        // The layout describes the right side. The first pass uses -1 for the left, and the end of
        // the loop body sets 1 for the right.
        var sign = -1f;
        foreach (var side in new[] { "Left", "Right" })
        {
            var eyeCentre = layout.Eye with { X = layout.Eye.X * sign };
            var lid = Part(side + "Lid", head, PrimitiveShape.Box, new Vector3(s * 1.2f, s * 1.05f, s * 0.3f), eyeCentre + new Vector3(0f, 0f, s * 0.45f), layout.Skin);
            var brow = Part(side + "Brow", head, PrimitiveShape.Box, new Vector3(s * 1.3f, s * 0.28f, s * 0.3f), eyeCentre + new Vector3(0f, s * 0.85f, s * 0.4f), layout.Brows);
            var cheek = Part(side + "Cheek", head, PrimitiveShape.Sphere, new Vector3(s * 1.1f), layout.Cheek with { X = layout.Cheek.X * sign }, layout.Skin);
            if (side == "Left")
            {
                face.LeftLid = lid.Transform;
                face.LeftBrow = brow.Transform;
                face.LeftCheek = cheek.Transform;
            }
            else
            {
                face.RightLid = lid.Transform;
                face.RightBrow = brow.Transform;
                face.RightCheek = cheek.Transform;
            }

            sign = 1f;
        }

        var mouthBone = jaw ?? head;
        // The layout is in the head's frame, so the jaw's position is subtracted to leave the
        // mouth in the same place. This holds for a jaw that is a direct, unrotated child of the
        // head. Without a jaw the mouth sits on the head itself.
        var mouthOffset = jaw == null ? layout.Mouth : layout.Mouth - jaw.LocalPosition;
        var mouth = Part("Mouth", mouthBone, PrimitiveShape.Box, new Vector3(layout.MouthWidth, layout.MouthWidth * 0.18f, s * 0.3f), mouthOffset, layout.Lips);
        var tongue = Part("Tongue", mouthBone, PrimitiveShape.Box, new Vector3(layout.MouthWidth * 0.45f, layout.MouthWidth * 0.12f, s * 1.2f), mouthOffset + new Vector3(0f, 0f, -s * 0.2f), new Color(0.85f, 0.35f, 0.4f));
        face.Mouth = mouth.Transform;
        face.Tongue = tongue.Transform;
        // Equal to the lid's height, so a full travel moves the lid by exactly its own size:
        // 0.0357 for an eye size of 0.034.
        face.LidTravel = s * 1.05f;
        // Comes after the feature transforms are assigned and placed, as their current pose is
        // what is captured as the rest.
        face.CaptureRest();
        face.PoseRest();
        Rig.Face = shapes;
        Rig.FaceRig = face;
        Rig.Head = head;
        Rig.Jaw = jaw;
        Rig.LeftEye = leftEye;
        Rig.RightEye = rightEye;
    }

    /// <summary>Adds the animator (after every bone exists) and records the limb ends.</summary>
    public Animator Finish(RuntimeAnimatorController? controller, Avatar? avatar = null)
    {
        var animator = Root.AddComponent<Animator>();
        if (avatar != null)
        {
            animator.Avatar = avatar;
        }

        animator.Controller = controller;

        // Bound while the character is built: a pooled one would otherwise bind at its first spawn, mid-game.
        animator.BindNow();
        Rig.Animator = animator;
        // A limb end that is already set on the rig is kept; only the missing ones are looked up,
        // which needs the animator to be bound first.
        Rig.LeftHand ??= animator.GetBoneTransform(HumanBone.LeftHand);
        Rig.RightHand ??= animator.GetBoneTransform(HumanBone.RightHand);
        Rig.LeftFoot ??= animator.GetBoneTransform(HumanBone.LeftFoot);
        Rig.RightFoot ??= animator.GetBoneTransform(HumanBone.RightFoot);
        Rig.Locomotion ??= animator.Skeleton.FindBone("Locomotion");
        // Runs last because it sorts the rig's parts into head and body by the head bone and reads
        // the face recorded above; a part added later would not be drawn by these meshes.
        RigRenderers.Attach(Rig);
        return animator;
    }
}
