using System.Numerics;
using Input.Scripts.API;

namespace Zoo.Content.Showcases;

/// <summary>
/// The player's input facade when a showcase director plays: the director sets the stick and the look rate and
/// presses the buttons, and the player's locomotion, hands and attack hear them exactly as they hear the keyboard.
/// </summary>
public sealed class DirectorInputFacade : BasePlayerInputFacade
{
    public override event Action? GrabPressed;

    public override event Action? JumpPressed;

    public override event Action? HitPressed;

    public override event Action? SprintPressed;

    public override event Action? ThrowPressed;

    public override Vector2 MovementInput { get; protected set; }

    public override Vector2 CameraInput { get; protected set; }

    public override bool IsSprintPressed => false;

    public void Steer(Vector2 movement, Vector2 look)
    {
        MovementInput = movement;
        CameraInput = look;
    }

    public void PressGrab() => GrabPressed?.Invoke();

    public void PressHit() => HitPressed?.Invoke();

    public void PressThrow() => ThrowPressed?.Invoke();

    public void PressJump() => JumpPressed?.Invoke();

    public void PressSprint() => SprintPressed?.Invoke();

    public override void Enable()
    {
    }

    public override void Disable() => Steer(Vector2.Zero, Vector2.Zero);
}
