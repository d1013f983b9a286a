/*
 * Flies and turns the object it sits on from player input. OnCreate looks up the actions and takes
 * the starting yaw and pitch from the current rotation; enabling or disabling the component does
 * the same to the action asset. Each update changes the stored angles, rebuilds the rotation, then
 * moves along the new heading.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Input;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Scenes;

/// <summary>
/// A placeholder camera rig driven by the "GameControls" actions: Movement flies, Point turns (degrees per
/// pixel), Jump rises; the on-screen joystick also flies.
/// </summary>
public sealed class FreeLookCamera : Component
{
    private InputActionAsset? _controls;
    private InputAction? _move;
    private InputAction? _look;
    private InputAction? _jump;
    private float _yaw;
    private float _pitch;

    public float Speed { get; set; } = 6f;

    public float DegreesPerPixel { get; set; } = 0.15f;

    protected override void OnCreate()
    {
        InputSystem.Of(Host);
        _controls = GameControlsAsset.Create();
        _move = _controls.FindAction("GameControls/Movement", true);
        _look = _controls.FindAction("GameControls/Point", true);
        _jump = _controls.FindAction("GameControls/Jump", true);
        var euler = Quat.ToEuler(Transform.Rotation);
        _yaw = euler.Y;
        // Signed degrees suit the clamp in OnUpdate: a pitch read as 350 becomes -10 instead of
        // being cut to 80.
        _pitch = Mathx.NormalizeAngle180(euler.X);
    }

    protected override void OnEnable() => _controls?.Enable();

    protected override void OnDisable() => _controls?.Disable();

    protected override void OnUpdate()
    {
        var look = _look!.ReadValue<Vector2>();
        _yaw += look.X * DegreesPerPixel;
        _pitch = Math.Clamp(_pitch - look.Y * DegreesPerPixel, -80, 80);
        Transform.Rotation = Quat.Euler(_pitch, _yaw, 0);

        var move = _move!.ReadValue<Vector2>();
        var stick = SceneObject.Scene.FindObjectOfType<OnScreenJoystick>();
        if (stick != null && stick.IsHeld)
        {
            // A held stick replaces the action's movement rather than adding to it.
            move = stick.Direction;
        }

        var dt = Time.DeltaTime;
        // Flattened and normalised, so looking up or down neither slows the flight nor changes its
        // height.
        var forward = Vec3.SafeNormalize(Vec3.Flat(Transform.Forward));
        var right = Vec3.SafeNormalize(Vec3.Flat(Transform.Right));
        var p = Transform.Position + (forward * move.Y + right * move.X) * Speed * dt;
        if (_jump!.IsPressed())
        {
            p.Y += Speed * dt;
        }

        p.Y = Math.Max(0.5f, p.Y);
        Transform.Position = p;
    }
}
