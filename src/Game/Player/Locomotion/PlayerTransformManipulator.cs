using System.Collections;
using System.Numerics;
using Player;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR.Locomotion.States;

/// <summary>Teleports and turns the whole player rig; the body's movement pauses for the frame of a move.</summary>
public sealed class PlayerTransformManipulator : Component
{
    [Inject]
    private ILocomotion? _locomotion = null;

    [Inject]
    private LocomotionControllersTracker? _locomotionControllersTracker = null;

    /// <summary>Pivot of every turn.</summary>
    public Transform? _playerCenter;

    /// <summary>The rig roots that are moved and turned together.</summary>
    public List<Transform> _trackingSpaces = new();

    /// <summary>The body made kinematic by a freezing teleport.</summary>
    public Rigidbody? _playerBody;

    /// <summary>Not used by the flat-screen game.</summary>
    public List<Collider> _playerBodyColliders = new();

    public float thumbstickOffset = 0.6f;

    public float snapTurningAngle = 30f;

    public bool IgnoreTurn { get; set; }

    public IReadOnlyList<Transform> TrackingSpaces => _trackingSpaces;

    public Transform PlayerCenter => _playerCenter ?? Transform;

    /// <summary>Raised at the end of every teleport, after the body is active again.</summary>
    public event Action? OnPlayerTeleported;

    internal LocomotionControllersTracker? ControllersTracker => _locomotionControllersTracker;

    internal ILocomotion? Locomotion => _locomotion;

    /// <summary>Starts a teleport of every tracking space to the pose. The fade arguments are for callers that fade themselves.</summary>
    public void TeleportTo(Vector3 position, Quaternion rotation, float delay, bool isFreeze, bool isFade, float fadeDuration)
    {
        StartRoutine(Teleport(position, rotation, delay, isFreeze));
    }

    /// <summary>Turns the rig by <paramref name="angle"/> degrees about the world up axis through the player centre.</summary>
    public void AddRotation(float angle) => StartRoutine(Turn(angle));

    /// <summary>Removes the yaw difference between the first tracking space and the player centre.</summary>
    public void ResetRotation()
    {
        if (_trackingSpaces.Count == 0)
        {
            return;
        }

        var angle = WorldYaw(_trackingSpaces[0].Rotation) - WorldYaw(PlayerCenter.Rotation);
        StartRoutine(Turn(angle));
    }

    public void ResetPosition()
    {
    }

    public void ResetPositionAndRotation() => ResetRotation();

    private IEnumerator Teleport(Vector3 position, Quaternion rotation, float delay, bool isFreeze)
    {
        if (delay > 0f)
        {
            yield return Wait.Seconds(delay);
        }

        _locomotion?.SetLocomotionActivity(false);
        yield return Wait.EndOfFrame;
        foreach (var space in _trackingSpaces)
        {
            space.Position = position;
            space.Rotation = rotation;
        }

        ResetRotation();
        (_locomotion as BaseLocomotion)?.OnRigMoved();
        yield return null;
        _locomotion?.SetLocomotionActivity(true);
        if (isFreeze && _playerBody != null)
        {
            _playerBody.IsKinematic = true;
        }

        OnPlayerTeleported?.Invoke();
    }

    private IEnumerator Turn(float angle)
    {
        var pivot = PlayerCenter.Position;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f));
        foreach (var space in _trackingSpaces)
        {
            var offset = space.Position - pivot;
            space.Position = pivot + Vector3.Transform(offset, turn);
            space.Rotation = Quaternion.Normalize(turn * space.Rotation);
        }

        yield return null;
    }

    internal static float WorldYaw(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var yaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        return yaw < 0f ? yaw + 360f : yaw;
    }
}
