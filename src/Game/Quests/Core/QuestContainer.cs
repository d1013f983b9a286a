using System.Collections;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Tweening;

namespace Quests;

/// <summary>
/// An ordered list of quests handed out by the elephant. Starting a quest runs its briefing: the elephant speaks
/// the briefing text page by page in its speech bubble, then the first task's instruction. A reaction of the
/// active task during the briefing ends the briefing at once.
/// </summary>
public sealed class QuestContainer : Component
{
    public const string PageBreak = "<br>";
    private const float BubbleTweenSeconds = 0.25f;

    private RoutineHandle _briefing;
    private Tween? _bubbleTween;
    private QuestTask? _reactionSource;
    [Inject]
    private QuestSceneServices _services = null!;

    /// <summary>An introductory container is offered alone until it is completed.</summary>
    public bool IsIntroductory { get; set; }

    public bool CanBeActivated { get; private set; }

    /// <summary>Shown while the container can be activated.</summary>
    public SceneObject? AreaMarker { get; set; }

    /// <summary>Switched on when a briefing starts.</summary>
    public SceneObject? BriefingCanvas { get; set; }

    /// <summary>The speech bubble that the briefing pops in and out.</summary>
    public Transform? BubbleTransform { get; set; }

    /// <summary>The elephant's speech; the scene's default when not set.</summary>
    public IElephantSpeech? ElephantSpeech { get; set; }

    /// <summary>The quest whose briefing ran last.</summary>
    public Quest? ActiveQuest { get; private set; }

    public List<Quest> Quests { get; } = new();

    /// <summary>Set after each quest completion from the last quest of the list; not stored.</summary>
    public bool IsCompleted { get; internal set; }

    public bool IsBriefing => _briefing.IsRunning;

    private QuestSceneServices Services => _services;

    // The scene's quest manager takes the containers that were created before its first frame, in creation order.
    protected override void OnCreate() => Services.QuestSystem.AddContainer(this);

    /// <summary>Restores every quest of the list.</summary>
    public void Init()
    {
        var repository = Services.Repository;
        var settings = Services.Settings;
        if (Quests.RemoveAll(q => q is null) > 0)
        {
            Log.Warning($"[Quests] Container '{Name}' lists missing quests; they are left out.");
        }

        if (Quests.Count == 0)
        {
            Log.Warning($"[Quests] Container '{Name}' has no quests.");
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var quest in Quests)
        {
            if (string.IsNullOrEmpty(quest.Name))
            {
                Log.Warning($"[Quests] Container '{Name}' has a quest without a name; its progress shares one key.");
            }
            else if (!names.Add(quest.Name))
            {
                Log.Warning($"[Quests] Container '{Name}' lists the quest name '{quest.Name}' twice; both share their stored progress.");
            }

            quest.Init(repository, settings);
        }
    }

    public void EnableContainer()
    {
        CanBeActivated = true;
        AreaMarker?.SetActive(true);
    }

    public void DisableContainer()
    {
        CanBeActivated = false;
        AreaMarker?.SetActive(false);
    }

    /// <summary>
    /// Picks the first quest that is not both completed and claimed; one that is not completed gets its briefing,
    /// whose first step (activating the quest) runs inside this call. Returns the picked quest or null.
    /// </summary>
    public Quest? StartQuest()
    {
        var picked = PickQuest();
        if (picked != null && !picked.IsQuestCompleted)
        {
            StopBriefing();
            _briefing = StartRoutine(Briefing(picked));
            if (!_briefing.IsValid)
            {
                // The container's object is inactive: start the quest without its briefing.
                ActiveQuest = picked;
                picked.Activate();
            }
        }

        return picked;
    }

    /// <summary>The first quest of the list that is not both completed and claimed; null when none.</summary>
    public Quest? PickQuest()
    {
        foreach (var quest in Quests)
        {
            if (!(quest.IsQuestCompleted && quest.IsQuestClaimed))
            {
                return quest;
            }
        }

        return null;
    }

    /// <summary>The first quest of the list that is not completed, claimed or not; null when none.</summary>
    public Quest? NextQuest()
    {
        foreach (var quest in Quests)
        {
            if (!quest.IsQuestCompleted)
            {
                return quest;
            }
        }

        return null;
    }

    protected override void OnDestroy() => UnhookReaction();

    private IEnumerator Briefing(Quest quest)
    {
        BriefingCanvas?.SetActive(true);
        ActiveQuest = quest;
        quest.Activate();

        var task = quest.ActiveTask;
        if (task != null && quest.IsQuestInProgress)
        {
            UnhookReaction();
            _reactionSource = task;
            task.OnReactionStarted += OnActiveTaskReaction;
        }

        var speech = ElephantSpeech ?? Services.Speech;
        var pages = (quest.BriefingText ?? string.Empty).Split(PageBreak);
        foreach (var page in pages)
        {
            PopBubbleIn();
            yield return speech.SpeakPhraseCoroutine(page, quest.SpeakMood);
            yield return PopBubbleOut();
        }

        if (task != null)
        {
            PopBubbleIn();
            yield return speech.SpeakPhraseCoroutine(task.TaskDescription, task.TaskDescriptionMood);
        }

        _briefing = default;
    }

    private void OnActiveTaskReaction()
    {
        UnhookReaction();
        StopBriefing();
    }

    private void StopBriefing()
    {
        if (_briefing.IsRunning)
        {
            _briefing.Stop();
        }

        _briefing = default;
    }

    private void UnhookReaction()
    {
        if (_reactionSource != null)
        {
            _reactionSource.OnReactionStarted -= OnActiveTaskReaction;
            _reactionSource = null;
        }
    }

    private void PopBubbleIn()
    {
        KillBubbleTween();
        if (BubbleTransform == null)
        {
            return;
        }

        BubbleTransform.LocalScale = Vector3.Zero;
        _bubbleTween = BubbleTransform.TweenScale(1f, BubbleTweenSeconds).SetEase(Ease.OutBack);
    }

    private IEnumerator PopBubbleOut()
    {
        KillBubbleTween();
        if (BubbleTransform == null)
        {
            yield break;
        }

        var tween = BubbleTransform.TweenScale(0f, BubbleTweenSeconds).SetEase(Ease.InBack);
        _bubbleTween = tween;
        yield return tween;
    }

    private void KillBubbleTween()
    {
        if (_bubbleTween is { IsActive: true })
        {
            _bubbleTween.Kill();
        }

        _bubbleTween = null;
    }
}
