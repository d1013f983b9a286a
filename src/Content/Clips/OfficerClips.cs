using Zoo.Engine.Animation;
using static Zoo.Content.Clips.Axis;

namespace Zoo.Content.Clips;

/// <summary>The officers' own poses: the SWAT officer's two-handed pistol aim (an upper-body loop).</summary>
public static class OfficerClips
{
    public static IEnumerable<AnimationClip> All() => new[] { PistolPose() };

    /// <summary>Both arms up in front at shoulder height, the right one straight with the pistol, the left one supporting it.</summary>
    public static AnimationClip PistolPose()
    {
        var c = new ClipBuilder("PistolPose", 2f, loop: true);
        c.Rotate("RightUpperArm", X, (0f, -85f), (1f, -83f), (2f, -85f));
        c.Hold("RightUpperArm", Z, 4f);
        c.Hold("RightLowerArm", X, -5f);
        c.Rotate("LeftUpperArm", X, (0f, -70f), (1f, -68f), (2f, -70f));
        c.Hold("LeftUpperArm", Z, 25f);
        c.Hold("LeftLowerArm", X, -45f);
        c.Hold("Spine", X, 4f);
        c.Hold("Chest", Y, -8f);
        c.Hold("Head", X, 6f);
        return c.Clip;
    }
}
