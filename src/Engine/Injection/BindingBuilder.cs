namespace Zoo.Engine.Injection;

/// <summary>
/// Fluent settings of one binding. Every binding is a single instance shared by all its contracts; it is lazy
/// (created on first resolve) unless <see cref="NonLazy"/> is called or its type is <see cref="IInitializable"/>.
/// </summary>
public sealed class BindingBuilder<TContract>
{
    private readonly DiContainer _container;
    private readonly Binding _binding;

    internal BindingBuilder(DiContainer container, Binding binding)
    {
        _container = container;
        _binding = binding;
    }

    /// <summary>The container creates <typeparamref name="TImpl"/> for this binding.</summary>
    public BindingBuilder<TContract> To<TImpl>() where TImpl : TContract => To(typeof(TImpl));

    public BindingBuilder<TContract> To(Type implementation)
    {
        _container.SetImplementation(_binding, implementation);
        return this;
    }

    /// <summary>Binds an existing object. The container neither injects nor disposes it, but initialises it.</summary>
    public BindingBuilder<TContract> FromInstance(TContract instance)
    {
        _container.SetInstance(_binding, instance);
        return this;
    }

    /// <summary>Creates the instance with <paramref name="factory"/>, once. The container does not dispose it.</summary>
    public BindingBuilder<TContract> FromMethod(Func<DiContainer, TContract> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        _container.SetFactory(_binding, c => factory(c));
        return this;
    }

    /// <summary>One instance for the binding (the only lifetime there is; kept for readable installers).</summary>
    public BindingBuilder<TContract> AsSingle() => this;

    /// <summary>Creates the instance when the container starts (at once when it has already started).</summary>
    public BindingBuilder<TContract> NonLazy()
    {
        _container.SetNonLazy(_binding, true);
        return this;
    }

    /// <summary>Creates the instance on first resolve (the default).</summary>
    public BindingBuilder<TContract> Lazy()
    {
        _container.SetNonLazy(_binding, false);
        return this;
    }
}
