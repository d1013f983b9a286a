/*
 * Gathers the keys with which the elephant's states drive its animator: state names are hashed
 * once, when their class initializes, while event names stay strings because handlers compare them
 * with the name they receive.
 */
using Zoo.Engine.Animation;

namespace Veltrane.Actors;

/// <summary>The layers, parameters, states and animation events of the elephant's animator controller.</summary>
public static class ElephantFields
{
    public static class Layers
    {
        public const int BASE_LAYER = 0;
    }

    public static class States
    {
        public static readonly int IDLE = Animator.StringToHash("Idle");
        public static readonly int TAKE_STUFF = Animator.StringToHash("TakeStuff");
        public static readonly int TRY_TO_FREE = Animator.StringToHash("TryToFree");
        public static readonly int ATTACK1 = Animator.StringToHash("Attack1");
        public static readonly int ATTACK2 = Animator.StringToHash("Attack2");
        public static readonly int SLEEP = Animator.StringToHash("Sleep");
    }

    public static class Parameters
    {
        public static readonly int MIRROR = ActorAnimatorFields.Parameters.MIRROR;
    }

    public static class Events
    {
        /// <summary>
        /// ElephantGiveItem compares the incoming event name with this exactly, case included; on a
        /// mismatch no item appears in the trunk.
        /// </summary>
        public const string TAKE_ITEM = "TakeItem";
        public const string ATTACK = "Attack";
    }
}
