namespace GeneralTools;

/// <summary>Extensible enumeration of the kinds of distance-check agents; value 0 is the player (list "Enums/CheckAgentTypeEnum").</summary>
public sealed class CheckAgentType : ScriptableEnum
{
    public const string ListName = "Enums/CheckAgentTypeEnum";

    public CheckAgentType()
    {
    }

    public CheckAgentType(int value)
        : base(value)
    {
    }

    public CheckAgentType(CheckAgentKind kind)
        : base((int)kind)
    {
    }

    public static implicit operator CheckAgentType(CheckAgentKind kind) => new(kind);

    public override string GetAssociatedScriptableName() => ListName;
}
