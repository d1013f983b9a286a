using Zoo.Engine.Physics;

namespace Veltrane.Actors;

/// <summary>Relays the contacts that begin on the character's object as a plain event.</summary>
public class CollisionModule : ActorModule, ICollisionEnterHandler
{
    public event Action<Collision>? OnCollisionEnterAction;

    public override void InitializeModule()
    {
    }

    public void OnCollisionEnter(Collision collision) => OnCollisionEnterAction?.Invoke(collision);
}
