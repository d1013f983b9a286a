using GeneralTools;
using Quests;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Publisher;

/// <summary>
/// Beside the shelf spot of a reward item: shows the spot (activates <see cref="itemSocket"/>) once the quest that
/// rewards <see cref="pickupType"/> has been claimed, at start or at the moment of the claim. It never hides it again.
/// </summary>
public class PickupUnlocker : Component
{
    public PickupTypes pickupType = new();
    public SceneObject? itemSocket;

    [Inject]
    private PickupUnlockService _pickupUnlockService = null!;

    [Inject]
    private NewQuestSystem _newQuestSystem = null!;

    private Quest? _quest;

    public Quest? RewardingQuest => _quest;

    public void UnlockPickup(PickupTypes unlockedPickup)
    {
        if (unlockedPickup is not null && unlockedPickup.Value == pickupType.Value)
        {
            Show();
        }
    }

    public void OnQuestSystemInit()
    {
        _newQuestSystem.OnInit -= OnQuestSystemInit;
        foreach (var container in _newQuestSystem.QuestContainers)
        {
            _quest = container.Quests.FirstOrDefault(q => q.PickupType is { } kind && kind.Value == pickupType.Value);
            if (_quest != null)
            {
                break;
            }
        }

        if (_quest is { IsQuestCompleted: true, IsQuestClaimed: true })
        {
            Show();
        }
    }

    protected override void OnStart()
    {
        if (_newQuestSystem.QuestContainers.Count == 0)
        {
            _newQuestSystem.OnInit += OnQuestSystemInit;
        }
        else
        {
            OnQuestSystemInit();
        }

        _pickupUnlockService.OnPickupAvailable += UnlockPickup;
    }

    protected override void OnDestroy() => _pickupUnlockService.OnPickupAvailable -= UnlockPickup;

    private void Show()
    {
        if (itemSocket != null && !itemSocket.IsDestroyed && !itemSocket.ActiveSelf)
        {
            itemSocket.SetActive(true);
        }
    }
}
