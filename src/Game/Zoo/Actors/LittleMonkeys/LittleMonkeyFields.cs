/*
 * Gives code fixed names for what the little monkeys' animator controller contains, so that states
 * and events aren't spelled out at each use. States holds name hashes computed once at run time,
 * as LittleMonketShake passes to CrossFadeInFixedTime, while StateNames holds the same names as
 * text in matching order. Events are plain strings. The quoted text has to match the controller
 * exactly; the C# identifiers merely mirror it.
 */
using Zoo.Engine.Animation;

namespace Veltrane.Actors;

/// <summary>The layer, states and animation events of the little monkeys' animator controller (no parameters).</summary>
public static class LittleMonkeyFields
{
    public static class Layers
    {
        public const int BASE_LAYER = 0;
    }

    /// <summary>Every state name of the controller, in the order of <see cref="States"/>.</summary>
    public static readonly string[] StateNames =
    {
        "LM_GRAB_CAGE_TO_SIT", "LM_HAPPY_LOOP", "LM_QUADRO_IDLE", "LM_QUADRO_WALK", "LM_SIT_CRY_LOOP", "LM_SIT_FEAR",
        "LM_SIT_GET_FOOD_EAT_LOPP", "LM_SIT_GET_FOOD_LOOP", "LM_SIT_GET_FOOD_START", "LM_SIT_GET_FOOD_TAKE", "LM_SIT_HOLD_CAGE_IDLE",
        "LM_SIT_HOLD_CAGE_IDLE_LONG", "LM_SIT_HOLD_CAGE_TURN90LEFT", "LM_SIT_HOLD_CAGE_TURN90RIGHT", "LM_SIT_HOLD_CAGE_WANT_TO_EAT",
        "LM_SIT_HOLD_RAGE", "LM_SIT_IDLE", "LM_SIT_TO_GRAB_CAGE", "LM_SIT_TO_STAND", "LM_STAND_IDLE", "LM_STAND_RUN", "LM_STAND_TO_SHAKE",
        "LM_STAND_TO_SIT", "LM_STAND_WALK", "LM_STAND_IN_CAGE_IDLE", "LM_STAND_IN_CAGE_TURN90LEFT", "LM_STAND_IN_CAGE_TURN90RIGHT",
        "LM_STAND_IN_CAGE_WANT_FREEDOM_LOOP", "LM_SHAKE_TO_STAND", "LM_STAND_IN_CAGE_FREEDOM_TO_SIT_AND_HOLD",
    };

