/*
 * Shows one quest's state on a card and plays the steps of its claim. Initialize must come first:
 * it stores the quest and the services, subscribes to the quest's activation and the timer's end,
 * and sets the starting fill and scale. State is worked out from the quest's flags on each read
 * and SetVisual turns it into sprites, colours and effects, so a caller changes the quest first
 * and refreshes the card afterwards. QuestScreen runs a claim through Claim and then
 * FillAnimation, which calls back when the bar is full enough.
 */
using System.Collections;
using System.Numerics;
using Quests;
using Zoo.Engine;
using Zoo.Engine.UI;

namespace Interface;

/// <summary>
/// One quest's card on the quest screen: its number, the reward's picture (a question mark until the quest is
/// completed), a state icon, the fill bar that a claim fills, the cooldown clock and the claim effects.
/// </summary>
public class QuestItemView : Component
{
    public UIText? questIndex;
    public UIImage? fill;
    public UIImage? pickupImage;
    public UIImage? questIndexImage;
    public Sprite? baseQuestIndexSprite;
    public Sprite? uncompletedQuestIndexSprite;
    public Sprite? claimedQuestIndexSprite;
    public Sprite? questionMarkSprite;
    public Transform? questContainer;
    public UIImage? questIconImage;
    public Sprite? baseQuestSprite;
    public Sprite? completedQuestSprite;
    public Sprite? claimableQuestSprite;
    public SceneObject? checkmark;
    public SceneObject? clock;
    public SceneObject? claimParticle;
    public SceneObject? confettiParticle;
    public SceneObject? unlockParticle;
    public Vector3 highlightScale = new(1.15f, 1.15f, 1f);
    public Color baseQuestIndexColor = Color.White;
    public Color lockedQuestIndexColor = new(0.55f, 0.55f, 0.6f);
    public Color claimedQuestIndexColor = new(0.45f, 0.9f, 0.45f);

    /// <summary>The reward's name under its picture, shown with the picture (the desktop cards have no drawn icons).</summary>
    public UIText? pickupName;

    /// <summary>
    /// While this runs, ShowClock leaves the bar alone; FillDone clears it before calling back.
    /// </summary>
    private RoutineHandle fillAnimation;
    private QuestTimerService _questTimerService = null!;
    private NewQuestSystem _newQuestSystem = null!;
    private PickupSpriteService _pickupSpriteService = null!;
    /// <summary>
    /// Null until Initialize; until then State reads Locked, and SetVisual and HideClock return at
    /// once.
    /// </summary>
    private Quest? _quest;
    /// <summary>
    /// Shared by Highlight and FillAnimation; both stop it before starting anew, so two tweens
    /// never write the same scale in turn.
    /// </summary>
    private RoutineHandle scaleTween;
    private bool _questionShown;

    public Quest? Quest => _quest;

    /// <summary>What the card shows of its quest.</summary>
    public QuestCardState State => _quest == null ? QuestCardState.Locked
        : _quest.IsQuestCompleted ? (_quest.IsQuestClaimed ? QuestCardState.Claimed : QuestCardState.Claimable)
        : _quest.IsQuestInProgress ? QuestCardState.Active : QuestCardState.Locked;

    /// <summary>The reward picture shows the question mark.</summary>
    public bool ShowsQuestionMark => _questionShown;

    public bool IsFillAnimating => fillAnimation.IsRunning;

