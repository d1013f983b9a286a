using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// The zoo's scene services that its characters and items are injected with, bound through the scene's installer,
/// each as the existing instance of its own type (the spawner also as the quests' <see cref="IActorSpawnEvents"/>,
/// the pool also as <see cref="IActorRoster"/>). A reference left empty is not bound here: the scene binds that
/// service through its own builder, or it has not been built yet. Each contract is bound once, so a scene binds
/// each service either here or in its builder.
/// </summary>
public sealed class ActorLogicsInstaller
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
    public DistanceCheckSystem? _distanceCheckSystem;
    public TaskEventCollector? _taskEventCollector;
    public NearestToPlayerActor? _nearestToPlayerActor;
    public ActorTaskTargets? _actorTaskTargets;
    public HitSoundManager? _hitSoundManager;
    public ActorsInCage? _actorsInCage;

    /// <summary>Binds every reference that is set through <paramref name="scene"/>.</summary>
    public void Install(SceneInstaller scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Bind(scene, _particlesPooling);
        if (_actorsLifecycle is { } lifecycle)
        {
            scene.Bind(lifecycle);
            scene.Bind<IActorSpawnEvents>(lifecycle);
        }

        if (_actorPooling is { } pooling)
        {
            scene.Bind(pooling);
            scene.Bind<IActorRoster>(pooling);
        }

        Bind(scene, _pickupPooling);
        Bind(scene, _actorWorldPoints);
        Bind(scene, _obstacles);
        Bind(scene, _zones);
        Bind(scene, _eyeTargets);
        Bind(scene, _eventCollector);
        Bind(scene, _voiceLines);

        Bind(scene, _hitSoundManager);

        Bind(scene, _distanceCheckSystem);
        Bind(scene, _taskEventCollector);
        Bind(scene, _nearestToPlayerActor);
        Bind(scene, _actorTaskTargets);
        Bind(scene, _actorsInCage);
    }

    private static void Bind<T>(SceneInstaller scene, T? instance)
        where T : Component
    {
        if (instance != null)
        {
            scene.Bind(instance);
        }
    }
}
