/*
 * Turns the readings of an action's bindings into one value, a phase and callbacks. Enable
 * attaches the action to an input system; Evaluate then reads the bindings, keeps the strongest
 * and lets the action's type decide between Press, Release and a plain Performed. These go through
 * Raise, which calls the handlers one by one. The value, phase and per-frame flags are left in
 * fields for polling until the next evaluation. Disable detaches the action and cancels whatever
 * was still active.
 */
using System.Numerics;

namespace Zoo.Engine.Input;

/// <summary>
/// A named action of a map with its bindings. While enabled, the input system evaluates it once per update:
/// the value is that of the binding with the largest magnitude (2D composites give digital normalised
/// vectors), and the phase changes raise <see cref="Started"/>, <see cref="Performed"/> and
/// <see cref="Canceled"/> as <see cref="InputActionType"/> describes. Callbacks that throw are logged.
/// </summary>
public sealed class InputAction
{
    /// <summary>
    /// Inclusive threshold shared by button actions, composite parts and reads as bool, so 0.5
    /// counts as pressed and 0.49 does not.
    /// </summary>
    public const float PressPoint = 0.5f;

    /// <summary>
    /// Order matters: a composite's parts must directly follow it, because the search for them
    /// stops at the first binding that is not a part. Order also settles ties in Evaluate.
    /// </summary>
    private readonly List<InputBinding> _bindings = new();
    private InputSystem? _system;
    private Vector2 _value;
    /// <summary>
    /// For a button action this means at or past PressPoint; for the other types any non-zero value
    /// is enough.
    /// </summary>
    private bool _pressed;
    private bool _pressedThisFrame;
    private bool _releasedThisFrame;
    private bool _performedThisFrame;

    public InputAction(string name, InputActionType type = InputActionType.Button, string expectedControlType = "", string? id = null)
    {
        Name = name;
        Type = type;
        ExpectedControlType = expectedControlType;
        // Without a given id a new one is made for each instance, so it cannot be used to find the
        // action again in a later run.
        Id = id ?? Guid.NewGuid().ToString();
    }

    public string Name { get; }

    public string Id { get; }

    public InputActionType Type { get; }

    public string ExpectedControlType { get; }

    public bool InitialStateCheck { get; init; }

    public InputActionMap? ActionMap { get; internal set; }

    public IReadOnlyList<InputBinding> Bindings => _bindings;

    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    public bool Enabled => Phase != InputActionPhase.Disabled;

    /// <summary>The path of the binding that produced the current value.</summary>
    public string ActiveControl { get; private set; } = "";

    public event Action<InputCallbackContext>? Started;

    public event Action<InputCallbackContext>? Performed;

    public event Action<InputCallbackContext>? Canceled;

    public InputAction AddBinding(string path, string name = "")
    {
        _bindings.Add(new InputBinding(name, path, Name));
        return this;
    }

    /// <summary>Adds a composite ("2DVector", "OneModifier", "1DAxis") and its parts (part name to path).</summary>
    public InputAction AddComposite(string composite, string name, params (string Part, string Path)[] parts)
    {
        _bindings.Add(new InputBinding(name, composite, Name, IsComposite: true));
        foreach (var (part, path) in parts)
        {
            _bindings.Add(new InputBinding(part, path, Name, IsPartOfComposite: true));
        }

        return this;
    }

    /// <summary>
    /// Appends the binding as it is, so the caller must add a composite first and its parts
    /// straight after it.
    /// </summary>
    internal void AddBinding(InputBinding binding) => _bindings.Add(binding);

    public T ReadValue<T>() where T : struct => Convert<T>(_value);

    public bool IsPressed() => _pressed;

    public bool WasPressedThisFrame() => _pressedThisFrame;

    public bool WasReleasedThisFrame() => _releasedThisFrame;

    /// <summary>Performed during the last update.</summary>
    public bool Triggered => _performedThisFrame;

