/*
 * Turns quest, pickup and cooldown events into the text, pictures and fades of the objective
 * panel. OnStart subscribes the handlers and, once the quest system is ready, OnQuestSystemInit
 * picks the first state by calling the same handlers that later events call. While a quest runs,
 * Follow keeps one subscription to its task changes, so that each newly activated task replaces
 * the text. During a cooldown the handlers only set a flag, and OnUpdate rewrites the countdown
 * every frame. OnDestroy undoes the subscriptions and stops the fades.
 */
using GeneralTools;
using Publisher;
using Quests;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Tweening;
using Zoo.Engine.UI;

namespace Interface;

/// <summary>
/// The HUD panel of the current objective, in one of three looks: the active task's description while a quest runs,
/// <see cref="questCompleteText"/> while a completed quest waits for its claim, and "Elephant is sleeping!" with a live
/// countdown during a cooldown ("Go to Ele!" once it ends). It hides when no quest is current at start and when a
/// claim leaves no quest to play. Works whether it starts before or after the quest manager has initialised.
/// </summary>
public sealed class ObjectivePanel : Component
{
    public const string SleepingText = "Elephant is sleeping!";
    public const string TimerCompleteText = "Go to Ele!";

    public UIText? questDescription;

    /// <summary>What the show and hide fades act on; the panel's own group when unset.</summary>
    public CanvasGroup? panelGroup;
    public float showDuration = 0.25f;
    public float hideDuration = 0.25f;

    public UIImage? elephantImage;
    public SceneObject? sleepImage;
    public SceneObject? exclamationImage;
    public SceneObject? completeParticle;
    public string questCompleteText = "Quest complete!";
    public Sprite? elephantActive;
    public Sprite? elephantSleep;

    [Inject]
    private NewQuestSystem _newQuestSystem = null!;

    [Inject]
    private QuestTimerService _questTimerService = null!;

    [Inject]
    private PickupUnlockService _pickupUnlockService = null!;

    /// <summary>
    /// Set by OnQuestSleep and cleared by OnQuestAvailable; while true, OnUpdate owns the text and
    /// overwrites it each frame.
    /// </summary>
    private bool _onCooldown;
    /// <summary>
    /// The quest whose OnTaskActivated is subscribed, or null; change it only through Follow, or
    /// the old handler stays attached.
    /// </summary>
    private Quest? _quest;
    private Tween? _showTween;
    private Tween? _hideTween;
    /// <summary>
    /// True between OnStart and OnDestroy, so that a panel destroyed before it started skips the
    /// unsubscribing.
    /// </summary>
    private bool _subscribed;

    /// <summary>Shown: not hidden by <see cref="Hide"/> (the fade may still run).</summary>
    public bool IsShown { get; private set; } = true;

    public bool OnCooldown => _onCooldown;

    public string Text => questDescription?.Text ?? string.Empty;

    /// <summary>
    /// Kills the opposite fade first, because two running tweens would both write the same alpha.
    /// Hide mirrors this.
    /// </summary>
    public void Show()
    {
        _hideTween?.Kill();
        _hideTween = null;
        IsShown = true;
        var group = Group;
        _showTween?.Kill();
        _showTween = Tweens.To(Host, () => group.Alpha, a => group.Alpha = a, 1f, showDuration);
    }

    public void Hide()
    {
        _showTween?.Kill();
        _showTween = null;
        IsShown = false;
        var group = Group;
        _hideTween?.Kill();
        _hideTween = Tweens.To(Host, () => group.Alpha, a => group.Alpha = a, 0f, hideDuration);
    }

    /// <summary>
    /// Resolved on first use and then kept in panelGroup: the assigned group, else one found on
    /// this object, else a newly added one.
    /// </summary>
    private CanvasGroup Group => panelGroup ??= SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override void OnStart()
    {
        sleepImage?.SetActive(false);
        exclamationImage?.SetActive(false);
        _subscribed = true;
        _newQuestSystem.OnQuestsUnavailable += OnQuestSleep;
        _newQuestSystem.QuestAvailable += OnQuestAvailable;
        _newQuestSystem.OnQuestStart += OnQuestStart;
        _newQuestSystem.OnQuestComplete += OnQuestComplete;
        _pickupUnlockService.OnPickupAvailable += OnPickupAvailable;
        _questTimerService.OnTimerComplete += OnTimerComplete;
        // An already initialised system may have raised OnInit before this point, so the handler
        // is called directly instead of waiting for an event that might not come.
        if (_newQuestSystem.IsInitialized && _newQuestSystem.QuestContainers.Count > 0)
        {
            OnQuestSystemInit();
        }
        else
        {
            _newQuestSystem.OnInit += OnQuestSystemInit;
        }
    }

