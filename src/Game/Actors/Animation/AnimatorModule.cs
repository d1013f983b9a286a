/*
 * Stands between gameplay code and the engine's animator. OnCreate finds the animator, bakes the
 * controller's layers if none were supplied, and indexes them by ID; state queries and layer
 * resolution read those tables, while the current state is asked of the animator itself. Play and
 * cross-fade calls resolve a layer first, then skip the request if the state is already current.
 * Weight setters only store a target, which OnUpdate approaches frame by frame. Engine callbacks
 * are passed on to subscribers through the three events.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>
/// Wraps the character's animator: answers from baked tables which layer holds a state, how long it lasts and whether
/// it loops; plays and cross-fades without restarting a running state; eases layer weights toward targets; writes
/// parameters; and relays the IK pass (only while visible), the root-motion step and animation events as events.
/// </summary>
public class AnimatorModule : ActorModule, IAnimatorIKHandler, IAnimatorRootMotionHandler, IAnimationEventReceiver
{
    public Animator? _animator;
    public float _layerWeightLerpSpeed = 2f;
    public AnimatorLayerTemp[] _layers = Array.Empty<AnimatorLayerTemp>();
    public AnimatorParameterTemp[] _parameters = Array.Empty<AnimatorParameterTemp>();
    public List<string> _events = new();

    private readonly Dictionary<int, AnimatorLayerTemp> _layersDictionary = new();
    /// <summary>
    /// Hashes already warned about, so a missing state that is requested every frame logs once.
    /// </summary>
    private readonly HashSet<int> _reported = new();
    private readonly int[] _one = new int[1];
    private Transform? _root;

    [Inject]
    private ActorCullingModule _actorCullingModule = null!;

    public event Action<int>? OnAnimatorIKAction;

    public event Action<string>? OnAnimationEventAction;

    public event Action? OnAnimatorMoveAction;

    public Animator Animator => _animator!;

    /// <summary>
    /// Cached at the first read, so the choice between the animator's transform and this
    /// component's own is made once.
    /// </summary>
    public Transform Root => _root ??= (_animator != null ? _animator.Transform : Transform);

    public IReadOnlyList<AnimatorLayerTemp> Layers => _layers;

    public override void InitializeModule()
    {
    }

    public void Play(int stateHash, bool canReplaySelf = false, int layerID = -1)
    {
        // A layerID of -1 means the layer is looked up from the baked tables; any other value is
        // used as given.
        layerID = ResolveLayer(stateHash, layerID);
        if (!canReplaySelf && IsLayerState(layerID, Single(stateHash)))
        {
            return;
        }

        _animator?.Play(stateHash, layerID, 0f);
    }

    public void CrossFadeInFixedTime(int stateHash, float crossfadeDuration = 0.2f, bool canReplaySelf = false, int layerID = -1)
    {
        layerID = ResolveLayer(stateHash, layerID);
        if (!canReplaySelf && IsLayerState(layerID, Single(stateHash)))
        {
            return;
        }

        _animator?.CrossFadeInFixedTime(stateHash, crossfadeDuration, layerID);
    }

    /// <summary>The first baked layer that holds the state; 0 when none does.</summary>
    public int GetLayerByState(int stateHash)
    {
        foreach (var layer in _layers)
        {
            if (layer.StatesDictionary.ContainsKey(stateHash))
            {
                return layer.ID;
            }
        }

        return 0;
    }

    /// <summary>
    /// Subtracts the crossfade so a caller can start the next blend before the clip ends: a 1 s
    /// state with the default 0.2 gives 0.8. A state missing from the tables gives 0.
    /// </summary>
    public float GetStateDuration(int stateHash, float crossfade = 0.2f, int layerID = -1) =>
        BakedState(stateHash, layerID) is { } state ? state.Duration - crossfade : 0f;

    public bool IsStateLooping(int stateHash, int layerID = -1) => BakedState(stateHash, layerID)?.IsLooping ?? false;

    /// <summary>Whether any of the states is current on the layer that holds it (during a transition, the state being left).</summary>
    public bool IsState(params int[] stateHashes)
    {
        if (_animator == null)
        {
            return false;
        }

        foreach (var hash in stateHashes)
        {
            var info = _animator.GetCurrentAnimatorStateInfo(GetLayerByState(hash));
            // Either form of hash matches here, the full path or the short name.
            if (info.IsValid && (info.FullPathHash == hash || info.ShortNameHash == hash))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>As <see cref="IsState"/>: each hash is tested on the layer that holds it.</summary>
    public bool IsLayerState(int layerID, int[] stateHashes) => IsState(stateHashes);

    public void SetLayerWeight(int layerID, float value)
    {
        // Stores only the target; the animator sees the change gradually through LerpLayerWeights.
        // An ID without a baked layer is ignored.
        if (_layersDictionary.TryGetValue(layerID, out var layer))
        {
            layer.WeightTarget = value;
        }
    }

    public void SetValue<T>(int hash, T value)
    {
        if (_animator == null)
        {
            return;
        }

        // Type tests on T are resolved when the method is compiled for T, so no value is boxed.
        if (typeof(T) == typeof(bool))
        {
            // Unsafe.As reinterprets the bits without converting, so each call is valid only under
            // its matching type test. A T other than bool, float or int writes nothing.
            _animator.SetBool(hash, Unsafe.As<T, bool>(ref value));
        }
        else if (typeof(T) == typeof(float))
        {
            _animator.SetFloat(hash, Unsafe.As<T, float>(ref value));
        }
        else if (typeof(T) == typeof(int))
        {
            _animator.SetInt(hash, Unsafe.As<T, int>(ref value));
        }
    }

    public void SetTrigger(int hash) => _animator?.SetTrigger(hash);

    public IEnumerator WaitUntilLayerState(int layerID, int[] stateHashes)
    {
        // Waits in two phases, first for one of the states to become current, then for none of
        // them to be. Without the first loop the wait would end at once when called before the
        // state is entered.
        while (!IsState(stateHashes))
        {
            yield return null;
        }

        while (IsState(stateHashes))
        {
            yield return null;
        }
    }

    public IEnumerator WaitUntilState(int[] stateHashes)
    {
        foreach (var _ in stateHashes)
        {
            yield return WaitUntilLayerState(0, stateHashes);
        }
    }

    public void OnAnimatorIK(int layerIndex)
    {
        // Subscribers get no IK callback while the actor is culled, so poses they impose in that
        // pass are not refreshed until it is visible again.
        if (_actorCullingModule.IsVisible)
        {
            OnAnimatorIKAction?.Invoke(layerIndex);
        }
    }

    public void OnAnimatorMove(Animator animator) => OnAnimatorMoveAction?.Invoke();

    /// <summary>
    /// An event whose function is named OnAnimationEvent carries its real name in the string
    /// parameter; other events are relayed under their function name.
    /// </summary>
    public void OnAnimationEvent(AnimationEvent animationEvent) =>
        OnAnimationEventAction?.Invoke(animationEvent.FunctionName == nameof(OnAnimationEvent) ? animationEvent.StringParameter : animationEvent.FunctionName);

    /// <summary>Eases every baked layer's applied weight toward its target and writes it to the animator.</summary>
    public void LerpLayerWeights(float deltaTime)
    {
        // The clamp stops a long frame from overshooting. At speed 2 and a 0.1 s frame t is 0.2,
        // so a weight going from 0 to 1 reaches 0.2, then 0.36.
        var t = Math.Clamp(deltaTime * _layerWeightLerpSpeed, 0f, 1f);
        foreach (var layer in _layers)
        {
            layer.WeightLerp += (layer.WeightTarget - layer.WeightLerp) * t;
            _animator?.SetLayerWeight(layer.ID, layer.WeightLerp);
        }
    }

    protected override void OnCreate()
    {
        _animator ??= GetComponent<Animator>();
        if (_animator == null)
        {
            Log.Error($"[AnimatorModule] {Name} has no animator; it plays nothing.");
            return;
        }

        _animator.LogWarnings = false;
        // Layers already filled in are kept, and the controller is then not baked.
        if (_layers.Length == 0 && _animator.Controller?.BaseController is AnimatorController controller)
        {
            _layers = AnimatorLayerTemp.Bake(controller);
            _parameters = controller.Parameters.Select(p => new AnimatorParameterTemp(p.Name)).ToArray();
        }

        foreach (var layer in _layers)
        {
            // Indexing runs for supplied and baked layers alike, because SetLayerWeight and
            // BakedState find layers only through this dictionary.
            _layersDictionary[layer.ID] = layer;
        }
    }

    protected override void OnUpdate() => LerpLayerWeights(Time.DeltaTime);

    private int ResolveLayer(int stateHash, int layerID)
    {
        if (layerID != -1)
        {
            return layerID;
        }

        var layer = GetLayerByState(stateHash);
        // Layer 0 can mean found there or found nowhere, so the first layer is checked again
        // before warning. Adding to _reported comes last, so only missing hashes are recorded.
        if (layer == 0 && !(_layers.Length > 0 && _layers[0].StatesDictionary.ContainsKey(stateHash)) && _reported.Add(stateHash))
        {
            Log.Warning($"[AnimatorModule] {Name}: the animator controller has no state with hash {stateHash}.");
        }

        return layer;
    }

    private AnimatorStateTemp? BakedState(int stateHash, int layerID)
    {
        // An explicit layer is searched alone: a state that sits on another layer gives null.
        layerID = layerID == -1 ? GetLayerByState(stateHash) : layerID;
        return _layersDictionary.TryGetValue(layerID, out var layer) && layer.StatesDictionary.TryGetValue(stateHash, out var state) ? state : null;
    }

    private int[] Single(int hash)
    {
        // Reuses one array to avoid allocating per call. The next call overwrites it, so the
        // result must be read at once and not kept.
        _one[0] = hash;
        return _one;
    }
}
