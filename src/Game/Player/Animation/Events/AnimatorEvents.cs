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

        // Actions added while these run wait for the next call; the table never drops single actions.
        var count = actions.Count;
        for (var i = 0; i < count && i < actions.Count; i++)
        {
            actions[i]();
        }
    }

    /// <summary>"name" or "name;layer": calls the name only while that layer (0 by default) is not in a transition.</summary>
    public void CallNoTransition(string nameAndLayer)
    {
        ParseNameAndLayer(nameAndLayer, out var name, out var layer);
        CallNoTransition(name, layer);
    }

    /// <summary>
    /// The clips' form of <see cref="CallNoTransition(string)"/>: an event whose "name;layer" was parsed when its clip
    /// was built (<see cref="NoTransitionEvent"/>) carries the name as its text and the layer as its number.
    /// </summary>
    public void CallNoTransition(AnimationEvent animationEvent)
    {
        if (animationEvent.StringParameter.Contains(';'))
        {
            CallNoTransition(animationEvent.StringParameter);
            return;
        }

        CallNoTransition(animationEvent.StringParameter, animationEvent.IntParameter);
    }

    /// <summary>A clip event at <paramref name="time"/> that calls <see cref="CallNoTransition(AnimationEvent)"/> with "name;layer" parsed now.</summary>
    public static AnimationEvent NoTransitionEvent(float time, string nameAndLayer)
    {
        ParseNameAndLayer(nameAndLayer, out var name, out var layer);
        return new AnimationEvent(time, nameof(CallNoTransition), name) { IntParameter = layer };
    }

    /// <summary>"name" or "name;layer" (a layer that is no number counts as 0).</summary>
    public static void ParseNameAndLayer(string? nameAndLayer, out string name, out int layer)
    {
        var text = nameAndLayer ?? string.Empty;
        var split = text.IndexOf(';');
        layer = 0;
        if (split < 0)
        {
            name = text;
            return;
        }

        name = text[..split];
        var rest = text.AsSpan(split + 1);
        var next = rest.IndexOf(';');
        if (!int.TryParse(next < 0 ? rest : rest[..next], NumberStyles.Integer, CultureInfo.InvariantCulture, out layer))
        {
            layer = 0;
        }
    }

    private void CallNoTransition(string name, int layer)
    {
        var source = animator ?? GetComponent<Animator>();
        if (source == null || !source.IsInTransition(layer))
        {
            Call(name);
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
