using OrvantaSpace;
using Quests;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Publisher;

/// <summary>
/// Opens the rate-us prompt once the quest at the remote <c>rateUsQuestIndex</c> of the current container is
/// completed (also at start, while no answer is stored); after either answer ("Rate_Us" = 1) it does nothing at later starts.
/// </summary>
public class RateUsService : Component
{
    public const string RATE_US = "Rate_Us";

    public RateUsScreen? rateUsScreen;
    public int questIndex = 2;

    [Inject]
    private NewQuestSystem _newQuestSystem = null!;

    private bool _subscribed;

    protected override void OnStart()
    {
        if (Host.Settings.GetInt(RATE_US, 0) == 1)
        {
            return;
        }

        questIndex = OrvantaConfig.remoteConfig.rateUsQuestIndex;
        _newQuestSystem.OnQuestComplete += OnQuestComplete;
        _subscribed = true;
        if (_newQuestSystem.QuestContainers.Count > 0)
        {
            OnQuestSystemInit();
        }
        else
        {
            _newQuestSystem.OnInit += OnQuestSystemInit;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            _newQuestSystem.OnQuestComplete -= OnQuestComplete;
        }
    }

    private void OnQuestSystemInit()
    {
        _newQuestSystem.OnInit -= OnQuestSystemInit;
        if (_newQuestSystem.GetQuestByIndex(questIndex) is { IsQuestCompleted: true })
        {
            rateUsScreen?.Open();
        }
    }

    private void OnQuestComplete(Quest quest)
    {
        if (_newQuestSystem.GetQuestIndex(quest) == questIndex)
        {
            rateUsScreen?.Open();
        }
    }
}
