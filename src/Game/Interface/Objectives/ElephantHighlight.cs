using Effects;
using GeneralTools;
using Quests;
using Veltrane.VR.Locomotion;
using Veltrane.Zoo;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Interface;

/// <summary>
/// Outlines the elephant when the player should come back to it (a completed quest, or an item to bring picked up)
/// while the player is away from it, and takes the outline off when the player walks into the elephant's area.
/// </summary>
public sealed class ElephantHighlight : Component
{
    public OutlineRenderer? outlineRenderer;

    /// <summary>The distance-check area whose entry by the player takes the outline off.</summary>
    public AreaZoneType? elephantZone;

    /// <summary>The zone box in which the player counts as with the elephant already.</summary>
    public ZoneName elephantZoneName = ZoneName.ElephantZone;

    [Inject]
    private NewQuestSystem _newQuestSystem = null!;

    [Inject]
    private TaskEventCollector _taskEventCollector = null!;

    [Inject]
    private QuestSceneServices _services = null!;

    [Inject]
    private Zones _zones = null!;

    [Inject]
    private ILocomotion _playerLocomotion = null!;

    private IDistanceCheckEvents? _distanceCheckSystem;

    public void ActivateOutline()
    {
        if (outlineRenderer != null && !_zones.CheckZone(_playerLocomotion.Rigidbody.Position, [elephantZoneName]))
        {
            outlineRenderer.Activate();
        }
    }

    public void DisableOutline() => outlineRenderer?.Deactivate();

    protected override void OnStart()
    {
        _taskEventCollector.OnElephantHighlight += ActivateOutline;
        _newQuestSystem.OnQuestComplete += OnQuestComplete;
        _newQuestSystem.OnQuestStart += OnQuestStart;
        _newQuestSystem.OnQuestsUnavailable += DisableOutline;
        _newQuestSystem.OnInit += OnQuestSystemInit;
        _distanceCheckSystem = _services.DistanceChecks;
        _distanceCheckSystem.OnAgentInArea += CheckInArea;
    }

    protected override void OnDestroy()
    {
        _taskEventCollector.OnElephantHighlight -= ActivateOutline;
        _newQuestSystem.OnQuestComplete -= OnQuestComplete;
        _newQuestSystem.OnQuestStart -= OnQuestStart;
        _newQuestSystem.OnQuestsUnavailable -= DisableOutline;
        _newQuestSystem.OnInit -= OnQuestSystemInit;
        if (_distanceCheckSystem != null)
        {
            _distanceCheckSystem.OnAgentInArea -= CheckInArea;
            _distanceCheckSystem = null;
        }
    }

    private void OnQuestComplete(Quest quest) => ActivateOutline();

    private void OnQuestStart(Quest quest) => DisableOutline();

    private void OnQuestSystemInit()
    {
        if (_newQuestSystem.CurrentQuest is { IsQuestCompleted: true } && outlineRenderer != null)
        {
            ActivateOutline();
        }
    }

    private void CheckInArea(DistanceCheckAgent agent, DistanceCheckArea area)
    {
        if (agent.agentType is not { } type || type.Value != 0)
        {
            return;
        }

        if (elephantZone is { } zone && area.AreaZoneType is { } entered && entered.Value == zone.Value)
        {
            outlineRenderer?.Deactivate();
        }
        else if (_newQuestSystem.CurrentQuest is { IsQuestCompleted: true })
        {
            ActivateOutline();
        }
    }
}
