namespace Zoo.Engine.Injection;

/// <summary>
/// The bindings of one scene in one place. The scene's builder hands it what it built (<see cref="Bind{T}"/>), a
/// derived installer declares its scene's own defaults in <see cref="Declare"/>, and a neighbour that does not exist
/// yet is bound to an explicit null object with its reason (<see cref="BindNull{T}"/>). Test fixtures change a
/// scene through the same calls: <see cref="Override{T}"/> replaces one binding, <see cref="Remove{T}"/> leaves one
/// out. Each contract is bound once; one object under several contracts becomes one binding.
/// </summary>
public class SceneInstaller : InstallerComponent
{
    private readonly List<Entry> _entries = new();
    private readonly Dictionary<Type, Entry> _overrides = new();
    private readonly HashSet<Type> _removed = new();
    private bool _declared;

    /// <summary>The contracts bound to a null object, with the reason given for each.</summary>
    public IReadOnlyDictionary<Type, string> NullObjects => Entries().Where(e => e.Reason != null).ToDictionary(e => e.Contract, e => e.Reason!);

    /// <summary>Binds <paramref name="instance"/> as <typeparamref name="T"/>; returns it for the builder's use.</summary>
    public T Bind<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        Put(new Entry(typeof(T), instance, null, null));
        return instance;
    }

    /// <summary>Binds <typeparamref name="T"/> to what <paramref name="factory"/> makes, created when first resolved.</summary>
    public void BindMethod<T>(Func<DiContainer, T> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        Put(new Entry(typeof(T), null, c => factory(c), null));
    }

    /// <summary>Binds a neighbour that this scene does not have yet to a null object; <paramref name="reason"/> says why.</summary>
    public void BindNull<T>(T nullObject, string reason) where T : class
    {
        ArgumentNullException.ThrowIfNull(nullObject);
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        Put(new Entry(typeof(T), nullObject, null, reason));
    }

    /// <summary>Replaces the binding of <typeparamref name="T"/> (a test's fake, say), or adds it.</summary>
    public void Override<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        _overrides[typeof(T)] = new Entry(typeof(T), instance, null, null);
        _removed.Remove(typeof(T));
    }

    /// <summary>Leaves <typeparamref name="T"/> unbound.</summary>
    public void Remove<T>()
    {
        _removed.Add(typeof(T));
        _overrides.Remove(typeof(T));
    }

    public sealed override void InstallBindings(DiContainer container)
    {
        var byInstance = new Dictionary<object, List<Type>>(ReferenceEqualityComparer.Instance);
        foreach (var e in Entries())
        {
            if (e.Factory != null)
            {
                container.Bind(e.Contract).FromMethod(e.Factory).Lazy();
                continue;
            }

            if (!byInstance.TryGetValue(e.Instance!, out var contracts))
            {
                byInstance[e.Instance!] = contracts = new List<Type>(1);
            }

            contracts.Add(e.Contract);
        }

        foreach (var (instance, contracts) in byInstance)
        {
            container.BindInstanceAs(instance, contracts.ToArray()).NonLazy();
        }
    }

    /// <summary>Declares the scene's own bindings; runs once, before the first install (overrides win over it).</summary>
    protected virtual void Declare()
    {
    }

    private IEnumerable<Entry> Entries()
    {
        if (!_declared)
        {
            _declared = true;
            Declare();
        }

        foreach (var e in _entries)
        {
            if (!_removed.Contains(e.Contract) && !_overrides.ContainsKey(e.Contract))
            {
                yield return e;
            }
        }

        foreach (var e in _overrides.Values)
        {
            yield return e;
        }
    }

    private void Put(Entry entry)
    {
        var i = _entries.FindIndex(e => e.Contract == entry.Contract);
        if (i >= 0)
        {
            throw new InvalidOperationException(
                $"{TypeNames.Of(entry.Contract)} is already bound by the scene installer on '{Name}'; use Override to replace it.");
        }

        _entries.Add(entry);
    }

    private sealed record Entry(Type Contract, object? Instance, Func<DiContainer, object>? Factory, string? Reason);
}
