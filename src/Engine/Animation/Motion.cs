using System.Numerics;

namespace Zoo.Engine.Animation;

/// <summary>What a state plays: a clip, or a blend tree of motions.</summary>
public abstract class Motion
{
    protected Motion(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Seconds of one cycle without parameters to weigh it (a blend tree's children averaged).</summary>
    public abstract float AverageDuration { get; }

    /// <summary>Whether the motion loops (a blend tree: whether its first child does).</summary>
    public abstract bool Loops { get; }

    public override string ToString() => Name;

    /// <summary>Seconds one cycle lasts (a blend tree weighs its children's lengths); 0 for a motion without length.</summary>
    internal abstract float GetLength(IMotionContext context);

    internal abstract bool GetLooping(IMotionContext context);

    /// <summary>Adds the motion's pose at a normalised time, by weight, into the pose.</summary>
    internal abstract void Sample(IMotionContext context, double normalizedTime, float weight, PoseBuffer pose);

    /// <summary>Adds the root displacement (character space) and yaw (degrees) between two normalised times, by weight.</summary>
    internal abstract void AccumulateRootMotion(IMotionContext context, double from, double to, float weight, ref Vector3 position, ref float yaw);

    /// <summary>The clip whose events fire while this motion plays (a blend tree's heaviest child).</summary>
    internal abstract AnimationClip? GetEventClip(IMotionContext context);

    internal abstract void CollectClips(List<AnimationClip> clips, HashSet<AnimationClip> seen);
}
