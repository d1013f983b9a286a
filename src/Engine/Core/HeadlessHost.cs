namespace Zoo.Engine;

/// <summary>
/// Runs a game without any backend, advancing exactly one fixed step (1/60 s) per frame, so each frame runs
/// one physics step. For tests and benchmarks.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>A host of its own (or <paramref name="host"/>); with <paramref name="seed"/> its random source starts from it.</summary>
    public HeadlessHost(GameHost? host = null, int? seed = null)
    {
        Host = host ?? new GameHost();
        if (seed is { } value)
        {
            Host.Random.InitState(value);
            Host.Reproducible = true;
        }
    }

    public GameHost Host { get; }

    public GameTime Time => Host.Time;

    public Scene Scene => Host.Scenes.Active;

    /// <summary>Builds a scene from code, makes it the active scene and creates its objects.</summary>
    public Scene LoadScene(string name, Action<Scene> build) => Host.Scenes.LoadScene(name, build);

    public SceneObject CreateObject(string name, Transform? parent = null) => Host.Scenes.Active.CreateObject(name, parent);

    public void StepFrame() => Host.Step(Host.Time.FixedDeltaTime);

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            StepFrame();
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; returns the frames run, or -1 when it never held.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            StepFrame();
        }

        return condition() ? maxFrames : -1;
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds) => StepFrames((int)MathF.Ceiling(seconds / Host.Time.FixedDeltaTime - 1e-4f));

    public void Dispose() => Host.Dispose();
}
