/*
 * Drives the quest strip from the events of NewQuestSystem and QuestTimerService. OnStart waits
 * until the quest system is ready; OnQuestSystemInit then subscribes, builds the cards and
 * placeholders and sets _initialized, after which the event handlers keep the description, strip
 * and buttons current. SetButtonState derives the buttons from _showTimer and the current quest,
 * so it has to run after those have changed. A claim passes from ClaimPressed through the ad's
 * callback to ClaimSequence, the card's FillAnimation and OnFillAnimationComplete.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using OrvantaSpace;
using Publisher;
using Quests;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.UI;

namespace Interface;

/// <summary>
/// The quest screen: the elephant's quests as a strip of numbered cards, the current quest's name or the cooldown's
/// countdown, and the start, claim, time-skip and resume buttons. A claim asks for the rewarded ad of the claim
/// placement; once it is watched the reward kind is stored as unlocked and announced (its shelf slot appears), the
/// quest is claimed and the quest system moves on. Closing the screen starts the current quest unless it runs or
/// the elephant sleeps.
/// </summary>
public class QuestScreen : Component
{
    public const string OpenTrigger = "Open";
    public const string CloseTrigger = "Close";
    public const string ComingSoon = "Coming Soon!";

    /// <summary>The card template; the placeholders' templates.</summary>
    public Template? questItemTemplate;
    public Template? specialQuestItemTemplate;
    public Template? fakeQuestItemTemplate;
    public RectTransform? itemContainer;
    public RectTransform? scrollContainer;

    /// <summary>The width of a card's rectangle and the strip's spacing between cards: the strip lays the cards out in a row.</summary>
    public float cardWidth = 150f;
    public float layoutSpacing = 20f;

    public UIText? questDescription;
    public SceneObject? infoBox;
    public UIImage? elephantImage;
    public SceneObject? sleepImage;
    public SceneObject? exclamationImage;
    public Sprite? elephantActiveSprite;
    public Sprite? elephantSleepingSprite;
    public CustomButton startButton = null!;
    public CustomButton timeSkipButton = null!;
    public CustomButton freeClaimButton = null!;
    public CustomButton resumeButton = null!;

    /// <summary>The countdown while the elephant sleeps.</summary>
    public UIText? timerText;

    /// <summary>
    /// Seconds that ClaimDelay keeps the reward hidden after the screen opens on a completed quest.
    /// </summary>
    public float claimDelay = 2f;

    [Inject]
    private NewQuestSystem _newQuestSystem = null!;

    [Inject]
    private QuestTimerService _questTimerService = null!;

    [Inject]
    private PickupUnlockService _pickupUnlockService = null!;

    [Inject]
    private PickupSpriteService _pickupSpriteService = null!;

    private readonly List<QuestItemView> _questItemViews = new();
    /// <summary>
    /// Set by ShowTimer and cleared by OnTimerComplete; while true it outranks the quest's state in
    /// SetButtonState and keeps Close from starting a quest.
    /// </summary>
    private bool _showTimer;
    /// <summary>
    /// True once the strip is built; before that, Open and OnEnable do not position it.
    /// </summary>
    private bool _initialized;
    /// <summary>
    /// Holds either ClaimDelay or ClaimSequence; the claim stops the former before it starts the
    /// latter.
    /// </summary>
    private RoutineHandle _claimRoutine;
    private FakeQuestItemView? _lastQuestItem;
    private readonly List<FakeQuestItemView> _placeholders = new();
    /// <summary>
    /// True from the request for the ad until its callback; it blocks a second claim and keeps Open
    /// from starting the reveal meanwhile.
    /// </summary>
    private bool _waitingForAd;

    public IReadOnlyList<QuestItemView> QuestItemViews => _questItemViews;

    public IReadOnlyList<FakeQuestItemView> Placeholders => _placeholders;

    public bool ShowsTimer => _showTimer;

    public bool IsInitialized => _initialized;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The card of the current quest; none without a current quest.</summary>
    public QuestItemView? CurrentQuestView
    {
        get
        {
            var current = _newQuestSystem.CurrentQuest;
            // Matches by name and gives null if no card was made for the quest, so callers use
            // "?.".
            return current == null ? null : _questItemViews.FirstOrDefault(v => v.Quest?.Name == current.Name);
        }
    }

    /// <summary>
    /// Shows the screen and, if the current quest waits for its claim, starts the delayed reveal.
    /// </summary>
    public void Open()
    {
        SceneObject.SetActive(true);
        if (_initialized)
        {
            MoveStrip();
        }

        // Reopening during a reveal, an ad or a claim must not start another routine over the one
        // that _claimRoutine holds.
        if (_newQuestSystem.CurrentQuest is { IsQuestCompleted: true, IsQuestClaimed: false } && !_claimRoutine.IsRunning && !_waitingForAd)
        {
            _claimRoutine = StartRoutine(ClaimDelay());
        }
    }

    public void Close()
    {
        // Only a quest neither running nor completed is started, and not during the cooldown;
        // without a current quest the pattern fails and the screen just closes.
        if (_newQuestSystem.CurrentQuest is { IsQuestInProgress: false, IsQuestCompleted: false } && !_showTimer)
        {
            _newQuestSystem.StartQuest();
        }

        // The closing has no animation of its own on the desktop: its end comes at once.
        OnClose();
    }

    /// <summary>The end of the closing.</summary>
    public void OnClose() => SceneObject.SetActive(false);

    public void OnStartPressed()
    {
        startButton.Hide();
        _newQuestSystem.StartQuest();
        // Close starts the quest only if it is still not in progress, so a start that took effect
        // above is not repeated.
        Close();
    }

    /// <summary>The claim: through the rewarded ad of the claim placement; without a watched ad nothing is claimed.</summary>
    public void ClaimPressed()
    {
        // The pattern also captures the quest, so the callback below claims this one even if the
        // current quest has changed by then.
        if (_waitingForAd || _newQuestSystem.CurrentQuest is not { IsQuestCompleted: true, IsQuestClaimed: false } quest)
        {
            return;
        }

        freeClaimButton.Hide();
        _waitingForAd = true;
        Orvanta.ShowRewarded(OrvantaConfig.AD_QUEST_SCREEN_ITEM_CLAIM, watched =>
        {
            _waitingForAd = false;
            if (!watched)
            {
                Log.Info($"[QuestScreen] The reward of '{quest.Name}' was not claimed: the ad was not watched.");
                // The claim button was hidden before the ad; this offers it again if the quest is
                // still waiting.
                SetButtonState();
                return;
            }

            _pickupUnlockService.OnAdWatched(quest.PickupType);
            _pickupUnlockService.PickupAvailable(quest.PickupType);
            // A pending ClaimDelay would otherwise wake up during the claim and set the buttons
            // and the card back to the unclaimed look.
            _claimRoutine.Stop();
            _claimRoutine = StartRoutine(ClaimSequence(quest));
        });
    }

    /// <summary>Clicks the first shown of the claim, start, time-skip and resume buttons.</summary>
    public void PressOfferedButton()
    {
        // The order is the priority: a shown claim button wins over the others, and with none
        // shown nothing happens.
        foreach (var button in new[] { freeClaimButton, startButton, timeSkipButton, resumeButton })
        {
            if (button.IsShown)
            {
                button.Click();
                return;
            }
        }
    }

    public void TimerWatchAd() => _questTimerService.WatchAd();

    public void NextQuest() => _newQuestSystem.NextQuest();

    public int CompletedQuests() => _newQuestSystem.CompletedQuests();

    /// <summary>The countdown as the screen writes it: "1d:03h", "2h:05m" or "4m:07s".</summary>
    public static string FormatRemaining(long seconds)
    {
        // A time already past counts as zero and reads "0m:00s".
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        // Only the two largest units are written: 97200 seconds give "1d:03h", 7500 give "2h:05m"
        // and 247 give "4m:07s".
        if (span.Days > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}d:{1:D2}h", span.Days, span.Hours);
        }

        return span.Hours <= 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}m:{1:D2}s", span.Minutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}h:{1:D2}m", span.Hours, span.Minutes);
    }

    /// <summary>The strip's position that puts the next card to play in the middle.</summary>
    public Vector3 ItemContainerPositon(bool timer)
    {
        var w = cardWidth;
        var c = _newQuestSystem.CompletedQuests();
        // Each completed quest moves the strip left by one card and one gap: with width 150,
        // spacing 20 and two completed, x = -75 - 340 = -415.
        var x = (-w / 2f) - ((w + layoutSpacing) * c);
        if (timer)
        {
            // During the cooldown the strip stops half a card and half a gap earlier, in the
            // example at -415 + 85 = -330, between the last completed card and the next.
            x += (w / 2f) + (layoutSpacing / 2f);
        }

        return new Vector3(x, 0f, 0f);
    }

    /// <summary>Which buttons the situation offers.</summary>
    public void SetButtonState()
    {
        var quest = _newQuestSystem.CurrentQuest;
        // Checked first, because there can be a current quest during the cooldown too, and it must
        // not be offered yet.
        if (_showTimer)
        {
            infoBox?.SetActive(true);
            timeSkipButton.Show();
            startButton.Hide();
            freeClaimButton.Hide();
            resumeButton.Hide();
        }
        else if (quest == null)
        {
            infoBox?.SetActive(true);
            resumeButton.Show();
            timeSkipButton.Hide();
            startButton.Hide();
            freeClaimButton.Hide();
            // With no quest left the screen can only be closed, so the resume button stands beside
            // this text.
            SetDescription(ComingSoon);
        }
        else if (quest.IsQuestCompleted)
        {
            // A completed quest gives the info box's place to the claim button.
            infoBox?.SetActive(false);
            freeClaimButton.Show();
            timeSkipButton.Hide();
            startButton.Hide();
            resumeButton.Hide();
        }
        else if (quest.IsQuestInProgress)
        {
            infoBox?.SetActive(true);
            resumeButton.Show();
            timeSkipButton.Hide();
            startButton.Hide();
            freeClaimButton.Hide();
        }
        else
        {
            infoBox?.SetActive(true);
            startButton.Show();
            timeSkipButton.Hide();
            resumeButton.Hide();
        }
    }

    protected override void OnStart()
    {
        startButton.Hide();
        timeSkipButton.Hide();
        freeClaimButton.Hide();
        resumeButton.Hide();
        // The quest system may be ready before or after this screen starts; either way
        // OnQuestSystemInit builds the strip.
        if (_newQuestSystem.QuestContainers.Count == 0 || !_newQuestSystem.IsInitialized)
        {
            _newQuestSystem.OnInit += OnQuestSystemInit;
        }
        else
        {
            OnQuestSystemInit();
        }

        // The screen starts closed; its event handlers stay subscribed and keep its state current
        // until it is opened.
        SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        // There is no strip to place before the quest system has initialised.
        if (!_initialized)
        {
            return;
        }

        if (scrollContainer != null)
        {
            scrollContainer.Transform.LocalPosition = Vector3.Zero;
        }

        if (itemContainer != null)
        {
            itemContainer.Transform.LocalPosition = ItemContainerPositon(_showTimer);
        }
    }

    protected override void OnUpdate()
    {
        if (_showTimer && timerText != null)
        {
            // The end time and the clock are both in Unix seconds, so their difference is what
            // remains.
            timerText.Text = FormatRemaining(_questTimerService.EndTime - _questTimerService.Clock.UtcNowUnixSeconds);
        }
    }

    protected override void OnDestroy()
    {
        // Removing a handler that was never added does nothing, so this also holds if the quest
        // system never initialised.
        _newQuestSystem.OnInit -= OnQuestSystemInit;
        _newQuestSystem.OnQuestsUnavailable -= ShowTimer;
        _newQuestSystem.OnQuestStart -= OnQuestStart;
        _newQuestSystem.OnQuestComplete -= OnQuestComplete;
        _questTimerService.OnTimerComplete -= OnTimerComplete;
    }

    private void OnQuestSystemInit()
    {
        // Taken off first so that a repeated OnInit cannot build the strip twice.
        _newQuestSystem.OnInit -= OnQuestSystemInit;
        _newQuestSystem.OnQuestsUnavailable += ShowTimer;
        _questTimerService.OnTimerComplete += OnTimerComplete;
        _newQuestSystem.OnQuestStart += OnQuestStart;
        _newQuestSystem.OnQuestComplete += OnQuestComplete;

        var n = 0;
        foreach (var container in _newQuestSystem.QuestContainers)
        {
            for (var i = 0; i < container.Quests.Count; i++)
            {
                // Counts on through all containers, even past a card that could not be made, and
                // so numbers the placeholders below.
                n++;
                var card = Copy<QuestItemView>(questItemTemplate, "Quest card " + n);
                if (card == null)
                {
                    continue;
                }

                card.Initialize(_questTimerService, _newQuestSystem, _pickupSpriteService, container.Quests[i], i);
                _questItemViews.Add(card);
            }
        }

        _lastQuestItem = Copy<FakeQuestItemView>(specialQuestItemTemplate, "Special placeholder");
        if (_lastQuestItem != null)
        {
            // The placeholders continue the count: after 10 quests this one shows 11 and the five
            // below show 12 to 16.
            _lastQuestItem.Initialize(n + 1);
            _placeholders.Add(_lastQuestItem);
        }

        for (var i = 0; i < 5; i++)
        {
            var placeholder = Copy<FakeQuestItemView>(fakeQuestItemTemplate, "Placeholder " + (n + 2 + i));
            if (placeholder != null)
            {
                placeholder.Initialize(n + 2 + i);
                _placeholders.Add(placeholder);
            }
        }

        SetDescription(_newQuestSystem.CurrentQuest?.Name ?? ComingSoon);
        // A stored end time above zero means a cooldown was left running, so the screen resumes it
        // instead of showing the awake elephant.
        if (QuestTimerStore.ReadEndTime(Host.Settings) <= 0)
        {
            sleepImage?.SetActive(false);
            exclamationImage?.SetActive(true);
            SetElephant(elephantActiveSprite);
        }
        else
        {
            ShowTimer();
            CurrentQuestView?.ShowClock();
        }

        // Runs after ShowTimer, which sets _showTimer but leaves the buttons alone.
        SetButtonState();
        _initialized = true;
    }

    /// <summary>
    /// Makes one item of the strip, or warns and returns null if the template or its component is
    /// missing, so callers check before use.
    /// </summary>
    private T? Copy<T>(Template? template, string name)
        where T : Component
    {
        if (template == null)
        {
            Log.Warning($"[QuestScreen] No template for '{name}'; the strip goes without it.");
            return null;
        }

        // The slot is the number of items made so far, so each caller adds its item to its list
        // before the next copy; with the default sizes, slot 3 lies at x = 510.
        var slot = _questItemViews.Count + _placeholders.Count;
        var copy = template.Instantiate(SceneObject.Scene, itemContainer?.Transform);
        copy.Name = name;
        copy.Transform.LocalPosition = new Vector3(slot * (cardWidth + layoutSpacing), 0f, 0f);
        var view = copy.GetComponent<T>();
        if (view == null)
        {
            Log.Warning($"[QuestScreen] The template '{template.Name}' has no {typeof(T).Name}; '{name}' is left out.");
        }

        return view;
    }

    /// <summary>
    /// Switches to the sleeping look, both for a stored cooldown and when the quest system reports
    /// that no quests are available.
    /// </summary>
    private void ShowTimer()
    {
        sleepImage?.SetActive(true);
        exclamationImage?.SetActive(false);
        SetElephant(elephantSleepingSprite);
        _showTimer = true;
        timerText?.SceneObject.SetActive(true);
    }

    private void OnQuestStart(Quest quest)
    {
        SetDescription(quest.Name);
        SetButtonState();
    }

    private void OnQuestComplete(Quest quest)
    {
        SetDescription(quest.Name);
        // On a closed screen the unlock effect is left out; the next Open reveals the reward
        // through ClaimDelay instead.
        if (SceneObject.ActiveInHierarchy)
        {
            CurrentQuestView?.OnQuestCompleted();
        }

        SetButtonState();
    }

    private void OnTimerComplete()
    {
        sleepImage?.SetActive(false);
        exclamationImage?.SetActive(true);
        SetElephant(elephantActiveSprite);
        // Must be cleared before MoveStrip and SetButtonState below, which both read it.
        _showTimer = false;
        timerText?.SceneObject.SetActive(false);
        if (_newQuestSystem.CurrentQuest is { } quest)
        {
            SetDescription(quest.Name);
        }

        // A closed screen needs no move now, since OnEnable places the strip when it opens.
        if (SceneObject.ActiveInHierarchy)
        {
            MoveStrip();
        }

        SetButtonState();
    }

    /// <summary>
    /// Builds suspense: hides the buttons and the reward, waits, then shows the claim button and
    /// the card's completed look.
    /// </summary>
    private IEnumerator ClaimDelay()
    {
        startButton.Hide();
        freeClaimButton.Hide();
        resumeButton.Hide();
        infoBox?.SetActive(false);
        CurrentQuestView?.SetQuestion();
        yield return new WaitForSeconds(claimDelay);
        SetButtonState();
        CurrentQuestView?.OnQuestCompleted();
    }

    private IEnumerator ClaimSequence(Quest quest)
    {
        // Comes before the card's Claim, which reads the quest's flags to draw the claimed look.
        quest.Claim();
        var card = _questItemViews.FirstOrDefault(v => ReferenceEquals(v.Quest, quest));
        card?.Claim(false);
        // Moves on only if the claimed quest is still the current one, so that no other quest is
        // skipped.
        if (ReferenceEquals(_newQuestSystem.CurrentQuest, quest))
        {
            _newQuestSystem.NextQuest();
        }

        yield return new WaitForSeconds(0.5f);
        if (card != null)
        {
            // Read after NextQuest and the wait, so a cooldown begun in between fills the bar only
            // halfway; HideClock completes it when the timer ends.
            card.FillAnimation(_showTimer ? 0.5f : 1f, OnFillAnimationComplete);
        }
        else
        {
            // Without a card the closing steps still have to run, or the strip and the buttons
            // would stay as they were.
            OnFillAnimationComplete();
        }
    }

    private void OnFillAnimationComplete()
    {
        // NextQuest has already moved on, so this is the card after the claimed one; it is
        // enlarged and given the base number style even before its quest is started.
        if (!_showTimer && CurrentQuestView is { } next)
        {
            next.Highlight();
            next.SetActive();
        }

        MoveStrip();
        if (_newQuestSystem.CurrentQuest is { } quest)
        {
            SetDescription(quest.Name);
        }

        SetButtonState();
    }

    private void MoveStrip()
    {
        if (itemContainer != null)
        {
            itemContainer.Transform.LocalPosition = ItemContainerPositon(_showTimer);
        }

        if (scrollContainer != null)
        {
            var p = scrollContainer.Transform.LocalPosition;
            // Only the scroll offset on x is reset, bringing the strip's computed position back
            // into view.
            scrollContainer.Transform.LocalPosition = new Vector3(0f, p.Y, p.Z);
        }
    }

    private void SetDescription(string text)
    {
        if (questDescription != null)
        {
            questDescription.Text = text;
        }
    }

    private void SetElephant(Sprite? sprite)
    {
        // A missing sprite keeps the picture the elephant already has.
        if (elephantImage != null && sprite != null)
        {
            elephantImage.Sprite = sprite;
        }
    }
}
