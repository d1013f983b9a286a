using System.Collections;
using System.Numerics;
using Quests;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

/// <summary>
/// The elephant's voice: a phrase appears letter by letter in the label above its head, one trumpet blip per letter
/// (escape sequences appear whole), each blip pitched from the chord of the phrase's mood that differs from the
/// previous note, while the jaw opens and the trunk tip swells along a curve and the face shows the mood. It also
/// plays the trunk's single notes and a fixed melody. A new phrase cuts the current one off.
/// </summary>
public class ElephantSpeakManager : ActorModule, IElephantSpeech
{
    /// <summary>Where the phrase is shown.</summary>
    public TextMesh? textMesh;

    /// <summary>The phrase being spoken.</summary>
    public string text = "Hello, I'm an elephant! I am here to give you tasks!";

    public float timePerChar = 0.01f;

    /// <summary>The least time a said phrase stays in the label.</summary>
    public float readingSeconds = 4f;

    /// <summary>The label's extra time per letter of the phrase.</summary>
    public float readingSecondsPerChar = 0.05f;

    public AudioSource? audioSource;

    /// <summary>The trumpet clip every blip plays.</summary>
    public AudioClip? elephantSound;

    /// <summary>The trunk tip that swells while speaking.</summary>
    public Transform? trunkEnd;

    public float maxScale = 1.2f;
    public float minScale = 0.8f;

    public Transform? jawBone;

    /// <summary>How far the jaw opens, degrees.</summary>
    public float maxJawAngle = 30f;

    /// <summary>The jaw's closed angle about its x axis, read at the start.</summary>
    public float restingJawAngle;

    /// <summary>A phrase, a note or the melody is playing.</summary>
    public bool _isSpeaking;

    public Vector3 _baseTrunkScale = Vector3.One;
    public Vector3 _trunkScale = Vector3.One;
    public float _jawAngle;

    [Inject]
    private AnimatorModule? _animatorModule = null;

    [Inject]
    private EmotionsModule? _emotionsModule = null;

    // How long a blip lasts before the next one, as fractions of the clip's length.
    public float minTimeBetweenShortSounds = 0.3f;
    public float maxTimeBetweenShortSounds = 0.6f;
    public float minTimeBetweenLongSounds = 0.8f;
    public float maxTimeBetweenLongSounds = 0.9f;

    public List<int> _majorChords = new() { 0, 4, 7 };
    public List<int> _minorChords = new() { 0, 3, 7 };
    public List<int> _angryChords = new() { 0, 3, 6 };
    public List<int> _scaredChords = new() { 0, 1, 6 };

    public List<int> _melody = new() { 1, 8, 12, 10, 8, 12, 8, 10, 8, 2, 6, 1, 1, 8, 12, 10, 8, 12, 8, 10, 8, 1, 15, 14 };

    public float octaveShiftValue = 0.5f;

    /// <summary>The last chord note used.</summary>
    public int _lastPitch;

    public List<int> currentChord = new();
    public Mood currentMood;

    /// <summary>How many characters of <see cref="text"/> are shown.</summary>
    public int currentCharIndex;

    /// <summary>Characters revealed per blip.</summary>
    public int _lettersPerSound = 1;

    /// <summary>The jaw's opening over the course of one blip (0 to 1 in, clamped to 0 to 1 out).</summary>
    public Curve? jawCurve;

    /// <summary>The label breaks its lines at spaces to stay within this many characters (0: one line).</summary>
    public int _lineLength;

    /// <summary>Seconds a blip lasts when no trumpet clip is authored.</summary>
    public const float FallbackClipLength = 0.2f;

    private Vector3 _restJawEuler;
    private bool _started;
    private bool _warnedNoClip;
    private int _phrase;
    private string _wrapped = string.Empty;
    private string _wrappedSource = string.Empty;
    private PhysicsPoseLoop? _poseLoop;

    /// <summary>Whether a phrase, a note or the melody is playing.</summary>
    public bool IsSpeaking => _isSpeaking;

    /// <summary>What the label shows.</summary>
    public string ShownText => textMesh?.VisibleText ?? string.Empty;

    public override void InitializeModule()
    {
    }

