namespace Veltrane.Actors;

/// <summary>Marks an int field as holding one of the constants of <see cref="SourceType"/>.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class FieldDropdownAttribute(Type sourceType) : Attribute
{
    public Type SourceType { get; } = sourceType;
}
