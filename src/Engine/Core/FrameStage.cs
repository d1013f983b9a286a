namespace Zoo.Engine;

/// <summary>The stages of one frame that <see cref="GameHost.Timings"/> measures, in the order they run.</summary>
public enum FrameStage
{
    /// <summary>Per-physics-step components.</summary>
    FixedPass,

    /// <summary>The physics step's hooks (simulation, physics-mode animators), routines waiting for it, after-step hooks.</summary>
    Physics,

    /// <summary>Per-frame components (and starts flushed before them).</summary>
    FramePass,

    /// <summary>Routines resumed in the frame and at its end.</summary>
    Routines,

    Tweens,

    Animation,

    /// <summary>After-all-frame-updates components.</summary>
    Late,

    BeforeRender,

    /// <summary>The render hooks: collecting what to draw.</summary>
    RenderCollection,

    /// <summary>End-of-frame hooks: the audio mix.</summary>
    AudioMix,

    /// <summary>Destruction and scene switches at the end of the frame.</summary>
    Cleanup,
}
