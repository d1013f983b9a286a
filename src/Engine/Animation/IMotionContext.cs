namespace Zoo.Engine.Animation;

/// <summary>What a motion needs from the animator that plays it.</summary>
internal interface IMotionContext
{
    /// <summary>A float (or int) parameter's value; 0 for an unknown hash.</summary>
    float GetBlendParameter(int hash);

    /// <summary>The clip to play in place of a controller clip (overrides applied).</summary>
    AnimationClip Resolve(AnimationClip clip);

    /// <summary>The clip's channels bound to the animator's pose slots.</summary>
    ClipBinding Bind(AnimationClip clip);

    /// <summary>Reports a clip that cannot play as authored (once per clip).</summary>
    void ReportClip(AnimationClip clip, string problem);
}
