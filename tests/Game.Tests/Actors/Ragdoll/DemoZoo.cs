using Veltrane.Actors;
using Zoo.Content.Scenes;
using Zoo.Engine;

namespace Zoo.Game.Tests.Actors.Ragdoll;

/// <summary>The zoo with its walker stopped, and the demonstration character standing in the cage.</summary>
internal sealed class DemoZoo : IDisposable
{
    public DemoZoo()
    {
        Host = new HeadlessHost(seed: 1);
        SceneCatalog.RegisterAll(Host.Host.Scenes);
        Host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        Host.Scene.FindObjectOfType<Veltrane.Zoo.Actors.ActorsLifecycle>()!.SceneObject.SetActive(false);

        // Nor do the cage's creatures come and go: nothing but the demo character draws chance or moves about.
        var creatures = Host.Scene.FindObjectOfType<Zoo.Content.Scenes.ZooSceneInstaller>()!.Creatures!;
        creatures.Bugs.SceneObject.SetActive(false);
        creatures.Dung.SceneObject.SetActive(false);
        creatures.Placed.SceneObject.SetActive(false);
        Host.StepFrames(30);
        var actors = new List<ActorBase>();
        Host.Scene.FindObjectsOfType(actors);
        Actor = actors.Single(a => a.Name == "DemoVisitor");
        Installer = Actor.ActorInstaller!;
        Installer.GetModule<ActorCullingModule>()!.SetForceVisible(true);
        Host.StepFrames(2);
    }

    public HeadlessHost Host { get; }

    public ActorBase Actor { get; }

    public ActorInstaller Installer { get; }

    public T Module<T>() where T : ActorModule => Installer.GetModule<T>()!;

    public T Part<T>() where T : Component => Actor.GetComponent<T>()!;

    public Trelvon.PlivetMixer Mixer => Module<RagdollModule>().PlivetMixer;

    public StateMachineModule States => Module<StateMachineModule>();

    public void Dispose() => Host.Dispose();
}
