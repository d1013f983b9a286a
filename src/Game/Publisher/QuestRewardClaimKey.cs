using OrvantaSpace;
using Quests;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Input;

namespace Publisher;

/// <summary>
/// Until the quest screen exists, the claim of a completed quest's reward on the desktop: the claim key asks for the
/// rewarded ad of the quest-screen claim; once it is watched the quest is claimed and its reward kind unlocked and
/// announced and the quest system moves on, as the quest screen's claim does. Without a watched ad nothing is claimed.
/// </summary>
public class QuestRewardClaimKey : Component
{
    public Key key = Key.C;

    [Inject]
    private NewQuestSystem _newQuestSystem = null!;

    [Inject]
    private PickupUnlockService _pickupUnlockService = null!;

    private bool _waiting;

    /// <summary>The first completed quest of the current container whose reward is not claimed yet.</summary>
    public Quest? Claimable => _newQuestSystem.QuestContainers.Count == 0 ? null
        : _newQuestSystem.QuestContainers[0].Quests.FirstOrDefault(q => q.IsQuestCompleted && !q.IsQuestClaimed);

    public void Claim()
    {
        if (_waiting || Claimable is not { } quest)
        {
            return;
        }

        _waiting = true;
        Orvanta.ShowRewarded(OrvantaConfig.AD_QUEST_SCREEN_ITEM_CLAIM, watched =>
        {
            _waiting = false;
            if (!watched)
            {
                Log.Info($"[Quests] The reward of '{quest.Name}' was not claimed: the ad was not watched.");
                return;
            }

            quest.Claim();
            if (quest.PickupType is { Value: not 0 } kind)
            {
                _pickupUnlockService.OnAdWatched(kind);
                _pickupUnlockService.PickupAvailable(kind);
            }

            // As after the quest screen's claim: the quest system moves on (starting a cooldown quest's cooldown).
            if (ReferenceEquals(_newQuestSystem.CurrentQuest, quest))
            {
                _newQuestSystem.NextQuest();
            }
        });
    }

    protected override void OnUpdate()
    {
        if (InputSystem.Of(Host).Keyboard.WasPressedThisFrame(key))
        {
            Claim();
        }
    }
}
