using GeneralTools;
using Veltrane.VR;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>One socket group of a character's loadout: its sockets, the item kinds it may hold, the chance and count of its attempts.</summary>
public sealed class SocketPickupPair
{
    public int Chance = 1;
    public int MaxSocketableCount = 2;
    public SocketBase[] Sockets = Array.Empty<SocketBase>();
    public BitFlags PickupTypes;
}
