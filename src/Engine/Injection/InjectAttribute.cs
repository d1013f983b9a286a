namespace Zoo.Engine.Injection;

/// <summary>
/// Marks a field, property or method for injection (private and inherited members included), or the constructor the
/// container should use. A member or parameter declared nullable (<c>T?</c>) is optional: a missing binding leaves
/// it as it is. Every other one is required: a missing binding fails the injection with one error naming the member,
/// its type and the target.
/// </summary>
[AttributeUsage(
    AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Constructor,
    AllowMultiple = false,
    Inherited = true)]
public sealed class InjectAttribute : Attribute
{
}
