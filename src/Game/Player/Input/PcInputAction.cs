/*
 * Gives typed access to one input action asset and connects receiver objects to its actions. The
 * constructor resolves the map and its actions by name, so the properties hold the asset's own
 * objects and are never null afterwards. GameControls hands out a small struct that works on the
 * same wrapper, and its callback methods keep the wrapper's receiver list in step with the event
 * subscriptions. Settings, lookups, enabling and disposal on the wrapper go straight to the asset
 * and so affect everyone who shares it.
 */
using System.Collections;
using Zoo.Engine.Input;

namespace Player;

/// <summary>
/// Wrapper around the action asset "PcInputAction" with its one map "GameControls": direct references to the
/// map and its eight actions, and the usual collection operations forwarded to the asset.
/// </summary>
public sealed class PcInputAction : IDisposable, IEnumerable<InputAction>
{
    private readonly InputActionMap _gameControls;
    /// <summary>
    /// Kept in the wrapper rather than in GameControlsActions, because each read of GameControls
    /// makes a new struct and the list has to outlive it.
    /// </summary>
    private readonly List<IGameControlsActions> _gameControlsCallbackInterfaces = new();

    /// <summary>The map the actions come from.</summary>
    public const string MapName = "GameControls";

    /// <summary>Finds the map and each action in <paramref name="gameControls"/>; a missing name throws at once.</summary>
    public PcInputAction(InputActionAsset gameControls)
    {
        ArgumentNullException.ThrowIfNull(gameControls);
        asset = gameControls;
        _gameControls = asset.FindActionMap(MapName)
            ?? throw new InvalidOperationException($"The action asset has no map \"{MapName}\"");
        // These names must match the asset's action names. A new action needs a lookup here, a
        // property on the wrapper and on the struct, a method in IGameControlsActions and a line
        // in Subscribe.
        Movement = Find("Movement");
        Point = Find("Point");
        Grab = Find("Grab");
        Use = Find("Use");
        Jump = Find("Jump");
        Click = Find("Click");
        Attack = Find("Attack");
        Throw = Find("Throw");
    }

    /// <summary>One callback per action of "GameControls", each taking the action's callback context.</summary>
    public interface IGameControlsActions
    {
        void OnMovement(InputCallbackContext context);

        void OnPoint(InputCallbackContext context);

        void OnGrab(InputCallbackContext context);

        void OnUse(InputCallbackContext context);

        void OnJump(InputCallbackContext context);

        void OnClick(InputCallbackContext context);

        void OnAttack(InputCallbackContext context);

        void OnThrow(InputCallbackContext context);
    }

#pragma warning disable IDE1006 // the asset's own member names
    public InputActionAsset asset { get; }

    /// <summary>
    /// Stored in the asset, not in the wrapper, so two wrappers around one asset see the same mask.
    /// </summary>
    public string? bindingMask
    {
        get => asset.BindingMask;
        set => asset.BindingMask = value;
    }

    public IReadOnlyList<string>? devices
    {
        get => asset.Devices;
        set => asset.Devices = value;
    }

    public IReadOnlyList<string> controlSchemes => asset.ControlSchemes;

    public IEnumerable<InputBinding> bindings => asset.Bindings;
#pragma warning restore IDE1006

    public InputAction Movement { get; }

    public InputAction Point { get; }

    public InputAction Grab { get; }

    public InputAction Use { get; }

    public InputAction Jump { get; }

    public InputAction Click { get; }

    public InputAction Attack { get; }

    public InputAction Throw { get; }

    /// <summary>
    /// Cheap to call repeatedly: the struct holds only a reference to this wrapper, so each copy
    /// acts on the same map and receivers.
    /// </summary>
    public GameControlsActions GameControls => new(this);

    public bool Contains(InputAction action) => asset.Contains(action);

    public IEnumerator<InputAction> GetEnumerator() => asset.Actions.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Enables every action on <paramref name="system"/> (the input system of the player's host).</summary>
    public void Enable(InputSystem system) => asset.Enable(system);

    /// <summary>
    /// Covers the whole asset, while Disable on GameControlsActions covers only the one map.
    /// </summary>
    public void Disable() => asset.Disable();

    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false) => asset.FindAction(nameOrId, throwIfNotFound);

    public int FindBinding(InputBinding mask, out InputAction? action) => asset.FindBinding(mask, out action);

    /// <summary>
    /// Disposes the asset that was passed to the constructor, so whoever created it must be
    /// finished with it too.
    /// </summary>
    public void Dispose() => asset.Dispose();

