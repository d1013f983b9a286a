using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>
/// The root module of a character: the spawn and despawn entry points of the pools and the spawner, and the
/// character's temporary values, which live as long as its object (neither spawn nor despawn clears them).
/// </summary>
public abstract class ActorBase : ActorModule
{
    public ActorInstaller? _actorInstaller;
    private readonly Dictionary<ActorTempValues, object?> _tempValues = new();

    public ActorInstaller? ActorInstaller => _actorInstaller ??= GetComponent<ActorInstaller>();

    /// <summary>Binds the root under <see cref="ActorBase"/> too, so it can be injected as either type.</summary>
    public override void Bind(DiContainer container)
    {
        container.Bind<ActorBase>().FromMethod(_ => this).AsSingle().NonLazy();
        base.Bind(container);
    }

    public override void InitializeModule()
    {
    }

    /// <summary>Activates the character (the spawn point and the spawner's count are for subclasses).</summary>
    public virtual void Spawn(Transform? spawnPoint, int actorIndex)
    {
        if (ActorInstaller?.Missing != null)
        {
            // Reported once when the character was built; it stays switched off, and a pooled one goes back as free.
            GetComponent<ActorPoolingItem>()?.Release();
            return;
        }

        SceneObject.SetActive(true);
    }

    /// <summary>Deactivates the character, which returns a pooled one to its pool. Overrides call this last.</summary>
    public virtual void Despawn() => SceneObject.SetActive(false);

    public void SetTemp<T>(ActorTempValues tempName, T tempValue) => _tempValues[tempName] = tempValue;

    /// <summary>The value stored under the key when it is a <typeparamref name="T"/>, otherwise the default (false, null).</summary>
    public T? GetTemp<T>(ActorTempValues tempName) =>
        _tempValues.TryGetValue(tempName, out var value) && value is T typed ? typed : default;
}
