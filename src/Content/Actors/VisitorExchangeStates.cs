using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Content.Actors;

/// <summary>
/// The visitors' exchanges with the player: taking what it holds out, holding out what they carry, eating what it
/// puts in their mouths, and throwing fruit at it. Their hands take any item, their mouths food, each within a
/// reach the player's palm can meet through the bars.
/// </summary>
public static class VisitorExchangeStates
{
    /// <summary>How near the player's palm must come to a visitor's reaching hand, through the bars, for the item to change hands.</summary>
    public const float HandReach = 0.8f;

    /// <summary>
    /// How near the player's palm must bring food to a visitor's mouth: at the bars a child's face is within reach,
    /// a grown-up's once the animal climbs a little.
    /// </summary>
    public const float MouthReach = 0.6f;

    /// <summary>The elevation of a visitor's throw, in degrees.</summary>
    public const float ThrowAngle = 35f;

    public static void Add(SceneObject root, BodyReferencesModule references)
    {
        foreach (var hand in new[] { references._leftHandSocket, references._rightHandSocket })
        {
            if (hand != null)
            {
                hand._category = new BitFlags(-1, true);
                hand._canAttach = false;
                Reach(hand, HandReach);
            }
        }

        if (references._mouthSocket is { } mouth)
        {
            mouth._category |= BitFlags.FromIndices((int)SocketCategory.Food);
            Reach(mouth, MouthReach);
        }

        var take = root.AddComponent<ActorTakePickupState>();
        take._eyeTargetTypes = Looks(EyeTargetType.Player, EyeTargetType.Pickup);

        root.AddComponent<ActorGivePickupState>();

        var eat = root.AddComponent<ActorEatState>();
        eat._badFood = BadFood();
        eat._crumbsParticles = ParticleKind.Crumbs;
        eat._pukeParticles = ParticleKind.Puke;
        eat._pukeOffset = new Vector3(0f, -0.06f, 0.11f);
        eat.throwupSound = ZooSounds.Throwup();

        var toss = root.AddComponent<ActorThrowState>();
        toss._throwablePickups = Throwables();
        toss._mainEyeTargetTypes = Looks(EyeTargetType.Player);
        toss._secondaryEyeTargetTypes = Looks(EyeTargetType.Player, EyeTargetType.LittleMonkey);
        toss._chance = 3;
        toss._throwAngle = ThrowAngle;
        toss._hitLayer = PhysicsLayers.Mask(PhysicsLayers.Player);
    }

    /// <summary>Food that disagrees with a visitor: an unpeeled banana, a raw carrot, a tube of cream.</summary>
    public static BitFlags BadFood() => BitFlags.Of(PickupKind.Banana, PickupKind.Carrot, PickupKind.Cream);

    /// <summary>What a visitor throws at the animal: fruit.</summary>
    public static BitFlags Throwables() => BitFlags.Of(PickupKind.Banana, PickupKind.Apple);

    private static BitFlags Looks(params EyeTargetType[] kinds) => BitFlags.FromIndices(kinds.Select(k => (int)k).ToArray());

    /// <summary>
    /// The detector's reach; it looks for the player's palm alone, since a query reports only its first few hits
    /// and at the bars those would be bars and the visitor's own body.
    /// </summary>
    private static void Reach(SocketBase socket, float radius)
    {
        socket._pickupLayerMask = PhysicsLayers.Mask(PhysicsLayers.PlayerHand);
        if (socket._detectorArea is SphereCollider sphere)
        {
            sphere.Radius = radius;
        }
    }
}
