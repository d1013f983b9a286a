/*
 * Builds the named list of character kinds as one chained expression, in which only "None" is
 * given its number by hand.
 */
using GeneralTools;

namespace Zoo.Content.Enums;

/// <summary>Character kinds; 0 stands for no kind.</summary>
internal static class ActorTypesList
{
    public static ScriptableEnumList Build() => new ScriptableEnumList(ActorTypes.ListName)
        .Add("None", 0)
        .Add("Visitor")
        .Add("VisitorChild")
        .Add("Police")
        .Add("Swat")
        .Add("Elephant")
        .Add("LittleMonkey");
}
