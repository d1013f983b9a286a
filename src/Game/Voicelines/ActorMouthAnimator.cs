using System.Collections;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;

/// <summary>
/// The character's voice: while a line plays it keeps the gaze on the player, raises the talking layer, routes the
/// source to the voice group at the voice's volume and opens the jaw from the viseme weights of the head; when the
/// line ends or is cut short it undoes all of it and raises <see cref="onStopTalking"/>.
/// </summary>
public class ActorMouthAnimator : ActorModule
{
    public const int TalkingLayer = 4;

    public Transform? bodyPosition;

    /// <summary>Authored where the character has a mouth socket: an item in it turns the character's lines into moans.</summary>
    public ActorMouthOccupancyDetector? _mouthOccupancyDetector;
    public event Action? onStopTalking;
    public List<int> visemsToOpenMouth = new();
    public float visemToConsiderMax = 0.3f;
    public LipSync? _lipSync;
    public bool IsPolice;
    public bool IsSwat;

    private AudioMixerGroup? _ogAudioMixerGroup;
    private AudioMixerGroup? _voiceAudioMixerGroup;
    private int _instanceID;
    private bool _isSpeaking;
    private bool _isSpeakBlocked;
    private AudioSource? _audioSource;
    private bool _isOccupied;
    private RoutineHandle? _routine;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private ActorPersonalityModule _personalityModule = null!;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private StateMachineModule _stateMachineModule = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private MouthModule _mouthModule = null!;

    public bool IsSpeaking => _isSpeaking;

    public bool IsSpeakBlocked { get => _isSpeakBlocked; set => _isSpeakBlocked = value; }

    public bool IsKnockedOut => _stateMachineModule.CurrentStateID == ActorStates.Knockout;

    public Transform? JawTransform => _bodyReferences.JawTransform;

    /// <summary>Whether an item sits in the mouth, as the occupancy detector last reported (a speaking character then moans).</summary>
    public bool IsOccupied => _isOccupied;

    public ActorCharacter GetActorCharacter() => _personalityModule.ActorCharacter;

    public AudioSource? GetAudioSource() => _audioSource;

    public ActorPersonalityModule GetPersonalityModule() => _personalityModule;

    public override void InitializeModule()
    {
    }

    /// <summary>Called by the voice-line manager when a line starts on <paramref name="source"/>.</summary>
    public void SetAudioSourceForMouth(AudioSource? source)
    {
        if (source == null)
        {
            Log.Error($"[ActorMouthAnimator] {Name}: no audio source for the line; nothing is heard.");
            return;
        }

        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Error("ActorMouthAnimator is not active");
            return;
        }

        _audioSource = source;
        if (_lipSync != null)
        {
            _lipSync.AudioSource = source;
        }

