using System.Numerics;

namespace Input.Scripts.API;

/// <summary>
/// Everything the player does with the controls: five presses, the movement stick (x sideways, y forward),
/// the camera turn rate in degrees per second (x yaw, y pitch) and the sprint flag.
/// </summary>
public interface IPlayerInputFacade
{
    event Action? GrabPressed;

    event Action? JumpPressed;

    event Action? HitPressed;

    event Action? SprintPressed;

    event Action? ThrowPressed;

    Vector2 MovementInput { get; }

    Vector2 CameraInput { get; }

    bool IsSprintPressed { get; }

    /// <summary>Attaches every input source.</summary>
    void Enable();

    /// <summary>Detaches every input source.</summary>
    void Disable();
}
