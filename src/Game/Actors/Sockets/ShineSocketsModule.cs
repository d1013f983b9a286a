/*
 * Follows the items in two belt and two hand sockets and switches their outlines on and off from a
 * regular update. Socket events fill and empty one outline and item pair per socket; Tick then
 * reads the pairs and compares each with the character's state, the item's attachment and the
 * culling result. OnCreate must run before OnEnable, because the update is registered and removed
 * through the handle made there. The pairs change only through the socket handlers, which are
 * subscribed between enable and disable.
 */
using GeneralTools;
using Effects;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>
/// Makes the items in a character's hands and belt shine while it stands at the cage in a state where the player
/// can take them (interacting, giving, eating, taking) and is seen.
/// </summary>
public class ShineSocketsModule : ActorModule
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _tickCall;

    /// <summary>
    /// Only membership counts here, not order: Tick looks the current state up in this list.
    /// </summary>
    private static readonly ActorStates[] NearCageStates = { ActorStates.Interact, ActorStates.GivePickup, ActorStates.Eat, ActorStates.TakePickup };

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private ActorCullingModule _actorCullingModule = null!;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    [Inject]
    private StateMachineModule _stateMachineModule = null!;

    [Inject]
    private ShineManager _shineManager = null!;

    /// <summary>
    /// Identifies this module's update to the service, so the same handle must be used to register
    /// and to remove it.
    /// </summary>
    private UpdateHandle? _handle;
    /// <summary>
    /// Each outline is stored and cleared together with its item; a null outline means there is
    /// nothing to light for that socket.
    /// </summary>
    private ShineOutlineRenderer? _currentLeftBeltOutline;
    private Socketable? _currentLeftBeltSocket;
    private ShineOutlineRenderer? _currentRightBeltOutline;
    private Socketable? _currentRightBeltSocket;
    private ShineOutlineRenderer? _currentLeftHandOutline;
    private Socketable? _currentLeftHandSocket;
    private ShineOutlineRenderer? _currentRightHandOutline;
    private Socketable? _currentRightHandSocket;
    /// <summary>
    /// Holds the exact delegates that were subscribed, since a newly written lambda would not match
    /// on removal and the old handler would stay attached.
    /// </summary>
    private readonly List<(SocketBase, Action<Socketable, bool>, Action<Socketable>)> _handlers = new();

    public override void InitializeModule()
    {
    }

    public void Tick(float deltaTime)
    {
        // IndexOf gives -1 for a state outside the list. Eat, for example, sits at index 2, so
        // near is true. The result is worked out once and shared by all four sockets.
        var near = Array.IndexOf(NearCageStates, _stateMachineModule.CurrentStateID) >= 0;
        Update(_currentRightBeltOutline, _currentRightBeltSocket, near);
        Update(_currentLeftBeltOutline, _currentLeftBeltSocket, near);
        Update(_currentLeftHandOutline, _currentLeftHandSocket, near);
        Update(_currentRightHandOutline, _currentRightHandSocket, near);
    }

    protected override void OnCreate() => _handle = _persistentUpdateService.CreateUpdateHandle(this);

    protected override void OnEnable()
    {
        _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Regular, _tickCall ??= Tick, _handle!, false);
        // The belt and hand sockets' handlers are made at the first enable; every later arrival subscribes the same ones.
        if (!_handlersMade)
        {
            _handlersMade = true;
            foreach (var socket in new[] { _bodyReferences.LeftBeltSocket, _bodyReferences.RightBeltSocket, _bodyReferences.LeftHandSocket, _bodyReferences.RightHandSocket })
            {
                // A body may lack some of these sockets; a missing one gets no handler and its
                // pair stays null.
                if (socket == null)
                {
                    continue;
                }

                var s = socket;
                // The leaving item is ignored because the socket alone decides which pair is
                // cleared.
                _handlers.Add((s, (item, _) => OnAttached(s, item), _ => OnUnattached(s)));
            }
        }

        foreach (var (s, attached, unattached) in _handlers)
        {
            s.Attached += attached;
            s.Unattached += unattached;
        }
    }

    protected override void OnDisable()
    {
        _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Regular, _handle!);
        foreach (var (s, attached, unattached) in _handlers)
        {
            s.Attached -= attached;
            s.Unattached -= unattached;
        }
    }

    private bool _handlersMade;

    /// <summary>
    /// Stores the pair only; the outline is lit by a later Tick, once all conditions hold.
    /// </summary>
    private void OnAttached(SocketBase socket, Socketable item)
    {
        var outline = item.GetComponentInChildren<ShineOutlineRenderer>(true);
        // An item without an outline cannot shine, so the socket's pair is left as it was.
        if (outline == null)
        {
            return;
        }

        if (socket == _bodyReferences.LeftBeltSocket)
        {
            (_currentLeftBeltOutline, _currentLeftBeltSocket) = (outline, item);
        }
        else if (socket == _bodyReferences.RightBeltSocket)
        {
            (_currentRightBeltOutline, _currentRightBeltSocket) = (outline, item);
        }
        else if (socket == _bodyReferences.LeftHandSocket)
        {
            (_currentLeftHandOutline, _currentLeftHandSocket) = (outline, item);
        }
        else if (socket == _bodyReferences.RightHandSocket)
        {
            (_currentRightHandOutline, _currentRightHandSocket) = (outline, item);
        }
    }

    /// <summary>
    /// Finds the pair by comparing the socket with the body's four references, mirroring
    /// OnAttached.
    /// </summary>
    private void OnUnattached(SocketBase socket)
    {
        if (socket == _bodyReferences.LeftBeltSocket)
        {
            Clear(ref _currentLeftBeltOutline, ref _currentLeftBeltSocket);
        }
        else if (socket == _bodyReferences.RightBeltSocket)
        {
            Clear(ref _currentRightBeltOutline, ref _currentRightBeltSocket);
        }
        else if (socket == _bodyReferences.LeftHandSocket)
        {
            Clear(ref _currentLeftHandOutline, ref _currentLeftHandSocket);
        }
        else if (socket == _bodyReferences.RightHandSocket)
        {
            Clear(ref _currentRightHandOutline, ref _currentRightHandSocket);
        }
    }

    /// <summary>
    /// Takes both fields by reference so that the caller's pair is emptied. The outline is
    /// unregistered and switched off first, while the reference to it still exists.
    /// </summary>
    private void Clear(ref ShineOutlineRenderer? outline, ref Socketable? item)
    {
        if (outline == null)
        {
            return;
        }

        _shineManager.UnregisterOutline(outline);
        outline.SceneObject.SetActive(false);
        outline = null;
        item = null;
    }

    /// <summary>
    /// Acts only on a change: the outline's AddedToShines flag is compared with the wanted state,
    /// so a steady state causes no calls to the manager.
    /// </summary>
    private void Update(ShineOutlineRenderer? outline, Socketable? item, bool near)
    {
        if (outline == null)
        {
            return;
        }

        // All three must hold: a suitable state, an item still attached and a visible character.
        // Losing any one sends a lit outline to the branch that puts it out.
        if (near && item is { IsAttached: true } && _actorCullingModule.IsVisible)
        {
            if (!outline.AddedToShines)
            {
                outline.SceneObject.SetActive(true);
                _shineManager.RegisterOutline(outline);
            }
        }
        else if (outline.AddedToShines)
        {
            // The glint goes out with the registration: a shine outline lights up whenever its object is on.
            _shineManager.UnregisterOutline(outline);
            outline.SceneObject.SetActive(false);
        }
    }
}