    protected override void OnStart()
    {
        if (jawBone != null)
        {
            _restJawEuler = Quat.ToEuler(jawBone.LocalRotation);
            restingJawAngle = _restJawEuler.X;
        }

        _jawAngle = restingJawAngle;
        _trunkScale = _baseTrunkScale;
        _started = true;
        StartPoseRoutine();
    }

    /// <summary>Speaks the phrase and ends 1 s after its last blip; a blank phrase only empties the label.</summary>
    public IEnumerator SpeakPhraseCoroutine(string? phrase, Mood mood)
    {
        if (_isSpeaking)
        {
            StopSpeaking();
        }

        StopModuleRoutines();
        var id = ++_phrase;
        SetLabel(string.Empty);
        if (string.IsNullOrWhiteSpace(phrase))
        {
            yield break;
        }

        text = phrase;
        SetChordsForMood(mood);
        _isSpeaking = true;
        yield return PlayTrumpet(id);

        // The phrase stays a second before the caller goes on, unless a new one cuts in.
        for (var waited = 0f; waited < 1f && id == _phrase; waited += Time.DeltaTime)
        {
            yield return null;
        }
    }

    /// <summary>Speaks the phrase as the module's own routine, without waiting.</summary>
    public void SpeakPhrase(string? phrase, Mood mood)
    {
        if (_isSpeaking)
        {
            StopSpeaking();
        }

        text = phrase ?? string.Empty;
        SetChordsForMood(mood);
        StartSpeaking();
    }

    public void StartSpeaking()
    {
        if (_isSpeaking)
        {
            return;
        }

        SetLabel(string.Empty);
        _isSpeaking = true;
        var id = ++_phrase;
        if (IsActiveAndEnabled && SceneObject.ActiveInHierarchy)
        {
            StartRoutine(PlayTrumpet(id));
        }
    }

    public void StopSpeaking() => EndSpeech(cutOff: true);

    // A phrase cut off ends its routine; one that has been said to its end lets its routine wait out its second.
    private void EndSpeech(bool cutOff)
    {
        if (!_isSpeaking)
        {
            return;
        }

        _isSpeaking = false;
        currentCharIndex = 0;
        if (cutOff)
        {
            _phrase++;
        }

        StopModuleRoutines();
        if (!cutOff && IsActiveAndEnabled && SceneObject.ActiveInHierarchy)
        {
            StartRoutine(ClearAfterReading(_phrase));
        }

        if (trunkEnd != null)
        {
            trunkEnd.LocalScale = _baseTrunkScale;
        }

        // A phrase cut off mid-blip closes the jaw.
        _jawAngle = restingJawAngle;
        ApplyJaw();
    }

    /// <summary>Seconds a said phrase stays in the label: <see cref="readingSeconds"/> plus <see cref="readingSecondsPerChar"/> a letter.</summary>
    public float ReadingTime(string phrase) => readingSeconds + (readingSecondsPerChar * phrase.Length);

    // A phrase said to its end stays for its reading time, then the label empties, unless a new phrase came.
    private IEnumerator ClearAfterReading(int id)
    {
        var reading = ReadingTime(text ?? string.Empty);
        for (var waited = 0f; waited < reading && id == _phrase; waited += Time.DeltaTime)
        {
            yield return null;
        }

        if (id == _phrase && !_isSpeaking)
        {
            SetLabel(string.Empty);
        }
    }

    public void SetChordsForMood(Mood mood)
    {
        currentMood = mood;
        currentChord = mood switch
        {
            Mood.Sad => _minorChords,
            Mood.Angry => _angryChords,
            Mood.Scared => _scaredChords,
            _ => _majorChords,
        };
    }

    /// <summary>One note of the trunk.</summary>
    public IEnumerator PlayNoteCoroutine(int note, float volume)
    {
        _isSpeaking = true;
        Play(CalculatePitch(note), volume);
        yield return AnimateSpeaking(ClipLength * 0.5f, false);
        _isSpeaking = false;
        currentCharIndex = text?.Length ?? 0;
        SetLabel(text ?? string.Empty);
    }

    public void PlayMelody()
    {
        if (IsActiveAndEnabled && SceneObject.ActiveInHierarchy)
        {
            StartRoutine(PlayMelodyCoroutine());
        }
    }

