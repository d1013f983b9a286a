namespace Zoo.Engine;

/// <summary>
/// The clocks of one running game. Every value is advanced by <see cref="GameHost"/> at the start of a frame
/// (and around the physics step), so the headless host can drive them with a fixed delta.
/// </summary>
public sealed class GameTime
{
    /// <summary>Scaled seconds since the previous frame, capped at <see cref="MaximumDeltaTime"/>. During a physics step it equals <see cref="FixedDeltaTime"/>.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds since the previous frame, without time scale.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>A frame's scaled delta never exceeds this, so at most one physics step runs per frame.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Scaled game time at the start of this frame, in seconds.</summary>
    public float Time { get; internal set; }

    /// <summary>Scaled time of the current (or last) physics step.</summary>
    public float FixedTime { get; internal set; }

    /// <summary>Unscaled time at the start of this frame.</summary>
    public float UnscaledTime { get; internal set; }

    /// <summary>Real seconds since start-up; also advances while the time scale is 0.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    /// <summary>Scaled seconds since the active scene finished loading.</summary>
    public float TimeSinceLevelLoad => Time - LevelLoadTime;

    internal float LevelLoadTime { get; set; }

    /// <summary>Multiplier of game time; 0 pauses game time and physics steps.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : _timeScale;
    }

    /// <summary>Index of the current frame, counting from 1 for the first frame run.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while the physics-step phase runs.</summary>
    public bool InFixedStep { get; internal set; }

    private float _timeScale = 1f;
}
