/*
 * Ties a quest task to one button's press event. Activation aims the guide and subscribes, each
 * press runs the counting and the reaction, and deactivation clears the guide and unsubscribes.
 */
using Veltrane.VR;
using Veltrane.Actors;
using Zoo.Engine;

namespace Quests;

/// <summary>Press a world button: the guide points at it; each press counts one and starts a positive reaction.</summary>
public sealed class TaskButton : QuestTask
{
    /// <summary>
    /// The button hooked at activation, held apart from WorldButton so that reassigning the
    /// property mid-task still unsubscribes the right one; null if activation found no button.
    /// </summary>
    private IQuestButton? _subscribed;

    public IQuestButton? WorldButton { get; set; }

    /// <summary>The outline the guide shows on the button.</summary>
    public Component? TargetOutline { get; set; }

    protected override void ActivateTask()
    {
        if (WorldButton == null)
        {
            Log.Error($"[Quests] Button task '{TaskName}' on '{Name}' has no button; it cannot be completed.");
            return;
        }

        Services.Targeter.SetTarget(WorldButton.Transform, false);
        Services.Targeter.TargetOutline = TargetOutline;
        _subscribed = WorldButton;
        _subscribed.OnPress += OnPress;
    }

    protected override void DeactivateTask()
    {
        Services.Targeter.RemoveTarget();
        if (_subscribed != null)
        {
            _subscribed.OnPress -= OnPress;
            _subscribed = null;
        }
    }

    protected override void OnGrab(IQuestGrip grip, HandType handType)
    {
    }

    protected override void OnUngrab(IQuestGrip grip, HandType handType)
    {
    }

    protected override void OnActorSpawned(ActorBase actor)
    {
    }

    private void OnPress()
    {
        // Nothing in this class sets the guide again before the next activation, so later presses
        // still count but go unguided.
        Services.Targeter.RemoveTarget();
        ActionSubTaskIncrement();
        Reaction(true);
    }
}
