/*
 * Keeps an ordered list of actions and forwards Enable and Disable to each of them. AddAction is
 * the way in: it refuses clashing names and sets the action's link back to this map. Enabled is
 * derived from the actions, so it turns false as soon as one of them is disabled alone.
 */
namespace Zoo.Engine.Input;

/// <summary>A named set of actions enabled and disabled together.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = new();

    public InputActionMap(string name, string? id = null)
    {
        Name = name;
        // A map loaded without an id gets a different one on each load, until ToJson has written
        // it out.
        Id = id ?? Guid.NewGuid().ToString();
    }

    public string Name { get; }

    public string Id { get; }

    public InputActionAsset? Asset { get; internal set; }

    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>
    /// False for a map with no actions, even after Enable.
    /// </summary>
    public bool Enabled => _actions.Count > 0 && _actions.TrueForAll(a => a.Enabled);

    public IEnumerable<InputBinding> Bindings => _actions.SelectMany(a => a.Bindings);

    public InputAction AddAction(string name, InputActionType type = InputActionType.Button, string expectedControlType = "", string? id = null, bool initialStateCheck = false)
    {
        // FindAction ignores case and also checks ids, so "jump" clashes with "Jump", and a name
        // equal to an existing action's id is refused too.
        if (FindAction(name) != null)
        {
            throw new ArgumentException($"Action map {Name} already has an action {name}.");
        }

        var action = new InputAction(name, type, expectedControlType, id) { ActionMap = this, InitialStateCheck = initialStateCheck };
        _actions.Add(action);
        return action;
    }

    /// <summary>The action of that name or id (case-insensitive), or null.</summary>
    public InputAction? FindAction(string nameOrId) =>
        _actions.Find(a => string.Equals(a.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || a.Id == nameOrId);

    public void Enable(InputSystem system) => _actions.ForEach(a => a.Enable(system));

    public void Disable() => _actions.ForEach(a => a.Disable());
}