    public IEnumerator PlayMelodyCoroutine()
    {
        _isSpeaking = true;
        foreach (var note in _melody)
        {
            Play(CalculatePitch(note), 1f);
            yield return AnimateSpeaking(ClipLength * 0.5f, false);
        }

        _isSpeaking = false;
    }

    public float CalculateDurationOfText(string? phrase) => timePerChar * (phrase?.Length ?? 0);

    public float CalculatePitch(int note) => MathF.Pow(2f, note / 12f) * octaveShiftValue;

    /// <summary>Picks a chord note other than the last one and pitches the source by it.</summary>
    public void ChangePitch(List<int> chord)
    {
        if (chord == null || chord.Count == 0)
        {
            return;
        }

        var others = 0;
        foreach (var note in chord)
        {
            if (note != _lastPitch)
            {
                others++;
            }
        }

        // A chord of one note repeats it rather than searching for another forever.
        var pick = chord[0];
        var k = others == 0 ? -1 : Random.Range(0, others);
        foreach (var note in chord)
        {
            if (note != _lastPitch && k-- == 0)
            {
                pick = note;
                break;
            }
        }

        _lastPitch = pick;
        if (audioSource != null)
        {
            audioSource.Pitch = CalculatePitch(pick);
        }
    }

    /// <summary>Reveals the next letters (an escape sequence whole) and returns how much of the phrase is shown.</summary>
    public float AddText()
    {
        var n = TryAddUnicode(out var charCount) ? charCount : Math.Max(1, _lettersPerSound);
        var length = text?.Length ?? 0;
        currentCharIndex = Math.Min(length, currentCharIndex + n);
        ShowRevealed();
        return length == 0 ? 1f : (float)currentCharIndex / length;
    }

    /// <summary>An escape sequence at the reveal point: a backslash and one of the quote, backslash, n, r, t, or up to nine letters and digits (and a variation selector).</summary>
    public bool TryAddUnicode(out int charCount)
    {
        charCount = 1;
        var s = text ?? string.Empty;
        var i = currentCharIndex;
        if (i < 0 || i + 1 >= s.Length || s[i] != '\\')
        {
            return false;
        }

        var next = s[i + 1];
        if (next is '"' or '\'' or '\\' or 'n' or 'r' or 't')
        {
            charCount = 2;
            return true;
        }

        var j = i + 1;
        while (j < s.Length && j - i <= 9 && char.IsLetterOrDigit(s[j]))
        {
            charCount++;
            j++;
        }

        if (j < s.Length && IsVariationSelector(s[j]))
        {
            charCount++;
        }

        return true;
    }

    public static bool IsVariationSelector(char c) => c >= '\uFE00' && c <= '\uFE0F';

    public void ChangeEmotionByMood(float duration) =>
        _emotionsModule?.ChangeEmotion(FaceOf(currentMood), MathF.Max(duration, 1f), 2f);

    /// <summary>The face shown with the blips of a mood.</summary>
    public static FaceBlendshapes FaceOf(Mood mood) => mood switch
    {
        Mood.Sad => FaceBlendshapes.Sad,
        Mood.Angry => FaceBlendshapes.Angry,
        Mood.Scared => FaceBlendshapes.BrowsUp,
        _ => FaceBlendshapes.Smile,
    };

    public IEnumerator AnimateSpeaking(float soundDuration, bool openMouth)
    {
        for (var t = 0f; t < soundDuration;)
        {
            t += Time.DeltaTime;
            ShapeBlip(t, soundDuration, openMouth);
            yield return null;
        }
    }

    // The jaw and the trunk tip at time t of a blip.
    private void ShapeBlip(float t, float soundDuration, bool openMouth)
    {
        var a = Math.Clamp(jawCurve?.Evaluate(t / soundDuration) ?? 0f, 0f, 1f);
        if (openMouth)
        {
            _jawAngle = restingJawAngle + a * maxJawAngle;
        }

        _trunkScale = _baseTrunkScale * (minScale + a * (maxScale - minScale));
    }

    public IEnumerator PlayTrumpet() => PlayTrumpet(_phrase);

