namespace Veltrane.Actors;

/// <summary>The root module of a character: it appears with <see cref="Spawn"/> and leaves with <see cref="Despawn"/>.</summary>
public class ActorBase : ActorModule
{
    public event Action<ActorBase>? OnSpawn;
    public event Action<ActorBase>? OnDespawn;

    public bool IsSpawned { get; private set; }

    public virtual void Spawn()
    {
        IsSpawned = true;
        SceneObject.SetActive(true);
        OnSpawn?.Invoke(this);
    }

    /// <summary>Switches the character off, which returns a pooled character to its pool.</summary>
    public virtual void Despawn()
    {
        IsSpawned = false;
        OnDespawn?.Invoke(this);
        SceneObject.SetActive(false);
    }
}
