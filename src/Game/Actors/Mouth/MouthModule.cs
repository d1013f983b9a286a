using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;

/// <summary>
/// Opens the jaw on top of the animated pose. Several writers ask for an opening at once; the freshest writes win
/// (the largest of those written since the last update, else the largest stored), and the jaw eases toward it.
/// </summary>
public class MouthModule : ActorModule
{
    public float _jawOpenValue;
    public float _jawOpenLerpSpeed = 10f;
    public float _jawOpenRange = 20f;

    private RoutineHandle? _fixedRoutine;
    private float _jawOpenValueLerp;
    private readonly Dictionary<int, MouthLayer> _layers = new();
    private Quaternion _lastWritten = new(float.NaN, 0f, 0f, 0f);
    private Quaternion _pose = Quaternion.Identity;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    public float JawOpenValue => _jawOpenValue;

    public float JawOpenValueLerp => _jawOpenValueLerp;

    public override void InitializeModule()
    {
    }

    public void SetValue(float value, int influencer)
    {
        if (!_layers.TryGetValue(influencer, out var layer))
        {
            _layers[influencer] = new MouthLayer(value, true);
            return;
        }

        layer.Value = value;
        layer.Priority = true;
    }

    /// <summary>Chooses the target opening, eases toward it and adds the opening to the jaw's pose.</summary>
    public void RotateJaw(float deltaTime)
    {
        var a = 0f;
        var freshSeen = false;
        foreach (var layer in _layers.Values)
        {
            if (layer.Priority)
            {
                a = freshSeen ? MathF.Max(a, layer.Value) : layer.Value;
                freshSeen = true;
            }
            else if (!freshSeen)
            {
                a = MathF.Max(a, layer.Value);
            }

            layer.Priority = false;
        }

        _jawOpenValue = a;
        _jawOpenValueLerp += (_jawOpenValue - _jawOpenValueLerp) * Mathx.Clamp01(_jawOpenLerpSpeed * deltaTime);
        var jaw = _bodyReferences.JawTransform;
        if (jaw == null)
        {
            return;
        }

        // The opening goes on top of the pose the animator has just written; a jaw the animator leaves alone keeps
        // the pose it had before the last opening, so the openings never pile up.
        var current = jaw.LocalRotation;
        if (current != _lastWritten)
        {
            _pose = current;
        }

        var angle = _jawOpenRange * Mathx.Clamp01(_jawOpenValueLerp);
        jaw.LocalRotation = Quat.AngleAxis(angle, Vector3.UnitX) * _pose;
        _lastWritten = jaw.LocalRotation;
    }

    protected override void OnEnable()
    {
        if (UpdateMode == AnimatorUpdateMode.AnimatePhysics)
        {
            _fixedRoutine = StartRoutine(AfterPhysics());
        }
    }

    protected override void OnDisable()
    {
        _fixedRoutine?.Stop();
        _fixedRoutine = null;
    }

    protected override void OnLateUpdate()
    {
        if (UpdateMode == AnimatorUpdateMode.Normal)
        {
            RotateJaw(Time.DeltaTime);
        }
    }

    private AnimatorUpdateMode UpdateMode => _animatorModule._animator?.UpdateMode ?? AnimatorUpdateMode.Normal;

    private IEnumerator AfterPhysics()
    {
        while (true)
        {
            yield return Wait.PhysicsStep;
            if (IsActiveAndEnabled)
            {
                RotateJaw(Time.FixedDeltaTime);
            }
        }
    }
}
