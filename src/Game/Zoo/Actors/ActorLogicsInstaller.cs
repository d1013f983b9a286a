using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// Binds the zoo's scene services that its characters and items are injected with, each as the existing instance of
/// its own type. A reference left empty is not bound here: the scene binds that service through its own installer, or
/// it has not been built yet. The container holds one binding per type, so a scene uses one of the two for each.
/// </summary>
public sealed class ActorLogicsInstaller : InstallerComponent
{
    public ActorsLifecycle? _actorsLifecycle;
    public ActorPooling? _actorPooling;
    public PickupPooling? _pickupPooling;
    public ParticlesPooling? _particlesPooling;
    public ActorWorldPoints? _actorWorldPoints;
    public Obstacles? _obstacles;
    public Zones? _zones;
    public EyeTargets? _eyeTargets;
    public EventCollector? _eventCollector;
    public ActorVoicelineManager? _voiceLines;
    public Component? _foamManager;
    public DistanceCheckSystem? _distanceCheckSystem;
    public TaskEventCollector? _taskEventCollector;
    public NearestToPlayerActor? _nearestToPlayerActor;
    public ActorTaskTargets? _actorTaskTargets;
    public Component? _hitSoundManager;
    public ActorsInCage? _actorsInCage;

    public override void InstallBindings(DiContainer container)
    {
        Bind(container, _particlesPooling);
        Bind(container, _actorsLifecycle);
        if (_actorsLifecycle is { } lifecycle)
        {
            container.Bind<IActorSpawnEvents>().FromMethod(_ => lifecycle).AsSingle().NonLazy();
        }

        Bind(container, _actorPooling);
        if (_actorPooling is { } pooling)
        {
            container.Bind<IActorRoster>().FromMethod(_ => pooling).AsSingle().NonLazy();
        }

        Bind(container, _pickupPooling);
        Bind(container, _actorWorldPoints);
        Bind(container, _obstacles);
        Bind(container, _zones);
        Bind(container, _eyeTargets);
        Bind(container, _eventCollector);
        Bind(container, _voiceLines);

        // The foam and hit-sound services come with the effects of later work; until then they stay empty.
        BindOwnType(container, _foamManager);
        Bind(container, _distanceCheckSystem);
        Bind(container, _taskEventCollector);
        Bind(container, _nearestToPlayerActor);
        Bind(container, _actorTaskTargets);
        BindOwnType(container, _hitSoundManager);
        Bind(container, _actorsInCage);
    }

    private static void Bind<T>(DiContainer container, T? instance)
        where T : Component
    {
        if (instance != null)
        {
            container.Bind<T>().FromInstance(instance).AsSingle().NonLazy();
        }
    }

    private static void BindOwnType(DiContainer container, Component? instance)
    {
        if (instance != null)
        {
            container.Bind(instance.GetType()).FromInstance(instance).AsSingle().NonLazy();
        }
    }
}