    /// <summary>
    /// A hash can't be turned back into text, so the shared order with StateNames is what links the
    /// two: LM_SIT_IDLE is the 17th field here and sits at index 16 there. Add, remove or move a
    /// state in both places together. Being static readonly and not const, these values can't serve
    /// as case labels in a switch.
    /// </summary>
    public static class States
    {
        public static readonly int LM_GRAB_CAGE_TO_SIT = Animator.StringToHash("LM_GRAB_CAGE_TO_SIT");
        public static readonly int LM_HAPPY_LOOP = Animator.StringToHash("LM_HAPPY_LOOP");
        public static readonly int LM_QUADRO_IDLE = Animator.StringToHash("LM_QUADRO_IDLE");
        public static readonly int LM_QUADRO_WALK = Animator.StringToHash("LM_QUADRO_WALK");
        public static readonly int LM_SIT_CRY_LOOP = Animator.StringToHash("LM_SIT_CRY_LOOP");
        public static readonly int LM_SIT_FEAR = Animator.StringToHash("LM_SIT_FEAR");
        /// <summary>
        /// LOPP is part of the hashed text; respelling it here alone would give a different hash,
        /// which no longer matches the name in StateNames.
        /// </summary>
        public static readonly int LM_SIT_GET_FOOD_EAT_LOPP = Animator.StringToHash("LM_SIT_GET_FOOD_EAT_LOPP");
        public static readonly int LM_SIT_GET_FOOD_LOOP = Animator.StringToHash("LM_SIT_GET_FOOD_LOOP");
        public static readonly int LM_SIT_GET_FOOD_START = Animator.StringToHash("LM_SIT_GET_FOOD_START");
        public static readonly int LM_SIT_GET_FOOD_TAKE = Animator.StringToHash("LM_SIT_GET_FOOD_TAKE");
        public static readonly int LM_SIT_HOLD_CAGE_IDLE = Animator.StringToHash("LM_SIT_HOLD_CAGE_IDLE");
        public static readonly int LM_SIT_HOLD_CAGE_IDLE_LONG = Animator.StringToHash("LM_SIT_HOLD_CAGE_IDLE_LONG");
        public static readonly int LM_SIT_HOLD_CAGE_TURN90LEFT = Animator.StringToHash("LM_SIT_HOLD_CAGE_TURN90LEFT");
        public static readonly int LM_SIT_HOLD_CAGE_TURN90RIGHT = Animator.StringToHash("LM_SIT_HOLD_CAGE_TURN90RIGHT");
        public static readonly int LM_SIT_HOLD_CAGE_WANT_TO_EAT = Animator.StringToHash("LM_SIT_HOLD_CAGE_WANT_TO_EAT");
        public static readonly int LM_SIT_HOLD_RAGE = Animator.StringToHash("LM_SIT_HOLD_RAGE");
        public static readonly int LM_SIT_IDLE = Animator.StringToHash("LM_SIT_IDLE");
        public static readonly int LM_SIT_TO_GRAB_CAGE = Animator.StringToHash("LM_SIT_TO_GRAB_CAGE");
        public static readonly int LM_SIT_TO_STAND = Animator.StringToHash("LM_SIT_TO_STAND");
        public static readonly int LM_STAND_IDLE = Animator.StringToHash("LM_STAND_IDLE");
        public static readonly int LM_STAND_RUN = Animator.StringToHash("LM_STAND_RUN");
        /// <summary>
        /// Not to be confused with LM_SHAKE_TO_STAND, the opposite transition, which stands near
        /// the end of the list.
        /// </summary>
        public static readonly int LM_STAND_TO_SHAKE = Animator.StringToHash("LM_STAND_TO_SHAKE");
        public static readonly int LM_STAND_TO_SIT = Animator.StringToHash("LM_STAND_TO_SIT");
        public static readonly int LM_STAND_WALK = Animator.StringToHash("LM_STAND_WALK");
        public static readonly int LM_STAND_IN_CAGE_IDLE = Animator.StringToHash("LM_STAND_IN_CAGE_IDLE");
        public static readonly int LM_STAND_IN_CAGE_TURN90LEFT = Animator.StringToHash("LM_STAND_IN_CAGE_TURN90LEFT");
        public static readonly int LM_STAND_IN_CAGE_TURN90RIGHT = Animator.StringToHash("LM_STAND_IN_CAGE_TURN90RIGHT");
        /// <summary>
        /// LittleMonketShake fades to this state over 0.2 seconds when a recovery starts.
        /// </summary>
        public static readonly int LM_STAND_IN_CAGE_WANT_FREEDOM_LOOP = Animator.StringToHash("LM_STAND_IN_CAGE_WANT_FREEDOM_LOOP");
        public static readonly int LM_SHAKE_TO_STAND = Animator.StringToHash("LM_SHAKE_TO_STAND");
        public static readonly int LM_STAND_IN_CAGE_FREEDOM_TO_SIT_AND_HOLD = Animator.StringToHash("LM_STAND_IN_CAGE_FREEDOM_TO_SIT_AND_HOLD");
    }

    /// <summary>
    /// Unlike the states, events are kept as text, and their strings are written differently from
    /// their identifiers: ENABLE_TAKE_ITEM is "EnableTakeItem". Comparisons must use the string's
    /// exact case. As constants they are copied into the code that uses them at compile time, so
    /// other assemblies need rebuilding after a change.
    /// </summary>
    public static class Events
    {
        public const string EAT = "Eat";
        public const string ENABLE_TAKE_ITEM = "EnableTakeItem";
        public const string DISABLE_TAKE_ITEM = "DisableTakeItem";
        public const string PUSH_BACK = "PushBack";
        public const string PUSH_FORWARD = "PushForward";
        public const string PUSH_RIGHT = "PushRight";
        public const string PUSH_LEFT = "PushLeft";
    }

    /// <summary>
    /// Empty because the controller has no parameters: LittleMonketShake and LittleMonkeyFear
    /// change the animation by cross-fading straight to a state hash.
    /// </summary>
    public static class Parameters
    {
    }
}
