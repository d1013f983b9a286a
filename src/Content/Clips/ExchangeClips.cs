using Zoo.Engine.Animation;
using static Zoo.Content.Clips.Axis;

namespace Zoo.Content.Clips;

/// <summary>
/// The characters' clips for handing items over and eating: holding an item out with the right hand (the animator's
/// "Mirror" gives the left), taking it back to the bars, taking food to the mouth, chewing (head only), liking,
/// disliking and throwing up (with its "Puke" event). Each call builds fresh clips.
/// </summary>
public static class ExchangeClips
{
    /// <summary>How far the giving arm reaches forward, in degrees from hanging.</summary>
    private const float Reach = -78f;

    /// <summary>The clip of an animator state of these families, or null for any other state.</summary>
    public static AnimationClip? For(string state) => state switch
    {
        "GiveBegin" => GiveBegin(),
        "GiveIdle" => GiveIdle(),
        "GiveEnd" => GiveEnd(),
        "GiveToCageHold" => GiveToCageHold(),
        "GetFood" => GetFood(),
        "EatChewing" => EatChewing(),
        "EatLike" => EatLike(),
        "EatDislike" => EatDislike(),
        "EatPuke" => EatPuke(),
        _ => null,
    };

    /// <summary>The state a one-shot state of these families leads into instead of the standing blend, or null.</summary>
    public static string? Next(string state) => state switch
    {
        "GiveBegin" => "GiveIdle",
        "GiveToCageHold" => "CageHoldIdle",
        _ => null,
    };

    /// <summary>The right arm comes up and reaches out, palm up.</summary>
    public static AnimationClip GiveBegin()
    {
        var c = new ClipBuilder("GiveBegin", 0.6f, loop: false);
        c.Rotate("RightUpperArm", X, (0f, 0f), (0.35f, Reach - 8f), (0.6f, Reach));
        c.Rotate("RightUpperArm", Z, (0f, 6f), (0.6f, -4f));
        c.Rotate("RightLowerArm", X, (0f, -10f), (0.3f, -35f), (0.6f, -12f));
        c.Rotate("RightHand", Z, (0f, 0f), (0.6f, 70f));
        c.Rotate("Spine", X, (0f, 3f), (0.6f, 9f));
        c.Rotate("Head", X, (0f, 0f), (0.6f, 6f));
        return c.Clip;
    }

    /// <summary>The arm held out, swaying a little while the visitor waits.</summary>
    public static AnimationClip GiveIdle()
    {
        var c = new ClipBuilder("GiveIdle", 2f, loop: true);
        c.Rotate("RightUpperArm", X, (0f, Reach), (1f, Reach + 5f), (2f, Reach));
        c.Hold("RightUpperArm", Z, -4f);
        c.Rotate("RightLowerArm", X, (0f, -12f), (1f, -18f), (2f, -12f));
        c.Hold("RightHand", Z, 70f);
        c.Hold("Spine", X, 9f);
        c.Rotate("Head", Z, (0f, -3f), (1f, 4f), (2f, -3f));
        c.Hold("LeftUpperArm", Z, -6f);
        return c.Clip;
    }

    /// <summary>The arm comes back to the side.</summary>
    public static AnimationClip GiveEnd()
    {
        var c = new ClipBuilder("GiveEnd", 0.5f, loop: false);
        c.Rotate("RightUpperArm", X, (0f, Reach), (0.5f, 0f));
        c.Rotate("RightUpperArm", Z, (0f, -4f), (0.5f, 6f));
        c.Rotate("RightLowerArm", X, (0f, -12f), (0.25f, -60f), (0.5f, -10f));
        c.Rotate("RightHand", Z, (0f, 70f), (0.5f, 0f));
        c.Rotate("Spine", X, (0f, 9f), (0.5f, 3f));
        return c.Clip;
    }

    /// <summary>From holding out to both hands on the bars.</summary>
    public static AnimationClip GiveToCageHold()
    {
        var c = new ClipBuilder("GiveToCageHold", 0.5f, loop: false);
        c.Rotate("RightUpperArm", X, (0f, Reach), (0.5f, -70f));
        c.Rotate("RightLowerArm", X, (0f, -12f), (0.5f, -35f));
        c.Rotate("RightHand", Z, (0f, 70f), (0.5f, 0f));
        c.Rotate("LeftUpperArm", X, (0f, 0f), (0.5f, -70f));
        c.Rotate("LeftLowerArm", X, (0f, -10f), (0.5f, -35f));
        c.Rotate("Spine", X, (0f, 9f), (0.5f, 8f));
        return c.Clip;
    }

    /// <summary>The head leans in and the mouth opens wide for the food, then closes on it.</summary>
    public static AnimationClip GetFood()
    {
        var c = new ClipBuilder("GetFood", 0.7f, loop: false);
        c.Rotate("Spine", X, (0f, 3f), (0.35f, 14f), (0.7f, 6f));
        c.Rotate("Head", X, (0f, 0f), (0.35f, 12f), (0.7f, 4f));
        c.Rotate("Jaw", X, (0f, 0f), (0.25f, 22f), (0.5f, 22f), (0.7f, 0f));
        c.Rotate("RightUpperArm", X, (0f, 0f), (0.35f, -45f), (0.7f, -20f));
        c.Rotate("RightLowerArm", X, (0f, -10f), (0.35f, -110f), (0.7f, -40f));
        return c.Clip;
    }

