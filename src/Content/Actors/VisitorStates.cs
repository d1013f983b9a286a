using GeneralTools;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using S = Veltrane.Actors.ActorAnimatorFields.States;

namespace Zoo.Content.Actors;

/// <summary>
/// The visitors' day on a pooled template: the walking, observing, interacting and reacting states with their
/// authored packs, the hand modules at the bars, the underground check, and teasing and the toilet in the cage.
/// </summary>
public static class VisitorStates
{
    /// <summary>
    /// The speed (m/s) a knock-out gives the ragdoll along the blow, at the bones near the hit: a strong blow's
    /// shove, which lays a grown-up down a metre or two away. At 10 m/s a punch sent grown-ups 4-5 m through the
    /// air, once over the bars.
    /// </summary>
    public const float KnockoutPush = 3f;

    public static void Add(SceneObject root, BodyReferencesModule references)
    {
        root.AddComponent<HandCageIKModule>();
        root.AddComponent<HandIKModule>();
        root.AddComponent<DeactivateUndergroundModule>();

        root.AddComponent<ActorIdleState>();
        root.AddComponent<ActorGoToObservePointState>();
        root.AddComponent<ActorGoToInteractivePointState>();
        root.AddComponent<ActorGoToDespawnPointState>();
        root.AddComponent<ActorRunToDespawnPointState>();
        root.AddComponent<ActorObserveActionState>()._animationPack = ObservePack();
        root.AddComponent<ActorInteractState>()._animationPack = InteractPack();
        root.AddComponent<ActorReactionState>()._reactionsPack = ReactionPack();
        VisitorCageStates.Add(root);
        var knockout = root.AddComponent<ActorKnockoutState>();
        knockout._particlesType = ParticleKind.KnockoutStars;
        knockout._explosionForce = VisitorStates.KnockoutPush;

        // Nothing goes into or out of a knocked-out visitor's hands.
        knockout._socketsToDisable = new[] { references._leftHandSocket, references._rightHandSocket }.OfType<Veltrane.VR.SocketBase>().ToArray();
        root.AddComponent<ActorStandupState>();
        root.AddComponent<ActorLiesCriesState>();
        root.AddComponent<ActorPostFightState>();
        VisitorAnnoy.Add(root);
        VisitorExchangeStates.Add(root, references);
    }

    /// <summary>Greetings, photos, laughing and pointing, showing off, and an ice cream eaten by whoever holds one.</summary>
    public static ActorZooStateAnimationPack ObservePack() => Pack(0, 0, 0,
        Single(S.OBSERVE_GREETINGS, line: VoicePrompt.IdleWave),
        Pack(S.OBSERVE_PHOTO_BEGIN, S.OBSERVE_PHOTO_IDLE, S.OBSERVE_PHOTO_END, Single(S.OBSERVE_PHOTO_SHOOTING, line: VoicePrompt.IdlePhoto)),
        Single(S.OBSERVE_LAUGHT_AND_POINT, line: VoicePrompt.IdleLaugh),
        Single(S.OBSERVE_SHOW_ASS, line: VoicePrompt.IdleAss),
        Single(S.OBSERVE_EAT_ICE_CREAM, BitFlags.Of(PickupKind.IceCream), line: VoicePrompt.IdleIceCream));

    /// <summary>At the bars: holding, a leg up, hitting, shaking, the head through with the tongue out.</summary>
    public static ActorZooStateAnimationPack InteractPack() => Pack(S.CAGE_HOLD_BEGIN, S.CAGE_HOLD_IDLE, S.CAGE_HOLD_END,
        Single(S.CAGE_HOLD_IDLE),
        Single(S.CAGE_HOLD_LEG),
        Single(S.CAGE_HOLD_LEG_TEASING, line: VoicePrompt.TeaseLeg),
        Single(S.CAGE_HOLD_HITS),
        Pack(0, S.CAGE_HOLD_SHAKE_CYCLE, 0, Single(S.CAGE_HOLD_SHAKE, line: VoicePrompt.TeaseHold)),
        Pack(S.CAGE_HOLD_HEAD_IN, S.CAGE_HOLD_HEAD_IDLE, S.CAGE_HOLD_HEAD_OUT, Single(S.CAGE_HOLD_HEAD_TONGUE)));

    /// <summary>Short reactions, without voice lines of their own.</summary>
    public static ActorZooStateAnimationPack ReactionPack() => Pack(0, 0, 0,
        Single(S.REACTION_WONDER),
        Single(S.REACTION_REGRET),
        Single(S.REACTION_LAUGHTER),
        Single(S.REACTION_APPLAUSE));

    /// <summary>One animation; <paramref name="line"/> is said as it starts (idle lines wait out the gap between such lines).</summary>
    private static ActorZooStateAnimation Single(int state, BitFlags kinds = default, VoicePrompt? line = null) =>
        new() { _state = state, _pickupTypes = kinds, _voicelineID = line };

    private static ActorZooStateAnimationPack Pack(int enter, int idle, int exit, params ActorStateAnimationBase[] states) => new()
    {
        _enterState = enter, _idleState = idle, _exitState = exit, _states = states,
    };

}
