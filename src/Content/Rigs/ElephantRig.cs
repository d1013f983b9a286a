/*
 * Builds the elephant's skeleton, visible parts, face and sockets through a RigKit. Build works
 * from the hips forward to the head, then adds ears and legs for each side, the trunk chain and
 * the tail, and hands the finished skeleton to the kit with a controller and the avatar. Bones are
 * tied to the avatar by name, so the names composed in Build and Leg must match the strings in
 * Avatar. Offsets are relative to the parent bone, so moving one bone carries everything below it.
 */
using System.Numerics;
using Zoo.Content.Clips;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Zoo.Content.Rigs;

/// <summary>
/// The elephant: a four-legged skeleton about 2.6 m tall at the head, with a six-bone trunk chain ("Trunk1" at the
/// face to "Trunk6" at the tip, "TrunkTip" with its nose beyond), a trunk socket and a hat socket, flapping ears ("LeftEar", "RightEar"), a jaw, eyes and a tail.
/// Its avatar maps the front legs to the humanoid arms and the back legs to the humanoid legs, so limb IK works.
/// </summary>
public static class ElephantRig
{
    /// <summary>
    /// Skin and Dark must stay above Face: static initialisers run in textual order, and Face would
    /// otherwise copy their default values.
    /// </summary>
    public static readonly Color Skin = new(0.55f, 0.55f, 0.58f);
    public static readonly Color Dark = new(0.42f, 0.42f, 0.45f);

    /// <summary>
    /// Positions are relative to the head bone, and Eye gives the right eye; Build mirrors it for
    /// the left.
    /// </summary>
    public static readonly FaceLayout Face = new()
    {
        Eye = new Vector3(0.3f, 0.08f, 0.3f), EyeSize = 0.08f, Mouth = new Vector3(0f, -0.3f, 0.32f), MouthWidth = 0.18f,
        Cheek = new Vector3(0.3f, -0.12f, 0.25f), Skin = Skin, Brows = Dark, Iris = new Color(0.15f, 0.1f, 0.06f), Lips = new Color(0.6f, 0.38f, 0.4f),
    };

    /// <summary>
    /// Order matters: Build hangs each bone on the one before it and thins the trunk by index. A
    /// seventh name would lengthen the chain by 0.22 and get a width of 0.24 - 6 * 0.028 = 0.072.
    /// </summary>
    public static readonly string[] TrunkBones = { "Trunk1", "Trunk2", "Trunk3", "Trunk4", "Trunk5", "Trunk6" };

    /// <summary>
    /// The strings are the names Leg composes from side, "Front" or "Back", and joint, such as
    /// "LeftFrontUpperLeg". Shoulders, upper chest and toes map to null because this skeleton has
    /// no such bones.
    /// </summary>
    public static Avatar Avatar { get; } = new Avatar()
        .Map(HumanBone.LeftShoulder, null).Map(HumanBone.RightShoulder, null).Map(HumanBone.UpperChest, null)
        .Map(HumanBone.LeftUpperArm, "LeftFrontUpperLeg").Map(HumanBone.LeftLowerArm, "LeftFrontLowerLeg").Map(HumanBone.LeftHand, "LeftFrontFoot")
        .Map(HumanBone.RightUpperArm, "RightFrontUpperLeg").Map(HumanBone.RightLowerArm, "RightFrontLowerLeg").Map(HumanBone.RightHand, "RightFrontFoot")
        .Map(HumanBone.LeftUpperLeg, "LeftBackUpperLeg").Map(HumanBone.LeftLowerLeg, "LeftBackLowerLeg").Map(HumanBone.LeftFoot, "LeftBackFoot")
        .Map(HumanBone.RightUpperLeg, "RightBackUpperLeg").Map(HumanBone.RightLowerLeg, "RightBackLowerLeg").Map(HumanBone.RightFoot, "RightBackFoot")
        .Map(HumanBone.LeftToes, null).Map(HumanBone.RightToes, null);

    public static Template Template() => new("ElephantRig", root => Build(root));

