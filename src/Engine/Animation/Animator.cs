using System.Numerics;
using Zoo.Engine.Animation.Rigging;

namespace Zoo.Engine.Animation;

/// <summary>
/// Plays a controller on the skeleton below its object. Each evaluation (in the frame's animation phase, or in every
/// physics step before the simulation in <see cref="AnimatorUpdateMode.AnimatePhysics"/>) runs, in order: the layers' state
/// machines (transitions, times, state behaviours), the blended pose written to the bones, animation events,
/// root motion offered to <see cref="IAnimatorRootMotionHandler"/> components (never applied here), one IK pass per
/// layer that asks for it (<see cref="IAnimatorIKHandler"/>), then the rig constraints of a
/// <see cref="RigBuilder"/> on the same object.
/// Bad input never throws and never writes a non-finite value to a bone: unknown states and parameters, non-finite
/// values, clips without length and degenerate IK goals are logged once each and the last valid pose holds.
/// </summary>
public sealed partial class Animator : Component, IMotionContext
{
    private readonly HashSet<string> _logged = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new();
    private readonly List<int> _slotBone = new();
    private readonly PoseBuffer _finalPose = new();
    private readonly List<StateMachineBehaviour> _allBehaviours = new();
    private readonly Dictionary<AnimatorState, StateMachineBehaviour[]> _behaviours = new();
    private readonly List<int> _mirrorSlot = new();
    private readonly PoseBuffer _mirrorPose = new();
    private int[] _boneSlot = Array.Empty<int>();
    private RuntimeAnimatorController? _controller;
    private AnimatorController? _bound;
    private int _boundVersion = -1;
    private Skeleton? _skeleton;
    private Avatar? _avatar;
    private LayerRuntime[] _layers = Array.Empty<LayerRuntime>();
    private float _speed = 1f;
    private Vector3 _rootLocalDelta;
    private float _rootYawDelta;

    /// <summary>The controller played; assigning an override of the bound controller keeps the running states.</summary>
    public RuntimeAnimatorController? Controller
    {
        get => _controller;
        set
        {
            var keep = value != null && _bound != null && value.BaseController == _bound && _boundVersion == _bound.Version;
            _controller = value;
            if (!keep)
            {
                _bound = null;
                _boundVersion = -1;
            }
        }
    }

    /// <summary>The humanoid bone names; <see cref="Avatar.Default"/> unless set (setting it rebinds).</summary>
    public Avatar Avatar
    {
        get => _avatar ?? Avatar.Default;
        set
        {
            _avatar = value;
            _skeleton = null;
            _bound = null;
        }
    }

