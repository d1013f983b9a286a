/*
 * Assembles a human character from primitive parts on a humanoid skeleton. Build creates the
 * skeleton first, since every part and socket hangs on one of its bones, then adds the body, the
 * outfit's extras, the limbs, the face and the item sockets. RigKit collects all of this, and its
 * Finish call closes the build with an animator controller. Offsets are in metres in the frame of
 * the bone they hang on, with +Z to the front and -X to the left.
 */
using System.Numerics;
using Zoo.Content.Clips;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Zoo.Content.Rigs;

/// <summary>
/// The human rig of visitors, police and SWAT: a 1.75 m humanoid skeleton with named body parts, a blendshape face,
/// and the thirteen item socket points.
/// </summary>
public static class HumanRig
{
    /// <summary>
    /// Holds the shared feature positions; Build copies it and replaces only the skin, brow and
    /// iris colours, so the lips keep their default.
    /// </summary>
    public static readonly FaceLayout Face = new();

    /// <summary>
    /// The builds: fat widens the waist and belly, the hips, the chest, the thighs and the face; muscle broadens the
    /// shoulders, the chest, the arms and the neck. Shares of each part's size, in its own frame.
    /// </summary>
    public static readonly BuildShape[] Builds =
    [
        new("Belly", new Vector3(0.45f, 0f, 0.6f), new Vector3(0.05f, 0f, 0.05f)),
        new("Pelvis", new Vector3(0.3f, 0f, 0.35f), Vector3.Zero),
        new("Belt", new Vector3(0.3f, 0f, 0.35f), Vector3.Zero),
        new("Torso", new Vector3(0.25f, 0f, 0.3f), new Vector3(0.2f, 0.05f, 0.15f)),
        new("Vest", new Vector3(0.25f, 0f, 0.3f), new Vector3(0.2f, 0.05f, 0.15f)),
        new("Shoulders", new Vector3(0.1f, 0.05f, 0.1f), new Vector3(0.35f, 0.1f, 0.3f)),
        new("LeftThigh", new Vector3(0.25f, 0f, 0.25f), new Vector3(0.1f, 0f, 0.1f)),
        new("RightThigh", new Vector3(0.25f, 0f, 0.25f), new Vector3(0.1f, 0f, 0.1f)),
        new("LeftSleeve", new Vector3(0.15f, 0f, 0.15f), new Vector3(0.35f, 0f, 0.35f)),
        new("RightSleeve", new Vector3(0.15f, 0f, 0.15f), new Vector3(0.35f, 0f, 0.35f)),
        new("LeftForearm", new Vector3(0.1f, 0f, 0.1f), new Vector3(0.25f, 0f, 0.25f)),
        new("RightForearm", new Vector3(0.1f, 0f, 0.1f), new Vector3(0.25f, 0f, 0.25f)),
        new("NeckSkin", new Vector3(0.2f, 0f, 0.2f), new Vector3(0.3f, 0f, 0.3f)),
        new("Skull", new Vector3(0.06f, 0f, 0.04f), Vector3.Zero),
        new("Chin", new Vector3(0.25f, 0.1f, 0.2f), Vector3.Zero),
    ];

    /// <summary>
    /// The look is fetched when the template's callback runs, and the name is the outfit's followed
    /// by "Rig", as in "PoliceRig".
    /// </summary>
    public static Template Template(HumanOutfit outfit) => new(outfit + "Rig", root => Build(root, HumanLook.For(outfit)));

