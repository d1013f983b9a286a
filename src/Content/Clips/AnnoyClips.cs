using Zoo.Engine.Animation;
using static Zoo.Content.Clips.Axis;

namespace Zoo.Content.Clips;

/// <summary>
/// What visitors play inside the cage: the gorilla teasing loop (knees bouncing, fists on the chest), the ears and
/// palms taunt, the stick poke (its "Attack" event is the moment the stick lands), shaking a caged body with both
/// hands, and the two squatting loops on the toilet. Same conventions as <see cref="HumanoidClips"/>.
/// </summary>
public static class AnnoyClips
{
    /// <summary>The poke's "Attack" event, as a share of the clip: the arm is stretched out furthest.</summary>
    public const float PokeHitShare = 0.45f;

    public static IEnumerable<AnimationClip> All() => new[] { TeasingGorilla(), TeasingEarsPalms(), StickPoke(), ShakeCage(), Squat(), SquatStrain() };

    /// <summary>The first clip set with these added (same names replaced).</summary>
    public static IReadOnlyDictionary<string, AnimationClip> With(IReadOnlyDictionary<string, AnimationClip> clips)
    {
        var all = new Dictionary<string, AnimationClip>(clips, StringComparer.Ordinal);
        foreach (var clip in All())
        {
            all[clip.Name] = clip;
        }

        return all;
    }

    /// <summary>A gorilla impression: knees bouncing, the fists drumming on the chest by turns, the head thrown about.</summary>
    public static AnimationClip TeasingGorilla()
    {
        var c = new ClipBuilder("TeasingGorilla", 1.2f, loop: true);
        c.Move("Hips", Y, (0f, -0.06f), (0.3f, -0.02f), (0.6f, -0.06f), (0.9f, -0.02f), (1.2f, -0.06f));
        foreach (var side in new[] { "Left", "Right" })
        {
            c.Rotate(side + "UpperLeg", X, (0f, -20f), (0.3f, -8f), (0.6f, -20f), (0.9f, -8f), (1.2f, -20f));
            c.Rotate(side + "LowerLeg", X, (0f, 38f), (0.3f, 15f), (0.6f, 38f), (0.9f, 15f), (1.2f, 38f));
            c.Rotate(side + "Foot", X, (0f, -18f), (0.3f, -7f), (0.6f, -18f), (0.9f, -7f), (1.2f, -18f));
        }

        c.Hold("LeftUpperLeg", Z, -8f);
        c.Hold("RightUpperLeg", Z, 8f);
        c.Rotate("LeftUpperArm", X, (0f, -55f), (0.3f, -30f), (0.6f, -55f), (0.9f, -55f), (1.2f, -55f));
        c.Rotate("RightUpperArm", X, (0f, -55f), (0.3f, -55f), (0.6f, -55f), (0.9f, -30f), (1.2f, -55f));
        c.Hold("LeftUpperArm", Z, -35f);
        c.Hold("RightUpperArm", Z, 35f);
        c.Rotate("LeftLowerArm", X, (0f, -115f), (0.3f, -80f), (0.6f, -115f), (1.2f, -115f));
        c.Rotate("RightLowerArm", X, (0f, -115f), (0.6f, -115f), (0.9f, -80f), (1.2f, -115f));
        c.Hold("Spine", X, 8f);
        c.Rotate("Chest", Y, (0f, -8f), (0.3f, 8f), (0.6f, -8f), (0.9f, 8f), (1.2f, -8f));
        c.Rotate("Head", Z, (0f, -12f), (0.6f, 12f), (1.2f, -12f));
        c.Rotate("Head", X, (0f, -15f), (0.3f, -5f), (0.6f, -15f), (0.9f, -5f), (1.2f, -15f));
        c.Rotate("Jaw", X, (0f, 0f), (0.3f, 15f), (0.6f, 0f), (0.9f, 15f), (1.2f, 0f));
        Planted(c);
        return c.Clip;
    }

    /// <summary>Thumbs at the ears, the palms waggled at the animal, the tongue out and the head wagging.</summary>
    public static AnimationClip TeasingEarsPalms()
    {
        var c = new ClipBuilder("TeasingEarsPalms", 2.4f, loop: false);
        c.Rotate("LeftUpperArm", Z, (0f, -6f), (0.35f, -115f), (2f, -115f), (2.4f, -6f));
        c.Rotate("RightUpperArm", Z, (0f, 6f), (0.35f, 115f), (2f, 115f), (2.4f, 6f));
        c.Rotate("LeftUpperArm", X, (0f, 0f), (0.35f, -25f), (2f, -25f), (2.4f, 0f));
        c.Rotate("RightUpperArm", X, (0f, 0f), (0.35f, -25f), (2f, -25f), (2.4f, 0f));
        c.Rotate("LeftLowerArm", Z, (0f, 0f), (0.35f, -125f), (2f, -125f), (2.4f, 0f));
        c.Rotate("RightLowerArm", Z, (0f, 0f), (0.35f, 125f), (2f, 125f), (2.4f, 0f));
        c.Rotate("LeftHand", X, (0f, 0f), (0.5f, -35f), (0.7f, 35f), (0.9f, -35f), (1.1f, 35f), (1.3f, -35f), (1.5f, 35f), (1.7f, -35f), (2.4f, 0f));
        c.Rotate("RightHand", X, (0f, 0f), (0.5f, 35f), (0.7f, -35f), (0.9f, 35f), (1.1f, -35f), (1.3f, 35f), (1.5f, -35f), (1.7f, 35f), (2.4f, 0f));
        c.Rotate("Head", Z, (0f, 0f), (0.6f, -14f), (1f, 14f), (1.4f, -14f), (1.8f, 14f), (2.4f, 0f));
        c.Rotate("Jaw", X, (0f, 0f), (0.4f, 14f), (2f, 14f), (2.4f, 0f));
        c.Rotate("Spine", X, (0f, 0f), (0.4f, 10f), (2f, 10f), (2.4f, 0f));
        return c.Clip;
    }

