using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>
/// Chooses, at random intervals, the nearest eye target of the kinds the character cares about (with the candidates
/// its feeders offer) and hands it to the eyes and the head aim. States force a look, restrict the character to the
/// player, or ask which target of given kinds is nearest.
/// </summary>
public class AttentionModule : ActorModule
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _tickCall;

    public float _attentionPeriodMin = 1f;
    public float _attentionPeriodMax = 5f;
    public float _attentionPeriodMultiplier = 3f;
    public float _attentionPeriodMultiplierCoef;
    public BitFlags _mainEyeTargeTypes = new(0, false);

    private float _attentionTimer;
    private readonly List<EyeTarget> _targets = new();
    private readonly Dictionary<object, List<EyeTarget>> _additionalTargets = new();
    private EyeTarget? _currentTarget;
    private bool _onlyPlayer;
    private EyeTarget? _selfEyeTarget;
    private UpdateHandle? _updateHandle;

    [Inject]
    private HeadIKModule _headIKModule = null!;

    [Inject]
    private EyesModule? _eyesModule = null;

    [Inject]
    private EyeTargets _eyeTargets = null!;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private ActorBase _actorBase = null!;

    public EyeTarget? CurrentTarget => _currentTarget;

    /// <summary>The character's own eye target (never chosen for it).</summary>
    public EyeTarget? SelfEyeTarget => _selfEyeTarget;

    public float AttentionTimer => _attentionTimer;

    /// <summary>While set, only the main kinds count; setting it makes the next tick choose anew.</summary>
    public bool OnlyPlayer
    {
        get => _onlyPlayer;
        set
        {
            _onlyPlayer = value;
            if (value)
            {
                _attentionTimer = -1f;
            }
        }
    }

    public override void InitializeModule()
    {
    }

    public void SetTarget(EyeTarget? eyeTarget)
    {
        if (eyeTarget == null)
        {
            if (_eyesModule != null)
            {
                _eyesModule.Target = null;
                _eyesModule.TargetLocalOffset = Vector3.Zero;
            }

            _headIKModule.Target = null;
            _currentTarget = null;
            return;
        }

        if (_eyesModule != null)
        {
            _eyesModule.Target = eyeTarget.Transform;
            _eyesModule.TargetLocalOffset = eyeTarget.RandomOffset;
        }

        _headIKModule.Target = eyeTarget.Transform;
        _currentTarget = eyeTarget;
    }

    /// <summary>Looks at the target for <paramref name="duration"/> seconds, or a random attention period when negative.</summary>
    public void ForceLookAt(EyeTarget? target, float duration)
    {
        SetTarget(target);
        _attentionTimer = duration < 0f ? Random.Range(_attentionPeriodMin, _attentionPeriodMax) : duration;
    }

    public bool IsLookingAtType(BitFlags eyeTargetTypes) =>
        _currentTarget != null && eyeTargetTypes.HasFlagByIndex((int)_currentTarget.EyeTargetType);

    /// <summary>
    /// The current target when it is of the kinds, else the nearest registered target of the kinds (never the
    /// character's own), made current when <paramref name="changeTarget"/> is set.
    /// </summary>
    public bool GetCurrentTargetOrNearestByType(BitFlags eyeTargetTypes, out EyeTarget? eyeTarget, bool changeTarget)
    {
        if (IsLookingAtType(eyeTargetTypes))
        {
            eyeTarget = _currentTarget;
            return true;
        }

        _eyeTargets.GetEyeTargetsByTypes(out var candidates, eyeTargetTypes);
        if (_selfEyeTarget != null)
        {
            candidates.Remove(_selfEyeTarget);
        }

        if (candidates.Count == 0)
        {
            eyeTarget = null;
            return false;
        }

        GetNearest(candidates, HeadPosition, out eyeTarget);
        if (changeTarget)
        {
            SetTarget(eyeTarget);
        }

        return true;
    }

    public List<EyeTarget> GetAdditionalTargets(object influencer)
    {
        if (!_additionalTargets.TryGetValue(influencer, out var list))
        {
            _additionalTargets[influencer] = list = new List<EyeTarget>();
        }

        return list;
    }

    public void AddAdditionalTargetsRange(object influencer, List<EyeTarget> eyeTargets) => GetAdditionalTargets(influencer).AddRange(eyeTargets);

    public void AddAdditionalTargets(object influencer, EyeTarget eyeTarget)
    {
        var list = GetAdditionalTargets(influencer);
        if (!list.Contains(eyeTarget))
        {
            list.Add(eyeTarget);
        }
    }

    public void RemoveAdditionalTargets(object influencer, EyeTarget eyeTarget)
    {
        if (_additionalTargets.TryGetValue(influencer, out var list))
        {
            list.Remove(eyeTarget);
        }
    }

    public void ClearTargets() => _additionalTargets.Clear();

    /// <summary>Counts down, and when the time is up chooses the nearest candidate anew.</summary>
    public void Tick(float deltaTick)
    {
        _attentionPeriodMultiplierCoef = 0f;
        if (_attentionTimer > 0f)
        {
            if (_currentTarget == null || _currentTarget.IsDestroyed || !_currentTarget.SceneObject.ActiveInHierarchy)
            {
                _attentionTimer = 0f;
            }

            _attentionTimer -= deltaTick * (1f + (_attentionPeriodMultiplier - 1f) * Mathx.Clamp01(_attentionPeriodMultiplierCoef));
            return;
        }

        _eyeTargets.FillByTypes(_targets, ref _mainEyeTargeTypes);
        if (_selfEyeTarget != null)
        {
            _targets.Remove(_selfEyeTarget);
        }

        if (!_onlyPlayer)
        {
            foreach (var list in _additionalTargets.Values)
            {
                foreach (var target in list)
                {
                    // The feeders already leave the character's own target out; a caller's list may not.
                    if (target != null && target != _selfEyeTarget && !target.IsDestroyed && target.SceneObject.ActiveInHierarchy
                        && !_targets.Contains(target))
                    {
                        _targets.Add(target);
                    }
                }
            }
        }

        if (GetNearest(_targets, HeadPosition, out var nearest))
        {
            SetTarget(nearest);
        }

        _attentionTimer = Random.Range(_attentionPeriodMin, _attentionPeriodMax);
    }

    protected override void OnCreate()
    {
        _updateHandle = _persistentUpdateService.CreateUpdateHandle(this);
        _selfEyeTarget = _actorBase.SceneObject.GetComponentInChildren<EyeTarget>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        _attentionTimer = 0f;
        _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Regular, _tickCall ??= Tick, _updateHandle!, false);
    }

    protected override void OnDisable()
    {
        SetTarget(null);
        _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Regular, _updateHandle!);
    }

    private Vector3 HeadPosition => (_bodyReferences.HeadArmatureTransform ?? Transform).Position;

    // Distance divided by weight; of equal scores the earlier candidate wins, and a zero weight never wins.
    private static bool GetNearest(List<EyeTarget>? list, Vector3 point, out EyeTarget? eyeTarget)
    {
        eyeTarget = null;
        if (list == null || list.Count == 0)
        {
            return false;
        }

        var best = float.MaxValue;
        foreach (var candidate in list)
        {
            var score = Vector3.Distance(candidate.Transform.Position, point) / candidate.Weight;
            if (score < best)
            {
                best = score;
                eyeTarget = candidate;
            }
        }

        return true;
    }
}