    /// <summary>Starts evaluating the action in <paramref name="system"/>'s updates (its host's devices).</summary>
    public void Enable(InputSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        // An enabled action stays with the system it has, even if another is passed; disable it
        // first to move it.
        if (Enabled)
        {
            return;
        }

        Phase = InputActionPhase.Waiting;
        _value = Vector2.Zero;
        _pressed = false;
        _system = system;
        system.Attach(this);
    }

    public void Disable()
    {
        if (!Enabled)
        {
            return;
        }

        var wasActive = Phase is InputActionPhase.Started or InputActionPhase.Performed;
        _system?.Detach(this);
        _system = null;
        // Handlers get a zero value and time 0 here, yet ReadValue still returns the last reading
        // while they run, since _value is cleared only afterwards.
        if (wasActive || (Type == InputActionType.PassThrough && _value != Vector2.Zero))
        {
            Raise(Canceled, InputActionPhase.Canceled, Vector2.Zero, 0);
        }

        _value = Vector2.Zero;
        _pressed = false;
        Phase = InputActionPhase.Disabled;
    }


    internal void Evaluate(InputSystem system)
    {
        _pressedThisFrame = _releasedThisFrame = _performedThisFrame = false;
        var value = Vector2.Zero;
        // Starting below zero lets the first binding win even when it reads zero. The strict
        // comparison below then keeps the earlier of two equally strong bindings.
        var best = -1f;
        var control = "";
        for (var i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (b.IsPartOfComposite)
            {
                // Parts count only through their composite; read alone, a held "left" key would
                // compete as a value of its own.
                continue;
            }

            Vector2 v;
            if (b.IsComposite)
            {
                v = EvaluateComposite(system, b.Path, i);
            }
            else
            {
                v = system.ReadControl(b.Path);
            }

            var m = v.LengthSquared();
            if (m > best)
            {
                best = m;
                value = v;
                // Stays empty while everything reads zero. For a composite it is the composite's
                // own path, not that of the part being held.
                control = m > 0 ? b.Path : control;
            }
        }

        // The new value and control are stored before any callback, so handlers that poll the
        // action see the current reading; the old value is kept to detect changes.
        var previous = _value;
        _value = value;
        ActiveControl = control;
        var time = system.Time;
        var actuated = value.LengthSquared() > 0;
        switch (Type)
        {
            case InputActionType.Button:
            {
                // Compares squares to avoid a root: a reading of 0.4 gives 0.16, below 0.25, and
                // is up. Press and release share this one threshold.
                var down = value.LengthSquared() >= PressPoint * PressPoint;
                if (down && !_pressed)
                {
                    Press(value, time);
                }
                else if (!down && _pressed)
                {
                    Release(value, time);
                }

                break;
            }

            // Readings of 0, 0.3, 0.3, 0.8, 0 raise nothing, then Started and Performed, nothing,
            // Performed, and Canceled. A steady value is silent.
            case InputActionType.Value:
                if (actuated && Phase == InputActionPhase.Waiting)
                {
                    Press(value, time);
                }
                else if (actuated && value != previous)
                {
                    _performedThisFrame = true;
                    Raise(Performed, InputActionPhase.Performed, value, time);
                }
                else if (!actuated && Phase != InputActionPhase.Waiting)
                {
                    Release(value, time);
                }

                break;

            // Every change raises Performed, including the return to zero. Started is not raised,
            // and Canceled comes only from Disable.
            default:
                _pressed = actuated;
                if (value != previous)
                {
                    Phase = InputActionPhase.Performed;
                    _performedThisFrame = true;
                    Raise(Performed, InputActionPhase.Performed, value, time);
                }

                break;
        }
    }

    /// <summary>Pressed this frame: started, then performed.</summary>
    private void Press(Vector2 value, double time)
    {
        _pressed = true;
        _pressedThisFrame = true;
        Phase = InputActionPhase.Started;
        Raise(Started, InputActionPhase.Started, value, time);
        Phase = InputActionPhase.Performed;
        _performedThisFrame = true;
        Raise(Performed, InputActionPhase.Performed, value, time);
    }

    /// <summary>Released this frame: canceled, then waiting.</summary>
    private void Release(Vector2 value, double time)
    {
        _pressed = false;
        _releasedThisFrame = true;
        Phase = InputActionPhase.Canceled;
        Raise(Canceled, InputActionPhase.Canceled, value, time);
        Phase = InputActionPhase.Waiting;
    }

