namespace Zoo.Engine.Injection;

/// <summary>A binding conflict or a dependency that cannot be resolved, created or injected.</summary>
public sealed class InjectionException : Exception
{
    public InjectionException(string message)
        : base(message)
    {
    }

    public InjectionException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
