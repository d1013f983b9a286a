/*
 * Holds in one place the numbers and texts by which code addresses the characters' animator.
 * Parameters and states are hashed from their names when their nested class is initialised, so
 * that playing code passes plain integers instead of hashing text on each call. Layers and events
 * are compile-time constants. The animation records take their state hashes from here, and both
 * ActorStateAnimation and ActorStateAnimationPackRun set MIRROR before they cross-fade to a single
 * entry. The link to the controller is by name or index only, so a mismatch shows up when the game
 * runs, not when it compiles.
 */
using Zoo.Engine.Animation;

namespace Veltrane.Actors;

/// <summary>The layers, parameters, states and animation events of the characters' animator controller.</summary>
public static class ActorAnimatorFields
{
    /// <summary>
    /// Layer indices, so they depend on the order of the layers in the controller: moving a layer
    /// there means changing its number here. Code that plays a single animation doesn't pick one of
    /// these itself but asks AnimatorModule.GetLayerByState for the layer of its state.
    /// </summary>
    public static class Layers
    {
        public const int BASE_LAYER = 0;
        public const int UPPER_BODY = 1;
        public const int LEFT_HAND = 2;
        public const int RIGHT_HAND = 3;
        public const int TONGUE = 4;
        public const int HEAD = 5;
    }

    /// <summary>
    /// Each value is the hash of the quoted text, not of the field's name: renaming a field changes
    /// nothing in the animator, while changing one letter of the text gives another number that no
    /// longer matches the parameter.
    /// </summary>
    public static class Parameters
    {
        public static readonly int TURN_DIRECTION = Animator.StringToHash("TurnDirection");
        public static readonly int TURN_TO_IDLE_TRIGGER = Animator.StringToHash("TurnToIdleTrigger");
        public static readonly int TURN_TO_MOVE_TRIGGER = Animator.StringToHash("TurnToMoveTrigger");
        public static readonly int MOVING = Animator.StringToHash("Moving");
        public static readonly int MOVING_TYPE = Animator.StringToHash("MovingType");
        public static readonly int STRAFE_FORWARD = Animator.StringToHash("StrafeForward");
        public static readonly int STRAFE_DIRECTION = Animator.StringToHash("StrafeDirection");
        public static readonly int STRAFE_SPEED = Animator.StringToHash("StrafeSpeed");
        public static readonly int STRAFE_FRONT_POSE = Animator.StringToHash("StrafeFrontPose");
        public static readonly int CYCLE_OFFSET = Animator.StringToHash("CycleOffset");
        /// <summary>
        /// Takes a bool through SetValue. It is written before the cross-fade so that the new state
        /// starts on the right side; a pack whose SetsMirror is false leaves it untouched.
        /// </summary>
        public static readonly int MIRROR = Animator.StringToHash("Mirror");
    }

    /// <summary>
    /// Kept as text rather than hashed, so an event has to be compared by its string. As constants
    /// they can serve as case labels, which the hashed fields below cannot.
    /// </summary>
    public static class Events
    {
        public const string ATTACK = "Attack";
        public const string THROW = "Throw";
        public const string PUKE = "Puke";
    }

