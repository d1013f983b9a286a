using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>
/// The plain socket: shows the <c>Place</c> prompt while a held item hovers it, flies a taken item to its attach
/// pose and, with <see cref="_freezeOnAttach"/>, keeps it kinematic there, re-snapping it every frame so that it
/// follows a moving socket.
/// </summary>
public class Socket : SocketBase
{
    public bool _freezeOnAttach = true;
    public bool _inLateUpdate;

    protected override bool RegistersLateTick => _inLateUpdate;

    protected override void Tick(float delta)
    {
        base.Tick(delta);
        if (!_inLateUpdate)
        {
            UpdateTransforms();
        }
    }

    protected override void LateTick(float delta)
    {
        if (_inLateUpdate)
        {
            UpdateTransforms();
        }
    }

    protected override void Hover(Socketable socketable)
    {
        socketable.IsHovered = true;
        if (IsHeld(socketable) && CanAttach)
        {
            _infoButtonService?.Show(Interface.ActionType.Place, Transform);
        }

        RaiseHovered(socketable);
    }

    protected override void Unhover(Socketable socketable)
    {
        socketable.IsHovered = false;
        RaiseUnhovered(socketable);
        if (socketable.Pickup is { WasGrabbed: true } && CanAttach)
        {
            _infoButtonService?.Hide();
        }

        if (ReferenceEquals(socketable.LastSocket, this))
        {
            socketable.UnmakeCollidersTrigger();
        }
    }

    protected override void Attach(Socketable socketable, bool force, Transform? customSocketableAttachPoint) =>
        AttachFrozen(socketable, force, _freezeOnAttach);

    protected override void Unattach(Socketable socketable, bool force) => UnattachFrozen(socketable, makeKinematic: false);

    /// <summary>Attached items follow their attach pose (when frozen).</summary>
    protected void UpdateTransforms()
    {
        if (_freezeOnAttach)
        {
            SnapAttachedItems();
        }
    }
}
