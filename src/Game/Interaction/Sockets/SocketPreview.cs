/*
 * Switches an outline and a fill object from the events of one socket and of the hands grabber.
 * Enabling hides both, subscribes, then evaluates what the hands already hold; disabling removes
 * the same handlers. Grabs, releases and lock changes go through ProcessVisibility, which filters
 * by category, maintains the list of tracked items and sets the outline. Hovering, attaching and
 * detaching bypass that list and switch the objects directly.
 */
using Interaction;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.VR;

/// <summary>
/// Shows an outline where a held item of an accepted category would go (and a fill while it hovers the socket);
/// either hand can be set to hide it while that hand holds the item.
/// </summary>
public class SocketPreview : Component
{
    public SocketBase? _socket;
    public SceneObject? _outline;
    public SceneObject? _fill;
    public bool _disableOnLeftHandGrab;
    public bool _disableOnRightHandGrab;

    /// <summary>
    /// Accepted items grabbed while the socket could attach, without duplicates. They decide
    /// whether the outline survives a release: with no hand flag set and a fitting item in each
    /// hand, letting go of one leaves the other listed and the outline on.
    /// </summary>
    private readonly List<Socketable> _socketables = new();
    private bool _subscribed;

    [Inject]
    private IHandsGrabber? _handsGrabber = null;

    public bool IsOutlineShown => _outline?.ActiveSelf ?? false;

    public bool IsFillShown => _fill?.ActiveSelf ?? false;

    /// <summary>Authoring check: the socket on the same object or above it.</summary>
    public void OnValidate() => _socket ??= GetComponentInParent<SocketBase>(includeInactive: true);

    /// <summary>Switches the fill object.</summary>
    public void SetHover(bool value) => _fill?.SetActive(value);

    /// <summary>Shows the outline for <paramref name="socketable"/> (unless its hand hides it) or hides it.</summary>
    public void SetVisibility(bool value, Socketable? socketable)
    {
        if (!value)
        {
            _outline?.SetActive(false);
            return;
        }

        var grip = MainGrip(socketable);
        // A null grip skips the hand test, so the outline is shown. When a flag does match, the
        // method returns with the outline left as it was, not hidden.
        if (grip != null && ((grip.IsGrabbedLeft && _disableOnLeftHandGrab) || (grip.IsGrabbedRight && _disableOnRightHandGrab)))
        {
            return;
        }

        _outline?.SetActive(true);
        _fill?.SetActive(_socket?.IsHovering ?? false);
    }

    protected override void OnCreate()
    {
        OnValidate();
        if (_socket == null)
        {
            Log.Warning($"[SocketPreview] {Name}: no socket on the object or above it; the preview shows nothing.");
        }
    }

    protected override void OnEnable()
    {
        _outline?.SetActive(false);
        _fill?.SetActive(false);
        if (_socket == null)
        {
            return;
        }

        // OnDisable must mirror these subscriptions, and _socket must stay the same object in
        // between, or the old one keeps calling this component.
        _socket.Hovered += OnHovered;
        _socket.Unhovered += OnUnhovered;
        _socket.Attached += OnAttached;
        _socket.Unattached += OnUnattached;
        _socket.OnLockChanged += EvaluateHeld;
        if (_handsGrabber != null)
        {
            _handsGrabber.OnEndGrab += OnEndGrab;
            _handsGrabber.OnEndUngrab += OnEndUngrab;
        }

        _subscribed = true;
        // An item already in a hand raises no new grab event, so it has to be looked up here.
        EvaluateHeld();
    }

    protected override void OnDisable()
    {
        if (!_subscribed || _socket == null)
        {
            return;
        }

        _subscribed = false;
        _socket.Hovered -= OnHovered;
        _socket.Unhovered -= OnUnhovered;
        _socket.Attached -= OnAttached;
        _socket.Unattached -= OnUnattached;
        _socket.OnLockChanged -= EvaluateHeld;
        if (_handsGrabber != null)
        {
            _handsGrabber.OnEndGrab -= OnEndGrab;
            _handsGrabber.OnEndUngrab -= OnEndUngrab;
        }
    }