    protected override void OnUpdate()
    {
        if (_onCooldown)
        {
            // The difference is in seconds: with an end time of 1000 and a clock at 940, 60 is
            // passed to be formatted.
            SetText(QuestScreen.FormatRemaining(_questTimerService.EndTime - _questTimerService.Clock.UtcNowUnixSeconds));
        }
    }

    protected override void OnDestroy()
    {
        Follow(null);
        _showTween?.Kill();
        _hideTween?.Kill();
        if (!_subscribed)
        {
            return;
        }

        _subscribed = false;
        _newQuestSystem.OnInit -= OnQuestSystemInit;
        _newQuestSystem.OnQuestsUnavailable -= OnQuestSleep;
        _newQuestSystem.QuestAvailable -= OnQuestAvailable;
        _newQuestSystem.OnQuestStart -= OnQuestStart;
        _newQuestSystem.OnQuestComplete -= OnQuestComplete;
        _pickupUnlockService.OnPickupAvailable -= OnPickupAvailable;
        _questTimerService.OnTimerComplete -= OnTimerComplete;
    }

    private void OnQuestSystemInit()
    {
        // Makes the handler run once; when OnStart called it directly, nothing was subscribed and
        // the removal does nothing.
        _newQuestSystem.OnInit -= OnQuestSystemInit;
        // A stored cooldown comes first: the quest manager keeps no current quest while the elephant sleeps.
        var quest = _newQuestSystem.CurrentQuest;
        if (QuestTimerStore.ReadEndTime(Host.Settings) > 0)
        {
            OnQuestSleep();
        }
        else if (quest == null)
        {
            Hide();
        }
        else if (quest.IsQuestCompleted)
        {
            OnQuestComplete(quest);
        }
        else
        {
            OnQuestStart(quest);
        }
    }

    /// <summary>
    /// With no active task the previous text stays until the quest activates one and
    /// OnTaskActivated replaces it.
    /// </summary>
    private void OnQuestStart(Quest quest)
    {
        SetElephant(elephantActive);
        exclamationImage?.SetActive(false);
        completeParticle?.SetActive(false);
        Follow(quest);
        if (quest.ActiveTask is { } task)
        {
            SetText(task.TaskDescription);
        }
    }

    private void OnTaskActivated(QuestTask task) => SetText(task.TaskDescription);

    private void OnQuestComplete(Quest quest)
    {
        // Stops listening first, so that a late task activation cannot overwrite the completion
        // text.
        Follow(null);
        exclamationImage?.SetActive(true);
        completeParticle?.SetActive(true);
        SetText(questCompleteText);
    }

    /// <summary>
    /// The sleeping text stands only until the next OnUpdate, which the flag set here lets write
    /// the countdown.
    /// </summary>
    private void OnQuestSleep()
    {
        completeParticle?.SetActive(false);
        exclamationImage?.SetActive(false);
        sleepImage?.SetActive(true);
        SetElephant(elephantSleep);
        SetText(SleepingText);
        _onCooldown = true;
    }

    private void OnQuestAvailable()
    {
        SetElephant(elephantActive);
        exclamationImage?.SetActive(true);
        sleepImage?.SetActive(false);
        _onCooldown = false;
    }

    private void OnTimerComplete() => SetText(TimerCompleteText);

    private void OnPickupAvailable(PickupTypes kind)
    {
        // True both without a current container and when the container has no next quest; the kind
        // of pickup plays no part.
        if (_newQuestSystem.CurrentQuestContainer?.NextQuest() == null)
        {
            Hide();
        }
    }

    /// <summary>
    /// Moves the task subscription from the old quest to the new one; null just ends it. Passing
    /// the same quest twice still leaves one handler, since the old one is removed before the new
    /// one is added.
    /// </summary>
    private void Follow(Quest? quest)
    {
        if (_quest != null)
        {
            _quest.OnTaskActivated -= OnTaskActivated;
        }

        _quest = quest;
        if (_quest != null)
        {
            _quest.OnTaskActivated += OnTaskActivated;
        }
    }

    /// <summary>
    /// A null sprite leaves the current picture in place.
    /// </summary>
    private void SetElephant(Sprite? sprite)
    {
        if (elephantImage != null && sprite != null)
        {
            elephantImage.Sprite = sprite;
        }
    }

    private void SetText(string? text)
    {
        if (questDescription != null)
        {
            questDescription.Text = text ?? string.Empty;
        }
    }
}
