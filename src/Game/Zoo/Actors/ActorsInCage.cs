/*
 * Answers whether pooled characters are inside the cage zones, by testing the animator root of
 * each busy pool item. GetCount keeps its result until the next OnUpdate clears the flag, while
 * GetAny scans afresh on each call.
 */
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>How many pooled characters stand inside the two cages, counted at most once per frame.</summary>
public sealed class ActorsInCage : Component
{
    private int _count;
    private bool _calculatedThisFrame;

    [Inject]
    private ActorPooling _actorPooling = null!;

    [Inject]
    private Zones _zones = null!;

    public int GetCount()
    {
        if (!_calculatedThisFrame)
        {
            _calculatedThisFrame = true;
            _count = 0;
            foreach (var list in _actorPooling.BusyLists())
            {
                foreach (var item in list)
                {
                    if (InCage(item))
                    {
                        _count++;
                    }
                }
            }
        }

        return _count;
    }

    /// <summary>
    /// The scan doesn't stop at a match, so with several characters caged the last one in pool
    /// order is returned; actor is null when the result is false.
    /// </summary>
    public bool GetAny(out ActorBase? actor)
    {
        actor = null;
        foreach (var list in _actorPooling.BusyLists())
        {
            foreach (var item in list)
            {
                if (InCage(item))
                {
                    actor = item.ActorBase;
                }
            }
        }

        return actor != null;
    }

    protected override void OnUpdate() => _calculatedThisFrame = false;

    /// <summary>
    /// An item without an actor, installer or animator module counts as outside.
    /// </summary>
    private bool InCage(ActorPoolingItem item) =>
        item.ActorBase?.ActorInstaller?.GetModule<AnimatorModule>() is { } animator && _zones.CheckZone(animator.Root.Position, ZoneSets.Cages);
}