        _routine = StartRoutine(AnimateMouth());
    }

    /// <summary>Cuts the current line short; nothing when the character is silent.</summary>
    public void StopTalking()
    {
        if (!_isSpeaking)
        {
            return;
        }

        ResetVisems();
        _audioSource?.Stop();
        _attentionModule.OnlyPlayer = false;
        _animatorModule.SetLayerWeight(TalkingLayer, 0f);
        onStopTalking?.Invoke();
        ClearProxy();
        _isSpeaking = false;
        if (_audioSource != null)
        {
            _audioSource.OutputAudioMixerGroup = _ogAudioMixerGroup;
        }

        _audioSource = null;
        _routine?.Stop();
        _routine = null;
    }

    /// <summary>The jaw opening that the head's viseme weights ask for (1 at <see cref="visemToConsiderMax"/>).</summary>
    public float VisemeJawValue()
    {
        var shapes = HeadShapes;
        if (shapes == null || visemsToOpenMouth.Count == 0)
        {
            return 0f;
        }

        var max = 0f;
        foreach (var index in visemsToOpenMouth)
        {
            max = MathF.Max(max, shapes.GetBlendShapeWeight(index) / 100f);
        }

        return max / visemToConsiderMax;
    }

    protected override void OnCreate() => _actorVoicelineManager.RegisterMouth(this);

    protected override void OnDestroy() => _actorVoicelineManager.UnregisterMouth(this);

    protected override void OnEnable()
    {
        _voiceAudioMixerGroup = _actorVoicelineManager.AudioMixerGroup;
        if (_mouthOccupancyDetector != null)
        {
            _mouthOccupancyDetector.mouthStateChanged += MouthSoundChanger;
        }

        // An item already in the mouth is noticed at its next snap in or release.
        _isOccupied = false;
        bodyPosition = _animatorModule.Transform;
        _instanceID = InstanceId;
    }

    protected override void OnDisable()
    {
        if (_mouthOccupancyDetector != null)
        {
            _mouthOccupancyDetector.mouthStateChanged -= MouthSoundChanger;
        }

        if (!_isSpeaking)
        {
            return;
        }

        _isSpeaking = false;
        _audioSource?.Stop();
        ClearProxy();
        onStopTalking?.Invoke();
        _audioSource = null;
        _routine = null;
    }

    private BlendShapeSet? HeadShapes => _bodyReferences.HeadRenderer?.GetComponent<BlendShapeSet>();

    private IEnumerator AnimateMouth()
    {
        _isSpeaking = true;
        _attentionModule.OnlyPlayer = true;
        var source = _audioSource!;
        _ogAudioMixerGroup = source.OutputAudioMixerGroup;
        _actorVoicelineManager.OnStartPlay();
        if (IsSwat)
        {
            source.OutputAudioMixerGroup = _actorVoicelineManager.SwatAudioMixerGroup;
            while (!source.IsDestroyed && !source.IsPlaying && source == _audioSource)
            {
                yield return null;
            }

            while (!source.IsDestroyed && source.IsPlaying)
            {
                yield return null;
            }

            source.OutputAudioMixerGroup = _ogAudioMixerGroup;
            Ending(source);
            yield break;
        }

        while (!source.IsDestroyed && !source.IsPlaying)
        {
            yield return null;
        }

        source.OutputAudioMixerGroup = _voiceAudioMixerGroup;
        source.Volume = _actorVoicelineManager.GetVolume(_personalityModule.GetVoice);
        _animatorModule.SetLayerWeight(TalkingLayer, 1f);
        if (_isOccupied)
        {
            Moan(source);
        }

        while (!source.IsDestroyed && source.IsPlaying)
        {
            _mouthModule.SetValue(VisemeJawValue(), _instanceID);
            yield return null;
        }

        Ending(source);
    }

    private void Ending(AudioSource source)
    {
        _attentionModule.OnlyPlayer = false;
        _animatorModule.SetLayerWeight(TalkingLayer, 0f);
        onStopTalking?.Invoke();
        ClearProxy();
        _isSpeaking = false;
        source.OutputAudioMixerGroup = _ogAudioMixerGroup;
        _audioSource = null;
        _routine = null;
        ResetVisems();
    }

    private void ResetVisems()
    {
        if (_lipSync != null && _lipSync.AudioSource != null)
        {
            _lipSync.Restart();
        }

        if (HeadShapes is { } shapes)
        {
            foreach (var index in visemsToOpenMouth)
            {
                shapes.SetBlendShapeWeight(index, 0f);
            }
        }

        _mouthModule.SetValue(0f, _instanceID);
    }

    private void ClearProxy()
    {
        if (_lipSync != null)
        {
            _lipSync.AudioSource = null;
        }
    }

    private void MouthSoundChanger(bool occupied)
    {
        _isOccupied = occupied;
        if (_isSpeaking && occupied && !_isSpeakBlocked && _audioSource != null)
        {
            Moan(_audioSource);
        }
    }

    // A voice without a "Moan" clip keeps its line playing rather than falling silent.
    private void Moan(AudioSource source)
    {
        var moan = _actorVoicelineManager.GetVoiceline(VoicePrompt.Moan, _personalityModule.GetVoice);
        if (moan == null)
        {
            return;
        }

        source.Clip = moan;
        source.Play();
    }
}
