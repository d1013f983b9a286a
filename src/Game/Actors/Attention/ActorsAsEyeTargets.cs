/*
 * Refills, on each tick, this component's own candidate list inside the attention module, which
 * weighs those candidates when it next chooses a target. Tick takes the registered targets of the
 * configured kinds and filters them by distance, by direction from the animator's root and by
 * which way they face. OnCreate prepares the kinds and a cullable update handle, OnStart the
 * squared range and the character's own target, and enabling or disabling adds or removes the
 * tick.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>Offers the character the targets of its kinds that stand in front of it and face it back.</summary>
public class ActorsAsEyeTargets : Component
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _tickCall;

    public float _dotByVector = 0.5f;
    public float _dotByForward = 0.3f;
    public float _distance = 5f;
    /// <summary>
    /// Bits are indexed by the enum value: Actors is 1, so the mask is 1 &lt;&lt; 1 = 2.
    /// </summary>
    public BitFlags _targetTypes = new(1L << (int)EyeTargetType.Actors, true);

    private EyeTarget? _selfEyeTarget;
    private float _distanceSqr;
    private EyeTargetType[] _targetTypesArray = Array.Empty<EyeTargetType>();
    private readonly List<EyeTarget> _scratch = new();
    private UpdateHandle? _handle;

    [Inject]
    private EyeTargets _eyeTargets = null!;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    [Inject]
    private ActorCullingModule _actorCullingModule = null!;

    [Inject]
    private ActorBase _actorBase = null!;

    public void Tick(float deltaTime)
    {
        var root = _animatorModule.Root;
        var origin = root.Position;
        var forward = root.Forward;
        // Fetched anew each tick because the module's ClearTargets drops its lists, and a stored
        // reference would then no longer be read.
        var kept = _attentionModule.GetAdditionalTargets(this);
        kept.Clear();
        _eyeTargets.FillByTypes(_scratch, _targetTypesArray);
        foreach (var target in _scratch)
        {
            if (target == _selfEyeTarget)
            {
                continue;
            }

            // Height is dropped, so range and direction are measured on the ground plane.
            var v = Utilities.ToXZPlane(target.Transform.Position - origin);
            var lengthSqr = v.LengthSquared();
            if (lengthSqr > _distanceSqr)
            {
                continue;
            }

            var length = MathF.Sqrt(lengthSqr);
            // A target at the same spot has no direction; the zero vector gives a dot of 0, which
            // fails the default 0.5 threshold.
            var d = length <= 0.00001f ? Vector3.Zero : v / length;
            // With level, unit-length forwards, 0.5 admits targets within 60 degrees of straight
            // ahead, and 0.3 those turned up to about 72 degrees from facing back.
            if (Vector3.Dot(forward, d) > _dotByVector && Vector3.Dot(forward, -target.Transform.Forward) > _dotByForward)
            {
                kept.Add(target);
            }
        }
    }

    protected override void OnCreate()
    {
        var kinds = new List<EyeTargetType>();
        foreach (var index in _targetTypes.GetSetBitIndices())
        {
            kinds.Add((EyeTargetType)index);
        }

        _targetTypesArray = kinds.ToArray();
        _handle = _persistentUpdateService.CreateUpdateHandle(this);
        _handle.MakeCullable(_actorCullingModule, UpdateCullingMode.Default);
    }

    protected override void OnStart()
    {
        // Squared once here, so 5 becomes 25 and Tick rejects far targets before taking a root.
        // Later changes to _distance have no effect.
        _distanceSqr = _distance * _distance;
        // Inactive children are included, so the character's own target is still skipped if it is
        // enabled later.
        _selfEyeTarget = _actorBase.SceneObject.GetComponentInChildren<EyeTarget>(includeInactive: true);
    }

    protected override void OnEnable() => _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Regular, _tickCall ??= Tick, _handle!, false);

    protected override void OnDisable() => _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Regular, _handle!);
}
