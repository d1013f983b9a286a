using Zoo.Engine.Input;
using Zoo.Engine.UI;

/// <summary>The HUD's directory: the five buttons, the movement joystick and the rotation panel.</summary>
public interface IMobileGameUserInterfaceFacade
{
    UIButton? GrabButton { get; }

    UIButton? HitButton { get; }

    UIButton? JumpButton { get; }

    UIButton? InfoButton { get; }

    UIButton? ThrowButton { get; }

    OnScreenJoystick? MovementJoystick { get; }

    PanelButton? RotationPanelButton { get; }
}
