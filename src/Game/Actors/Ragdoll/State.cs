using Zoo.Engine;

namespace Trelvon;

/// <summary>A named set of per-bone settings the mixer blends into over <see cref="transitionSmooth"/> seconds.</summary>
public sealed class State
{
    public string name = "";
    public float transitionSmooth = 0.3f;
    public float transitionTimer = 0.3f;
    public List<BoneState> bonesStates = new();
    public bool changeAccuracyImmediately;

    /// <summary>Whether the bones follow the animation in this state (see <see cref="RagdollContactClasses"/>).</summary>
    public bool followsAnimation;

    public State()
    {
    }

    /// <summary>A state of one bone state per bone: the defaults, or the bones' current settings.</summary>
    public State(string name, IReadOnlyList<Bone> bones, bool fromBones, float transitionSmooth = 0.3f)
    {
        this.name = name;
        this.transitionSmooth = transitionSmooth;
        transitionTimer = transitionSmooth;
        foreach (var bone in bones)
        {
            bonesStates.Add(fromBones ? new BoneState(bone) : new BoneState());
        }
    }

    public bool IsBlending => transitionTimer < transitionSmooth;

    public void BeginTransition(List<Bone> bones)
    {
        transitionTimer = 0f;
        for (var i = 0; i < bonesStates.Count; i++)
        {
            var bone = bones[i];
            bone.prevStatePos = bone.rbLerpPos;
            bone.prevStateRot = bone.rbLerpRot;
            bonesStates[i].CopyToBone(bone, changeAccuracyImmediately);
            ApplyCollisions(bones, bone);
        }

        ApplyContactClasses(bones);
    }

    public void ChangeImmediately(List<Bone> bones)
    {
        for (var i = 0; i < bonesStates.Count; i++)
        {
            bonesStates[i].CopyToBone(bones[i], true);
            ApplyCollisions(bones, bones[i]);
        }

        ApplyContactClasses(bones);
    }

    /// <summary>Files the bones' bodies as animated or limp for the contact classes.</summary>
    public void ApplyContactClasses(List<Bone> bones)
    {
        var kind = followsAnimation ? RagdollContactClasses.AnimatedRagdoll : 0;
        var skips = followsAnimation ? RagdollContactClasses.SkippedByAnimatedRagdoll : 0;
        foreach (var bone in bones)
        {
            if (bone.rigidbody is { } body)
            {
                body.ContactClass = kind;
                body.SkipsContactsWith = skips;
            }
        }
    }

    /// <summary>One frame of the blend of the shown pose (and the drive values); false once the blend is over.</summary>
    public bool UpdateTransition(List<Bone> bones, float deltaTime)
    {
        if (transitionTimer >= transitionSmooth)
        {
            return false;
        }

        var t = transitionSmooth == 0f ? 1f : Mathx.Clamp01(transitionTimer / transitionSmooth);
        var root = MathF.Sqrt(t);
        var k = MathF.Min(root, 1f);
        for (var i = 0; i < bonesStates.Count; i++)
        {
            var bone = bones[i];
            bone.prevStatePos = BoneState.Lerp(bone.prevStatePos, bone.rbLerpPos, k);
            bone.prevStateRot = Quat.Slerp(bone.prevStateRot, bone.rbLerpRot, root);
            bone.animTransform.SetPositionAndRotation(bone.prevStatePos, bone.prevStateRot);
            if (!changeAccuracyImmediately)
            {
                bonesStates[i].BlendToward(bone, k);
            }
        }

        transitionTimer += deltaTime;
        return true;
    }

    private static void ApplyCollisions(List<Bone> bones, Bone bone)
    {
        foreach (var other in bones)
        {
            Bone.IgnoreCollision(other, bone, !bone.selfCollision);
        }
    }
}
