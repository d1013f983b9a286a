using System.Numerics;

namespace Zoo.Engine.Input;

/// <summary>What an action callback receives: the action, the phase it entered and its value at that moment.</summary>
public readonly struct InputCallbackContext
{
    private readonly Vector2 _value;

    internal InputCallbackContext(InputAction action, InputActionPhase phase, Vector2 value, double time, string controlPath)
    {
        Action = action;
        Phase = phase;
        _value = value;
        Time = time;
        ControlPath = controlPath;
    }

    public InputAction Action { get; }

    public InputActionPhase Phase { get; }

    public double Time { get; }

    /// <summary>The binding path that drove the value ("" when none did).</summary>
    public string ControlPath { get; }

    public bool Started => Phase == InputActionPhase.Started;

    public bool Performed => Phase == InputActionPhase.Performed;

    public bool Canceled => Phase == InputActionPhase.Canceled;

    public T ReadValue<T>() where T : struct => InputAction.Convert<T>(_value);

    public bool ReadValueAsButton() => _value.LengthSquared() >= InputAction.PressPoint * InputAction.PressPoint;
}
