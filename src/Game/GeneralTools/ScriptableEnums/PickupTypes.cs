namespace GeneralTools;

/// <summary>Extensible enumeration of the pickup kinds; value 0 stands for no item (list "PickupTypes").</summary>
public sealed class PickupTypes : ScriptableEnum
{
    public const string ListName = "PickupTypes";

    public PickupTypes()
    {
    }

    public PickupTypes(int value)
        : base(value)
    {
    }

    public PickupTypes(PickupKind kind)
        : base((int)kind)
    {
    }

    public static implicit operator PickupTypes(PickupKind kind) => new(kind);

    public override string GetAssociatedScriptableName() => ListName;
}