    /// <summary>Builds the rig on <paramref name="root"/>; <paramref name="back"/> moves the body that far behind the root.</summary>
    public static CharacterRig Build(SceneObject root, RuntimeAnimatorController? controller = null, float back = 0f)
    {
        var kit = new RigKit(root, RigKind.Elephant);
        var r = root.Transform;
        kit.Bone("Locomotion", r, Vector3.Zero);
        // Only the hips take the back offset, and every later bone descends from them, so the
        // whole body shifts while Locomotion stays at the root. With back at 0 the head lies 1.05
        // ahead of the root; with 0.7 it lies 0.35 ahead.
        var hips = kit.Bone("Hips", r, new Vector3(0f, 1.45f, -0.7f - back));
        var spine = kit.Bone("Spine", hips, new Vector3(0f, 0.05f, 0.5f));
        var chest = kit.Bone("Chest", spine, new Vector3(0f, 0.05f, 0.55f));
        var neck = kit.Bone("Neck", chest, new Vector3(0f, 0.2f, 0.4f));
        var head = kit.Bone("Head", neck, new Vector3(0f, 0.1f, 0.3f));
        var jaw = kit.Bone("Jaw", head, new Vector3(0f, -0.25f, 0.2f));
        var leftEye = kit.Bone("LeftEye", head, Face.Eye with { X = -Face.Eye.X });
        var rightEye = kit.Bone("RightEye", head, Face.Eye);

        kit.Part("Haunches", hips, PrimitiveShape.Sphere, new Vector3(1.35f, 1.35f, 1.3f), new Vector3(0f, 0.05f, 0.1f), Skin);
        kit.Part("Belly", spine, PrimitiveShape.Sphere, new Vector3(1.4f, 1.3f, 1.2f), new Vector3(0f, -0.05f, 0f), Skin);
        kit.Part("Shoulders", chest, PrimitiveShape.Sphere, new Vector3(1.4f, 1.45f, 1.1f), new Vector3(0f, 0f, 0f), Skin);
        kit.Part("Skull", head, PrimitiveShape.Sphere, new Vector3(0.85f, 0.85f, 0.8f), new Vector3(0f, 0f, 0.05f), Skin);
        kit.Part("Brow", head, PrimitiveShape.Sphere, new Vector3(0.6f, 0.35f, 0.3f), new Vector3(0f, 0.25f, 0.2f), Skin);
        kit.Part("Chin", jaw, PrimitiveShape.Sphere, new Vector3(0.3f, 0.15f, 0.25f), new Vector3(0f, -0.03f, 0.05f), Skin);
        kit.MirroredParts("Tusk", head, PrimitiveShape.Capsule, new Vector3(0.07f, 0.45f, 0.07f), new Vector3(0.18f, -0.3f, 0.42f), new Color(0.95f, 0.92f, 0.82f), new Vector3(-60f, 0f, 0f));

        // Negative x is the left side, matching the eyes, so side mirrors both the offsets and the
        // ears' turn.
        foreach (var side in new[] { -1f, 1f })
        {
            var name = side < 0 ? "Left" : "Right";
            var ear = kit.Bone(name + "Ear", head, new Vector3(side * 0.36f, 0.1f, 0f), new Vector3(0f, side * 15f, 0f));
            kit.Part(name + "EarFlap", ear, PrimitiveShape.Sphere, new Vector3(0.1f, 0.8f, 0.65f), new Vector3(side * 0.08f, -0.12f, -0.22f), Dark);
            // Leg lengths depend on the body's height: the front feet end at 1.55 - 0.25 - 0.6 -
            // 0.55 = 0.15 above the root, the back feet at 1.45 - 0.2 - 0.55 - 0.5 = 0.2.
            Leg(kit, chest, name + "Front", new Vector3(side * 0.4f, -0.25f, 0.05f), 0.6f, 0.55f, 0.38f);
            Leg(kit, hips, name + "Back", new Vector3(side * 0.4f, -0.2f, -0.05f), 0.55f, 0.5f, 0.4f);
        }

        var parent = head;
        var offset = new Vector3(0f, -0.05f, 0.42f);
        for (var i = 0; i < TrunkBones.Length; i++)
        {
            // Only the first segment is tilted; the others inherit its 20 degrees through the
            // chain.
            var segment = kit.Bone(TrunkBones[i], parent, offset, i == 0 ? new Vector3(20f, 0f, 0f) : Vector3.Zero);
            // Tapers from 0.24 at the face to 0.24 - 5 * 0.028 = 0.1 at the sixth segment.
            var radius = 0.24f - i * 0.028f;
            kit.Part(TrunkBones[i] + "Skin", segment, PrimitiveShape.Capsule, new Vector3(radius, 0.27f, radius), new Vector3(0f, -0.12f, 0f), Skin);
            parent = segment;
            offset = new Vector3(0f, -0.22f, 0f);
        }

        // After the loop, parent is the last trunk bone and offset the usual step of 0.22, so the
        // tip continues the chain.
        var tip = kit.Bone("TrunkTip", parent, offset);
        kit.Part("TrunkNose", tip, PrimitiveShape.Sphere, new Vector3(0.13f, 0.07f, 0.13f), new Vector3(0f, 0.03f, 0f), Dark);
        var tail = kit.Bone("Tail1", hips, new Vector3(0f, 0.25f, -0.62f), new Vector3(25f, 0f, 0f));
        kit.Part("TailSkin1", tail, PrimitiveShape.Capsule, new Vector3(0.06f, 0.45f, 0.06f), new Vector3(0f, -0.2f, 0f), Skin);
        var tail2 = kit.Bone("Tail2", tail, new Vector3(0f, -0.42f, 0f));
        kit.Part("TailTuft", tail2, PrimitiveShape.Sphere, new Vector3(0.09f, 0.16f, 0.09f), new Vector3(0f, -0.05f, 0f), Dark);
        kit.Face(head, jaw, leftEye, rightEye, Face);
        // Hangs on the last trunk bone, not on TrunkTip, so turning the tip alone does not move a
        // held item.
        kit.Socket("TrunkSocket", parent, new Vector3(0f, -0.2f, 0.05f));
        kit.Socket(SocketNames.Mouth, jaw, new Vector3(0f, 0f, 0.15f));
        kit.Socket(SocketNames.Hat, head, new Vector3(0f, 0.42f, 0.02f));
        // Comes after all bones, parts and sockets are registered, since the avatar refers to
        // bones by name. The elephant's own controller is created only when the caller gives none.
        kit.Finish(controller ?? ElephantClips.Controller(), Avatar);
        return kit.Rig;
    }

