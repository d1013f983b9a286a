using System.Collections;
using System.Numerics;

namespace Zoo.Engine;

/// <summary>
/// Base of everything attached to a <see cref="SceneObject"/>. Override only the steps a component needs:
/// the host calls a per-frame step only on types that override it.
/// </summary>
/// <remarks>
/// Life of a component: injection, then <see cref="OnCreate"/> once when its object is first active in the
/// hierarchy (even while the component is disabled); <see cref="OnEnable"/>/<see cref="OnDisable"/> whenever it
/// becomes enabled-and-active or stops being so; <see cref="OnStart"/> once before its first per-frame step;
/// then the per-physics-step, per-frame and after-all-frame-updates steps; <see cref="OnDestroy"/> at the end of
/// the frame in which it (or its object) was destroyed, if it was ever created.
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;

    internal ComponentTypeInfo TypeInfo = null!;
    internal long Sequence;
    internal ComponentState State;
    internal List<Routine>? Routines;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public GameHost Host => SceneObject.Host;

    public GameTime Time => SceneObject.Host.Time;

    /// <summary>The random source of this component's game (<see cref="GameRandom.Of"/>).</summary>
    public RandomSource Random => SceneObject.Host.Random;

    /// <summary>Unique per run; used as the influencer id of writers that share one value.</summary>
    public int InstanceId { get; internal set; }

    public bool IsDestroyed => (State & ComponentState.Destroyed) != 0;

    /// <summary>True once the creation step has run.</summary>
    public bool IsCreated => (State & ComponentState.Created) != 0;

    /// <summary>Enabled flag of the component itself; it runs only while also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneObject?.Host.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => (State & ComponentState.Enabled) != 0;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a step-wise routine owned by this component. Its first stretch runs at once.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine and stores its handle in <paramref name="handle"/> (pass the field that keeps it) before
    /// the routine's first stretch runs.
    /// </summary>
    public void StartRoutine(IEnumerator routine, out RoutineHandle handle) => Host.Routines.Start(this, routine, out handle);

    public void StopRoutine(RoutineHandle handle) => handle.Stop();

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Host.Lifecycle.DestroyComponent(this, immediate: false);

    /// <summary>Called once, right after the component is attached, before injection; for engine-level companions.</summary>
    protected internal virtual void OnAttached()
    {
    }

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnFixedUpdate()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    public override string ToString() => SceneObject == null ? GetType().Name : $"{SceneObject.Name} ({GetType().Name})";
}
