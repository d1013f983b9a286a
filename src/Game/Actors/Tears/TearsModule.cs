/*
 * Runs a countdown on the persistent update service and drops one tear each time it runs out while
 * the expression is shown. Each drop takes a piece from the TearsController, readies it and puts
 * it at a random tear point. Registration follows the component's enabled state, using one handle
 * made at creation.
 */
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Drops tear pieces from the points under the eyes while the character shows its crying expression.</summary>
public class TearsModule : ActorModule
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _tickCall;

    public TearsController? _tearsController;
    public FaceBlendshapes tearsEmotions = FaceBlendshapes.Cry;
    public float _minTearPeriod = 0.2f;
    public float _maxTearPeriod = 1f;
    public Transform[] _tearPoints = Array.Empty<Transform>();

    private float _tearTimer;
    private UpdateHandle? _updateHandle;
    private bool _reported;

    [Inject]
    private EmotionsModule _emotionsModule = null!;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    public float TearTimer => _tearTimer;

    public override void InitializeModule()
    {
    }

    public void Tick(float deltaTime)
    {
        // The countdown freezes rather than resets while the expression is absent, so it resumes
        // where it stopped.
        if (!_emotionsModule.HasEmotion(tearsEmotions))
        {
            return;
        }

        if (_tearTimer > 0f)
        {
            // The tick that crosses zero only counts; the drop comes on the next one. From 0.25
            // with ticks of 0.1, the third reaches -0.05 and the fourth drops.
            _tearTimer -= deltaTime;
            return;
        }

        // Drawn before the checks below, so a failed drop also waits a full period before the next
        // try.
        _tearTimer = Random.Range(_minTearPeriod, _maxTearPeriod);
        if (_tearPoints.Length == 0 || _tearsController == null)
        {
            if (!_reported)
            {
                _reported = true;
                Log.Error($"[TearsModule] {Name}: no tear points or no tears controller are authored; no tears fall.");
            }

            return;
        }

        var point = _tearPoints[Random.Range(0, _tearPoints.Length)];
        var piece = _tearsController.GetTearPiece();
        if (piece == null)
        {
            return;
        }

        // Must come before placing: the piece may still be falling or dissolving from an earlier
        // drop, and this cancels both.
        piece.Prepare();
        piece.Transform.Position = point.Position;
        piece.Rigidbody?.MovePosition(point.Position);
    }

    protected override void OnCreate() => _updateHandle = _persistentUpdateService.CreateUpdateHandle(this);

    protected override void OnEnable() => _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Regular, _tickCall ??= Tick, _updateHandle!, false);

    protected override void OnDisable() => _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Regular, _updateHandle!);
}