    private IEnumerator PlayTrumpet(int id)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            StopSpeaking();
            yield break;
        }

        while (_isSpeaking && id == _phrase)
        {
            ChangePitch(currentChord);
            var length = ClipLength;
            var duration = Random.Range(0, 100) < 80
                ? Random.Range(length * minTimeBetweenShortSounds, length * maxTimeBetweenShortSounds)
                : Random.Range(length * minTimeBetweenLongSounds, length * maxTimeBetweenLongSounds);
            var progress = AddText();
            Play(audioSource?.Pitch ?? 1f, 1f);
            ChangeEmotionByMood(duration);

            // The blip runs in this routine rather than a nested one (a phrase has dozens); a new phrase cuts it off.
            for (var t = 0f; t < duration && id == _phrase;)
            {
                t += Time.DeltaTime;
                ShapeBlip(t, duration, true);
                yield return null;
            }

            if (id != _phrase)
            {
                yield break;
            }

            if (progress >= 1f)
            {
                EndSpeech(cutOff: false);
            }
        }
    }

    protected override void OnLateUpdate()
    {
        if (_isSpeaking && (_animatorModule?._animator == null || _animatorModule._animator.UpdateMode != AnimatorUpdateMode.AnimatePhysics))
        {
            ApplyPose();
        }
    }

    private float ClipLength
    {
        get
        {
            if (elephantSound != null && elephantSound.Length > 0f)
            {
                return elephantSound.Length;
            }

            if (!_warnedNoClip)
            {
                _warnedNoClip = true;
                Log.Warning($"[ElephantSpeakManager] {Name} has no trumpet clip; its blips are silent.");
            }

            return FallbackClipLength;
        }
    }

    private void Play(float pitch, float volume)
    {
        if (audioSource == null || elephantSound == null)
        {
            return;
        }

        audioSource.Pitch = pitch;
        audioSource.PlayOneShot(elephantSound, volume);
    }

    private void ApplyPhysicsPose()
    {
        if (_isSpeaking && _animatorModule?._animator is { UpdateMode: AnimatorUpdateMode.AnimatePhysics })
        {
            ApplyPose();
        }
    }

    // Stopping the module's routines (every phrase does) ends the pose routine too; it starts again on the same
    // loop, which the stop has already let go of.
    private void StartPoseRoutine()
    {
        if (_started && IsActiveAndEnabled && SceneObject.ActiveInHierarchy)
        {
            _poseLoop ??= new PhysicsPoseLoop(this);
            _poseLoop.Reset();
            StartRoutine(_poseLoop);
        }
    }

    private void StopModuleRoutines()
    {
        StopAllRoutines();
        StartPoseRoutine();
    }

    private void ApplyPose()
    {
        ApplyJaw();
        if (trunkEnd != null)
        {
            trunkEnd.LocalScale = _trunkScale;
        }
    }

    // The jaw opens about its own x axis and keeps its rest y and z angles.
    private void ApplyJaw()
    {
        if (jawBone != null)
        {
            jawBone.LocalRotation = Quat.Euler(_jawAngle, _restJawEuler.Y, _restJawEuler.Z);
        }
    }

    // The label holds the whole (wrapped) phrase and shows its first currentCharIndex characters.
    private void ShowRevealed()
    {
        if (textMesh == null)
        {
            return;
        }

        var s = text ?? string.Empty;
        if (_lineLength > 0)
        {
            if (!ReferenceEquals(_wrappedSource, s))
            {
                _wrappedSource = s;
                _wrapped = SpeechLines.Wrap(s, _lineLength);
            }

            s = _wrapped;
        }

        textMesh.Text = s;
        textMesh.MaxVisibleCharacters = currentCharIndex;
    }

    private void SetLabel(string value)
    {
        if (textMesh != null)
        {
            textMesh.Text = value;
            textMesh.MaxVisibleCharacters = int.MaxValue;
        }
    }

    // Applies the pose after each physics step for an animator that runs in step with physics. It belongs to the
    // module's life, not to one phrase, and is one object for all of it.
    private sealed class PhysicsPoseLoop : IEnumerator
    {
        private readonly ElephantSpeakManager _speech;
        private bool _waited;

        public PhysicsPoseLoop(ElephantSpeakManager speech) => _speech = speech;

        public object Current => Wait.PhysicsStep;

        public bool MoveNext()
        {
            if (_waited)
            {
                _speech.ApplyPhysicsPose();
            }

            _waited = true;
            return true;
        }

        public void Reset() => _waited = false;
    }
}
