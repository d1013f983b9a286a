/*
 * Finds the animation events that playback passed and delivers them to the components on the
 * animator's object. CollectEvents turns a window of normalised time into entries of the pending
 * list, and DispatchEvents later sends them in queue order and empties the list. An event passed
 * several times is queued once per pass, up to the cap.
 */
namespace Zoo.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>At most this many passes of one event are fired in one evaluation (a huge step would loop many times).</summary>
    private const int MaxLoopsPerEvaluation = 4;

    private readonly List<AnimationEvent> _pendingEvents = new();
    private readonly HashSet<string> _unreceivedEvents = new(StringComparer.Ordinal);

    /// <summary>Queues the events the playing clip passed in the window (from, to] ([from, to] for a state just started).</summary>
    private void CollectEvents(StatePlayback playback, Motion motion, double from, double to, bool fresh)
    {
        // The negated test also turns away NaN, besides a window that is empty or runs backwards.
        if (!(to > from))
        {
            return;
        }

        var clip = motion.GetEventClip(this);
        if (clip == null || clip.Events.Count == 0)
        {
            return;
        }

        var events = clip.Events;
        var length = clip.HasUsableLength ? clip.Length : 0f;
        // The window is open at its lower end, so a fresh state steps back a hair to catch an
        // event at exactly its start time.
        var lower = fresh ? from - 1e-9 : from;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var at = length > 0f ? Math.Clamp(e.Time / length, 0.0, 1.0) : 0.0;
            int count;
            if (clip.IsLooping && length > 0f)
            {
                // Counts the whole n with lower < at + n <= to. With at 0.25 and a window from 0.9
                // to 2.3 that is 2 - 0 = 2 passes, at 1.25 and 2.25. The -1 bound matters for a
                // fresh start at 0 with an event at the clip's end (at = 1): the nudged lower end
                // would give -2 and fire a pass before the clip began.
                count = (int)Math.Min(MaxLoopsPerEvaluation, Math.Floor(to - at) - Math.Max(Math.Floor(lower - at), -1.0));
            }
            else
            {
                count = lower < at && at <= to ? 1 : 0;
            }

            for (var k = 0; k < count; k++)
            {
                _pendingEvents.Add(e);
            }
        }
    }

    private void DispatchEvents()
    {
        for (var i = 0; i < _pendingEvents.Count; i++)
        {
            Dispatch(_pendingEvents[i]);
        }

        _pendingEvents.Clear();
    }

    private void Dispatch(AnimationEvent animationEvent)
    {
        var received = false;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                // A disabled component does not count as a receiver either.
                continue;
            }

            try
            {
                if (component is IAnimationEventReceiver receiver)
                {
                    receiver.OnAnimationEvent(animationEvent);
                    received = true;
                    continue;
                }

                var method = AnimationEventMethod.Find(component.GetType(), animationEvent.FunctionName);
                if (method != null)
                {
                    method.Invoke(component, animationEvent);
                    received = true;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Animator '{Name}': animation event {animationEvent} on {component.GetType().Name}");
                // A handler that throws was still found, so no missing-receiver warning follows,
                // and the remaining components get the event.
                received = true;
            }
        }

        // Warned once per name; the set spares building the warning's texts for every later pass.
        if (!received && _unreceivedEvents.Add(animationEvent.FunctionName))
        {
            Warn("event:" + animationEvent.FunctionName, $"animation event '{animationEvent.FunctionName}' has no receiver");
        }
    }
}
