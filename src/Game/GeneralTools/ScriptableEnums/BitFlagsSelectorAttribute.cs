namespace GeneralTools;

/// <summary>Marks a <see cref="BitFlags"/> field as a choice of entries of <see cref="EnumType"/> (authoring only).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class BitFlagsSelectorAttribute(Type enumType) : Attribute
{
    public Type EnumType { get; } = enumType;
}