    /// <summary>
    /// Without a controller the rig gets the one from HumanoidControllers.Actor, which is only
    /// called in that case.
    /// </summary>
    public static CharacterRig Build(SceneObject root, HumanLook look, RuntimeAnimatorController? controller = null)
    {
        var kit = new RigKit(root, RigKind.Human);
        var p = HumanoidProportions.Human;
        var face = Face with { Skin = look.Skin, Brows = look.Hair, Iris = look.Eyes };
        var b = HumanoidSkeleton.Build(kit, p, face);
        var skin = look.Skin;

        kit.Part("Pelvis", b.Hips, PrimitiveShape.Box, new Vector3(0.32f, 0.16f, 0.2f), new Vector3(0f, -0.02f, 0f), look.Trousers);
        kit.Part("Belly", b.Spine, PrimitiveShape.Box, new Vector3(0.3f, 0.16f, 0.19f), new Vector3(0f, 0.04f, 0f), look.Shirt);
        kit.Part("Torso", b.Chest, PrimitiveShape.Box, new Vector3(0.34f, 0.24f, 0.21f), new Vector3(0f, 0.05f, 0f), look.Shirt);
        // Turned 90 degrees about Z so that the capsule's long side lies across the body.
        kit.Part("Shoulders", b.UpperChest, PrimitiveShape.Capsule, new Vector3(0.15f, 0.42f, 0.15f), new Vector3(0f, 0.02f, 0f), look.Shirt, new Vector3(0f, 0f, 90f));
        // Sized from the neck-to-head distance plus 0.06 and centred halfway, so it follows the
        // skeleton's proportions and overlaps the parts at both ends.
        kit.Part("NeckSkin", b.Neck, PrimitiveShape.Cylinder, new Vector3(0.1f, b.Head.LocalPosition.Y + 0.06f, 0.1f), new Vector3(0f, b.Head.LocalPosition.Y * 0.5f, 0f), skin);
        kit.Part("Skull", b.Head, PrimitiveShape.Sphere, new Vector3(0.19f, 0.23f, 0.21f), new Vector3(0f, 0.1f, 0f), skin);
        kit.Part("Chin", b.Jaw, PrimitiveShape.Sphere, new Vector3(0.085f, 0.04f, 0.06f), new Vector3(0f, -0.032f, 0.035f), skin);
        kit.Part("Nose", b.Head, PrimitiveShape.Box, new Vector3(0.028f, 0.045f, 0.04f), new Vector3(0f, 0.075f, 0.105f), skin);
        kit.MirroredParts("Ear", b.Head, PrimitiveShape.Sphere, new Vector3(0.025f, 0.05f, 0.035f), new Vector3(0.097f, 0.095f, 0f), skin);
        // Only the default case adds a hair part. With a cap or helmet, the look's hair colour
        // shows in the brows alone.
        switch (look.Outfit)
        {
            case HumanOutfit.Police:
                kit.Part("Cap", b.Head, PrimitiveShape.Cylinder, new Vector3(0.21f, 0.07f, 0.22f), new Vector3(0f, 0.2f, 0f), look.Trousers);
                kit.Part("CapPeak", b.Head, PrimitiveShape.Box, new Vector3(0.16f, 0.012f, 0.07f), new Vector3(0f, 0.175f, 0.12f), new Color(0.05f, 0.05f, 0.05f));
                // The torso's front face is at z 0.105, so the badge, spanning 0.103 to 0.113, is
                // sunk in slightly and stands out by 8 mm.
                kit.Part("Badge", b.Chest, PrimitiveShape.Box, new Vector3(0.04f, 0.05f, 0.01f), new Vector3(-0.08f, 0.1f, 0.108f), new Color(0.95f, 0.8f, 0.2f));
                break;
            case HumanOutfit.Swat:
                kit.Part("Helmet", b.Head, PrimitiveShape.Sphere, new Vector3(0.23f, 0.17f, 0.25f), new Vector3(0f, 0.17f, -0.005f), new Color(0.1f, 0.1f, 0.12f));
                // Encloses the torso box on every side. Its entry in Builds has the same shares as
                // Torso, so it stays outside as the body grows: at full fat the widths are about
                // 0.46 and 0.43.
                kit.Part("Vest", b.Chest, PrimitiveShape.Box, new Vector3(0.37f, 0.3f, 0.25f), new Vector3(0f, 0.04f, 0f), new Color(0.2f, 0.22f, 0.16f));
                break;
            default:
                kit.Part("Hair", b.Head, PrimitiveShape.Sphere, new Vector3(0.2f, 0.12f, 0.22f), new Vector3(0f, 0.18f, -0.01f), look.Hair);
                break;
        }

        // Slightly wider and deeper than the pelvis, by 5 mm on each side, so their faces do not
        // coincide.
        kit.Part("Belt", b.Hips, PrimitiveShape.Box, new Vector3(0.33f, 0.035f, 0.21f), new Vector3(0f, 0.05f, 0f), new Color(0.15f, 0.1f, 0.08f));
        HumanoidSkeleton.Limbs(kit, b, p, look.Shirt, skin, skin, look.Trousers, look.Trousers, look.Shoes, 0.1f);
        kit.Face(b.Head, b.Jaw, b.LeftEye, b.RightEye, face);

        // Item sockets: hands, belt, handcuffs (at the wrists), head gear, face, chest and mouth.
        kit.Socket(SocketNames.LeftHand, b.LeftHand, new Vector3(0f, -0.07f, 0.02f));
        kit.Socket(SocketNames.RightHand, b.RightHand, new Vector3(0f, -0.07f, 0.02f));
        kit.Socket(SocketNames.LeftBelt, b.Hips, new Vector3(-0.17f, 0.04f, 0f));
        kit.Socket(SocketNames.RightBelt, b.Hips, new Vector3(0.17f, 0.04f, 0f));
        kit.Socket(SocketNames.LeftHandcuffs, b.LeftLowerArm, new Vector3(0f, -0.23f, 0f));
        kit.Socket(SocketNames.RightHandcuffs, b.RightLowerArm, new Vector3(0f, -0.23f, 0f));
        // The skull's top is at 0.1 + 0.115 = 0.215, so a hat sits just above it.
        kit.Socket(SocketNames.Hat, b.Head, new Vector3(0f, 0.22f, 0f));
        kit.Socket(SocketNames.Glasses, b.Head, new Vector3(0f, 0.1f, 0.105f));
        kit.Socket(SocketNames.Mask, b.Head, new Vector3(0f, 0.08f, 0.11f));
        // Lies on the front face of the nose box: 0.105 plus half its depth of 0.04.
        kit.Socket(SocketNames.Nose, b.Head, new Vector3(0f, 0.075f, 0.125f));
        kit.Socket(SocketNames.Belt, b.Hips, new Vector3(0f, 0.04f, 0.11f));
        kit.Socket(SocketNames.Chest, b.Chest, new Vector3(0f, 0.08f, 0.11f));
        // Hangs on the jaw, not the head, so a held item moves with the jaw.
        kit.Socket(SocketNames.Mouth, b.Jaw, new Vector3(0f, 0.0f, 0.09f));

        kit.Rig.SkinTone = skin;
        // One table serves all outfits, so it also lists Vest, a part that only the Swat case
        // above adds.
        kit.Rig.Builds = Builds;
        // Comes last, once the parts, face, sockets, skin tone and builds are all in place;
        // anything new belongs before it.
        kit.Finish(controller ?? HumanoidControllers.Actor());
        return kit.Rig;
    }
}
