using Effects;
using GeneralTools;
using Zoo.Engine;

namespace Veltrane.Lumrik;

/// <summary>
/// The active outline renderers of one host, sorted by outline group, and the renderers fading out after their
/// deactivation (still drawn until their fade ends). Renderers whose object was destroyed leave the list.
/// </summary>
public sealed class OutlineRenderingManager
{
    private readonly GameHost _host;
    private readonly StaticList<OutlineRenderer> _activeElements = new(10);
    private readonly List<OutlineRenderer> _scheduledRenderersForRemove = new();
    private readonly OutlineRenderersComparer _comparer = new();

    private OutlineRenderingManager(GameHost host)
    {
        _host = host;
        Feature = new OutlineRendererFeature(host, this);
    }

    public static OutlineRenderingManager Of(GameHost host) => host.GetOrAddService(h => new OutlineRenderingManager(h));

    internal StaticList<OutlineRenderer> ActiveElements => _activeElements;

    internal OutlineRendererFeature Feature { get; }

    public int ActiveCount => _activeElements.Length;

    public IReadOnlyList<OutlineRenderer> ScheduledForRemove => _scheduledRenderersForRemove;

    public bool IsListed(OutlineRenderer renderer) => _activeElements.ContainsLive(renderer);

    /// <summary>Adds and sorts; a renderer still fading out only has its pending removal cancelled.</summary>
    public void AddActiveElement(OutlineRenderer element)
    {
        if (_scheduledRenderersForRemove.Remove(element) && _activeElements.ContainsLive(element))
        {
            _activeElements.Sort(_comparer);
            return;
        }

        if (!_activeElements.ContainsLive(element))
        {
            _activeElements.Add(element);
        }

        _activeElements.Sort(_comparer);
    }

    /// <summary>Removes at once, or after the fade when either effect is animated.</summary>
    public void RemoveActiveElement(OutlineRenderer element)
    {
        if (!element.UseOutlineAnimation && !element.UseTintAnimation)
        {
            RemoveActiveElementInternal(element);
            return;
        }

        if (!_scheduledRenderersForRemove.Contains(element))
        {
            _scheduledRenderersForRemove.Add(element);
        }

        element.DeactivationTime = _host.Time.Time;
    }

    public void RemoveActiveElementInternal(OutlineRenderer element)
    {
        if (_activeElements.RemoveSwapBack(element) >= 0)
        {
            _activeElements.Sort(_comparer);
        }
    }

    /// <summary>Ends the removals whose fades are over, and drops renderers whose objects are gone.</summary>
    public void ProcessAnimatedOutlinesRemove()
    {
        var now = _host.Time.Time;
        for (var i = _scheduledRenderersForRemove.Count - 1; i >= 0; i--)
        {
            var e = _scheduledRenderersForRemove[i];
            var t = now - e.DeactivationTime;
            var outlineDone = !e.IsOutlineUsed || !e.UseOutlineAnimation || t * e.OutlineAnimationSpeed >= 1;
            var done = outlineDone && (!e.IsTintUsed || !e.UseTintAnimation || t * e.TintAnimationSpeed >= 1);
            if (done || e.IsDestroyed)
            {
                RemoveActiveElementInternal(e);
                _scheduledRenderersForRemove.RemoveAt(i);
            }
        }

        for (var i = _activeElements.Length - 1; i >= 0; i--)
        {
            if (_activeElements[i].IsDestroyed)
            {
                _activeElements.RemoveSwapBack(i);
            }
        }
    }
}