    private static void Leg(RigKit kit, Transform parent, string name, Vector3 at, float upper, float lower, float thickness)
    {
        var top = kit.Bone(name + "UpperLeg", parent, at);
        // The name decides the knee's place: 0.02 behind the upper joint for a front leg, 0.02
        // ahead for a back one. A name without "Front" counts as a back leg.
        var knee = kit.Bone(name + "LowerLeg", top, new Vector3(0f, -upper, name.Contains("Front", StringComparison.Ordinal) ? -0.02f : 0.02f));
        var foot = kit.Bone(name + "Foot", knee, new Vector3(0f, -lower, 0f));
        // The extra 0.1 makes the thigh longer than the gap between its joints, so it overlaps its
        // neighbours. Widths follow thickness: 0.4 gives a shin of 0.36 and a sole of 0.42.
        kit.Part(name + "Thigh", top, PrimitiveShape.Cylinder, new Vector3(thickness, upper + 0.1f, thickness), new Vector3(0f, -upper * 0.5f, 0f), Skin);
        kit.Part(name + "Shin", knee, PrimitiveShape.Cylinder, new Vector3(thickness * 0.9f, lower, thickness * 0.9f), new Vector3(0f, -lower * 0.5f, 0f), Skin);
        kit.Part(name + "Sole", foot, PrimitiveShape.Cylinder, new Vector3(thickness * 1.05f, 0.12f, thickness * 1.05f), new Vector3(0f, -0.08f, 0.02f), Dark);
    }
}
