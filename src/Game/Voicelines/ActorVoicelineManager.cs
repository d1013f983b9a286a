using System.Collections;
using System.Numerics;
using Veltrane.Audio;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;

namespace Veltrane.Voicelines;

/// <summary>
/// The zoo's voice-line service: it gives each new character its voice, decides whether a line may be heard now,
/// plays it from the character's jaw and hands the source to the character's mouth, which animates the jaw.
/// </summary>
public class ActorVoicelineManager : Component
{
    public const float ForcedRepeatSeconds = 2f;
    public const float InFrontDistance = 6f;
    public const int MaxShortReacts = 3;

    public AudioMixerGroup? AudioMixerGroup;
    public List<VoiceClass> voices = new();
    public int maxActiveSources = 2;
    public float minSecondDelayBetweenNonPlayerTriggeredVoicelines = 5f;
    public float maxSecondDelayBetweenNonPlayerTriggeredVoicelines = 10f;
    public VoiceLineDatabase voiceLineDatabase = new();
    public AudioMixerGroup? SwatAudioMixerGroup;
    public float lastNonPlayerTriggeredVoicelineTime;
    public float currentNonPlayerTriggeredVoicelineDelay;

    // Lines characters say on their own initiative: they wait out the gap after the previous such line.
    private readonly List<VoicePrompt> _nonPlayerTriggeredVoicelines = new()
    {
        VoicePrompt.IdleFar, VoicePrompt.IdleIceCream, VoicePrompt.IdleWave, VoicePrompt.IdleLaugh, VoicePrompt.IdleAss,
        VoicePrompt.IdlePhoto, VoicePrompt.Default, VoicePrompt.TeaseLeg, VoicePrompt.TeaseHold,
    };

    private readonly List<ActorMouthAnimator> _actorMouthAnimators = new();
    private readonly HashSet<(VoicePrompt Prompt, string Voice)> _reportedMissing = new();
    private readonly Queue<VoicelineHistory> _voicelineHistory = new();
    private readonly Sound _voicelineSound = new();
    private int _activeSources;

    [Inject]
    private AudioManager _audioManager = null!;

    // The player's body: its rig's head is the listening point. Without a player nothing counts as in front.
    [Inject]
    private ILocomotion? _locomotion = null;

    /// <summary>Raised when a line is handed to a mouth (its jaw then moves) and when a short reaction plays without one.</summary>
    public event Action<ActorMouthAnimator, VoicePrompt>? LineStarted;

    public int ActiveSources => _activeSources;

    public IReadOnlyList<ActorMouthAnimator> Mouths => _actorMouthAnimators;

    private readonly List<VoiceClass> _candidates = new();

    /// <summary>The id of a voice drawn uniformly among the voices of that gender; empty (with one warning) when there is none.</summary>
    public string GetVoice(bool isMale)
    {
        _candidates.Clear();
        foreach (var voice in voices)
        {
            if (voice.isMale == isMale)
            {
                _candidates.Add(voice);
            }
        }

        if (_candidates.Count == 0)
        {
            Log.Warning($"[ActorVoicelineManager] No {(isMale ? "male" : "female")} voice is authored; the character stays silent.");
            return string.Empty;
        }

        return _candidates[Random.Range(0, _candidates.Count)].voiceID;
    }

    /// <summary>The volume multiplier of the voice, 1 for an unknown id.</summary>
    public float GetVolume(string voiceId)
    {
        foreach (var voice in voices)
        {
            if (voice.voiceID == voiceId)
            {
                return voice.volumeMultiplier;
            }
        }

        return 1f;
    }

    /// <summary>Every character's mouth joins when it is created; its stopped lines count down the active lines.</summary>
    public void RegisterMouth(ActorMouthAnimator mouth)
    {
        if (!_actorMouthAnimators.Contains(mouth))
        {
            _actorMouthAnimators.Add(mouth);
            mouth.onStopTalking += OnStopPlay;
        }
    }

