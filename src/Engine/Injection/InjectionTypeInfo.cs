/*
 * Reflects over a type once and caches the result, so that repeated injections skip the scan. Get
 * is the entry point: the private constructor walks the inheritance chain and fills Members and
 * Methods, while the constructor choice waits until Constructor is first read. Problems found on
 * the way are not thrown here; they are stored as Error text in the slot or constructor data, so
 * whoever uses these must check Error before the setter, method or constructor.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Zoo.Engine.Injection;

/// <summary>
/// What the container needs to know to build and inject one type, gathered once per type: the constructor it uses
/// and the members marked for injection (base classes first; fields and properties, then methods) with compiled setters.
/// </summary>
internal sealed class InjectionTypeInfo
{
    /// <summary>
    /// DeclaredOnly makes each level of the chain report just its own members. Reflection on a
    /// derived type would leave out private members of its bases, so the levels are scanned one by
    /// one.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Two threads asking for a new type at once may both build an info, but GetOrAdd stores one
    /// and returns it to both.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, InjectionTypeInfo> Cache = new();

    /// <summary>
    /// Filled on first read, failures included. Racing readers may each compute it, with equivalent
    /// results.
    /// </summary>
    private ConstructorData? _constructor;

    private InjectionTypeInfo(Type type)
    {
        Type = type;
        var chain = new List<Type>();
        // Stops before Component and object, so nothing those two declare is ever scanned. An
        // interface has no base type and yields just itself.
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var members = new List<MemberSlot>();
        var methods = new List<MethodSlot>();
        // Keyed by name and filled base first: when a base and a derived class both mark a
        // property of the same name, the base slot is kept. For an override, the virtual setter
        // call still reaches the derived code.
        var seenProperties = new HashSet<string>(StringComparer.Ordinal);
        var seenMethods = new HashSet<MethodInfo>();
        var nullability = new NullabilityInfoContext();
        foreach (var t in chain)
        {
            // Reflection promises no member order; sorting by metadata token keeps the injection
            // order stable.
            foreach (var f in t.GetFields(Declared).OrderBy(f => f.MetadataToken))
            {
                if (f.IsDefined(typeof(InjectAttribute), inherit: false))
                {
                    members.Add(new MemberSlot(f.FieldType, f.Name, "field", IsNullable(f.FieldType, nullability.Create(f)), FieldSetter(f), null));
                }
            }

            foreach (var p in t.GetProperties(Declared).OrderBy(p => p.MetadataToken))
            {
                if (!p.IsDefined(typeof(InjectAttribute), inherit: true) || !seenProperties.Add(p.Name))
                {
                    continue;
                }

                var setter = PropertySetter(p, out var error);
                members.Add(new MemberSlot(p.PropertyType, p.Name, "property", IsNullable(p.PropertyType, nullability.Create(p)), setter, error));
            }
        }

        foreach (var t in chain)
        {
            foreach (var m in t.GetMethods(Declared).OrderBy(m => m.MetadataToken))
            {
                // GetBaseDefinition maps an override to the method that first declared it, so a
                // marked virtual Setup overridden in a derived class gets one slot, not two, and
                // invoking it runs the override. A method hidden with new has its own definition
                // and keeps its own slot.
                if (!m.IsDefined(typeof(InjectAttribute), inherit: true) || !seenMethods.Add(m.GetBaseDefinition()))
                {
                    continue;
                }

                var error = m.ContainsGenericParameters ? $"[Inject] method '{m.Name}' of {TypeNames.Of(type)} is generic" : null;
                methods.Add(new MethodSlot(m, Parameters(m.GetParameters()), error));
            }
        }

        Members = members.ToArray();
        Methods = methods.ToArray();
        // Slots that carry an Error count too, so a type whose sole marked member is unusable is
        // not empty and its error can still surface.
        IsEmpty = Members.Length == 0 && Methods.Length == 0;
    }

    public Type Type { get; }

    public MemberSlot[] Members { get; }

    public MethodSlot[] Methods { get; }

    /// <summary>True when the type has nothing to inject, the common case for components.</summary>
    public bool IsEmpty { get; }

    public ConstructorData Constructor => _constructor ??= ChooseConstructor(Type);

    public static InjectionTypeInfo Get(Type type) => Cache.GetOrAdd(type, static t => new InjectionTypeInfo(t));

    private static ConstructorData ChooseConstructor(Type type)
    {
        var name = TypeNames.Of(type);
        if (type.IsInterface || type.IsAbstract)
        {
            return ConstructorData.Fail($"{name} is {(type.IsInterface ? "an interface" : "abstract")}; bind it to a concrete type or an instance.");
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            return ConstructorData.Fail($"{name} is a component; add it to a scene object (or build it from a template) and bind that instance.");
        }

        if (type.ContainsGenericParameters)
        {
            return ConstructorData.Fail($"{name} is an open generic type.");
        }

        // Non-public constructors are fetched because a marked one may be private; without a mark,
        // just the public ones compete below.
        var all = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var marked = all.Where(c => c.IsDefined(typeof(InjectAttribute), inherit: false)).ToArray();
        ConstructorInfo chosen;
        if (marked.Length > 1)
        {
            return ConstructorData.Fail($"{name} has several constructors marked [Inject].");
        }

        if (marked.Length == 1)
        {
            chosen = marked[0];
        }
        else
        {
            var candidates = all.Where(c => c.IsPublic).ToArray();
            if (candidates.Length == 0)
            {
                return ConstructorData.Fail($"{name} has no public constructor; make one public or mark one [Inject].");
            }

            // The longest public constructor wins: with 0, 1 and 3 parameters, the one with 3 is
            // chosen. Two with 3 are a tie and fail.
            var most = candidates.Max(c => c.GetParameters().Length);
            var top = candidates.Where(c => c.GetParameters().Length == most).ToArray();
            if (top.Length > 1)
            {
                return ConstructorData.Fail($"{name} has several public constructors with {most} parameters; mark the one to use [Inject].");
            }

            chosen = top[0];
        }

        return new ConstructorData(chosen, Parameters(chosen.GetParameters()), null);
    }

    /// <summary>
    /// A member or parameter declared nullable (<c>T?</c>) is optional: a missing binding leaves it as it is (a
    /// parameter gets null). Every other injected member is required.
    /// </summary>
    private static bool IsNullable(Type type, NullabilityInfo info) =>
        Nullable.GetUnderlyingType(type) != null || (!type.IsValueType && info.WriteState == NullabilityState.Nullable);

    private static Dependency[] Parameters(ParameterInfo[] parameters)
    {
        var nullability = new NullabilityInfoContext();
        var result = new Dependency[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            // A default value makes a parameter optional just as nullability does. For example,
            // int n = 5 falls back to 5, and string? s to null.
            var optional = p.HasDefaultValue || IsNullable(p.ParameterType, nullability.Create(p));
            object? fallback = null;
            if (p.HasDefaultValue && p.DefaultValue != null && p.DefaultValue is not DBNull)
            {
                fallback = p.DefaultValue;
            }
            else if (p.ParameterType.IsValueType)
            {
                // Reached by value types without a usable default, such as a struct parameter
                // declared "= default", whose reported default is null. It yields the zeroed
                // value, or null for a Nullable type.
                fallback = Activator.CreateInstance(p.ParameterType);
            }

            result[i] = new Dependency(p.ParameterType, p.Name ?? $"#{i}", optional, fallback);
        }

        return result;
    }

    private static Action<object, object?> FieldSetter(FieldInfo field)
    {
        var declaring = field.DeclaringType!;
        // An expression cannot assign a readonly field, and for a struct it would change an
        // unboxed copy. Reflection's SetValue handles both, writing into the boxed object itself.
        if (field.IsInitOnly || declaring.IsValueType)
        {
            return field.SetValue;
        }

        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var body = Expression.Assign(
            Expression.Field(Expression.Convert(target, declaring), field),
            Expression.Convert(value, field.FieldType));
        return Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
    }

    private static Action<object, object?>? PropertySetter(PropertyInfo property, out string? error)
    {
        error = null;
        var declaring = property.DeclaringType!;
        if (property.GetIndexParameters().Length > 0)
        {
            error = $"[Inject] indexer of {TypeNames.Of(declaring)} cannot be injected";
            return null;
        }

        var set = property.GetSetMethod(nonPublic: true);
        if (set == null)
        {
            // A get-only auto-property: write its backing field.
            var backing = declaring.GetField($"<{property.Name}>k__BackingField", Declared);
            if (backing != null)
            {
                return FieldSetter(backing);
            }

            error = $"[Inject] property '{property.Name}' of {TypeNames.Of(declaring)} has no setter";
            return null;
        }

        // As with fields, a compiled call would run on an unboxed copy of the struct, so the
        // setter goes through reflection.
        if (declaring.IsValueType)
        {
            return property.SetValue;
        }

        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        // Compiled expressions skip visibility checks, so private setters work too.
        var body = Expression.Call(Expression.Convert(target, declaring), set, Expression.Convert(value, property.PropertyType));
        return Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
    }

    /// <summary>A constructor or method parameter; <see cref="Fallback"/> is used when an optional one is missing.</summary>
    internal sealed record Dependency(Type Type, string Name, bool Optional, object? Fallback);

    /// <summary>
    /// Setter is null exactly when Error is set.
    /// </summary>
    internal sealed record MemberSlot(Type Type, string Name, string Kind, bool Optional, Action<object, object?>? Setter, string? Error);

    internal sealed record MethodSlot(MethodInfo Method, Dependency[] Parameters, string? Error);

    /// <summary>
    /// Constructor is null exactly when Error is set; Fail builds that form with no parameters.
    /// </summary>
    internal sealed record ConstructorData(ConstructorInfo? Constructor, Dependency[] Parameters, string? Error)
    {
        public static ConstructorData Fail(string error) => new(null, Array.Empty<Dependency>(), error);
    }
}
