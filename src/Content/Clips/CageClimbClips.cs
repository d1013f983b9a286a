using Zoo.Engine;
using Zoo.Engine.Animation;
using static Zoo.Content.Clips.Axis;

namespace Zoo.Content.Clips;

/// <summary>
/// The characters' climb over the cage's front bars, in and out alike: the hands reach for the bars, the body pulls
/// itself up hand over hand, swings over the top, climbs down the far side, drops the last bit and stands up. The
/// root motion carries the body up over the 4.2 m bars and 0.95 m forward, from a cage-front point to the spot inside
/// in front of it (or back); the clip ends where it began in height, and all root motion is done by 84 % of it, before
/// the state's own cross-fade away.
/// </summary>
public static class CageClimbClips
{
    public const float Length = 5f;

    /// <summary>How far forward the root ends up.</summary>
    public const float Forward = 0.95f;

    /// <summary>The highest the feet get: clear of the bars' top.</summary>
    public const float Top = 4.4f;

    private static readonly string[] Sides = { "Left", "Right" };

    public static IEnumerable<AnimationClip> All() => new[] { Climb("CageClimbIn"), Climb("CageClimbOut") };

    public static AnimationClip Climb(string name)
    {
        var c = new ClipBuilder(name, Length, loop: false);

        // Hand over hand: four pulls up, a swing over the top, three steps down, a drop and a stand.
        c.Clip.RootY = Flat((0f, 0f), (0.25f, 0f), (0.75f, 1.1f), (1.25f, 2.2f), (1.75f, 3.3f), (2.25f, Top - 0.05f), (2.75f, Top),
            (3.1f, 3f), (3.45f, 1.7f), (3.8f, 0.4f), (4.05f, 0f), (Length, 0f));
        c.Clip.RootZ = Flat((0f, 0f), (0.25f, 0f), (1.25f, 0.15f), (2.25f, 0.2f), (2.75f, 0.7f), (3.1f, 0.85f), (4.05f, Forward), (Length, Forward));

        // The arms reach up in turn on every pull, then hold the bars overhead on the way down.
        c.Rotate("LeftUpperArm", X, (0f, 0f), (0.25f, -150f), (0.5f, -165f), (0.75f, -120f), (1f, -165f), (1.25f, -120f), (1.5f, -165f),
            (1.75f, -120f), (2.25f, -150f), (2.75f, -90f), (3.1f, -140f), (3.8f, -150f), (4.05f, -40f), (4.6f, -10f), (Length, 0f));
        c.Rotate("RightUpperArm", X, (0f, 0f), (0.25f, -120f), (0.5f, -120f), (0.75f, -165f), (1f, -120f), (1.25f, -165f), (1.5f, -120f),
            (1.75f, -165f), (2.25f, -130f), (2.75f, -90f), (3.1f, -150f), (3.8f, -140f), (4.05f, -40f), (4.6f, -10f), (Length, 0f));
        foreach (var side in Sides)
        {
            c.Rotate(side + "LowerArm", X, (0f, -10f), (0.25f, -35f), (2.25f, -45f), (2.75f, -20f), (3.8f, -40f), (4.05f, -30f), (Length, -10f));
        }

        // The legs step up in turn, straddle the top, step down and take the landing.
        c.Rotate("LeftUpperLeg", X, (0f, 0f), (0.25f, -20f), (0.5f, -70f), (0.75f, -20f), (1f, -70f), (1.25f, -20f), (1.5f, -70f), (1.75f, -20f),
            (2.25f, -50f), (2.75f, -80f), (3.1f, -30f), (3.45f, -60f), (3.8f, -30f), (4.05f, -75f), (4.6f, -30f), (Length, 0f));
        c.Rotate("RightUpperLeg", X, (0f, 0f), (0.25f, -70f), (0.5f, -20f), (0.75f, -70f), (1f, -20f), (1.25f, -70f), (1.5f, -20f), (1.75f, -70f),
            (2.25f, -30f), (2.75f, -10f), (3.1f, -60f), (3.45f, -30f), (3.8f, -60f), (4.05f, -75f), (4.6f, -30f), (Length, 0f));
        c.Rotate("LeftLowerLeg", X, (0f, 0f), (0.25f, 30f), (0.5f, 90f), (0.75f, 30f), (1f, 90f), (1.25f, 30f), (1.5f, 90f), (1.75f, 30f),
            (2.25f, 70f), (2.75f, 90f), (3.1f, 40f), (3.45f, 80f), (3.8f, 40f), (4.05f, 110f), (4.6f, 50f), (Length, 0f));
        c.Rotate("RightLowerLeg", X, (0f, 0f), (0.25f, 90f), (0.5f, 30f), (0.75f, 90f), (1f, 30f), (1.25f, 90f), (1.5f, 30f), (1.75f, 90f),
            (2.25f, 40f), (2.75f, 20f), (3.1f, 80f), (3.45f, 40f), (3.8f, 80f), (4.05f, 110f), (4.6f, 50f), (Length, 0f));
        c.Rotate("LeftUpperLeg", Z, (0f, 0f), (2.25f, 0f), (2.75f, -25f), (3.1f, 0f), (Length, 0f));
        c.Rotate("RightUpperLeg", Z, (0f, 0f), (2.25f, 0f), (2.75f, 25f), (3.1f, 0f), (Length, 0f));

        // Close to the bars on the way up, leaning over the top, crouched on landing.
        c.Rotate("Spine", X, (0f, 3f), (0.25f, -5f), (2.25f, -8f), (2.75f, 25f), (3.1f, 5f), (3.8f, 0f), (4.05f, 30f), (4.6f, 10f), (Length, 3f));
        c.Rotate("Head", X, (0f, 0f), (0.25f, -20f), (2.25f, -10f), (2.75f, 20f), (3.8f, 10f), (4.05f, 15f), (Length, 0f));
        c.Move("Hips", Y, (0f, 0f), (3.8f, 0f), (4.05f, -0.35f), (4.6f, -0.15f), (Length, 0f));
        return c.Clip;
    }

    /// <summary>A curve through the keys with flat tangents: each stretch eases in and out, like a pull on the bars.</summary>
    private static Curve Flat(params (float Time, float Value)[] keys)
    {
        var curve = new Curve();
        foreach (var (time, value) in keys)
        {
            curve.AddKey(new Keyframe(time, value));
        }

        return curve;
    }
}