    public void UnregisterMouth(ActorMouthAnimator mouth)
    {
        if (_actorMouthAnimators.Remove(mouth))
        {
            mouth.onStopTalking -= OnStopPlay;
        }
    }

    /// <summary>
    /// The clip of the prompt in the voice, never the rude variant, or null; the database is asked by the prompt's
    /// name. A prompt without a clip in a voice is named once in the log.
    /// </summary>
    public AudioClip? GetVoiceline(VoicePrompt prompt, string voiceID)
    {
        var asked = prompt;
        var clip = voiceLineDatabase.GetVoiceline(asked.ToString(), false, voiceID)?.audioClip;
        if (clip == null && _reportedMissing.Add((asked, voiceID ?? string.Empty)))
        {
            Log.Info($"[ActorVoicelineManager] No clip for \"{asked}\" in the voice \"{voiceID}\"; the line stays silent.");
        }

        return clip;
    }

    public void PlayOnActor(ActorMouthAnimator actorMouthAnimator, VoicePrompt prompt, bool force, bool onlyPlayOnVisible)
    {
        var mouth = actorMouthAnimator;
        // A character switched off (pooled, despawned, culled away) says nothing: no sound, and no forced stop for it.
        if (mouth.IsSpeakBlocked || !mouth.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (force)
        {
            if (LastTimeThisLineWasPlayed(prompt) <= ForcedRepeatSeconds)
            {
                return;
            }

            StopAllVoicelines();
        }
        else if (mouth.IsSpeaking || _activeSources >= maxActiveSources)
        {
            return;
        }

        if (onlyPlayOnVisible && !CheckIfActorIsCloseAndInFront(mouth))
        {
            return;
        }

        if (!force && CheckIfNonPlayerTriggeredVoiceline(prompt))
        {
            var elapsed = Time.Time - lastNonPlayerTriggeredVoicelineTime;
            if (elapsed < currentNonPlayerTriggeredVoicelineDelay && CheckIfActorIsCloseAndInFront(mouth) && elapsed < 2f)
            {
                return;
            }

            StampNonPlayerTriggered();
        }

        var clip = GetVoiceline(prompt, mouth.GetPersonalityModule().GetVoice);
        if (clip == null)
        {
            return;
        }

        // A mouth that joined late is not stopped by the forced stop: it keeps its current source.
        var previous = force && mouth.IsSpeaking ? mouth.GetAudioSource() : null;
        var source = PlaySound(mouth, clip);
        PlayOnMouth(mouth, previous ?? source, prompt);
    }

    /// <summary>A routine that plays the line when it may and lasts as long as its clip; it ends at once otherwise.</summary>
    public IEnumerator PlayOnActorDelay(ActorMouthAnimator mouth, VoicePrompt prompt, bool onlyPlayOnVisible)
    {
        // Checked before the sound starts: a switched-off mouth cannot take the line, so none is heard.
        if (!mouth.SceneObject.ActiveInHierarchy || mouth.IsSpeakBlocked || mouth.IsSpeaking || _activeSources >= maxActiveSources)
        {
            yield break;
        }

        if (CheckIfNonPlayerTriggeredVoiceline(prompt) && Time.Time - lastNonPlayerTriggeredVoicelineTime < currentNonPlayerTriggeredVoicelineDelay)
        {
            yield break;
        }

        if (onlyPlayOnVisible && !CheckIfActorIsCloseAndInFront(mouth))
        {
            yield break;
        }

        StampNonPlayerTriggered();
        var clip = GetVoiceline(prompt, mouth.GetPersonalityModule().GetVoice);
        if (clip == null)
        {
            yield break;
        }

        PlayOnMouth(mouth, PlaySound(mouth, clip), prompt);
        yield return Wait.Seconds(clip.Length);
    }

    /// <summary>Plays the line on the nearest idle mouth other than <paramref name="caller"/>, in front of the player when possible or required.</summary>
    public void PlayOnRandomActor(VoicePrompt prompt, bool onlyPlayOnVisible, ActorMouthAnimator? caller, float delay)
    {
        if (_activeSources >= maxActiveSources)
        {
            return;
        }

        if (CheckIfNonPlayerTriggeredVoiceline(prompt))
        {
            if (Time.Time - lastNonPlayerTriggeredVoicelineTime < currentNonPlayerTriggeredVoicelineDelay)
            {
                return;
            }

            StampNonPlayerTriggered();
        }

        var candidates = Candidates(excludeKnockedOut: true);
        if (candidates.Count == 0)
        {
            return;
        }

        if (caller != null)
        {
            candidates.Remove(caller);
        }

        var inFront = candidates.Where(m => InFrontCosine(m) > 0.5f).ToList();
        var pick = onlyPlayOnVisible || inFront.Count > 0 ? inFront : candidates;
        if (pick.Count == 0)
        {
            return;
        }

        var chosen = pick[0];
        var clip = GetVoiceline(prompt, chosen.GetPersonalityModule().GetVoice);
        if (clip == null || _activeSources >= pick.Count)
        {
            return;
        }

        if (delay > 0f)
        {
            StartRoutine(PlayLater(chosen, clip, prompt, delay));
            return;
        }

        PlayOnMouth(chosen, PlaySound(chosen, clip), prompt);
    }

    /// <summary>Up to three nearby characters gasp, then one other character says <paramref name="prompt"/>.</summary>
    public void PlayMultipleShortReactsWithLineAfterHandle(VoicePrompt prompt, bool onlyPlayOnVisible, ActorMouthAnimator? caller) =>
        StartRoutine(PlayMultipleShortReactsWithLineAfter(prompt, onlyPlayOnVisible, caller));

    /// <summary>Up to three nearby characters gasp; no line follows.</summary>
    public void PlayMultipleShortReacts() => StartRoutine(ShortReacts());

    public void StopAllVoicelines()
    {
        foreach (var mouth in _actorMouthAnimators.ToArray())
        {
            if (mouth.IsSpeaking)
            {
                mouth.StopTalking();
            }
        }
    }

    /// <summary>Seconds since the newest line with exactly this prompt started; 10000 when none is remembered.</summary>
    public float LastTimeThisLineWasPlayed(VoicePrompt prompt)
    {
        VoicelineHistory? newest = null;
        foreach (var entry in _voicelineHistory)
        {
            if (entry.prompt == prompt)
            {
                newest = entry;
            }
        }

        return newest == null ? 10000f : Time.Time - newest.time;
    }

    public void OnStartPlay()
    {
        _activeSources++;
        if (_activeSources > 5)
        {
            _activeSources = 0;
        }
    }

    /// <summary>Whether the character's jaw is within 6 m of the player's head and within 60 degrees of its view.</summary>
    public bool CheckIfActorIsCloseAndInFront(ActorMouthAnimator mouth)
    {
        var head = _locomotion?.Rig?.HeadTransform;
        var jaw = mouth.JawTransform ?? mouth.Transform;
        if (head == null || Vector3.Distance(head.Position, jaw.Position) > InFrontDistance)
        {
            return false;
        }

        return InFrontCosine(mouth) >= 0.5f;
    }

    public bool CheckIfNonPlayerTriggeredVoiceline(VoicePrompt prompt) => _nonPlayerTriggeredVoicelines.Contains(prompt);

    /// <summary>Enters the line in the history (also without a source) and hands the source to the mouth, which animates the jaw.</summary>
    public void PlayOnMouth(ActorMouthAnimator mouth, AudioSource? source, VoicePrompt prompt)
    {
        _voicelineHistory.Enqueue(new VoicelineHistory { time = Time.Time, prompt = prompt });
        while (_voicelineHistory.Count > 5)
        {
            _voicelineHistory.Dequeue();
        }

        mouth.SetAudioSourceForMouth(source);
        Log.Info($"[ActorVoicelineManager] {mouth.SceneObject.Name} says \"{prompt}\" in {mouth.GetPersonalityModule().GetVoice}.");
        LineStarted?.Invoke(mouth, prompt);
    }

    protected override void OnCreate() => voiceLineDatabase.Initialize();

    private void OnStopPlay() => _activeSources = Math.Max(0, _activeSources - 1);

    private void StampNonPlayerTriggered()
    {
        lastNonPlayerTriggeredVoicelineTime = Time.Time;
        currentNonPlayerTriggeredVoicelineDelay = Random.Range(minSecondDelayBetweenNonPlayerTriggeredVoicelines, maxSecondDelayBetweenNonPlayerTriggeredVoicelines);
    }

    // The play step: the shared sound takes the clip and plays from the jaw, following it (none when every pooled source is busy).
    private AudioSource? PlaySound(ActorMouthAnimator mouth, AudioClip clip)
    {
        _voicelineSound.Initialize(new[] { clip }, 1f, 1f, 0f, 0f);
        return _audioManager.PlaySound(_voicelineSound, mouth.JawTransform ?? mouth.Transform);
    }

    private IEnumerator PlayLater(ActorMouthAnimator mouth, AudioClip clip, VoicePrompt prompt, float delay)
    {
        yield return Wait.RealSeconds(delay);
        if (mouth.SceneObject.ActiveInHierarchy)
        {
            PlayOnMouth(mouth, PlaySound(mouth, clip), prompt);
        }
    }

    private void PlayOnActorNoMouth(ActorMouthAnimator mouth, VoicePrompt prompt)
    {
        var clip = GetVoiceline(prompt, mouth.GetPersonalityModule().GetVoice);
        if (clip == null)
        {
            return;
        }

        _voicelineSound.Initialize(new[] { clip }, 1f, 1f, 0f, 0f);
        _audioManager.PlaySound(_voicelineSound, mouth.JawTransform ?? mouth.Transform);
        Log.Info($"[ActorVoicelineManager] {mouth.SceneObject.Name} says \"{prompt}\" in {mouth.GetPersonalityModule().GetVoice} (no jaw).");
        LineStarted?.Invoke(mouth, prompt);
    }

    private IEnumerator ShortReacts()
    {
        var candidates = Candidates(excludeKnockedOut: false);
        var inFront = candidates.Where(m => InFrontCosine(m) > 0.5f).ToList();
        var chorus = (inFront.Count >= MaxShortReacts ? inFront : candidates).Take(MaxShortReacts).ToList();
        foreach (var mouth in chorus)
        {
            PlayOnActorNoMouth(mouth, VoicePrompt.ShortReact);
            yield return Wait.Seconds(Random.Range(0.1f, 0.6f));
        }
    }

    private IEnumerator PlayMultipleShortReactsWithLineAfter(VoicePrompt prompt, bool onlyPlayOnVisible, ActorMouthAnimator? caller)
    {
        yield return ShortReacts();
        StopAllVoicelines();
        PlayOnRandomActor(prompt, onlyPlayOnVisible, caller, 0f);
    }

    // Active, silent mouths by distance from the player's head (a stable sort: ties keep joining order).
    private List<ActorMouthAnimator> Candidates(bool excludeKnockedOut)
    {
        var head = _locomotion?.Rig?.HeadTransform?.Position ?? Vector3.Zero;
        return _actorMouthAnimators
            .Where(m => m.SceneObject.ActiveInHierarchy && !m.IsSpeaking && !(excludeKnockedOut && m.IsKnockedOut))
            .OrderBy(m => Vector3.Distance(head, m.Transform.Position))
            .ToList();
    }

    private float InFrontCosine(ActorMouthAnimator mouth)
    {
        var head = _locomotion?.Rig?.HeadTransform;
        if (head == null)
        {
            return -1f;
        }

        var offset = (mouth.JawTransform ?? mouth.Transform).Position - head.Position;
        var length = offset.Length();
        return length <= 1e-5f ? -1f : Vector3.Dot(head.Forward, offset / length);
    }
}
