using GeneralTools;
using Veltrane.Actors;
using Zoo.Content.Rigs;
using Zoo.Engine;

namespace Zoo.Content.Actors;

/// <summary>
/// The socket groups of the human templates and the companions of their sockets. Visitors: an ice cream, a donut or a
/// banana in one hand, a hat, glasses, a mask or a hair clamp on the head, now and then a stick on the belt.
/// Police: its baton and its handcuffs on the belt (its wrists are free for the player's handcuffs: cuffs there are an
/// arrest). SWAT: its pistol in the right hand.
/// </summary>
public static class ActorLoadout
{
    public static void Add(SceneObject root, CharacterRig rig, BodyReferencesModule references, HumanOutfit outfit)
    {
        var sockets = root.AddComponent<SocketModule>();
        sockets._socketPickupPairs = outfit switch
        {
            HumanOutfit.Visitor => new[]
            {
                Group(2, 2, BitFlags.Of(PickupKind.IceCream, PickupKind.Donut, PickupKind.Banana), references._leftHandSocket, references._rightHandSocket),
                Group(2, 2, BitFlags.Of(PickupKind.Hat, PickupKind.Glasses, PickupKind.Mask, PickupKind.HairClamp), references._hatSocket, references._glassesSocket, references._maskSocket),
                Group(4, 1, BitFlags.Of(PickupKind.Stick), references._beltSocket),
            },
            HumanOutfit.Police => new[]
            {
                Group(1, 1, BitFlags.Of(PickupKind.Baton), references._rightBeltSocket),
                Group(1, 1, BitFlags.Of(PickupKind.Handcuffs), references._leftBeltSocket),
            },
            HumanOutfit.Swat => new[]
            {
                Group(1, 1, BitFlags.Of(PickupKind.Pistol), references._rightHandSocket),
            },
            _ => Array.Empty<SocketPickupPair>(),
        };
        root.AddComponent<ShineSocketsModule>();
        root.AddComponent<SocketHandPoser>();
        root.AddComponent<SocketTagChanger>()._tagWhenAttached = Tags.Untagged;
        root.AddComponent<SocketCollisionChanger>();
    }

    private static SocketPickupPair Group(int chance, int max, BitFlags kinds, params Veltrane.VR.SocketBase?[] sockets) => new()
    {
        Chance = chance, MaxSocketableCount = max, PickupTypes = kinds, Sockets = sockets.OfType<Veltrane.VR.SocketBase>().ToArray(),
    };
}
