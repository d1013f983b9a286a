using GeneralTools;
using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>The held kinds of a character's hands: the kind of the pooled pickup first in a hand socket, 0 for none.</summary>
public static class HeldKinds
{
    public static int Of(SocketBase? socket) =>
        socket?.GetFirst() is { } first && first.GetComponent<PickupPoolingItem>() is { } item ? item.ItemType.Value : 0;

    /// <summary>Whether a held kind suits a set of kinds: something held, a non-empty set, and the kind in it.</summary>
    public static bool Suits(int kind, BitFlags kinds) => kind is > 0 and < BitFlags.TotalBits && kinds.HasFlagByIndex(kind);

    /// <summary>Whether a set of kinds suits empty hands: none given, or every one.</summary>
    public static bool SuitsEmpty(BitFlags kinds)
    {
        var chunks = kinds.Chunks;
        bool empty = true, all = true;
        foreach (var word in chunks)
        {
            empty &= word == 0UL;
            all &= word == ulong.MaxValue;
        }

        return empty || all;
    }
}
