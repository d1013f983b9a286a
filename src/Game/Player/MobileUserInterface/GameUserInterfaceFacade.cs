/*
 * Hands out the HUD controls through the interface by returning public fields unchanged; nothing
 * here searches for, creates or checks them. A field left unset comes back as null, as the
 * nullable property types announce, so callers need a null check.
 */
using Zoo.Engine;
using Zoo.Engine.Input;
using Zoo.Engine.UI;

/// <summary>The HUD's directory component; each operation returns its authored reference.</summary>
public sealed class GameUserInterfaceFacade : Component, IMobileGameUserInterfaceFacade
{
    public UIButton? grabButton;

    public UIButton? hitButton;

    public UIButton? jumpButton;

    public UIButton? throwButton;

    public OnScreenJoystick? _movementJoystick;

    public PanelButton? _rotationPanelButton;

    public UIButton? infoButton;

    public UIButton? GrabButton => grabButton;

    public UIButton? HitButton => hitButton;

    public UIButton? JumpButton => jumpButton;

    public UIButton? InfoButton => infoButton;

    public UIButton? ThrowButton => throwButton;

    public OnScreenJoystick? MovementJoystick => _movementJoystick;

    public PanelButton? RotationPanelButton => _rotationPanelButton;
}
