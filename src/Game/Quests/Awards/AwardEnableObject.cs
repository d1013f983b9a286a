/*
 * Activates listed scene objects in two phases, at task start and at hand-out; only the hand-out
 * sets IsAccepted, so the first phase never lets the task end.
 */
using Zoo.Engine;

namespace Quests;

/// <summary>Switches scene objects on: some when the task starts, others when it is completed.</summary>
public sealed class AwardEnableObject : TaskAward
{
    public List<SceneObject> OnActivatedObjects { get; } = new();

    public List<SceneObject> OnCompletedObjects { get; } = new();

    public override void Init(QuestTask task)
    {
    }

    public override void EraseData()
    {
    }

    public override void OnTaskActivated(QuestTask task) => SwitchOn(OnActivatedObjects);

    public override void GetAward(QuestTask task)
    {
        SwitchOn(OnCompletedObjects);
        IsAccepted = true;
    }

    private static void SwitchOn(List<SceneObject> objects)
    {
        foreach (var obj in objects)
        {
            // Null or destroyed entries are skipped, so the rest of the list is still switched on.
            if (obj != null && !obj.IsDestroyed)
            {
                obj.SetActive(true);
            }
        }
    }
}
