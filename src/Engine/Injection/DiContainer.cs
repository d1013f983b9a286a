using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Zoo.Engine.Injection;

/// <summary>
/// A dependency-injection container: bindings of single instances under contract types, resolution that falls
/// back to the parent container, constructor and member injection, and the initialise and dispose calls of
/// the instances it holds.
/// </summary>
/// <remarks>
/// <para>A container holds one binding per concrete type; binding a concrete type twice is an error. A contract
/// resolves in the nearest container that binds it; two bindings of one contract in that container make
/// <see cref="Resolve{T}"/> fail (use <see cref="ResolveAll{T}"/>).</para>
/// <para><see cref="Start"/> creates the eager (<see cref="BindingBuilder{TContract}.NonLazy"/>) instances, then
/// calls <see cref="IInitializable.Initialize"/> on every bound instance that implements it, in binding order,
/// creating lazy ones for this. Instances created after the start are initialised as soon as they exist.</para>
/// <para>Ownership: <see cref="Dispose"/> disposes, in reverse binding order and once, only the instances the
/// container created by constructor injection. Instances handed in (<c>FromInstance</c>, scene components) and
/// factory results (<c>FromMethod</c>) belong to whoever made them. The container injects only what it creates;
/// scene components are injected by the scene model before their creation step.</para>
/// <para>Every container binds itself as <see cref="DiContainer"/>. Members marked <see cref="InjectAttribute"/>
/// of type <c>T[]</c>, <c>List&lt;T&gt;</c>, <c>IReadOnlyList&lt;T&gt;</c>, <c>IEnumerable&lt;T&gt;</c> (and the
/// other list interfaces) that have no binding of their own receive every instance of <c>T</c>.</para>
/// </remarks>
public sealed class DiContainer : IDisposable
{
    [ThreadStatic]
    private static List<Type>? _path;

    private readonly List<Binding> _bindings = new();
    private readonly Dictionary<Type, List<Binding>> _byContract = new();
    private readonly Dictionary<Type, Binding> _byConcrete = new();
    private IInjectionScope? _scope;
    private int _startedUpTo;
    private bool _starting;
    private bool _disposing;

    public DiContainer(DiContainer? parent = null, string? name = null)
    {
        Parent = parent;
        Name = name ?? (parent == null ? "container" : $"{parent.Name} > child");
        BindInstance(this);
    }

    public DiContainer? Parent { get; }

    /// <summary>Shown in error messages.</summary>
    public string Name { get; }

    public bool IsStarted { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>The injection scope of this container: its context when one owns it, else a scope of its own.</summary>
    public IInjectionScope Scope
    {
        get => _scope ??= new ContainerScope(this);
        internal set => _scope = value;
    }

    // ---- Binding --------------------------------------------------------------------------------------------

    /// <summary>Binds <typeparamref name="T"/> as its own contract; the container creates it unless given an instance.</summary>
    public BindingBuilder<T> Bind<T>() => new(this, Register(new[] { typeof(T) }, typeof(T)));

    public BindingBuilder<TContract> Bind<TContract, TImpl>() where TImpl : TContract =>
        new(this, Register(new[] { typeof(TContract) }, typeof(TImpl)));

    /// <summary>Binds <paramref name="implementation"/> (or the contract itself) under <paramref name="contract"/>.</summary>
    public BindingBuilder<object> Bind(Type contract, Type? implementation = null) =>
        new(this, Register(new[] { contract }, implementation ?? contract));

    /// <summary>Binds <typeparamref name="T"/> under every interface it implements, not under its own type.</summary>
    public BindingBuilder<T> BindInterfacesTo<T>() => new(this, Register(InterfacesOf(typeof(T)), typeof(T)));

    public BindingBuilder<object> BindInterfacesTo(Type type) => new(this, Register(InterfacesOf(type), type));

    /// <summary>Binds <typeparamref name="T"/> under its own type and every interface it implements.</summary>
    public BindingBuilder<T> BindInterfacesAndSelfTo<T>() => new(this, Register(SelfAndInterfaces(typeof(T)), typeof(T)));

    public BindingBuilder<object> BindInterfacesAndSelfTo(Type type) => new(this, Register(SelfAndInterfaces(type), type));

    /// <summary>Binds an existing object under <typeparamref name="T"/> (its static type).</summary>
    public BindingBuilder<T> BindInstance<T>(T instance)
    {
        if (instance is null)
        {
            throw new ArgumentNullException(nameof(instance), $"BindInstance<{TypeNames.Of(typeof(T))}> in {Name} was given null.");
        }

        return new BindingBuilder<T>(this, Register(new[] { typeof(T) }, instance.GetType(), instance));
    }

    /// <summary>True when this container itself (not a parent) binds <paramref name="contract"/>.</summary>
    /// <summary>Binds one existing object under several contracts, as one binding (so its concrete type is bound once).</summary>
    public BindingBuilder<object> BindInstanceAs(object instance, params Type[] contracts)
    {
        ArgumentNullException.ThrowIfNull(instance);
        return new(this, Register(contracts, instance.GetType(), instance));
    }

    public bool HasBinding(Type contract) => _byContract.TryGetValue(contract, out var list) && list.Count > 0;

    public bool HasBinding<T>() => HasBinding(typeof(T));

    // ---- Resolving ------------------------------------------------------------------------------------------

    /// <summary>The single instance bound as <typeparamref name="T"/> here or in a parent.</summary>
    /// <exception cref="InjectionException">Nothing is bound, several bindings compete, or creating it failed.</exception>
    public T Resolve<T>() => (T)Resolve(typeof(T));

    public object Resolve(Type contract)
    {
        if (TryResolveCore(contract, out var value))
        {
            return value!;
        }

        throw new InjectionException($"Nothing is bound as {TypeNames.Of(contract)} in {Name} or its parents.{PathSuffix()}");
    }

    /// <summary>Like <see cref="Resolve{T}"/>, but null when nothing is bound (competing bindings still fail).</summary>
    public T? TryResolve<T>() where T : class => TryResolveCore(typeof(T), out var value) ? (T)value! : null;

    public object? TryResolve(Type contract) => TryResolveCore(contract, out var value) ? value : null;

    /// <summary>Every instance bound as <typeparamref name="T"/>: this container's in binding order, then its parents'.</summary>
    public List<T> ResolveAll<T>()
    {
        var list = new List<T>();
        ResolveAllInto(typeof(T), list);
        return list;
    }

    public IList ResolveAll(Type contract)
    {
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(contract))!;
        ResolveAllInto(contract, list);
        return list;
    }

