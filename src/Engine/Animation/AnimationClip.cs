using System.Numerics;

namespace Zoo.Engine.Animation;

/// <summary>
/// Keyframed bone channels over a length in seconds (see <see cref="BoneCurves"/> for what the channels mean),
/// root-motion curves and named events. Channels bind to bones by name, so one clip plays on every skeleton that
/// names its bones alike; bones a skeleton lacks are skipped.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<BoneCurves> _bones = new();
    private readonly Dictionary<string, BoneCurves> _byName = new(StringComparer.Ordinal);
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool isLooping = false)
        : base(name)
    {
        Length = length;
        IsLooping = isLooping;
    }

    /// <summary>Seconds. A clip of length 0 (or less, or not finite) plays as the still pose at its first key.</summary>
    public float Length { get; set; }

    public bool IsLooping { get; set; }

    public IReadOnlyList<BoneCurves> Bones => _bones;

    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Root displacement since the clip's start along the character's right axis (metres).</summary>
    public Curve? RootX { get; set; }

    /// <summary>Root displacement since the clip's start along the character's up axis (metres).</summary>
    public Curve? RootY { get; set; }

    /// <summary>Root displacement since the clip's start along the character's forward axis (metres).</summary>
    public Curve? RootZ { get; set; }

    /// <summary>Root turn since the clip's start about the up axis (degrees; positive turns forward toward right).</summary>
    public Curve? RootYaw { get; set; }

    public bool HasRootMotion => RootX != null || RootY != null || RootZ != null || RootYaw != null;

    /// <summary>The channels of a bone, created empty when the clip has none yet.</summary>
    public BoneCurves Bone(string boneName)
    {
        if (!_byName.TryGetValue(boneName, out var curves))
        {
            curves = new BoneCurves(boneName);
            _byName[boneName] = curves;
            _bones.Add(curves);
        }

        return curves;
    }

    public BoneCurves Bone(HumanBone bone) => Bone(bone.ToString());

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.Clip != null && animationEvent.Clip != this)
        {
            throw new InvalidOperationException("An animation event belongs to one clip.");
        }

        animationEvent.Clip = this;
        var index = _events.Count;
        while (index > 0 && _events[index - 1].Time > animationEvent.Time)
        {
            index--;
        }

        _events.Insert(index, animationEvent);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, string stringParameter = "") =>
        AddEvent(new AnimationEvent(time, functionName, stringParameter));

    public override float AverageDuration => HasUsableLength ? Length : 0f;

    public override bool Loops => IsLooping;

    internal bool HasUsableLength => float.IsFinite(Length) && Length > 0f;

    internal override float GetLength(IMotionContext context)
    {
        var clip = context.Resolve(this);
        return clip.HasUsableLength ? clip.Length : 0f;
    }

    internal override bool GetLooping(IMotionContext context) => context.Resolve(this).IsLooping;

    /// <summary>Clip time in seconds at a normalised time: wrapped for looping clips, held at the ends otherwise.</summary>
    internal float TimeAt(double normalizedTime)
    {
        if (!HasUsableLength || !double.IsFinite(normalizedTime))
        {
            return 0f;
        }

        double fraction;
        if (IsLooping)
        {
            fraction = normalizedTime - Math.Floor(normalizedTime);
        }
        else
        {
            fraction = Math.Clamp(normalizedTime, 0.0, 1.0);
        }

        return (float)(fraction * Length);
    }

    internal override void Sample(IMotionContext context, double normalizedTime, float weight, PoseBuffer pose)
    {
        var clip = context.Resolve(this);
        if (!clip.HasUsableLength)
        {
            context.ReportClip(clip, "has no length and plays as a still pose");
        }

        var binding = context.Bind(clip);
        var time = clip.TimeAt(normalizedTime);
        var bones = clip._bones;
        var slots = binding.Slots;
        for (var i = 0; i < bones.Count; i++)
        {
            var slot = slots[i];
            if (slot < 0)
            {
                continue;
            }

            var channel = bones[i];
            if (channel.HasRotation)
            {
                var euler = new Vector3(Eval(channel.RotationX, time, 0f), Eval(channel.RotationY, time, 0f), Eval(channel.RotationZ, time, 0f));
                pose.AddRotation(slot, Quat.Euler(euler), weight);
            }

            if (channel.HasPosition)
            {
                pose.AddPosition(slot, new Vector3(Eval(channel.PositionX, time, 0f), Eval(channel.PositionY, time, 0f), Eval(channel.PositionZ, time, 0f)), weight);
            }

            if (channel.HasScale)
            {
                pose.AddScale(slot, new Vector3(Eval(channel.ScaleX, time, 1f), Eval(channel.ScaleY, time, 1f), Eval(channel.ScaleZ, time, 1f)), weight);
            }
        }
    }

    internal override void AccumulateRootMotion(IMotionContext context, double from, double to, float weight, ref Vector3 position, ref float yaw)
    {
        var clip = context.Resolve(this);
        if (!clip.HasRootMotion || !clip.HasUsableLength || !(to > from))
        {
            return;
        }

        position += new Vector3(
            clip.Displacement(clip.RootX, from, to),
            clip.Displacement(clip.RootY, from, to),
            clip.Displacement(clip.RootZ, from, to)) * weight;
        yaw += clip.Displacement(clip.RootYaw, from, to) * weight;
    }

    internal override AnimationClip? GetEventClip(IMotionContext context) => context.Resolve(this);

    internal override void CollectClips(List<AnimationClip> clips, HashSet<AnimationClip> seen)
    {
        if (seen.Add(this))
        {
            clips.Add(this);
        }
    }

    /// <summary>Change of a cumulative curve between two normalised times; a looping clip adds one full cycle's change per loop.</summary>
    private float Displacement(Curve? curve, double from, double to) =>
        curve == null ? 0f : (float)(Cumulative(curve, to) - Cumulative(curve, from));

    private double Cumulative(Curve curve, double normalizedTime)
    {
        if (!IsLooping)
        {
            return curve.Evaluate((float)(Math.Clamp(normalizedTime, 0.0, 1.0) * Length));
        }

        var cycles = Math.Floor(normalizedTime);
        var start = curve.Evaluate(0f);
        var cycle = curve.Evaluate(Length) - start;
        return cycles * cycle + curve.Evaluate((float)((normalizedTime - cycles) * Length));
    }

    private static float Eval(Curve? curve, float time, float missing) => curve?.Evaluate(time) ?? missing;
}