    /// <summary>
    /// Turns a missing action into an exception that names it while the wrapper is being built,
    /// instead of a null reference at first use.
    /// </summary>
    private InputAction Find(string name) =>
        _gameControls.FindAction(name) ?? throw new InvalidOperationException($"The map \"{MapName}\" has no action \"{name}\"");

    /// <summary>The "GameControls" map of a <see cref="PcInputAction"/>.</summary>
    public readonly struct GameControlsActions
    {
        /// <summary>
        /// Null in a default struct, whose members would then throw; obtain the struct through
        /// PcInputAction.GameControls.
        /// </summary>
        private readonly PcInputAction _wrapper;

        public GameControlsActions(PcInputAction wrapper) => _wrapper = wrapper;

        public InputAction Movement => _wrapper.Movement;

        public InputAction Point => _wrapper.Point;

        public InputAction Grab => _wrapper.Grab;

        public InputAction Use => _wrapper.Use;

        public InputAction Jump => _wrapper.Jump;

        public InputAction Click => _wrapper.Click;

        public InputAction Attack => _wrapper.Attack;

        public InputAction Throw => _wrapper.Throw;

#pragma warning disable IDE1006
        public bool enabled => Get().Enabled;
#pragma warning restore IDE1006

        /// <summary>
        /// Lets the struct be passed wherever an InputActionMap is expected.
        /// </summary>
        public static implicit operator InputActionMap(GameControlsActions set) => set.Get();

        public InputActionMap Get() => _wrapper._gameControls;

        public void Enable(InputSystem system) => Get().Enable(system);

        public void Disable() => Get().Disable();

        /// <summary>Registers a receiver once: each of its callbacks hears its action's started, performed and canceled events.</summary>
        public void AddCallbacks(IGameControlsActions? instance)
        {
            // The list check is what prevents double subscription: without it, a receiver added
            // twice would hear each event twice.
            if (instance == null || _wrapper._gameControlsCallbackInterfaces.Contains(instance))
            {
                return;
            }

            _wrapper._gameControlsCallbackInterfaces.Add(instance);
            Subscribe(instance, subscribe: true);
        }

        /// <summary>
        /// Detaches the events but leaves the receiver list alone; RemoveCallbacks and SetCallbacks
        /// update the list themselves.
        /// </summary>
        public void UnregisterCallbacks(IGameControlsActions instance) => Subscribe(instance, subscribe: false);

        public void RemoveCallbacks(IGameControlsActions instance)
        {
            // Remove returns false for a receiver that is not listed, so an unknown or already
            // removed one changes nothing.
            if (_wrapper._gameControlsCallbackInterfaces.Remove(instance))
            {
                UnregisterCallbacks(instance);
            }
        }

        /// <summary>Replaces every receiver with <paramref name="instance"/> (none clears them all).</summary>
        public void SetCallbacks(IGameControlsActions? instance)
        {
            // Only the events are detached inside the loop. Calling RemoveCallbacks here would
            // change the list while it is being enumerated, which throws.
            foreach (var item in _wrapper._gameControlsCallbackInterfaces)
            {
                UnregisterCallbacks(item);
            }

            // Must come before AddCallbacks: if the new receiver was already listed, the duplicate
            // check would return early and leave it with its events detached.
            _wrapper._gameControlsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }

        /// <summary>
        /// One path serves both directions, so the actions attached and the actions detached cannot
        /// drift apart.
        /// </summary>
        private void Subscribe(IGameControlsActions instance, bool subscribe)
        {
            Wire(Movement, instance.OnMovement, subscribe);
            Wire(Point, instance.OnPoint, subscribe);
            Wire(Grab, instance.OnGrab, subscribe);
            Wire(Use, instance.OnUse, subscribe);
            Wire(Jump, instance.OnJump, subscribe);
            Wire(Click, instance.OnClick, subscribe);
            Wire(Attack, instance.OnAttack, subscribe);
            Wire(Throw, instance.OnThrow, subscribe);
        }

        /// <summary>
        /// The callback is attached to all three phases, so one press can call a receiver several
        /// times, and it has to tell the phases apart from the context. Removal works although each
        /// call passes a newly made delegate, because delegates with the same target and method
        /// compare equal.
        /// </summary>
        private static void Wire(InputAction action, Action<InputCallbackContext> callback, bool subscribe)
        {
            if (subscribe)
            {
                action.Started += callback;
                action.Performed += callback;
                action.Canceled += callback;
            }
            else
            {
                action.Started -= callback;
                action.Performed -= callback;
                action.Canceled -= callback;
            }
        }
    }
}
