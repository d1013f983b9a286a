using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>An object that knocks when something meets it: each new contact goes to the scene's <see cref="HitSoundManager"/>.</summary>
public sealed class HitSound : Component, ICollisionEnterHandler
{
    [Inject]
    private HitSoundManager _hitSoundManager = null!;

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0)
        {
            return;
        }

        var contact = collision.GetContact(0);
        _hitSoundManager.HitSound(contact.Point, collision.Impulse);
    }
}