    // ---- Creating and injecting -----------------------------------------------------------------------------

    /// <summary>
    /// Creates a plain object with constructor and member injection, without binding it; the container does not
    /// initialise or dispose it. <paramref name="extraArgs"/> are offered first to parameters and members of their type.
    /// </summary>
    public T Instantiate<T>(params object[] extraArgs) => (T)Instantiate(typeof(T), extraArgs);

    public object Instantiate(Type type, params object[] extraArgs)
    {
        ThrowIfDisposed();
        var extras = extraArgs.Length == 0 ? null : extraArgs;
        var instance = Construct(type, null, extras);
        InjectInto(instance, extras);
        return instance;
    }

    /// <summary>Fills the members of <paramref name="target"/> marked for injection (fields and properties, then methods).</summary>
    /// <exception cref="InjectionException">A required member cannot be resolved; every such member is named.</exception>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ThrowIfDisposed();
        InjectInto(target, null);
    }

    /// <summary>Instantiates a template whose hierarchy is injected from this container (its scope).</summary>
    public SceneObject InstantiateTemplate(Template template, Scene scene, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(scene);
        ThrowIfDisposed();
        return template.Instantiate(scene, parent, position, rotation, Scope);
    }

    // ---- Life -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Creates the eager instances, then initialises every initialisable bound instance, both in binding order.
    /// Failures are logged and the rest still start. Calling it again handles only the bindings added since.
    /// </summary>
    public void Start()
    {
        ThrowIfDisposed();
        if (_starting)
        {
            return;
        }

        _starting = true;
        try
        {
            while (_startedUpTo < _bindings.Count)
            {
                var from = _startedUpTo;
                var to = _bindings.Count;
                for (var i = from; i < to && i < _bindings.Count; i++)
                {
                    var b = _bindings[i];
                    if (b.NonLazy && !b.HasInstance)
                    {
                        StartStep(b, initialize: false);
                    }
                }

                for (var i = from; i < to && i < _bindings.Count; i++)
                {
                    var b = _bindings[i];
                    if (!b.Initialized && b.WantsInitialize)
                    {
                        StartStep(b, initialize: true);
                    }
                }

                _startedUpTo = Math.Max(_startedUpTo, to);
            }
        }
        finally
        {
            _starting = false;
            IsStarted = true;
        }
    }

    /// <summary>Disposes, in reverse binding order and once, the disposable instances this container created.</summary>
    public void Dispose()
    {
        if (IsDisposed || _disposing)
        {
            return;
        }

        _disposing = true;
        try
        {
            for (var i = _bindings.Count - 1; i >= 0; i--)
            {
                var b = _bindings[i];
                if (b.Owned && b.HasInstance && b.Instance is IDisposable d)
                {
                    try
                    {
                        d.Dispose();
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, $"Disposing {TypeNames.Of(b.ConcreteType)} of {Name} failed");
                    }
                }
            }
        }
        finally
        {
            _disposing = false;
            IsDisposed = true;
        }
    }

    public override string ToString() => Name;

    // ---- Binding internals (used by BindingBuilder) ---------------------------------------------------------

    internal void SetImplementation(Binding b, Type implementation)
    {
        ArgumentNullException.ThrowIfNull(implementation);
        ThrowIfSettled(b);
        CheckAssignable(b, implementation);
        b.Source = BindingSource.Construct;
        b.Factory = null;
        b.Instance = null;
        b.HasInstance = false;
        Rekey(b, implementation);
    }

    internal void SetInstance(Binding b, object? instance)
    {
        if (instance is null)
        {
            throw new ArgumentNullException(nameof(instance), $"FromInstance for {b.Describe()} in {Name} was given null.");
        }

        ThrowIfSettled(b);
        CheckAssignable(b, instance.GetType());
        b.Source = BindingSource.Instance;
        b.Factory = null;
        b.Instance = instance;
        b.HasInstance = true;
        Rekey(b, instance.GetType());
    }

    internal void SetFactory(Binding b, Func<DiContainer, object?> factory)
    {
        ThrowIfSettled(b);
        b.Source = BindingSource.Method;
        b.Factory = factory;
        b.Instance = null;
        b.HasInstance = false;
        if (b.ConcreteKey != null)
        {
            _byConcrete.Remove(b.ConcreteKey);
            b.ConcreteKey = null;
        }
    }

    internal void SetNonLazy(Binding b, bool nonLazy)
    {
        b.NonLazy = nonLazy;
        if (nonLazy && IsStarted && !_starting && !b.HasInstance)
        {
            GetInstance(b);
        }
    }

    private Binding Register(Type[] contracts, Type concrete, object? instance = null)
    {
        ArgumentNullException.ThrowIfNull(concrete);
        ThrowIfDisposed();
        var b = new Binding(contracts, _bindings.Count) { ConcreteType = concrete };
        CheckAssignable(b, concrete);
        if (instance != null)
        {
            b.Source = BindingSource.Instance;
            b.Instance = instance;
            b.HasInstance = true;
        }

        if (IsKeyed(concrete))
        {
            if (_byConcrete.TryGetValue(concrete, out var other))
            {
                throw Duplicate(concrete, other);
            }

            _byConcrete[concrete] = b;
            b.ConcreteKey = concrete;
        }

        _bindings.Add(b);
        foreach (var contract in contracts)
        {
            if (!_byContract.TryGetValue(contract, out var list))
            {
                list = new List<Binding>(1);
                _byContract[contract] = list;
            }

            list.Add(b);
        }

        if (contracts.Length == 0)
        {
            Log.Warning($"{TypeNames.Of(concrete)} was bound in {Name} under no contract (it implements no interface); nothing can resolve it.");
        }

        return b;
    }

    private void Rekey(Binding b, Type concrete)
    {
        if (b.ConcreteKey != null)
        {
            _byConcrete.Remove(b.ConcreteKey);
            b.ConcreteKey = null;
        }

        b.ConcreteType = concrete;
        if (!IsKeyed(concrete))
        {
            return;
        }

        if (_byConcrete.TryGetValue(concrete, out var other))
        {
            Unregister(b);
            throw Duplicate(concrete, other);
        }

        _byConcrete[concrete] = b;
        b.ConcreteKey = concrete;
    }

    private void Unregister(Binding b)
    {
        _bindings.Remove(b);
        for (var i = 0; i < _bindings.Count; i++)
        {
            _bindings[i].Index = i;
        }

        foreach (var contract in b.Contracts)
        {
            if (_byContract.TryGetValue(contract, out var list))
            {
                list.Remove(b);
            }
        }
    }

    private static bool IsKeyed(Type type) => !type.IsInterface && !type.IsAbstract;

    private InjectionException Duplicate(Type concrete, Binding other) =>
        new($"{TypeNames.Of(concrete)} is already bound in {Name} ({other.Describe()}); a container holds one binding per concrete type.");

    private void CheckAssignable(Binding b, Type concrete)
    {
        foreach (var contract in b.Contracts)
        {
            if (!contract.IsAssignableFrom(concrete))
            {
                throw new ArgumentException($"{TypeNames.Of(concrete)} cannot be bound as {TypeNames.Of(contract)} in {Name}: it is not one.");
            }
        }
    }

    private void ThrowIfSettled(Binding b)
    {
        if ((b.HasInstance && b.Source != BindingSource.Instance) || b.Creating)
        {
            throw new InvalidOperationException($"The binding {b.Describe()} in {Name} has already been resolved and can no longer change.");
        }
    }

    private static Type[] InterfacesOf(Type type) => type.GetInterfaces();

    private static Type[] SelfAndInterfaces(Type type)
    {
        var interfaces = type.GetInterfaces();
        var result = new Type[interfaces.Length + 1];
        result[0] = type;
        interfaces.CopyTo(result, 1);
        return result;
    }

    // ---- Resolution internals -------------------------------------------------------------------------------

    private bool TryResolveCore(Type contract, out object? value)
    {
        for (var c = this; c != null; c = c.Parent)
        {
            c.ThrowIfDisposed();
            if (!c._byContract.TryGetValue(contract, out var list) || list.Count == 0)
            {
                continue;
            }

            if (list.Count > 1)
            {
                throw new InjectionException(
                    $"{TypeNames.Of(contract)} has {list.Count} bindings in {c.Name} ({string.Join("; ", list.Select(b => b.Describe()))}); " +
                    $"resolve them with ResolveAll or bind only one.{PathSuffix()}");
            }

            value = c.GetInstance(list[0]);
            return true;
        }

        value = null;
        return false;
    }

    private void ResolveAllInto(Type contract, IList into)
    {
        for (var c = this; c != null; c = c.Parent)
        {
            c.ThrowIfDisposed();
            if (c._byContract.TryGetValue(contract, out var list))
            {
                foreach (var b in list.ToArray())
                {
                    into.Add(c.GetInstance(b));
                }
            }
        }
    }

    private object GetInstance(Binding b)
    {
        if (!b.HasInstance)
        {
            if (_disposing)
            {
                throw new ObjectDisposedException(Name, $"{b.Describe()} cannot be created while {Name} is being disposed.");
            }

            if (b.Source == BindingSource.Method)
            {
                CreateFromFactory(b);
            }
            else
            {
                CreateByConstructor(b);
            }
        }

        if (IsStarted && !_starting && !b.Initialized && b.Instance is IInitializable init)
        {
            b.Initialized = true;
            init.Initialize();
        }

        return b.Instance!;
    }

    private void CreateFromFactory(Binding b)
    {
        if (b.Creating)
        {
            throw new InjectionException($"Circular dependency: the factory of {b.Describe()} in {Name} needs its own result.{PathSuffix()}");
        }

        b.Creating = true;
        object? instance;
        try
        {
            instance = b.Factory!(this);
        }
        finally
        {
            b.Creating = false;
        }

        if (instance is null)
        {
            throw new InjectionException($"The factory of {b.Describe()} in {Name} returned null.");
        }

        CheckAssignable(b, instance.GetType());
        b.ConcreteType = instance.GetType();
        b.Instance = instance;
        b.HasInstance = true;
    }

    private void CreateByConstructor(Binding b)
    {
        if (b.Creating)
        {
            throw new InjectionException($"Circular dependency: creating {TypeNames.Of(b.ConcreteType)} needs itself ({PathText(b.ConcreteType)}).");
        }

        b.Creating = true;
        object instance;
        try
        {
            instance = Construct(b.ConcreteType, b, null);
        }
        finally
        {
            b.Creating = false;
        }

        // Cache before member injection so members may depend on each other in a cycle.
        b.Instance = instance;
        b.HasInstance = true;
        b.Owned = true;
        try
        {
            InjectInto(instance, null);
        }
        catch
        {
            b.Instance = null;
            b.HasInstance = false;
            b.Owned = false;
            throw;
        }
    }

    private object Construct(Type type, Binding? binding, object[]? extras)
    {
        var ctor = InjectionTypeInfo.Get(type).Constructor;
        if (ctor.Error != null)
        {
            var how = binding != null ? $" (bound in {Name} as {string.Join(", ", binding.Contracts.Select(TypeNames.Of))})" : "";
            throw new InjectionException($"Cannot create {TypeNames.Of(type)}{how}: {ctor.Error}{PathSuffix()}");
        }

        var path = _path ??= new List<Type>();
        path.Add(type);
        try
        {
            var args = new object?[ctor.Parameters.Length];
            for (var i = 0; i < args.Length; i++)
            {
                var p = ctor.Parameters[i];
                if (TryResolveDependency(p.Type, extras, out var value))
                {
                    args[i] = value;
                }
                else if (p.Optional)
                {
                    args[i] = p.Fallback;
                }
                else
                {
                    throw new InjectionException(
                        $"Cannot create {TypeNames.Of(type)}: nothing is bound as {TypeNames.Of(p.Type)} for constructor parameter '{p.Name}' " +
                        $"in {Name} or its parents.{PathSuffix(1)}");
                }
            }

            try
            {
                return ctor.Constructor!.Invoke(args);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
        }
        finally
        {
            path.RemoveAt(path.Count - 1);
        }
    }

    private void InjectInto(object target, object[]? extras)
    {
        var type = target.GetType();
        var info = InjectionTypeInfo.Get(type);
        if (info.IsEmpty)
        {
            return;
        }

        var path = _path ??= new List<Type>();
        path.Add(type);
        try
        {
            List<string>? failures = null;
            foreach (var m in info.Members)
            {
                if (m.Error != null)
                {
                    (failures ??= new List<string>()).Add(m.Error);
                    continue;
                }

                if (TryResolveDependency(m.Type, extras, out var value))
                {
                    m.Setter!(target, value);
                }
                else if (!m.Optional)
                {
                    (failures ??= new List<string>()).Add($"nothing is bound as {TypeNames.Of(m.Type)} for {m.Kind} '{m.Name}'");
                }
            }

            if (failures == null)
            {
                foreach (var method in info.Methods)
                {
                    InvokeMethod(target, method, extras, ref failures);
                }
            }

            if (failures != null)
            {
                throw new InjectionException($"Cannot inject {TypeNames.Of(type)}: {string.Join("; ", failures)} (in {Name} or its parents).{PathSuffix(1)}");
            }
        }
        finally
        {
            path.RemoveAt(path.Count - 1);
        }
    }

    private void InvokeMethod(object target, InjectionTypeInfo.MethodSlot method, object[]? extras, ref List<string>? failures)
    {
        if (method.Error != null)
        {
            (failures ??= new List<string>()).Add(method.Error);
            return;
        }

        var args = new object?[method.Parameters.Length];
        var missing = false;
        for (var i = 0; i < args.Length; i++)
        {
            var p = method.Parameters[i];
            if (TryResolveDependency(p.Type, extras, out var value))
            {
                args[i] = value;
            }
            else if (p.Optional)
            {
                args[i] = p.Fallback;
            }
            else
            {
                missing = true;
                (failures ??= new List<string>()).Add(
                    $"nothing is bound as {TypeNames.Of(p.Type)} for parameter '{p.Name}' of method '{method.Method.Name}'");
            }
        }

        if (missing)
        {
            return;
        }

        try
        {
            method.Method.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private bool TryResolveDependency(Type type, object[]? extras, out object? value)
    {
        if (extras != null)
        {
            foreach (var extra in extras)
            {
                if (extra != null && type.IsInstanceOfType(extra))
                {
                    value = extra;
                    return true;
                }
            }
        }

        if (TryResolveCore(type, out value))
        {
            return true;
        }

        var element = CollectionElement(type);
        if (element == null)
        {
            return false;
        }

        var all = ResolveAll(element);
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, all.Count);
            all.CopyTo(array, 0);
            value = array;
        }
        else
        {
            value = all;
        }

        return true;
    }

    private static Type? CollectionElement(Type type)
    {
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        }

        if (!type.IsGenericType)
        {
            return null;
        }

        var def = type.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(IReadOnlyList<>) || def == typeof(IEnumerable<>) ||
               def == typeof(IReadOnlyCollection<>) || def == typeof(IList<>) || def == typeof(ICollection<>)
            ? type.GetGenericArguments()[0]
            : null;
    }

    private void StartStep(Binding b, bool initialize)
    {
        try
        {
            var instance = GetInstance(b);
            if (initialize && !b.Initialized && instance is IInitializable init)
            {
                b.Initialized = true;
                init.Initialize();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{(initialize ? "Initializing" : "Creating")} {TypeNames.Of(b.ConcreteType)} of {Name} failed");
        }
    }

    private void ThrowIfDisposed()
    {
        if (IsDisposed)
        {
            throw new ObjectDisposedException(Name, $"The container {Name} has been disposed.");
        }
    }

    /// <summary>The chain of types being created or injected, leaving out the last <paramref name="skip"/> (the subject of the message).</summary>
    private static string PathSuffix(int skip = 0) =>
        _path is { } p && p.Count > skip ? $" (while injecting {string.Join(" -> ", p.Take(p.Count - skip).Select(TypeNames.Of))})" : "";

    private static string PathText(Type last) =>
        string.Join(" -> ", (_path ?? new List<Type>()).Select(TypeNames.Of).Append(TypeNames.Of(last)));
}
