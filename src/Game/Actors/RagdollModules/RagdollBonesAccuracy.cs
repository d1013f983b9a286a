using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>
/// Lets several writers weaken the drive of a hand's ragdoll bones: each writer restates its request, the smallest
/// one wins, and the bones' accuracy multipliers drift toward it at <see cref="_changeSpeed"/> per second.
/// </summary>
public class RagdollBonesAccuracy : Component
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _tickCall;

    public float _changeSpeed = 1f;
    public BodyPart _handLeft = new();
    public BodyPart _handRight = new();
    private Dictionary<BodyPart, Dictionary<int, float>>? _bodyParts;
    private UpdateHandle? _handle;

    [Inject]
    private RagdollModule _ragdollModule = null!;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    [Inject]
    private ActorCullingModule _actorCullingModule = null!;

    public BodyPart HandLeft => _handLeft;

    public BodyPart HandRight => _handRight;

    public void SetValue(BodyPart bodyPart, float value, int influencer)
    {
        var parts = Parts();
        if (parts.TryGetValue(bodyPart, out var requests))
        {
            requests[influencer] = value;
        }
    }

    /// <summary>Withdraws an influencer's request for the body part (the others' lowest value rules again).</summary>
    public void RemoveValue(BodyPart bodyPart, int influencer)
    {
        if (Parts().TryGetValue(bodyPart, out var requests))
        {
            requests.Remove(influencer);
        }
    }

    public void Tick(float delta)
    {
        var bonesDictionary = _ragdollModule.PlivetMixer.BonesDictionary;
        foreach (var (part, requests) in Parts())
        {
            if (requests.Count == 0)
            {
                continue;
            }

            var min = float.MaxValue;
            foreach (var value in requests.Values)
            {
                min = MathF.Min(min, value);
            }

            var a = Mathx.Clamp01(_changeSpeed * delta);
            foreach (var body in part.Bones)
            {
                if (body == null || !bonesDictionary.TryGetValue(body, out var bone))
                {
                    continue;
                }

                var m = bone.positionAccuracyMultiplier;
                m += (min - m) * a;
                bone.SetAccuracyMultiplier(m, m);
            }
        }
    }

    protected override void OnCreate()
    {
        _handle = _persistentUpdateService.CreateUpdateHandle(this);
        _handle.MakeCullable(_actorCullingModule, UpdateCullingMode.Default);
    }

    protected override void OnEnable() => _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Regular, _tickCall ??= Tick, _handle!, false);

    protected override void OnDisable() => _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Regular, _handle!);

    private Dictionary<BodyPart, Dictionary<int, float>> Parts() => _bodyParts ??= new()
    {
        [_handLeft] = new Dictionary<int, float>(),
        [_handRight] = new Dictionary<int, float>(),
    };
}
