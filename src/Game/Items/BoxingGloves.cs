using Veltrane.VR;
using Zoo.Engine;

namespace Veltrane.Zoo;

/// <summary>
/// The boxing gloves. They add no behaviour of their own: held, they punch through the player's ordinary melee, and
/// <see cref="PickupMirroring"/> gives them the shape of the hand that holds them.
/// </summary>
public sealed class BoxingGloves : Component
{
    public Pickup? _pickup;

    protected override void OnCreate() => _pickup ??= GetComponent<Pickup>();
}