    /// <summary>
    /// Call once per card with no null argument: each call subscribes again, while OnDestroy takes
    /// off one handler per event. The index counts from zero and is shown plus one, so 0 reads "1".
    /// </summary>
    public void Initialize(QuestTimerService questTimerService, NewQuestSystem newQuestSystem, PickupSpriteService pickupSpriteService, Quest quest, int index)
    {
        _questTimerService = questTimerService ?? throw new ArgumentNullException(nameof(questTimerService));
        _newQuestSystem = newQuestSystem ?? throw new ArgumentNullException(nameof(newQuestSystem));
        _pickupSpriteService = pickupSpriteService ?? throw new ArgumentNullException(nameof(pickupSpriteService));
        _quest = quest ?? throw new ArgumentNullException(nameof(quest));
        if (questIndex != null)
        {
            questIndex.Text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        _quest.OnQuestActivated += SetVisual;
        SetVisual();
        _questTimerService.OnTimerComplete += HideClock;
        clock?.SetActive(false);
        // Only a claimed quest starts with a full bar; the half fill of a cooldown comes later,
        // from ShowClock.
        SetFill(_quest.IsQuestClaimed ? 1f : 0f);
        var state = State;
        // The pattern reads as "state is (Active or Claimable)", so the cooldown test covers both
        // states: with EndTime above 0 no card starts enlarged.
        var highlighted = _questTimerService.EndTime <= 0 && state is QuestCardState.Active or QuestCardState.Claimable;
        SetScale(highlighted ? highlightScale : Vector3.One);
        confettiParticle?.SetActive(false);
    }

    public float FillAmount => fill?.FillAmount ?? 0f;

    /// <summary>
    /// The scale sits on questContainer if there is one, otherwise on the card's own transform;
    /// SetScale writes to the same place.
    /// </summary>
    public Vector3 ContainerScale => (questContainer ?? Transform).LocalScale;

    /// <summary>
    /// Rebuilds the look from State alone, so it can be repeated at will; it leaves the fill, the
    /// clock and the scale untouched.
    /// </summary>
    public void SetVisual()
    {
        if (_quest == null)
        {
            return;
        }

        var state = State;
        // A special quest shows its reward in every state, even while locked.
        var revealed = state is QuestCardState.Claimed or QuestCardState.Claimable || _quest.Special;
        ShowReward(revealed);
        claimParticle?.SetActive(state == QuestCardState.Claimable);
        checkmark?.SetActive(state == QuestCardState.Claimed);
        if (questIconImage != null)
        {
            questIconImage.Sprite = state switch
            {
                QuestCardState.Claimed => completedQuestSprite,
                QuestCardState.Claimable => claimableQuestSprite,
                _ => baseQuestSprite,
            };
        }

        switch (state)
        {
            case QuestCardState.Claimed:
                SetIndexStyle(claimedQuestIndexSprite, claimedQuestIndexColor);
                break;
            case QuestCardState.Locked:
                SetIndexStyle(uncompletedQuestIndexSprite, lockedQuestIndexColor);
                break;
            // Active and Claimable share the base number style; the icon and the claim particle
            // tell them apart.
            default:
                SetActive();
                break;
        }
    }

    /// <summary>
    /// Marks the card as waiting for the cooldown, with a half-filled bar and the clock.
    /// </summary>
    public void ShowClock()
    {
        // A running fill would overwrite the half fill on its next step, and FillDone shows the
        // clock itself if a cooldown is pending.
        if (fillAnimation.IsRunning)
        {
            return;
        }

        SetFill(0.5f);
        clock?.SetActive(true);
    }

    /// <summary>The cooldown is over.</summary>
    public void HideClock()
    {
        if (_quest == null)
        {
            return;
        }

        // Completes the half fill that a claim during the cooldown left, from 0.5 to 1; unclaimed
        // cards keep their bar.
        if (_quest.IsQuestClaimed)
        {
            SetFill(1f);
            clock?.SetActive(false);
        }

        // Every card hears the timer's end, but only the one whose quest has the current quest's
        // name grows.
        if (_newQuestSystem.CurrentQuest is { } current && current.Name == _quest.Name)
        {
            Highlight();
        }
    }

    public void Highlight()
    {
        scaleTween.Stop();
        // A disabled card takes the final scale directly instead of through a routine.
        if (IsActiveAndEnabled)
        {
            scaleTween = StartRoutine(ScaleTo(highlightScale, 0.25f));
        }
        else
        {
            SetScale(highlightScale);
        }
    }

    /// <summary>
    /// Expects the quest to be claimed already, since SetVisual reads its flags. The confetti stays
    /// on until FillDone turns it off.
    /// </summary>
    public void Claim(bool skip)
    {
        SetVisual();
        confettiParticle?.SetActive(!skip);
    }

    public void OnQuestActivated() => SetVisual();

    public void OnQuestCompleted()
    {
        unlockParticle?.SetActive(true);
        SetVisual();
    }

    /// <summary>The base number style.</summary>
    public void SetActive() => SetIndexStyle(baseQuestIndexSprite, baseQuestIndexColor);

    /// <summary>Hides what the quest earned until the claim delay reveals it.</summary>
    public void SetQuestion()
    {
        // The quest's flags already say completed here, so this covers the look by hand; the next
        // SetVisual, as in OnQuestCompleted, brings the true state back.
        if (questIconImage != null)
        {
            questIconImage.Sprite = baseQuestSprite;
        }

        if (_quest is not { Special: true })
        {
            ShowReward(false);
        }
    }

    /// <summary>Shrinks the card back, fills its bar to <paramref name="value"/> over a second, then calls back.</summary>
    public void FillAnimation(float value, Action? onComplete)
    {
        scaleTween.Stop();
        fillAnimation.Stop();
        // Without routines the end values are set at once, and the callback still runs, so the
        // caller's sequence goes on.
        if (!IsActiveAndEnabled)
        {
            SetScale(Vector3.One);
            SetFill(value);
            FillDone(onComplete);
            return;
        }

        scaleTween = StartRoutine(ScaleTo(Vector3.One, 0.25f));
        StartRoutine(Fill(value, onComplete), out fillAnimation);
    }

    protected override void OnDisable()
    {
        // Keeps the unlock effect from reappearing with the card when it is next enabled; only
        // OnQuestCompleted turns it on.
        unlockParticle?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // The quest and the timer may outlive the card, and their events would go on calling it;
        // both are null if Initialize never ran.
        if (_quest != null)
        {
            _quest.OnQuestActivated -= SetVisual;
        }

        if (_questTimerService != null)
        {
            _questTimerService.OnTimerComplete -= HideClock;
        }
    }

    private void ShowReward(bool revealed)
    {
        _questionShown = !revealed;
        if (pickupImage != null)
        {
            // The fallback belongs to the hidden case only: the card's own question mark first,
            // then the service's.
            pickupImage.Sprite = revealed ? _pickupSpriteService.GetSprite(_quest?.PickupType) : questionMarkSprite ?? _pickupSpriteService.questionMarkSprite;
        }

        if (pickupName != null)
        {
            pickupName.Text = revealed ? RewardName(_quest) : "?";
        }
    }

    /// <summary>
    /// Splits the entry name at its capitals: "IceCream" becomes "Ice cream", as the first letter
    /// stays and each later capital turns into a space and a small letter. A missing or empty name
    /// gives "?".
    /// </summary>
    private static string RewardName(Quest? quest)
    {
        var name = quest?.PickupType?.GetEntryName();
        if (string.IsNullOrEmpty(name))
        {
            return "?";
        }

        return string.Concat(name.Select((c, i) => i > 0 && char.IsUpper(c) ? " " + char.ToLowerInvariant(c) : c.ToString()));
    }

    private void SetIndexStyle(Sprite? sprite, Color color)
    {
        // A null sprite keeps the present picture, while the colour below changes regardless.
        if (questIndexImage != null && sprite != null)
        {
            questIndexImage.Sprite = sprite;
        }

        if (questIndex != null)
        {
            questIndex.Color = color;
        }
    }

    private void SetFill(float value)
    {
        if (fill != null)
        {
            fill.FillAmount = value;
        }
    }

    private void SetScale(Vector3 scale) => (questContainer ?? Transform).LocalScale = scale;

    /// <summary>
    /// Starts from the present scale, so a tween that replaces another goes on without a jump.
    /// </summary>
    private IEnumerator ScaleTo(Vector3 target, float seconds)
    {
        var start = ContainerScale;
        for (var t = 0f; t < seconds; t += Host.Time.DeltaTime)
        {
            SetScale(Vector3.Lerp(start, target, t / seconds));
            yield return null;
        }

        // The loop ends short of the target, for example at 0.24 of 0.25 seconds, 96% of the way,
        // so the exact value is set here.
        SetScale(target);
    }

    private IEnumerator Fill(float value, Action? onComplete)
    {
        var start = FillAmount;
        // The duration is one second, so t is also the fraction done: from 0 to 0.5, t = 0.5 gives
        // 0.25.
        for (var t = 0f; t < 1f; t += Host.Time.DeltaTime)
        {
            SetFill(start + ((value - start) * t));
            yield return null;
        }

        SetFill(value);
        FillDone(onComplete);
    }

    /// <summary>
    /// Common end of the animated and the immediate fill.
    /// </summary>
    private void FillDone(Action? onComplete)
    {
        confettiParticle?.SetActive(false);
        if (_questTimerService.EndTime > 0)
        {
            clock?.SetActive(true);
        }

        // The Fill routine may still be executing at this point; dropping its handle first lets
        // the callback see the card as no longer animating.
        fillAnimation = default;
        onComplete?.Invoke();
    }
}