    internal static T Convert<T>(Vector2 v) where T : struct
    {
        if (typeof(T) == typeof(Vector2))
        {
            return (T)(object)v;
        }

        if (typeof(T) == typeof(float))
        {
            // A value on the X axis alone keeps its sign, so (-1, 0) reads as -1; anything with a
            // Y part becomes a length, so (0, -1) reads as 1.
            return (T)(object)(v.Y == 0 ? v.X : v.Length());
        }

        if (typeof(T) == typeof(bool))
        {
            return (T)(object)(v.LengthSquared() >= PressPoint * PressPoint);
        }

        if (typeof(T) == typeof(Vector3))
        {
            return (T)(object)new Vector3(v, 0);
        }

        throw new InvalidOperationException($"Input values cannot be read as {typeof(T).Name}.");
    }

    /// <summary>
    /// Combines the parts listed after the composite at index into one vector; an unknown composite
    /// kind gives zero.
    /// </summary>
    private Vector2 EvaluateComposite(InputSystem system, string composite, int index)
    {
        // Several bindings may share a part name, such as two keys for "up"; the strongest counts,
        // and a missing part reads 0.
        float Part(string name)
        {
            var best = 0f;
            for (var j = index + 1; j < _bindings.Count && _bindings[j].IsPartOfComposite; j++)
            {
                if (string.Equals(_bindings[j].Name, name, StringComparison.OrdinalIgnoreCase))
                {
                    best = MathF.Max(best, system.ReadControl(_bindings[j].Path).Length());
                }
            }

            return best;
        }

        // Like Part, but keeps the direction, so a stick or pointer movement behind a modifier
        // stays a vector.
        Vector2 PartVector(string name)
        {
            var best = Vector2.Zero;
            for (var j = index + 1; j < _bindings.Count && _bindings[j].IsPartOfComposite; j++)
            {
                if (string.Equals(_bindings[j].Name, name, StringComparison.OrdinalIgnoreCase))
                {
                    var v = system.ReadControl(_bindings[j].Path);
                    if (v.LengthSquared() > best.LengthSquared())
                    {
                        best = v;
                    }
                }
            }

            return best;
        }

        if (Is(composite, "2dvector") || Is(composite, "dpad"))
        {
            // Opposite directions cancel out. Right and up give (1, 1), scaled to about (0.71,
            // 0.71) so that diagonals are no stronger than straight moves.
            var v = new Vector2(Pressed(Part("right")) - Pressed(Part("left")), Pressed(Part("up")) - Pressed(Part("down")));
            return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
        }

        if (Is(composite, "1daxis"))
        {
            return new Vector2(Pressed(Part("positive")) - Pressed(Part("negative")), 0);
        }

        if (Is(composite, "onemodifier") || Is(composite, "buttonwithonemodifier"))
        {
            // Until the modifier reaches the press point the composite reads zero, whatever the
            // other part does.
            if (Part("modifier") < PressPoint)
            {
                return Vector2.Zero;
            }

            var bound = PartVector("binding");
            // Either part name is accepted; "button" is consulted only when "binding" is absent or
            // at rest.
            return bound == Vector2.Zero ? PartVector("button") : bound;
        }

        return Vector2.Zero;
    }

    private static bool Is(string composite, string kind) => string.Equals(composite, kind, StringComparison.OrdinalIgnoreCase);

    private static float Pressed(float v) => v >= PressPoint ? 1f : 0f;

    private void Raise(Action<InputCallbackContext>? handlers, InputActionPhase phase, Vector2 value, double time)
    {
        if (handlers == null)
        {
            return;
        }

        var context = new InputCallbackContext(this, phase, value, time, ActiveControl);
        // Handlers are called separately so that one that throws is logged and the rest still run.
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                d(context);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Input action {Name} callback failed");
            }
        }
    }

    public override string ToString() => ActionMap == null ? Name : $"{ActionMap.Name}/{Name}";
}
