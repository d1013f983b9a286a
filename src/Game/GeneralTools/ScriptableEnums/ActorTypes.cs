/*
 * Wraps an ActorKind number as an object that inherits equality, hashing and name lookup from
 * ScriptableEnum.
 */
namespace GeneralTools;

/// <summary>Extensible enumeration of the character kinds (list "ActorTypes").</summary>
public sealed class ActorTypes : ScriptableEnum
{
    public const string ListName = "ActorTypes";

    public ActorTypes()
    {
    }

    public ActorTypes(int value)
        : base(value)
    {
    }

    public ActorTypes(ActorKind kind)
        : base((int)kind)
    {
    }

    /// <summary>
    /// Allocates on each conversion: ActorKind.Police gives a new object with Value 3.
    /// </summary>
    public static implicit operator ActorTypes(ActorKind kind) => new(kind);

    public override string GetAssociatedScriptableName() => ListName;
}