    /// <summary>
    /// These hashes travel as plain integers: a record returns one as its State, a pack as its
    /// enter, idle or exit state, and the begin and end callbacks receive the same number, so
    /// comparing it with a field here tells which state it was. The value 0 is reserved, because
    /// UseState reads it as no state. Being computed at run time, the fields can't be used as case
    /// labels, attribute arguments or default parameter values.
    /// </summary>
    public static class States
    {
        /// <summary>
        /// The default ReturnState of a single animation: when ActorStateAnimation finishes or is
        /// interrupted, it cross-fades to this state, so the controller must keep a state of this
        /// name for characters to get back to locomotion.
        /// </summary>
        public static readonly int STRAFE = Animator.StringToHash("Strafe");
        public static readonly int TURN_TO_MOVE = Animator.StringToHash("TurnToMove");
        public static readonly int TURN_TO_IDLE = Animator.StringToHash("TurnToIdle");
        public static readonly int KNOCKOUT = Animator.StringToHash("Knockout");
        public static readonly int STAND_UP_FRONT = Animator.StringToHash("StandUpFront");
        public static readonly int STAND_UP_BACK = Animator.StringToHash("StandUpBack");
        /// <summary>
        /// The order of declaration carries no meaning, since every value comes from its own text;
        /// the entries of one group, such as this one and LIES_CRIES_1, need not stand together or
        /// be numbered without gaps.
        /// </summary>
        public static readonly int LIES_CRIES_0 = Animator.StringToHash("LiesCries0");
        public static readonly int KICK_LEFT = Animator.StringToHash("KickLeft");
        public static readonly int KICK_RIGHT = Animator.StringToHash("KickRight");
        public static readonly int LIES_CRIES_1 = Animator.StringToHash("LiesCries1");
        public static readonly int CAGE_HOLD_BEGIN = Animator.StringToHash("CageHoldBegin");
        public static readonly int CAGE_HOLD_END = Animator.StringToHash("CageHoldEnd");
        public static readonly int CAGE_HOLD_IDLE = Animator.StringToHash("CageHoldIdle");
        public static readonly int CAGE_HOLD_LEG = Animator.StringToHash("CageHoldLeg");
        public static readonly int CAGE_HOLD_LEG_TEASING = Animator.StringToHash("CageHoldLegTeasing");
        public static readonly int GIVE_BEGIN = Animator.StringToHash("GiveBegin");
        public static readonly int GIVE_END = Animator.StringToHash("GiveEnd");
        public static readonly int CAGE_HOLD_HITS = Animator.StringToHash("CageHoldHits");
        public static readonly int CAGE_HOLD_SHAKE = Animator.StringToHash("CageHoldShake");
        public static readonly int CAGE_HOLD_SHAKE_CYCLE = Animator.StringToHash("CageHoldShakeCycle");
        public static readonly int CAGE_HOLD_HEAD_IN = Animator.StringToHash("CageHoldHeadIn");
        public static readonly int CAGE_HOLD_HEAD_OUT = Animator.StringToHash("CageHoldHeadOut");
        public static readonly int CAGE_HOLD_HEAD_IDLE = Animator.StringToHash("CageHoldHeadIdle");
        public static readonly int CAGE_HOLD_HEAD_TONGUE = Animator.StringToHash("CageHoldHeadTongue");
        public static readonly int OBSERVE_EAT_ICE_CREAM = Animator.StringToHash("ObserveEatIceCream");
        public static readonly int OBSERVE_GREETINGS = Animator.StringToHash("ObserveGreetings");
        public static readonly int OBSERVE_LAUGHT_AND_POINT = Animator.StringToHash("ObserveLaughtAndPoint");
        public static readonly int OBSERVE_PHOTO_BEGIN = Animator.StringToHash("ObservePhotoBegin");
        public static readonly int OBSERVE_PHOTO_SHOOTING = Animator.StringToHash("ObservePhotoShooting");
        public static readonly int OBSERVE_PHOTO_END = Animator.StringToHash("ObservePhotoEnd");
        public static readonly int GIVE_IDLE = Animator.StringToHash("GiveIdle");
        public static readonly int OBSERVE_PHOTO_IDLE = Animator.StringToHash("ObservePhotoIdle");
        public static readonly int OBSERVE_SHOW_ASS = Animator.StringToHash("ObserveShowAss");
        public static readonly int GIVE_TO_CAGE_HOLD = Animator.StringToHash("GiveToCageHold");
        public static readonly int GET_FOOD = Animator.StringToHash("GetFood");
        public static readonly int ENTER_CAGE = Animator.StringToHash("EnterCage");
        public static readonly int EXIT_CAGE = Animator.StringToHash("ExitCage");
        public static readonly int TEASING_GORRILA = Animator.StringToHash("TeasingGorrila");
        public static readonly int LIT_MONKEY_TERROR = Animator.StringToHash("LitMonkeyTerror");
        public static readonly int LIT_MONKEY_SHAKE_CAGE = Animator.StringToHash("LitMonkeyShakeCage");
        public static readonly int ZOO_POOP_LOOP = Animator.StringToHash("ZooPoopLoop");
        public static readonly int ZOO_POOP_APOTHEOSE = Animator.StringToHash("ZooPoopApotheose");
        public static readonly int ARMS_UP = Animator.StringToHash("ArmsUp");
        public static readonly int FIGHT_POSE = Animator.StringToHash("FightPose");
        public static readonly int PUNCH_RIGHT = Animator.StringToHash("PunchRight");
        public static readonly int PUNCH_LEFT = Animator.StringToHash("PunchLeft");
        public static readonly int REACTION_WONDER = Animator.StringToHash("ReactionWonder");
        public static readonly int TALKING_CYCLE = Animator.StringToHash("TalkingCycle");
        public static readonly int REACTION_REGRET = Animator.StringToHash("ReactionRegret");
        public static readonly int REACTION_LAUGHTER = Animator.StringToHash("ReactionLaughter");
        public static readonly int REACTION_APPLAUSE = Animator.StringToHash("ReactionApplause");
        public static readonly int HIT_REACTION_RIGHT = Animator.StringToHash("HitReactionRight");
        public static readonly int HIT_REACTION_LEFT = Animator.StringToHash("HitReactionLeft");
        /// <summary>
        /// Built from the same text as Events.THROW but a different thing: this is the integer hash
        /// of a state to play, that one the string of an event.
        /// </summary>
        public static readonly int THROW = Animator.StringToHash("Throw");
        public static readonly int PISTOL_POSE = Animator.StringToHash("PistolPose");
        public static readonly int ANNOY_GREETINGS = Animator.StringToHash("AnnoyGreetings");
        public static readonly int ANNOY_LAUGHT_AND_POINT = Animator.StringToHash("AnnoyLaughtAndPoint");
        public static readonly int TEASING_EARS_PALMS = Animator.StringToHash("TeasingEarsPalms");
        public static readonly int TEASING_STICK = Animator.StringToHash("TeasingStick");
        public static readonly int DEFAULT_UPPER_BODY = Animator.StringToHash("DefaultUpperBody");
        public static readonly int HAND_GRAB_LEFT = Animator.StringToHash("HandGrabLeft");
        public static readonly int HAND_GRAB_RIGHT = Animator.StringToHash("HandGrabRight");
        public static readonly int NO_TONGUE = Animator.StringToHash("NoTongue");
        public static readonly int EAT_CHEWING = Animator.StringToHash("EatChewing");
        public static readonly int EAT_DISLIKE = Animator.StringToHash("EatDislike");
        public static readonly int EAT_LIKE = Animator.StringToHash("EatLike");
        public static readonly int EAT_PUKE = Animator.StringToHash("EatPuke");
    }
}
