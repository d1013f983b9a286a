using System.Globalization;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Kessary.Utility;

/// <summary>
/// The dispatch table through which animation events reach code: clips call <see cref="Call"/> or
/// <see cref="CallNoTransition"/> with an event name, and every action added under that name runs in order.
/// </summary>
public sealed class AnimatorEvents : Component
{
    private readonly Dictionary<string, List<Action>> _events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorStateEvents> _stateEvents = new(StringComparer.Ordinal);

    public Animator? animator;

    public AnimatorStateEventCacheMode StateEventCacheMode { get; set; } = AnimatorStateEventCacheMode.OnCreate;

    /// <summary>Runs every action added under <paramref name="name"/>, in the order of adding.</summary>
    public void Call(string name)
    {
        if (!_events.TryGetValue(name, out var actions))
        {
            return;
        }

        foreach (var action in actions.ToArray())
        {
            action();
        }
    }

    /// <summary>"name" or "name;layer": calls the name only while that layer (0 by default) is not in a transition.</summary>
    public void CallNoTransition(string nameAndLayer)
    {
        var parts = (nameAndLayer ?? string.Empty).Split(';');
        var layer = 0;
        if (parts.Length > 1 && !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out layer))
        {
            layer = 0;
        }

        var source = animator ?? GetComponent<Animator>();
        if (source == null || !source.IsInTransition(layer))
        {
            Call(parts[0]);
        }
    }

    /// <summary>The clips' named events ("Attack", "Throw") reach the table like <see cref="Call"/>.</summary>
    public void OnAnimationEvent(string name) => Call(name);

    public void Add(string name, Action action)
    {
        if (!_events.TryGetValue(name, out var actions))
        {
            actions = new List<Action>();
            _events[name] = actions;
        }

        actions.Add(action);
    }

    public void Remove(string name) => _events.Remove(name);

    public void Clear() => _events.Clear();

    /// <summary>Caches every state-events behaviour of the animator by key; a duplicate key throws and ends the caching.</summary>
    public void CacheStateEvents()
    {
        var source = animator ?? GetComponent<Animator>();
        if (source == null)
        {
            return;
        }

        var behaviours = new List<AnimatorStateEvents>();
        source.GetBehaviours(behaviours);
        foreach (var behaviour in behaviours)
        {
            if (!_stateEvents.TryAdd(behaviour.Key, behaviour))
            {
                throw new InvalidOperationException("Duplicate AnimatorStateEvents with key: " + behaviour.Key);
            }
        }
    }

    public bool TryGetStateEvents(string key, out AnimatorStateEvents stateEvents) =>
        _stateEvents.TryGetValue(key, out stateEvents!);

    public void ClearStateEvents() => _stateEvents.Clear();

    protected override void OnCreate()
    {
        animator ??= GetComponent<Animator>();
        if (StateEventCacheMode == AnimatorStateEventCacheMode.OnCreate)
        {
            try
            {
                CacheStateEvents();
            }
            catch (InvalidOperationException e)
            {
                Log.Error("[AnimatorEvents] " + e.Message);
            }
        }
    }
}