    /// <summary>Chewing with the head nodding along (played on the head layer only).</summary>
    public static AnimationClip EatChewing()
    {
        var c = new ClipBuilder("EatChewing", 2.4f, loop: false);
        var jaw = new List<(float, float)>();
        var head = new List<(float, float)>();
        for (var i = 0; i <= 8; i++)
        {
            var t = i * 0.3f;
            jaw.Add((t, i % 2 == 0 ? 0f : 11f));
            head.Add((t, i % 2 == 0 ? 2f : 6f));
        }

        c.Rotate("Jaw", X, jaw.ToArray());
        c.Rotate("Head", X, head.ToArray());
        c.Rotate("Head", Y, (0f, -4f), (1.2f, 4f), (2.4f, -4f));
        return c.Clip;
    }

    /// <summary>A pleased nod, rubbing the belly.</summary>
    public static AnimationClip EatLike()
    {
        var c = new ClipBuilder("EatLike", 1.6f, loop: false);
        c.Rotate("Head", X, (0f, 0f), (0.3f, 14f), (0.6f, -4f), (0.9f, 14f), (1.2f, -4f), (1.6f, 0f));
        c.Rotate("Chest", X, (0f, 0f), (0.4f, -5f), (1.6f, 0f));
        c.Rotate("RightUpperArm", X, (0f, 0f), (0.3f, -25f), (1.3f, -25f), (1.6f, 0f));
        c.Rotate("RightLowerArm", X, (0f, -10f), (0.3f, -95f), (0.6f, -80f), (0.9f, -95f), (1.2f, -80f), (1.6f, -10f));
        c.Rotate("RightUpperArm", Z, (0f, 6f), (0.3f, -12f), (1.3f, -12f), (1.6f, 6f));
        return c.Clip;
    }

    /// <summary>Head shaking, leaning back, a hand waving the taste away.</summary>
    public static AnimationClip EatDislike()
    {
        var c = new ClipBuilder("EatDislike", 1.6f, loop: false);
        c.Rotate("Head", Y, (0f, 0f), (0.2f, -22f), (0.45f, 22f), (0.7f, -22f), (0.95f, 22f), (1.2f, 0f));
        c.Rotate("Head", X, (0f, 0f), (0.3f, -10f), (1.6f, 0f));
        c.Rotate("Spine", X, (0f, 3f), (0.3f, -8f), (1.3f, -8f), (1.6f, 3f));
        c.Rotate("RightUpperArm", X, (0f, 0f), (0.3f, -55f), (1.3f, -55f), (1.6f, 0f));
        c.Rotate("RightLowerArm", Z, (0f, 0f), (0.5f, -30f), (0.8f, 30f), (1.1f, -30f), (1.6f, 0f));
        c.Rotate("RightLowerArm", X, (0f, -10f), (0.3f, -70f), (1.3f, -70f), (1.6f, -10f));
        return c.Clip;
    }

    /// <summary>Doubling over, hands on the belly, and throwing up at "Puke".</summary>
    public static AnimationClip EatPuke()
    {
        var c = new ClipBuilder("EatPuke", 2f, loop: false);
        c.Rotate("Spine", X, (0f, 3f), (0.5f, 20f), (0.7f, 38f), (1.5f, 38f), (2f, 3f));
        c.Rotate("Chest", X, (0f, 0f), (0.6f, 6f), (0.75f, 16f), (1.5f, 12f), (2f, 0f));
        c.Rotate("Head", X, (0f, 0f), (0.6f, 8f), (0.75f, 25f), (1.5f, 22f), (2f, 0f));
        c.Rotate("Jaw", X, (0f, 0f), (0.65f, 4f), (0.75f, 24f), (1.4f, 20f), (1.6f, 0f));
        foreach (var (side, sign) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            c.Rotate(side + "UpperArm", X, (0f, 0f), (0.5f, -30f), (1.5f, -30f), (2f, 0f));
            c.Rotate(side + "UpperArm", Z, (0f, 6f * sign), (0.5f, -15f * sign), (1.5f, -15f * sign), (2f, 6f * sign));
            c.Rotate(side + "LowerArm", X, (0f, -10f), (0.5f, -85f), (1.5f, -85f), (2f, -10f));
            c.Rotate(side + "UpperLeg", X, (0f, 0f), (0.6f, -12f), (1.5f, -12f), (2f, 0f));
            c.Rotate(side + "LowerLeg", X, (0f, 0f), (0.6f, 20f), (1.5f, 20f), (2f, 0f));
        }

        c.Event(0.75f, "OnAnimationEvent", "Puke");
        return c.Clip;
    }
}