    /// <summary>The bones below the object, built on first use.</summary>
    public Skeleton Skeleton => _skeleton ??= new Skeleton(Transform, Avatar);

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>Whether a renderer of the character is seen; the culling mode decides what stops while it is not.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>Playback speed of every layer (non-finite or negative values are refused).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Warn("speed", $"speed {value} refused");
                return;
            }

            _speed = value;
        }
    }

    public bool FireEvents { get; set; } = true;

    /// <summary>Whether the animator logs its warnings (each cause still only once).</summary>
    public bool LogWarnings { get; set; } = true;

    /// <summary>True once a controller is bound to the skeleton.</summary>
    public bool IsInitialized => _bound != null;

    public int LayerCount => EnsureBound() ? _layers.Length : 0;

    /// <summary>Root displacement of the last evaluation, world space.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>Root turn of the last evaluation, world space (about world up).</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Where the root would be with the last evaluation's root motion applied.</summary>
    public Vector3 RootPosition { get; private set; }

    public Quaternion RootRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Root velocity of the last evaluation (metres per second).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Root turn rate of the last evaluation (radians per second about world up).</summary>
    public Vector3 AngularVelocity { get; private set; }

    /// <summary>Seconds advanced by the last evaluation.</summary>
    public float LastDeltaTime { get; private set; }

    /// <summary>
    /// A stable 32-bit hash of a name: FNV-1a over the name's UTF-8 bytes (offset basis 2166136261, prime 16777619),
    /// read as a signed int. The same name always gives the same value, on every run and machine.
    /// </summary>
    public static int StringToHash(string? name)
    {
        unchecked
        {
            var hash = 2166136261u;
            if (name == null)
            {
                return (int)hash;
            }

            Span<byte> bytes = stackalloc byte[4];
            foreach (var rune in name.EnumerateRunes())
            {
                var count = rune.EncodeToUtf8(bytes);
                for (var i = 0; i < count; i++)
                {
                    hash ^= bytes[i];
                    hash *= 16777619u;
                }
            }

            return (int)hash;
        }
    }

    public Transform? GetBoneTransform(HumanBone bone) => Skeleton.GetBone(bone);

    /// <summary>Rebuilds the skeleton from the bones now below the object (their pose becomes the rest pose) and rebinds.</summary>
    public void Rebind()
    {
        _skeleton?.ResetToRestPose();
        _skeleton = null;
        _bound = null;
        _boundVersion = -1;
        EnsureBound();
    }

    /// <summary>Advances and evaluates the animator by a time now, whatever its update mode (for tools and tests).</summary>
    public void Update(float deltaTime) => Evaluate(deltaTime);

    /// <summary>The behaviours of type T this animator made for its controller's states.</summary>
    public void GetBehaviours<T>(List<T> results)
        where T : StateMachineBehaviour
    {
        results.Clear();
        EnsureBound();
        foreach (var behaviour in _allBehaviours)
        {
            if (behaviour is T typed)
            {
                results.Add(typed);
            }
        }
    }

    public T? GetBehaviour<T>()
        where T : StateMachineBehaviour
    {
        EnsureBound();
        foreach (var behaviour in _allBehaviours)
        {
            if (behaviour is T typed)
            {
                return typed;
            }
        }

        return null;
    }

    protected internal override void OnEnable() => AnimationSystem.Of(Host).Add(this);

    protected internal override void OnDisable() => AnimationSystem.Of(Host).Remove(this);

    internal void Evaluate(float deltaTime)
    {
        if (!EnsureBound())
        {
            return;
        }

        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            Warn("delta", $"time step {deltaTime} refused");
            deltaTime = 0f;
        }

        deltaTime *= _speed;
        LastDeltaTime = deltaTime;
        if (!IsVisible && CullingMode == AnimatorCullingMode.CullCompletely)
        {
            SetRootMotion(Vector3.Zero, 0f, deltaTime);
            return;
        }

        var culled = !IsVisible && CullingMode == AnimatorCullingMode.CullUpdateTransforms;
        _rootLocalDelta = Vector3.Zero;
        _rootYawDelta = 0f;
        _pendingEvents.Clear();
        for (var i = 0; i < _layers.Length; i++)
        {
            StepLayer(_layers[i], deltaTime);
        }

        if (!culled)
        {
            SamplePose();
            WritePose();
        }

        DispatchEvents();
        SetRootMotion(_rootLocalDelta, _rootYawDelta, deltaTime);
        RelayRootMotion();
        if (!culled)
        {
            RunIKPasses();
            var rigs = GetComponent<RigBuilder>();
            if (rigs != null && rigs.IsActiveAndEnabled)
            {
                rigs.Evaluate();
            }
        }

        UpdateBehaviours();
    }

    /// <summary>
    /// Binds the controller to the bones now instead of on first use (a pooled character binds when it is built, so its
    /// first spawn makes no garbage). False without a controller.
    /// </summary>
    public bool BindNow() => EnsureBound();

    private bool EnsureBound()
    {
        var controller = _controller?.BaseController;
        if (controller == null)
        {
            return false;
        }

        if (_bound == controller && _boundVersion == controller.Version)
        {
            return true;
        }

        Bind(controller);
        return true;
    }

    private void Bind(AnimatorController controller)
    {
        var previous = _layers;
        _bound = controller;
        _boundVersion = controller.Version;
        var skeleton = Skeleton;
        _bindings.Clear();
        _slotBone.Clear();
        _mirrorSlot.Clear();
        _boneSlot = new int[skeleton.BoneCount];
        Array.Fill(_boneSlot, -1);
        _layers = new LayerRuntime[controller.Layers.Count];
        for (var i = 0; i < _layers.Length; i++)
        {
            var layer = controller.Layers[i];
            var runtime = new LayerRuntime(layer, i);
            if (i < previous.Length && previous[i].Layer == layer)
            {
                runtime.Weight = previous[i].Weight;
            }

            if (layer.DefaultState != null)
            {
                runtime.Current = new StatePlayback(layer.DefaultState, 0.0);
            }

            _layers[i] = runtime;
        }

        BindParameters(controller);
        _allBehaviours.Clear();
        _behaviours.Clear();
        foreach (var layer in controller.Layers)
        {
            foreach (var state in layer.States)
            {
                var factories = state.BehaviourFactories;
                if (factories.Count == 0)
                {
                    continue;
                }

                var instances = new StateMachineBehaviour[factories.Count];
                for (var i = 0; i < factories.Count; i++)
                {
                    instances[i] = factories[i]();
                    instances[i].State = state;
                    _allBehaviours.Add(instances[i]);
                }

                _behaviours[state] = instances;
            }
        }

        foreach (var clip in controller.OriginalClips)
        {
            var resolved = Resolve(clip);
            Bind(resolved);
            PrepareEventMethods(resolved);
        }

        CaptureLookDirections();
        RootPosition = Transform.Position;
        RootRotation = Transform.Rotation;
    }

    private void ResizeBuffers()
    {
        var count = _slotBone.Count;
        _finalPose.Resize(count);
        _mirrorPose.Resize(count);
        foreach (var layer in _layers)
        {
            layer.Pose.Resize(count);
            layer.Snapshot.Resize(count);
            var mask = layer.Layer.Mask;
            if (mask == null)
            {
                continue;
            }

            var old = layer.Mask ?? Array.Empty<bool>();
            var flags = new bool[count];
            Array.Copy(old, flags, Math.Min(old.Length, count));
            for (var s = old.Length; s < count; s++)
            {
                flags[s] = mask.Includes(Skeleton.GetBone(_slotBone[s]), Transform);
            }

            layer.Mask = flags;
        }
    }

    AnimationClip IMotionContext.Resolve(AnimationClip clip) => Resolve(clip);

    // Looks up the methods that the clip's events name on every component of the object now. A type's first lookup
    // reads its members by reflection (tens of kilobytes of garbage), which the first event after a component is
    // switched on (a state's own module) would otherwise make mid-game.
    private void PrepareEventMethods(AnimationClip clip)
    {
        var events = clip.Events;
        var components = SceneObject.Components;
        for (var e = 0; e < events.Count; e++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not IAnimationEventReceiver)
                {
                    AnimationEventMethod.Find(components[i].GetType(), events[e].FunctionName);
                }
            }
        }
    }

    private AnimationClip Resolve(AnimationClip clip) => _controller == null ? clip : _controller.Resolve(clip);

    ClipBinding IMotionContext.Bind(AnimationClip clip) => Bind(clip);

    private ClipBinding Bind(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var binding))
        {
            return binding;
        }

        var skeleton = Skeleton;
        var bones = clip.Bones;
        var slots = new int[bones.Count];
        var grew = false;
        for (var i = 0; i < bones.Count; i++)
        {
            var bone = skeleton.IndexOf(bones[i].Bone);
            if (bone < 0)
            {
                slots[i] = -1;
                continue;
            }

            grew |= _boneSlot[bone] < 0;
            slots[i] = SlotOf(bone);
        }

        binding = new ClipBinding(slots);
        _bindings[clip] = binding;
        if (grew)
        {
            ResizeBuffers();
        }

        return binding;
    }

    /// <summary>The pose slot of a bone, made on first use together with the slot of its mirror bone.</summary>
    private int SlotOf(int bone)
    {
        if (_boneSlot[bone] >= 0)
        {
            return _boneSlot[bone];
        }

        var slot = _slotBone.Count;
        _boneSlot[bone] = slot;
        _slotBone.Add(bone);
        _mirrorSlot.Add(slot);
        var name = Skeleton.GetBone(bone).SceneObject.Name;
        var mirrorName = name.StartsWith("Left", StringComparison.Ordinal) ? "Right" + name[4..]
            : name.StartsWith("Right", StringComparison.Ordinal) ? "Left" + name[5..]
            : null;
        var mirror = mirrorName == null ? -1 : Skeleton.IndexOf(mirrorName);
        if (mirror >= 0 && mirror != bone)
        {
            var other = SlotOf(mirror);
            _mirrorSlot[slot] = other;
            _mirrorSlot[other] = slot;
        }

        return slot;
    }

    private bool IsMirrored(AnimatorState state) => state.Mirror != (state.MirrorParameter != null && MirrorBool(state.MirrorParameter));

    private bool MirrorBool(string parameter)
    {
        var index = _bound!.GetParameterIndex(StringToHash(parameter));
        return index >= 0 && _bools[index];
    }

    void IMotionContext.ReportClip(AnimationClip clip, string problem) => Warn("clip:" + clip.Name + problem, $"clip '{clip.Name}' {problem}");

    private void SamplePose()
    {
        for (var i = 0; i < _layers.Length; i++)
        {
            var layer = _layers[i];
            var weight = i == 0 ? 1f : layer.Weight;
            var pose = layer.Pose;
            if (i > 0 && weight <= 0f)
            {
                continue;
            }

            pose.Clear();
            if (layer.Current != null || layer.Next != null)
            {
                var t = layer.TransitionProgress;
                if (layer.Next != null)
                {
                    if (layer.UseSnapshot)
                    {
                        pose.AddPose(layer.Snapshot, 1f - t);
                    }
                    else if (layer.Current != null)
                    {
                        SampleState(layer.Current, 1f - t, pose);
                    }

                    SampleState(layer.Next, t, pose);
                }
                else
                {
                    SampleState(layer.Current!, 1f, pose);
                }

                pose.Normalize();
            }

            if (pose.Count != _finalPose.Count)
            {
                // A clip bound during sampling added slots: bring every buffer to the new size.
                ResizeBuffers();
            }

            if (i == 0)
            {
                _finalPose.CopyFrom(pose);
            }
            else if (layer.Layer.BlendingMode == AnimatorLayerBlendingMode.Additive)
            {
                _finalPose.Additive(pose, weight, layer.Mask);
            }
            else
            {
                _finalPose.Override(pose, weight, layer.Mask);
            }
        }
    }

    private void SampleState(StatePlayback playback, float weight, PoseBuffer pose)
    {
        if (weight <= 0f)
        {
            return;
        }

        var motion = playback.State.Motion;
        if (motion == null)
        {
            Warn("motion:" + playback.State.FullPathHash, $"state '{playback.State}' has no clip; the pose holds");
            return;
        }

        if (!IsMirrored(playback.State))
        {
            motion.Sample(this, playback.NormalizedTime, weight, pose);
            return;
        }

        var mirrored = _mirrorPose;
        mirrored.Clear();
        motion.Sample(this, playback.NormalizedTime, 1f, mirrored);
        mirrored.Normalize();
        if (mirrored.Count != pose.Count)
        {
            ResizeBuffers();
        }

        for (var s = 0; s < mirrored.Count; s++)
        {
            var target = _mirrorSlot[s];
            if (mirrored.RotationWeight[s] > 0f)
            {
                var r = mirrored.Rotation[s];
                pose.AddRotation(target, new Quaternion(r.X, -r.Y, -r.Z, r.W), weight);
            }

            if (mirrored.PositionWeight[s] > 0f)
            {
                var p = mirrored.Position[s];
                pose.AddPosition(target, new Vector3(-p.X, p.Y, p.Z), weight);
            }

            if (mirrored.ScaleWeight[s] > 0f)
            {
                pose.AddScale(target, mirrored.Scale[s], weight);
            }
        }
    }

    private void WritePose()
    {
        var skeleton = Skeleton;
        var pose = _finalPose;
        for (var s = 0; s < pose.Count; s++)
        {
            var boneIndex = _slotBone[s];
            var bone = skeleton.GetBone(boneIndex);
            if (pose.RotationWeight[s] > 0f)
            {
                var rotation = skeleton.GetRestRotation(boneIndex) * PoseBuffer.ToQuaternion(pose.Rotation[s]);
                if (IsFinite(rotation) && rotation.LengthSquared() > 1e-12f)
                {
                    bone.LocalRotation = rotation;
                }
                else
                {
                    Warn("pose:" + boneIndex, $"non-finite rotation for bone '{bone.SceneObject.Name}'; its last pose holds");
                }
            }

            if (pose.PositionWeight[s] > 0f)
            {
                var position = skeleton.GetRestPosition(boneIndex) + pose.Position[s];
                if (Vec3.IsFinite(position))
                {
                    bone.LocalPosition = position;
                }
                else
                {
                    Warn("pose:" + boneIndex, $"non-finite position for bone '{bone.SceneObject.Name}'; its last pose holds");
                }
            }

            if (pose.ScaleWeight[s] > 0f)
            {
                var scale = skeleton.GetRestScale(boneIndex) * pose.Scale[s];
                if (Vec3.IsFinite(scale))
                {
                    bone.LocalScale = scale;
                }
                else
                {
                    Warn("pose:" + boneIndex, $"non-finite scale for bone '{bone.SceneObject.Name}'; its last pose holds");
                }
            }
        }
    }

    private void SetRootMotion(Vector3 localDelta, float yawDegrees, float deltaTime)
    {
        if (!Vec3.IsFinite(localDelta) || !float.IsFinite(yawDegrees))
        {
            Warn("root", "non-finite root motion dropped");
            localDelta = Vector3.Zero;
            yawDegrees = 0f;
        }

        var rotation = Transform.Rotation;
        var halfTurn = Quat.AngleAxis(yawDegrees * 0.5f, Vector3.UnitY);
        DeltaPosition = Vector3.Transform(localDelta, rotation * halfTurn);
        DeltaRotation = Quat.AngleAxis(yawDegrees, Vector3.UnitY);
        RootPosition = Transform.Position + DeltaPosition;
        RootRotation = Quaternion.Normalize(DeltaRotation * rotation);
        Velocity = deltaTime > 0f ? DeltaPosition / deltaTime : Vector3.Zero;
        AngularVelocity = deltaTime > 0f ? new Vector3(0f, yawDegrees * Mathx.Deg2Rad / deltaTime, 0f) : Vector3.Zero;
    }

    private void RelayRootMotion()
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IAnimatorRootMotionHandler handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    handler.OnAnimatorMove(this);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Animator '{Name}': root-motion handler {components[i].GetType().Name}");
                }
            }
        }
    }

    private void Warn(string key, string message)
    {
        if (LogWarnings && _logged.Add(key))
        {
            Log.Warning($"Animator '{(SceneObject == null ? "?" : Name)}': {message}.");
        }
    }

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
