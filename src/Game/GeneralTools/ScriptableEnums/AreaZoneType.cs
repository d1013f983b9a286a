namespace GeneralTools;

/// <summary>Extensible enumeration of the zone kinds of distance-check areas (list "Enums/AreaZoneTypeEnum").</summary>
public sealed class AreaZoneType : ScriptableEnum
{
    public const string ListName = "Enums/AreaZoneTypeEnum";

    public AreaZoneType()
    {
    }

    public AreaZoneType(int value)
        : base(value)
    {
    }

    public AreaZoneType(AreaZoneKind kind)
        : base((int)kind)
    {
    }

    public static implicit operator AreaZoneType(AreaZoneKind kind) => new(kind);

    public override string GetAssociatedScriptableName() => ListName;
}
