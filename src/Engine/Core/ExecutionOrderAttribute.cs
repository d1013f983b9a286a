namespace Zoo.Engine;

/// <summary>
/// Sets the position of a component type in every pass of the frame: lower orders run first, ties in creation order.
/// Types without the attribute run at order 0; a derived type inherits its base type's order unless it sets its own.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
