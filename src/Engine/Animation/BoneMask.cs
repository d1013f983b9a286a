namespace Zoo.Engine.Animation;

/// <summary>
/// The bones a layer may move: named bones, and whole branches below named bones. A layer without a mask moves
/// every bone its clips animate.
/// </summary>
public sealed class BoneMask
{
    private readonly HashSet<string> _bones = new(StringComparer.Ordinal);
    private readonly HashSet<string> _branches = new(StringComparer.Ordinal);

    /// <summary>Includes the named bones themselves.</summary>
    public BoneMask Add(params string[] boneNames)
    {
        foreach (var name in boneNames)
        {
            _bones.Add(name);
        }

        return this;
    }

    /// <summary>Includes the named bones and every bone below them.</summary>
    public BoneMask AddBranch(params string[] boneNames)
    {
        foreach (var name in boneNames)
        {
            _branches.Add(name);
        }

        return this;
    }

    public BoneMask AddBranch(HumanBone bone) => AddBranch(bone.ToString());

    public BoneMask Add(HumanBone bone) => Add(bone.ToString());

    /// <summary>The spine and everything above it (arms, neck, head).</summary>
    public static BoneMask UpperBody() => new BoneMask().AddBranch(HumanBone.Spine);

    /// <summary>Whether the bone (or one of its ancestors up to the skeleton's root) is included.</summary>
    public bool Includes(Transform bone, Transform skeletonRoot)
    {
        if (_bones.Contains(bone.SceneObject.Name))
        {
            return true;
        }

        for (var t = bone; t != null && t != skeletonRoot; t = t.Parent)
        {
            if (_branches.Contains(t.SceneObject.Name))
            {
                return true;
            }
        }

        return false;
    }
}
