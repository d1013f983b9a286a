using System.Numerics;
using Veltrane.Actors;
using Zoo.Content.Actors;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Input;

namespace Zoo.Bench;

/// <summary>
/// The zoo scene for the character benches: headless, its visitor spawner switched off, with visitors placed by
/// the bench itself (always counted as visible), and one steady-state frame measurement.
/// </summary>
internal sealed class ZooCrowd : IDisposable
{
    public ZooCrowd()
    {
        Input = InputSystem.Of(Host.Host);
        SceneCatalog.RegisterAll(Host.Host.Scenes);
        Host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        Lifecycle = Host.Scene.FindObjectOfType<Veltrane.Zoo.Actors.ActorsLifecycle>()!;
        Lifecycle.SceneObject.SetActive(false);
        Host.StepFrame();
        Container = ((IContainerScope)Host.Scene.Scope!).Container;
    }

    public HeadlessHost Host { get; } = new();

    public InputSystem Input { get; }

    /// <summary>The zoo's visitor spawner, switched off (its <c>TrySpawn</c> still sends a pooled visitor out).</summary>
    public Veltrane.Zoo.Actors.ActorsLifecycle Lifecycle { get; }

    public DiContainer Container { get; }

    /// <summary>A scene visitor (the child look on odd <paramref name="index"/> values when <paramref name="mixLooks"/>) spawned at <paramref name="at"/>, counted as visible.</summary>
    public ActorBase Spawn(Vector3 at, int index, bool mixLooks = true)
    {
        var template = mixLooks && index % 2 != 0 ? ActorTemplates.SceneVisitorChild : ActorTemplates.SceneVisitor;
        var actor = Container.InstantiateTemplate(template, Host.Scene, null, at, Quaternion.Identity).GetComponent<ActorBase>()!;
        actor.Spawn(null, index);
        actor.ActorInstaller!.GetModule<ActorCullingModule>()!.SetForceVisible(true);
        return actor;
    }

    /// <summary>Milliseconds per frame (input update and host step) at steady state, with the bytes each allocates.</summary>
    public Measurement MeasureFrames(TextWriter output, int frames) => Steady.Measure(output, frames, Frame);

    /// <summary>One frame: the input update and the host step.</summary>
    public void Frame()
    {
        Input.Update();
        Host.StepFrame();
    }

    public void Dispose() => Host.Dispose();
}
