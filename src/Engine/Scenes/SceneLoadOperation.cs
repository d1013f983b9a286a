namespace Zoo.Engine;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 over a few frames; the switch happens at the end of a frame
/// once <see cref="AllowSceneActivation"/> is set, after which progress is 1 and <see cref="IsDone"/> is true.
/// Yield it from a routine to wait for it.
/// </summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(SceneDefinition definition, int frames)
    {
        Definition = definition;
        FramesToPrepare = Math.Max(1, frames);
    }

    public SceneDefinition Definition { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;

    public bool KeepWaiting => !IsDone;

    internal int FramesToPrepare { get; }

    internal int FramesPrepared { get; set; }

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
