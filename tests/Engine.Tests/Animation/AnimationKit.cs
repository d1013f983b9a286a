using System.Numerics;
using Zoo.Engine.Animation;

namespace Zoo.Engine.Tests.Animation;

/// <summary>A tiny character for animator tests: a root with the bones "Bone" and "Other" below it.</summary>
internal sealed class AnimationKit : IDisposable
{
    public AnimationKit(AnimatorController controller, Action<SceneObject>? addBones = null)
    {
        Host = new HeadlessHost();
        Root = Host.CreateObject("character");
        Bone = Host.CreateObject("Bone", Root.Transform).Transform;
        Other = Host.CreateObject("Other", Root.Transform).Transform;
        addBones?.Invoke(Root);
        Animator = Root.AddComponent<Animator>();
        Animator.Controller = controller;
    }

    public HeadlessHost Host { get; }

    public SceneObject Root { get; }

    public Transform Bone { get; }

    public Transform Other { get; }

    public Animator Animator { get; }

    /// <summary>A clip that moves a bone's x from one value to another over its length (straight line).</summary>
    public static AnimationClip Ramp(string name, float length, bool loop, float from, float to, string bone = "Bone")
    {
        var clip = new AnimationClip(name, length, loop);
        clip.Bone(bone).PositionX = Curve.Linear(0f, from, length, to);
        return clip;
    }

    /// <summary>A clip that holds a bone's x at one value.</summary>
    public static AnimationClip Hold(string name, float x, string bone = "Bone", float length = 1f) => Ramp(name, length, true, x, x, bone);

    /// <summary>A one-layer controller with a state per clip (the first is the default).</summary>
    public static AnimatorController Controller(params AnimationClip[] clips)
    {
        var controller = new AnimatorController("test");
        var layer = controller.AddLayer("Base Layer");
        foreach (var clip in clips)
        {
            layer.AddState(clip.Name, clip);
        }

        return controller;
    }

    public void Step(float seconds, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            Animator.Update(seconds);
        }
    }

    public static bool AllFinite(SceneObject root)
    {
        foreach (var t in Walk(root.Transform))
        {
            var r = t.LocalRotation;
            if (!Vec3.IsFinite(t.LocalPosition) || !Vec3.IsFinite(t.LocalScale) || !float.IsFinite(r.X + r.Y + r.Z + r.W))
            {
                return false;
            }
        }

        return true;
    }

    private static IEnumerable<Transform> Walk(Transform t)
    {
        yield return t;
        foreach (var child in t.Children)
        {
            foreach (var d in Walk(child))
            {
                yield return d;
            }
        }
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Takes every animation event by interface and counts them by name.</summary>
internal sealed class EventLog : Component, IAnimationEventReceiver
{
    public List<string> Names { get; } = new();

    public void OnAnimationEvent(AnimationEvent animationEvent) => Names.Add(animationEvent.FunctionName + ":" + animationEvent.StringParameter);
}

/// <summary>Takes events by method name.</summary>
internal sealed class StepListener : Component
{
    public int Steps;
    public string LastFoot = "";

    private void FootStep(string foot)
    {
        Steps++;
        LastFoot = foot;
    }
}

/// <summary>Records the root motion the animator offers.</summary>
internal sealed class RootMotionProbe : Component, IAnimatorRootMotionHandler
{
    public Vector3 LastDelta;
    public Quaternion LastTurn = Quaternion.Identity;
    public int Calls;

    public void OnAnimatorMove(Animator animator)
    {
        Calls++;
        LastDelta = animator.DeltaPosition;
        LastTurn = animator.DeltaRotation;
    }
}