    /// <summary>A jab with the stick held low in the right hand; the event marks the arm at its longest.</summary>
    public static AnimationClip StickPoke()
    {
        const float length = 0.9f;
        var hit = length * PokeHitShare;
        var c = new ClipBuilder("StickPoke", length, loop: false);
        c.Rotate("RightUpperArm", X, (0f, -30f), (hit * 0.6f, -10f), (hit, -80f), (length * 0.75f, -60f), (length, -30f));
        c.Rotate("RightUpperArm", Z, (0f, 10f), (hit, 4f), (length, 10f));
        c.Rotate("RightLowerArm", X, (0f, -70f), (hit * 0.6f, -100f), (hit, -5f), (length * 0.75f, -30f), (length, -70f));
        c.Rotate("RightHand", X, (0f, 20f), (hit, 5f), (length, 20f));
        c.Rotate("Chest", Y, (0f, -12f), (hit * 0.6f, -20f), (hit, 18f), (length, -12f));
        c.Rotate("Spine", X, (0f, 4f), (hit, 16f), (length, 4f));
        c.Hold("LeftUpperArm", X, -20f);
        c.Hold("LeftLowerArm", X, -45f);
        c.Event(hit, "OnAnimationEvent", "Attack");
        return c.Clip;
    }

    /// <summary>Both hands forward round a body or the bars, shaking it back and forth, the legs braced.</summary>
    public static AnimationClip ShakeCage()
    {
        var c = new ClipBuilder("ShakeCage", 0.5f, loop: true);
        foreach (var (side, sign) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            c.Rotate(side + "UpperArm", X, (0f, -80f), (0.125f, -60f), (0.25f, -80f), (0.375f, -60f), (0.5f, -80f));
            c.Hold(side + "UpperArm", Z, 12f * sign);
            c.Rotate(side + "LowerArm", X, (0f, -20f), (0.125f, -45f), (0.25f, -20f), (0.375f, -45f), (0.5f, -20f));
            c.Hold(side + "UpperLeg", X, -20f);
            c.Hold(side + "LowerLeg", X, 30f);
            c.Hold(side + "Foot", X, -10f);
        }

        c.Rotate("Spine", X, (0f, 12f), (0.125f, 4f), (0.25f, 12f), (0.375f, 4f), (0.5f, 12f));
        c.Rotate("Head", X, (0f, 5f), (0.125f, -5f), (0.25f, 5f), (0.375f, -5f), (0.5f, 5f));
        c.Move("Hips", Y, (0f, -0.06f), (0.5f, -0.06f));
        c.Rotate("Jaw", X, (0f, 10f), (0.5f, 10f));
        Planted(c);
        return c.Clip;
    }

    /// <summary>Squatting over the toilet: low on the seat, forearms on the knees, looking about.</summary>
    public static AnimationClip Squat()
    {
        var c = new ClipBuilder("Squat", 3f, loop: true);
        Squatting(c);
        c.Hold("Spine", X, 20f);
        c.Rotate("Head", Y, (0f, -15f), (1.5f, 15f), (3f, -15f));
        c.Rotate("Chest", X, (0f, 0f), (1.5f, 3f), (3f, 0f));
        return c.Clip;
    }

    /// <summary>Straining on the toilet: bent far forward, fists clenched, the whole body trembling.</summary>
    public static AnimationClip SquatStrain()
    {
        var c = new ClipBuilder("SquatStrain", 1.2f, loop: true);
        Squatting(c);
        c.Rotate("Spine", X, (0f, 30f), (0.1f, 32f), (0.2f, 30f), (0.3f, 32f), (0.6f, 28f), (0.9f, 32f), (1.2f, 30f));
        c.Rotate("Head", X, (0f, 20f), (0.6f, 10f), (1.2f, 20f));
        c.Rotate("Head", Z, (0f, -2f), (0.1f, 2f), (0.2f, -2f), (0.3f, 2f), (0.4f, -2f), (1.2f, -2f));
        c.Hold("LeftHand", X, 40f);
        c.Hold("RightHand", X, 40f);
        c.Rotate("Jaw", X, (0f, 0f), (0.6f, 6f), (1.2f, 0f));
        return c.Clip;
    }

    private static void Squatting(ClipBuilder c)
    {
        var length = c.Clip.Length;
        c.Move("Hips", Y, (0f, -0.42f), (length, -0.42f));
        c.Move("Hips", Z, (0f, -0.08f), (length, -0.08f));
        foreach (var side in new[] { "Left", "Right" })
        {
            c.Hold(side + "UpperLeg", X, -90f);
            c.Hold(side + "LowerLeg", X, 100f);
            c.Hold(side + "Foot", X, -15f);
            c.Hold(side + "UpperArm", X, -35f);
            c.Hold(side + "LowerArm", X, -70f);
        }

        c.Hold("LeftUpperLeg", Z, -12f);
        c.Hold("RightUpperLeg", Z, 12f);
        Planted(c);
    }

    /// <summary>
    /// Both feet stay planted for the whole clip, and the hips keep their rest rotation: the physical body follows
    /// the hips' turn only where a clip writes it, so a whole-body clip that leaves it out lets the body tip over.
    /// </summary>
    private static void Planted(ClipBuilder c)
    {
        var length = c.Clip.Length;
        c.Hold("Hips", X, 0f);
        c.MoveFlat("Locomotion", X, (0f, 1f), (length, 1f));
        c.MoveFlat("Locomotion", Y, (0f, 1f), (length, 1f));
    }
}
