/*
 * Sets Optional in its constructor, so code that applies the attribute gets the optional form
 * without a named argument.
 */
namespace Zoo.Engine.Injection;

/// <summary>Shortcut for <c>[Inject(Optional = true)]</c>.</summary>
[AttributeUsage(
    AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Parameter,
    AllowMultiple = false,
    Inherited = true)]
public sealed class InjectOptionalAttribute : InjectAttribute
{
    public InjectOptionalAttribute() => Optional = true;
}
