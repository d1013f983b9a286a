using System.Collections.Concurrent;
using System.Reflection;

namespace Zoo.Engine.Animation;

/// <summary>The method of a component type that an animation event names, looked up once per type and name.</summary>
internal sealed class AnimationEventMethod
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), AnimationEventMethod?> Cache = new();

    private readonly MethodInfo _method;
    private readonly Type? _parameterType;

    private AnimationEventMethod(MethodInfo method, Type? parameterType)
    {
        _method = method;
        _parameterType = parameterType;
    }

    /// <summary>
    /// The instance method (public or not, declared or inherited) with the name that takes no argument or one of
    /// <see cref="AnimationEvent"/>, string, float or int (preferred in that order); null when the type has none.
    /// </summary>
    public static AnimationEventMethod? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Lookup(key.Type, key.Name));

    public void Invoke(object target, AnimationEvent animationEvent)
    {
        object?[] arguments;
        if (_parameterType == null)
        {
            arguments = Array.Empty<object?>();
        }
        else if (_parameterType == typeof(AnimationEvent))
        {
            arguments = new object?[] { animationEvent };
        }
        else if (_parameterType == typeof(string))
        {
            arguments = new object?[] { animationEvent.StringParameter };
        }
        else if (_parameterType == typeof(float))
        {
            arguments = new object?[] { animationEvent.FloatParameter };
        }
        else
        {
            arguments = new object?[] { animationEvent.IntParameter };
        }

        _method.Invoke(target, arguments);
    }

    private static AnimationEventMethod? Lookup(Type type, string name)
    {
        Type[] preference = { typeof(AnimationEvent), typeof(string), typeof(float), typeof(int) };
        MethodInfo? best = null;
        var bestRank = int.MaxValue;
        Type? bestType = null;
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

        return best == null ? null : new AnimationEventMethod(best, bestType);
    }
}