    private void EvaluateHeld()
    {
        if (_handsGrabber == null)
        {
            return;
        }

        ProcessVisibility(_handsGrabber.GrabbedGripLeft, true);
        ProcessVisibility(_handsGrabber.GrabbedGripRight, true);
    }

    private void OnEndGrab(GripBase grip, HandType hand) => ProcessVisibility(grip, true);

    private void OnEndUngrab(GripBase grip, HandType hand) => ProcessVisibility(grip, false);

    private void ProcessVisibility(GripBase? grip, bool isGrab)
    {
        var pickup = grip?.Pickup;
        var socketable = pickup?.GetComponent<Socketable>();
        // The item's category is used as an index into the socket's category flags. Empty hands
        // also end here, since a null grip gives a null pickup.
        if (_socket == null || pickup == null || socketable == null || !_socket.Category.HasFlagByIndex((int)socketable.Category))
        {
            return;
        }

        // A held item also falls through to the release logic below when CanAttach is false, which
        // is how EvaluateHeld can hide the outline after a lock change.
        if (isGrab && _socket.CanAttach)
        {
            if (!_socketables.Contains(socketable))
            {
                _socketables.Add(socketable);
            }

            if (!_socket.IsAttached)
            {
                SetVisibility(true, socketable);
            }

            return;
        }

        var main = pickup.MainGrip ?? grip!;
        var neither = !_disableOnLeftHandGrab && !_disableOnRightHandGrab;
        // The item may still be in the other hand. With only the left flag set, a main grip held
        // by the right hand keeps the outline on and the item tracked.
        if ((_disableOnLeftHandGrab && main.IsGrabbedRight) || (neither && pickup.CheckIsGrabbed() && _socket.CanAttach) || (_disableOnRightHandGrab && main.IsGrabbedLeft))
        {
            _outline?.SetActive(true);
            return;
        }

        _socketables.Remove(socketable);
        if (!AnyTrackedCounts())
        {
            _outline?.SetActive(false);
        }
    }

    private bool AnyTrackedCounts()
    {
        foreach (var item in _socketables)
        {
            var grip = MainGrip(item);
            if (_disableOnLeftHandGrab)
            {
                // With both flags set, an item is left out only if its main grip is in both hands;
                // with the left flag alone, the left hand is enough. A null grip matches neither
                // pattern, so its item counts.
                var excluded = _disableOnRightHandGrab ? grip is { IsGrabbedLeft: true, IsGrabbedRight: true } : grip is { IsGrabbedLeft: true };
                if (!excluded)
                {
                    return true;
                }
            }
            else if (_disableOnRightHandGrab)
            {
                if (grip is not { IsGrabbedRight: true })
                {
                    return true;
                }
            }
            else
            {
                return true;
            }
        }

        return false;
    }

    private static GripBase? MainGrip(Socketable? socketable)
    {
        var pickup = socketable?.Pickup;
        if (pickup == null)
        {
            return null;
        }

        // Without a main grip the first one stands in, and a pickup with no grips gives null.
        return pickup.MainGrip ?? (pickup.Grips.Count > 0 ? pickup.Grips[0] : null);
    }

    private void OnHovered(Socketable socketable) => _fill?.SetActive(true);

    private void OnUnhovered(Socketable socketable) => _fill?.SetActive(false);

    private void OnAttached(Socketable socketable, bool force)
    {
        _fill?.SetActive(false);
        _outline?.SetActive(false);
    }

    private void OnUnattached(Socketable socketable)
    {
        // LastSocket outlives the detach, so it still tells whether this socket held the item. The
        // fill below does not depend on this test.
        if (_socket != null && ReferenceEquals(socketable.LastSocket, _socket) && socketable.Pickup is { } pickup && pickup.CheckIsGrabbed() && _socket.CanAttach)
        {
            _outline?.SetActive(true);
        }

        _fill?.SetActive(true);
    }
}
