/*
 * Registers Tick with the update service for the time the module is enabled and lets it run the
 * lip-sync component. OnCreate makes the update handle and ties it to the culling module; OnEnable
 * and OnDisable both rely on that handle, so it must exist first.
 */
using GeneralTools;
using Veltrane.Actors;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;

/// <summary>Steps the character's lip-sync analysis once per rendered frame, only while the character is visible.</summary>
public class LipSyncModule : ActorModule
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _tickCall;

    public LipSync? _lipSync;

    private UpdateHandle? _handle;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    [Inject]
    private ActorCullingModule _actorCullingModule = null!;

    public LipSync? LipSync => _lipSync;

    public override void InitializeModule()
    {
    }

    /// <summary>
    /// The analysis is given no time step, so deltaTime goes unused; without a component the tick
    /// does nothing.
    /// </summary>
    public void Tick(float deltaTime) => _lipSync?.Process();

    protected override void OnCreate()
    {
        if (_lipSync == null)
        {
            Zoo.Engine.Log.Error($"[LipSyncModule] {Name}: no lip-sync component is authored; the mouth will not follow the voice.");
        }

        _handle = _persistentUpdateService.CreateUpdateHandle(this);
        _handle.MakeCullable(_actorCullingModule, UpdateCullingMode.Default);
    }

    protected override void OnEnable() => _persistentUpdateService.RegisterUpdate(PersistentUpdateType.BeforeRender, _tickCall ??= Tick, _handle!, false);

    /// <summary>
    /// Removal needs the same update type and handle as the registration.
    /// </summary>
    protected override void OnDisable() => _persistentUpdateService.RemoveUpdate(PersistentUpdateType.BeforeRender, _handle!);
}
