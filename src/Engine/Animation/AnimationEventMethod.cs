/*
 * Turns a component type and a method name into a callable that passes on the matching part of an
 * animation event. Find asks the cache and, on a miss, runs Lookup, which picks the overload by
 * reflection, and Bind, which wraps it in NoArgument or OneArgument closed over the declaring
 * type. The caller then uses Invoke on any instance of the type it looked up.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zoo.Engine.Animation;

/// <summary>
/// The method of a component type that an animation event names, looked up once per type and name and bound
/// to a typed delegate then, so firing an event is a plain delegate call (no reflection, no argument array).
/// </summary>
internal abstract class AnimationEventMethod
{
    /// <summary>
    /// Misses are stored as null too, so a type without the method is searched once, not at every
    /// event. Threads racing on one key may both run Lookup, but a single result is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name), AnimationEventMethod?> Cache = new();

    /// <summary>
    /// The instance method (public or not, declared or inherited) with the name that takes no argument or one of
    /// <see cref="AnimationEvent"/>, string, float or int (preferred in that order); null when the type has none.
    /// </summary>
    public static AnimationEventMethod? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Lookup(key.Type, key.Name));

    /// <summary>
    /// The target must be an instance of the type given to Find; another type fails the cast.
    /// </summary>
    public abstract void Invoke(object target, AnimationEvent animationEvent);

    private static AnimationEventMethod Bind(MethodInfo method, Type? parameterType)
    {
        // An inherited method is bound to the base class that declares it; the cast in Invoke
        // accepts derived targets.
        var owner = method.DeclaringType!;
        var binder = parameterType == null
            ? typeof(NoArgument<>).MakeGenericType(owner)
            : typeof(OneArgument<,>).MakeGenericType(owner, parameterType);
        return (AnimationEventMethod)Activator.CreateInstance(binder, method)!;
    }

    private sealed class NoArgument<TTarget>(MethodInfo method) : AnimationEventMethod
        where TTarget : class
    {
        /// <summary>
        /// An open delegate: the target is its first argument, so one cached binding serves all
        /// instances.
        /// </summary>
        private readonly Action<TTarget> _call = method.CreateDelegate<Action<TTarget>>();

        public override void Invoke(object target, AnimationEvent animationEvent) => _call((TTarget)target);
    }

    private sealed class OneArgument<TTarget, TArgument>(MethodInfo method) : AnimationEventMethod
        where TTarget : class
    {
        private readonly Action<TTarget, TArgument> _call = method.CreateDelegate<Action<TTarget, TArgument>>();

        public override void Invoke(object target, AnimationEvent animationEvent) => _call((TTarget)target, Argument(animationEvent));

        private static TArgument Argument(AnimationEvent e)
        {
            // TArgument is exactly float in this branch, so the reinterpretation changes no bits
            // and avoids boxing; int works alike.
            if (typeof(TArgument) == typeof(float))
            {
                var value = e.FloatParameter;
                return Unsafe.As<float, TArgument>(ref value);
            }

            if (typeof(TArgument) == typeof(int))
            {
                var value = e.IntParameter;
                return Unsafe.As<int, TArgument>(ref value);
            }

            return typeof(TArgument) == typeof(string) ? (TArgument)(object)e.StringParameter : (TArgument)(object)e;
        }
    }

    private static AnimationEventMethod? Lookup(Type type, string name)
    {
        // The position in this array is the rank, and the lowest rank wins.
        Type[] preference = { typeof(AnimationEvent), typeof(string), typeof(float), typeof(int) };
        MethodInfo? best = null;
        var bestRank = int.MaxValue;
        Type? bestType = null;
        // Walks from the type towards its bases and stops at the first level with a match, so a
        // derived method without arguments beats a base method taking the event.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.Name != name || method.IsGenericMethodDefinition)
                {
                    continue;
                }

                var parameters = method.GetParameters();
                int rank;
                Type? parameterType = null;
                if (parameters.Length == 0)
                {
                    // Ranks behind the four argument types: with Hit() at 4 and Hit(float) at 2 in
                    // one class, Hit(float) is chosen.
                    rank = preference.Length;
                }
                else if (parameters.Length == 1 && Array.IndexOf(preference, parameters[0].ParameterType) is var index && index >= 0)
                {
                    rank = index;
                    parameterType = parameters[0].ParameterType;
                }
                else
                {
                    continue;
                }

                if (rank < bestRank)
                {
                    bestRank = rank;
                    best = method;
                    bestType = parameterType;
                }
            }

            if (best != null)
            {
                break;
            }
        }

        return best == null ? null : Bind(best, bestType);
    }
}
