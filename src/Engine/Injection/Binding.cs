namespace Zoo.Engine.Injection;

/// <summary>One binding of a container: its contracts and the single instance behind them.</summary>
internal sealed class Binding(Type[] contracts, int index)
{
    public Type[] Contracts { get; } = contracts;

    /// <summary>Position in the container's binding order.</summary>
    public int Index { get; set; } = index;

    /// <summary>The type the container builds, or the runtime type of the bound instance.</summary>
    public Type ConcreteType { get; set; } = typeof(object);

    /// <summary>The key under which this binding holds its concrete type in the container, when it holds one.</summary>
    public Type? ConcreteKey { get; set; }

    public BindingSource Source { get; set; } = BindingSource.Construct;

    public Func<DiContainer, object?>? Factory { get; set; }

    public object? Instance { get; set; }

    public bool HasInstance { get; set; }

    public bool NonLazy { get; set; }

    /// <summary>The container built the instance itself (constructor injection), so it disposes it.</summary>
    public bool Owned { get; set; }

    public bool Initialized { get; set; }

    public bool Creating { get; set; }

    /// <summary>True when starting the container should create the instance to initialise it.</summary>
    public bool WantsInitialize =>
        HasInstance ? Instance is IInitializable : typeof(IInitializable).IsAssignableFrom(ConcreteType);

    public string Describe() =>
        $"{TypeNames.Of(ConcreteType)} as {string.Join(", ", Contracts.Select(TypeNames.Of))}";
}
