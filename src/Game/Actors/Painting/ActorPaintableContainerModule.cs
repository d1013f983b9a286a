using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>
/// A character's paint layers. Each frame while the character is seen it sums the progress of every measured layer
/// of a started category and calls <see cref="OnProgressChanged"/> when the total moved by more than
/// <see cref="_progressActionThresold"/>.
/// </summary>
public class ActorPaintableContainerModule : ActorModule, IActorPaintableContainer
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _tickCall;

    public List<ActorPaintable> _paintables = new();
    public float _progressActionThresold = 0.001f;
    public Action? OnProgressChanged;

    private readonly Dictionary<ActorPaintableCategory, float> _paintablesProgress = new();
    private readonly List<ActorPaintableCategory> _startedCategories = new();
    private UpdateHandle? _updateHandle;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    [Inject]
    private ActorCullingModule _actorCullingModule = null!;

    public virtual List<ActorPaintable>? Paintables => _paintables;

    public IReadOnlyList<ActorPaintableCategory> StartedCategories => _startedCategories;

    public override void InitializeModule()
    {
    }

    public virtual float GetPaintableProgress(ActorPaintableCategory category) => _paintablesProgress.TryGetValue(category, out var p) ? p : 0f;

    public void StartPaintProgress(ActorPaintableCategory category)
    {
        if (!_startedCategories.Contains(category))
        {
            _startedCategories.Add(category);
        }
    }

    public void EndPaintProgress(ActorPaintableCategory category) => _startedCategories.Remove(category);

    public void ResetPaintables()
    {
        foreach (var paintable in _paintables)
        {
            paintable?.ResetTexture();
        }
    }

    /// <summary>One progress refresh (the dispatcher calls it each frame while the character is seen).</summary>
    public void Tick(float deltaTime)
    {
        var previous = 0f;
        foreach (var value in _paintablesProgress.Values)
        {
            previous += value;
        }

        _paintablesProgress.Clear();
        var total = 0f;
        foreach (var paintable in _paintables)
        {
            if (paintable == null || paintable.IsDestroyed || paintable.Progress < 0 || !_startedCategories.Contains(paintable.Category))
            {
                continue;
            }

            var progress = paintable.Progress;
            _paintablesProgress[paintable.Category] = _paintablesProgress.GetValueOrDefault(paintable.Category) + progress;
            total += progress;
        }

        if (MathF.Abs(total - previous) > _progressActionThresold)
        {
            OnProgressChanged?.Invoke();
        }
    }

    protected override void OnCreate()
    {
        _updateHandle = _persistentUpdateService.CreateUpdateHandle(this);
        _updateHandle.MakeCullable(_actorCullingModule, UpdateCullingMode.Default);
    }

    protected override void OnEnable() => _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Regular, _tickCall ??= Tick, _updateHandle!, true);

    protected override void OnDisable() => _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Regular, _updateHandle!);
}
