namespace Zoo.Engine.Injection;

/// <summary>
/// Marks a field, property or method for injection (private and inherited members included), a constructor the
/// container should use, or a parameter. Required unless <see cref="Optional"/> is set.
/// </summary>
[AttributeUsage(
    AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Constructor | AttributeTargets.Parameter,
    AllowMultiple = false,
    Inherited = true)]
public class InjectAttribute : Attribute
{
    /// <summary>When set, a missing binding leaves the member as it is (a parameter gets its default) instead of failing.</summary>
    public bool Optional { get; set; }
}
