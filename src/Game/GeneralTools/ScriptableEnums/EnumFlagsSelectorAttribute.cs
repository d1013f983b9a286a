namespace GeneralTools;

/// <summary>Marks a field as a flag choice of the entries of <see cref="EnumType"/> (authoring only).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EnumFlagsSelectorAttribute(Type enumType) : Attribute
{
    public Type EnumType { get; } = enumType;
}
