/*
 * Chooses which of three quest buttons is on offer and animates the outlines around them. Quest
 * and timer events lead to SetButtonState, which reads the current quest afresh and passes one
 * combination of arrow, look-at object and button to Set. The cooldown flag outranks the quest's
 * own state, so it has to be up to date before SetButtonState runs. Hovering is separate: each
 * hover change kills the running colour tweens and starts new ones.
 */
using Quests;
using Veltrane.Zoo;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Tweening;
using Zoo.Engine.UI;

namespace Interface;

/// <summary>
/// The HUD's quest widget: it offers the start, claim or time-skip button as the quest state asks (each opens the
/// quest screen in the scene), an attention arrow when a quest waits for its claim or the player picked up what the
/// elephant wants, and outlines that fade in on hover and out after it.
/// </summary>
public sealed class QuestButton : Component
{
    public SceneObject? arrow;
    public SceneObject? lookAtButton;
    public CustomButton timeSkipButton = null!;
    public CustomButton freeClaimButton = null!;
    public CustomButton startButton = null!;
    public UIImage[] outlines = Array.Empty<UIImage>();
    public Color alphaColor = new(1f, 1f, 1f, 0f);
    public Color baseColor = Color.White;
    public float colorDuration = 0.25f;

    [Inject]
    private NewQuestSystem _newQuestSystem = null!;

    [Inject]
    private QuestTimerService _questTimerService = null!;

    [Inject]
    private TaskEventCollector _taskEventCollector = null!;

    /// <summary>
    /// Read from the stored end time in OnStart, set by ShowTimer and cleared when the timer
    /// completes; while true, only the time-skip button can show.
    /// </summary>
    private bool _showTimer;
    private bool _subscribed;
    /// <summary>
    /// The outline tweens of the latest hover change, kept so that the next change or OnDestroy can
    /// kill them.
    /// </summary>
    private readonly List<Tween> _colorTweens = new();

    public bool ShowsTimer => _showTimer;

    /// <summary>
    /// The first matching case wins: cooldown, completed quest, quest not yet in progress. A
    /// running quest or no quest falls to the last case, which hides everything. For example, a
    /// completed quest during a cooldown still gives the time-skip button, without the arrow.
    /// </summary>
    public void SetButtonState()
    {
        var quest = _newQuestSystem.CurrentQuest;
        if (_showTimer)
        {
            Set(arrowOn: false, lookAt: true, shown: timeSkipButton);
        }
        else if (quest is { IsQuestCompleted: true })
        {
            Set(arrowOn: true, lookAt: true, shown: freeClaimButton);
        }
        else if (quest is { IsQuestInProgress: false })
        {
            Set(arrowOn: false, lookAt: true, shown: startButton);
        }
        else
        {
            Set(arrowOn: false, lookAt: false, shown: null);
        }
    }

    /// <summary>The player grabbed an item to bring to the elephant.</summary>
    public void ShowArrow() => arrow?.SetActive(true);

    public void ShowTimer()
    {
        _showTimer = true;
        SetButtonState();
    }

    public void OnHover()
    {
        // Ends a fade-out still under way, which would otherwise write the same colours as the
        // fade-in.
        StopAnimations();
        foreach (var outline in outlines)
        {
            outline.Enabled = true;
            _colorTweens.Add(Tweens.ToColor(Host, () => outline.Color, c => outline.Color = c, baseColor, colorDuration));
        }
    }

    public void OnDeHover()
    {
        StopAnimations();
        foreach (var outline in outlines)
        {
            var tween = Tweens.ToColor(Host, () => outline.Color, c => outline.Color = c, alphaColor, colorDuration);
            // Switched off only when the fade has ended, since a disabled outline could not be
            // seen fading.
            tween.OnComplete(() => outline.Enabled = false);
            _colorTweens.Add(tween);
        }
    }

    public void StopAnimations()
    {
        foreach (var tween in _colorTweens)
        {
            tween.Kill();
        }

        _colorTweens.Clear();
    }

    protected override void OnStart()
    {
        timeSkipButton.Hide();
        freeClaimButton.Hide();
        startButton.Hide();
        foreach (var outline in outlines)
        {
            outline.Color = alphaColor;
            outline.Enabled = false;
        }

        // Lets OnDestroy tell whether the subscriptions below were ever made.
        _subscribed = true;
        _taskEventCollector.OnElephantHighlight += ShowArrow;
        _newQuestSystem.OnQuestComplete += OnQuestChanged;
        _newQuestSystem.OnQuestStart += OnQuestChanged;
        _newQuestSystem.OnQuestClaimed += OnQuestChanged;
        _newQuestSystem.QuestAvailable += SetButtonState;
        _newQuestSystem.OnQuestsCompleted += SetButtonState;
        _newQuestSystem.OnQuestsUnavailable += ShowTimer;
        _questTimerService.OnTimerComplete += OnTimerComplete;
        // Must precede the SetButtonState call below, which tests this flag first; an end time of
        // 0 or less means no cooldown is stored.
        _showTimer = QuestTimerStore.ReadEndTime(Host.Settings) > 0;
        if (_newQuestSystem.IsInitialized && _newQuestSystem.QuestContainers.Count > 0)
        {
            SetButtonState();
        }
        else
        {
            // Too early to read a quest: all three buttons stay hidden, as set above, until the
            // system initialises or another subscribed event arrives.
            _newQuestSystem.OnInit += OnQuestSystemInit;
        }
    }

    protected override void OnDestroy()
    {
        // Runs before the check below because hovering can start tweens whether or not OnStart has
        // run.
        StopAnimations();
        if (!_subscribed)
        {
            return;
        }

        _subscribed = false;
        _taskEventCollector.OnElephantHighlight -= ShowArrow;
        _newQuestSystem.OnInit -= OnQuestSystemInit;
        _newQuestSystem.OnQuestComplete -= OnQuestChanged;
        _newQuestSystem.OnQuestStart -= OnQuestChanged;
        _newQuestSystem.OnQuestClaimed -= OnQuestChanged;
        _newQuestSystem.QuestAvailable -= SetButtonState;
        _newQuestSystem.OnQuestsCompleted -= SetButtonState;
        _newQuestSystem.OnQuestsUnavailable -= ShowTimer;
        _questTimerService.OnTimerComplete -= OnTimerComplete;
    }

    private void OnQuestSystemInit()
    {
        _newQuestSystem.OnInit -= OnQuestSystemInit;
        SetButtonState();
    }

    /// <summary>
    /// Adapts the quest events to SetButtonState; the argument is ignored because the state is read
    /// from CurrentQuest.
    /// </summary>
    private void OnQuestChanged(Quest quest) => SetButtonState();

    private void OnTimerComplete()
    {
        // Cleared first, or SetButtonState would choose the time-skip button again.
        _showTimer = false;
        SetButtonState();
    }

    /// <summary>
    /// Shows one button and hides the other two; null matches none and hides all three. It also
    /// overwrites the arrow, so one raised by ShowArrow lasts only until the next state change that
    /// does not ask for it.
    /// </summary>
    private void Set(bool arrowOn, bool lookAt, CustomButton? shown)
    {
        arrow?.SetActive(arrowOn);
        lookAtButton?.SetActive(lookAt);
        foreach (var button in new[] { timeSkipButton, freeClaimButton, startButton })
        {
            if (button == shown)
            {
                button.Show();
            }
            else
            {
                button.Hide();
            }
        }
    }
}
