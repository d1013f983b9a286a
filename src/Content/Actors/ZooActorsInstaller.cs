using Quests;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Content.Actors;

/// <summary>
/// Binds the zoo's character services: the character pool (also as the quests' roster and spawn notifications), the
/// obstacle registry, the task targets and the voice lines.
/// </summary>
public sealed class ZooActorsInstaller : InstallerComponent
{
    public ActorPooling? pooling;
    public Obstacles? obstacles;
    public ActorTaskTargets? taskTargets;
    public ActorVoicelineManager? voicelines;

    public override void InstallBindings(DiContainer container)
    {
        if (pooling == null || obstacles == null || taskTargets == null || voicelines == null)
        {
            Log.Error($"[ZooActorsInstaller] {Name}: a character service is not referenced; nothing bound.");
            return;
        }

        container.Bind<ActorPooling>().FromInstance(pooling).AsSingle().NonLazy();
        container.Bind<IActorRoster>().FromMethod(_ => pooling).AsSingle().NonLazy();
        container.Bind<IActorSpawnEvents>().FromMethod(_ => pooling).AsSingle().NonLazy();
        container.Bind<Obstacles>().FromInstance(obstacles).AsSingle().NonLazy();
        container.Bind<ActorTaskTargets>().FromInstance(taskTargets).AsSingle().NonLazy();
        container.Bind<ActorVoicelineManager>().FromInstance(voicelines).AsSingle().NonLazy();
    }
}
