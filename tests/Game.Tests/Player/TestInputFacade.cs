/*
 * Lets a test act as the player's input device. Stick and camera values stay as set until they are
 * changed, while a press raises its event immediately, inside the call, and does nothing without
 * subscribers.
 */
using System.Numerics;
using Input.Scripts.API;

namespace Zoo.Game.Tests.Player;

/// <summary>An input facade driven by the test: set the stick and camera, press the buttons.</summary>
public sealed class TestInputFacade : BasePlayerInputFacade
{
    public override event Action? GrabPressed;

    public override event Action? JumpPressed;

    public override event Action? HitPressed;

    public override event Action? SprintPressed;

    public override event Action? ThrowPressed;

    public override Vector2 MovementInput { get; protected set; }

    public override Vector2 CameraInput { get; protected set; }

    /// <summary>
    /// Reads as held all the time, whether or not SprintPressed was raised.
    /// </summary>
    public override bool IsSprintPressed => true;

    public int EnableCalls { get; private set; }

    public void SetMovement(Vector2 value) => MovementInput = value;

    public void SetCamera(Vector2 value) => CameraInput = value;

    public void PressJump() => JumpPressed?.Invoke();

    public void PressHit() => HitPressed?.Invoke();

    /// <summary>
    /// Leaves out the jump but includes the hit, which PressHit also raises.
    /// </summary>
    public void PressOthers()
    {
        GrabPressed?.Invoke();
        HitPressed?.Invoke();
        SprintPressed?.Invoke();
        ThrowPressed?.Invoke();
    }

    public override void Enable() => EnableCalls++;

    public override void Disable()
    {
    }
}
