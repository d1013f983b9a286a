using GeneralTools;
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Engine;

namespace Zoo.Content.Actors;

/// <summary>
/// The officers' states on their pooled templates. The police officer patrols the viewing points, climbs in to fight
/// after ten witnessed knock-outs or a hit by an item just thrown, climbs out when the player is out of reach, gets up
/// angry after a knock-out, raises the arrest when handcuffed and gets its equipment back after the player's death.
/// SWAT comes straight in over the bars, shoots or fights, and leaves by the spawn points.
/// </summary>
public static class OfficerStates
{
    /// <summary>What blocks an officer's view: the ground and the walls (not the bars).</summary>
    public const int ViewBlockingLayers = (1 << PhysicsLayers.Ground) | (1 << PhysicsLayers.Default);

    /// <summary>The player's body.</summary>
    public const int PlayerLayers = 1 << PhysicsLayers.Player;

    /// <summary>What a SWAT shot can hit.</summary>
    public const int ShotLayers = (1 << PhysicsLayers.Default) | (1 << PhysicsLayers.Ground) | (1 << PhysicsLayers.Player)
        | (1 << PhysicsLayers.Ragdoll) | (1 << PhysicsLayers.Pickup) | (1 << PhysicsLayers.Tree);

    /// <summary>
    /// Seconds the officer stays at a viewing point after its comment: long enough to walk to the bars in front of it
    /// and line a throw up through a gap (at 6 s it had mostly walked on by then).
    /// </summary>
    public const float OfficerStayAtViewingPoint = 10f;

    public static void AddPolice(SceneObject root, BodyReferencesModule references)
    {
        Common(root, references);
        root.AddComponent<PoliceGoToObserveState>();
        // The officer stands long enough at a viewing point for the animal to take aim at it through the bars.
        root.AddComponent<PoliceObserveState>()._stayDuration = OfficerStayAtViewingPoint;
        root.AddComponent<PoliceFightState>();
        root.AddComponent<PoliceExitState>()._offset = VisitorCageStates.ExitOffset;
        root.AddComponent<PolicePostFightState>();
        root.AddComponent<PoliceIdleState>();
        root.AddComponent<CallSWATWhenArrested>()._triggerPickupTypes = BitFlags.Of(PickupKind.Handcuffs);
        root.AddComponent<SocketReattacher>();
    }

    public static void AddSwat(SceneObject root, BodyReferencesModule references)
    {
        root.GetComponent<ActorZoo>()!._firstState = ActorStates.EnterCage;
        Common(root, references);
        var fight = root.AddComponent<SWATFightState>();
        fight._playerLayer = PlayerLayers;
        fight._hitLayerMask = ShotLayers;
        var exit = root.AddComponent<PoliceExitState>();
        exit._offset = VisitorCageStates.ExitOffset;
        exit._nextState = ActorStates.GoToDespawnPoint;
        root.AddComponent<ActorGoToDespawnPointState>();
        root.AddComponent<ActorPostFightState>();
        root.AddComponent<ActorIdleState>();
    }

    /// <summary>The climb over the bars, the knock-out and the angry stand-up.</summary>
    private static void Common(SceneObject root, BodyReferencesModule references)
    {
        root.AddComponent<HandCageIKModule>();
        root.AddComponent<DeactivateUndergroundModule>();
        root.AddComponent<PoliceEnterState>()._groundLayer = ViewBlockingLayers;
        var knockout = root.AddComponent<ActorKnockoutState>();
        knockout._particlesType = ParticleKind.KnockoutStars;
        knockout._explosionForce = VisitorStates.KnockoutPush;
        knockout._socketsToDisable = new[] { references._leftHandSocket, references._rightHandSocket }.OfType<Veltrane.VR.SocketBase>().ToArray();
        root.AddComponent<PoliceStandupState>();
    }
}
