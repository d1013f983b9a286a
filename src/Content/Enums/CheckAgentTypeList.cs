/*
 * Builds the named list of agent kinds as one chained expression; zero belongs to a real kind
 * here, so it cannot mean "unset".
 */
using GeneralTools;

namespace Zoo.Content.Enums;

/// <summary>Kinds of distance-check agents; 0 is the player.</summary>
internal static class CheckAgentTypeList
{
    public static ScriptableEnumList Build() => new ScriptableEnumList(CheckAgentType.ListName)
        .Add("Player", 0)
        .Add("Prop")
        .Add("Pickup")
        .Add("Visitor")
        .Add("Police")
        .Add("Elephant")
        .Add("LittleMonkey")
        .Add("Insect")
        .Add("PoolBall");
}
