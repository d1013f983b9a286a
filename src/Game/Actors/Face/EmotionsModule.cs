using GeneralTools;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Turns requests such as "angry for 5 s" into smooth ramps of an expression blendshape.</summary>
public class EmotionsModule : ActorModule
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _tickCall;

    private readonly Dictionary<FaceBlendshapes, Emotion> _currentEmotions = new();
    private int _instanceID;
    private UpdateHandle? _updateHandle;

    [Inject]
    private FaceBlendshapesModule _faceBlendshapes = null!;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    [Inject]
    private ActorCullingModule _actorCullingModule = null!;

    public override void InitializeModule()
    {
    }

    /// <summary>Starts or restarts an expression from where it stands now.</summary>
    public void AddEmotion(FaceBlendshapes emotionName, float duration, float changeSpeed)
    {
        if (emotionName == FaceBlendshapes.None)
        {
            return;
        }

        Record(emotionName).Setup(duration, changeSpeed, 1f, _faceBlendshapes.GetBlendshapeValue(emotionName, _instanceID));
    }

    /// <summary>Fades an expression out from where it stands now.</summary>
    public void RemoveEmotion(FaceBlendshapes emotionName, float changeSpeed)
    {
        if (emotionName == FaceBlendshapes.None)
        {
            return;
        }

        Record(emotionName).Setup(0f, changeSpeed, 0f, _faceBlendshapes.GetBlendshapeValue(emotionName, _instanceID));
    }

    /// <summary><see cref="FaceBlendshapes.None"/> fades every expression out; any other value is <see cref="AddEmotion"/>.</summary>
    public void ChangeEmotion(FaceBlendshapes emotionName, float duration, float changeSpeed)
    {
        if (emotionName != FaceBlendshapes.None)
        {
            AddEmotion(emotionName, duration, changeSpeed);
            return;
        }

        foreach (var key in _currentEmotions.Keys.ToArray())
        {
            RemoveEmotion(key, changeSpeed);
        }
    }

    public bool HasEmotion(FaceBlendshapes emotionName) => _currentEmotions.ContainsKey(emotionName);

    public bool HasEmotionAny() => _currentEmotions.Count > 0;

    /// <summary>Advances every expression; a finished one is removed and the ones after it wait for the next tick.</summary>
    public void Tick(float deltaTime)
    {
        foreach (var (name, emotion) in _currentEmotions)
        {
            if (emotion.Update(out var value, deltaTime))
            {
                _currentEmotions.Remove(name);
                return;
            }

            _faceBlendshapes.SetBlendshapeValue(name, value, _instanceID);
        }
    }

    protected override void OnCreate()
    {
        _instanceID = InstanceId;
        _updateHandle = _persistentUpdateService.CreateUpdateHandle(this);
        _updateHandle.MakeCullable(_actorCullingModule, UpdateCullingMode.Default);
    }

    protected override void OnEnable() => _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Regular, _tickCall ??= Tick, _updateHandle!, false);

    protected override void OnDisable() => _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Regular, _updateHandle!);

    private Emotion Record(FaceBlendshapes name)
    {
        if (!_currentEmotions.TryGetValue(name, out var emotion))
        {
            _currentEmotions[name] = emotion = new Emotion();
        }

        return emotion;
    }
}
