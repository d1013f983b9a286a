using Zoo.Engine;

namespace Quests;

/// <summary>
/// Shows scene objects (markers over a task's target) only while a task is in progress: from its activation until
/// its count is reached. Put it on an object that stays active; the markers are switched after each frame's updates.
/// </summary>
public sealed class QuestTaskMarker : Component
{
    public QuestTask? Task { get; set; }

    public List<SceneObject> Markers { get; } = new();

    protected override void OnStart() => Apply();

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        var show = Task is { IsInProgress: true } && !Task.IsDestroyed;
        foreach (var marker in Markers)
        {
            if (marker != null && !marker.IsDestroyed && marker.ActiveSelf != show)
            {
                marker.SetActive(show);
            }
        }
    }
}
