using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.Actors;

/// <summary>Relays trigger contacts that begin or end as plain events.</summary>
public class TriggerEnterListener : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public event Action<Collider>? TriggerEntered;

    public event Action<Collider>? TriggerExited;

    public void OnTriggerEnter(Collider other) => TriggerEntered?.Invoke(other);

    public void OnTriggerExit(Collider other) => TriggerExited?.Invoke(other);
}
