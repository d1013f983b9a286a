using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Interface;

/// <summary>
/// Tidies the zoo after the player's death and when a quest that asks for it starts: loose pooled items go back to
/// their pools (items attached to a socket stay), and busy characters of the reset kinds, and any character inside
/// an animal's enclosure, leave what they are doing: they are put back on a viewing point and walk off.
/// </summary>
public sealed class LevelResetService : Component
{
    /// <summary>The character kinds (by value) that are always sent out of what they are doing.</summary>
    public BitFlags _actorTypesToReset;

    [Inject]
    private PlayerDamageController _playerDamageController = null!;

    [Inject]
    private ActorPooling _actorPooling = null!;

    [Inject]
    private PickupPooling _pickupPooling = null!;

    [Inject]
    private Zones _zones = null!;

    // A scene without quests resets only after deaths.
    [Inject]
    private NewQuestSystem? _newQuestSystem = null;

    private readonly Action<ActorPoolingItem> _resetActor;

    public LevelResetService() => _resetActor = ResetActor;

    protected override void OnCreate()
    {
        _playerDamageController.OnPostDeath += ResetLevel;
        if (_newQuestSystem != null)
        {
            _newQuestSystem.OnQuestStart += OnQuestStart;
        }
    }

    protected override void OnDestroy()
    {
        _playerDamageController.OnPostDeath -= ResetLevel;
        if (_newQuestSystem != null)
        {
            _newQuestSystem.OnQuestStart -= OnQuestStart;
        }
    }

    public void ResetLevel()
    {
        foreach (var (_, items) in _pickupPooling.GetAllItems())
        {
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (item == null || item.SceneObject.IsDestroyed)
                {
                    continue;
                }

                if (item.SceneObject.ActiveSelf && item.Socketable is { IsAttached: true })
                {
                    continue;
                }

                item.SceneObject.SetActive(false);
            }
        }

        _actorPooling.ForEachBusyActor(_resetActor);
    }

    private void OnQuestStart(Quest quest)
    {
        if (quest.ResetLevel)
        {
            ResetLevel();
        }
    }

    private void ResetActor(ActorPoolingItem item)
    {
        var actor = item.ActorBase;
        var installer = actor?.ActorInstaller;
        var machine = installer?.GetModule<StateMachineModule>();
        if (actor == null || machine == null)
        {
            return;
        }

        var kind = item.ItemType?.Value ?? -1;
        if (item.SceneObject.ActiveInHierarchy && kind is >= 0 and < BitFlags.TotalBits && _actorTypesToReset.HasFlagByIndex(kind))
        {
            machine.ChangeState(ActorStates.ActorPostFight);
            return;
        }

        var root = installer!.GetModule<AnimatorModule>()?.Root ?? actor.Transform;
        if (_zones.CheckZone(root.Position, ZoneSets.Cages))
        {
            machine.ChangeState(ActorStates.ActorPostFight);
        }
    }
}
