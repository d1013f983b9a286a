/*
 * Lets an animation drive the face: on every update Tick reads each driver's local position and
 * scale, and Write turns the six components into blendshape values from 0 to 1. OnEnable registers
 * the update in the phase picked by _inLateUpdate, using the handle that OnCreate made, and
 * OnDisable removes it.
 */
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Converts the local position and scale of animated driver transforms into face blendshape values.</summary>
public class BlendshapeAnimator : Component
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _lateTickCall;
    private Action<float>? _tickCall;

    /// <summary>
    /// Leave this unchanged while enabled: Phase is read again on disable, and the removal must
    /// name the phase that was registered.
    /// </summary>
    public bool _inLateUpdate;
    public BlendshapeTarget[] _blendshapes = Array.Empty<BlendshapeTarget>();
    /// <summary>
    /// The component size that counts as full strength: 0.14 / 0.28 gives 0.5. It is a divisor, so
    /// it must not be 0.
    /// </summary>
    public float _fbxScale = 0.28f;

    private int _instanceID;
    private UpdateHandle? _handle;

    [Inject]
    private FaceBlendshapesModule _faceBlendshapesModule = null!;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    [Inject]
    private ActorCullingModule _actorCullingModule = null!;

    private PersistentUpdateType Phase => _inLateUpdate ? PersistentUpdateType.Late : PersistentUpdateType.Regular;

    public void Tick(float deltaTime)
    {
        foreach (var target in _blendshapes)
        {
            // An entry without a driver writes nothing, so its blendshapes keep what they had.
            if (target._target == null)
            {
                continue;
            }

            var position = target._target.LocalPosition;
            var scale = target._target.LocalScale;
            Write(target._positionX, position.X, target._inversePosition);
            Write(target._positionY, position.Y, target._inversePosition);
            Write(target._positionZ, position.Z, target._inversePosition);
            Write(target._scaleX, scale.X, target._inverseScale);
            Write(target._scaleY, scale.Y, target._inverseScale);
            Write(target._scaleZ, scale.Z, target._inverseScale);
        }
    }

    public void LateTick(float deltaTime) => Tick(deltaTime);

    protected override void OnCreate()
    {
        _instanceID = InstanceId;
        _handle = _persistentUpdateService.CreateUpdateHandle(this);
        _handle.MakeCullable(_actorCullingModule, UpdateCullingMode.Default);
    }

    protected override void OnEnable() =>
        _persistentUpdateService.RegisterUpdate(Phase, _inLateUpdate ? (_lateTickCall ??= LateTick) : (_tickCall ??= Tick), _handle!, true);

    protected override void OnDisable() => _persistentUpdateService.RemoveUpdate(Phase, _handle!);

    private void Write(FaceBlendshapes[] names, float component, bool inverse)
    {
        // An empty list means this component drives nothing.
        if (names.Length == 0)
        {
            return;
        }

        // The sign is dropped and larger values stop at 1, so -0.14 and 0.14 both give 0.5.
        // Inverted, a scale of 0.28 gives 0 and a scale of 0.07 gives 1 - 0.25 = 0.75, so a
        // shrinking driver raises the shape.
        var v = MathF.Min(MathF.Abs(component / _fbxScale), 1f);
        if (inverse)
        {
            v = 1f - v;
        }

        foreach (var name in names)
        {
            if (name != FaceBlendshapes.None)
            {
                _faceBlendshapesModule.SetBlendshapeValue(name, v, _instanceID);
            }
        }
    }
}
