/*
 * Keeps one push button of a set held down and shows which one by material and panel. OnStart
 * registers the usable containers, gives them the unselected look and selects the default. From
 * then on a button's Press event reaches OnButtonPress, which releases the container in
 * _lastButton and hands the new one to Select. ForcePressed, the look set by Show and _lastButton
 * together express the selection, so they must change together.
 */
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.VR;

/// <summary>
/// A radio group of push buttons: one of them is held down (force-pressed) at a time; a press selects the pressed
/// button, swapping materials and showing its category panel.
/// </summary>
public class UIButtonGroup : Component
{
    public int _defaultButtonID;
    public UIButtonContainer[] _buttons = Array.Empty<UIButtonContainer>();
    public Material? _activeMaterial;
    public Material? _inactiveMaterial;
    public Material? _activeMaterialOther;
    public Material? _inactiveMaterialOther;
    public int _materialID;

    private UIButtonContainer? _lastButton;
    private readonly Dictionary<UIButton, UIButtonContainer> _buttonsDict = new();
    private bool _subscribed;

    /// <summary>The selected button, or none.</summary>
    public UIButton? Selected => _lastButton?.Button;

    /// <summary>Authoring check: with no buttons listed, one container per push button among the children, in hierarchy order.</summary>
    public void OnValidate()
    {
        if (_buttons.Length > 0)
        {
            return;
        }

        var found = new List<UIButtonContainer>();
        foreach (var button in SceneObject.GetComponentsInChildren<UIButton>(includeInactive: true))
        {
            found.Add(new UIButtonContainer { Button = button, Renderer = button.GetComponent<Renderer>(), ChangeMaterial = true });
        }

        _buttons = found.ToArray();
    }

    protected override void OnStart()
    {
        _buttonsDict.Clear();
        foreach (var container in _buttons)
        {
            // Empty entries and repeated buttons are skipped, so a button gets one handler and its
            // first container wins.
            if (container?.Button == null || !_buttonsDict.TryAdd(container.Button, container))
            {
                continue;
            }

            container.Button.Press += OnButtonPress;
            container.Button.ForcePressed = false;
            Show(container, selected: false);
        }

        _subscribed = true;
        // The index counts positions in _buttons, empty entries included: with 3 entries, 3 or -1
        // selects nothing, yet presses still work because the handlers are already added.
        if (_defaultButtonID < 0 || _defaultButtonID >= _buttons.Length || _buttons[_defaultButtonID]?.Button == null)
        {
            Log.Warning($"[UIButtonGroup] {Name}: default button {_defaultButtonID} is not one of its {_buttons.Length} buttons; nothing is selected.");
            return;
        }

        Select(_buttons[_defaultButtonID]);
    }

    protected override void OnDestroy()
    {
        if (!_subscribed)
        {
            return;
        }

        // The dictionary's keys are exactly the buttons subscribed to in OnStart, even if _buttons
        // was replaced since.
        foreach (var button in _buttonsDict.Keys)
        {
            if (!button.IsDestroyed)
            {
                button.Press -= OnButtonPress;
            }
        }
    }

    private void OnButtonPress(UIButton button)
    {
        if (!_buttonsDict.TryGetValue(button, out var container))
        {
            return;
        }

        // Releasing comes before selecting; the other way round, a press from the already selected
        // button would leave it released.
        if (_lastButton != null)
        {
            _lastButton.Button!.ForcePressed = false;
            Show(_lastButton, selected: false);
        }

        Select(container);
    }

    private void Select(UIButtonContainer container)
    {
        // The setter only stores a flag that the button's own update acts on, so selecting does
        // not call back into OnButtonPress from here.
        container.Button!.ForcePressed = true;
        Show(container, selected: true);
        _lastButton = container;
    }

    private void Show(UIButtonContainer container, bool selected)
    {
        if (container.ChangeMaterial && container.Renderer != null)
        {
            var material = container.OtherMaterialGroup
                ? (selected ? _activeMaterialOther : _inactiveMaterialOther)
                : (selected ? _activeMaterial : _inactiveMaterial);
            var materials = container.Renderer.SharedMaterials;
            if (_materialID >= 0 && _materialID < materials.Length)
            {
                materials[_materialID] = material;
                // Assigned back so the change reaches the renderer even if the array read above is
                // a copy.
                container.Renderer.SharedMaterials = materials;
            }
        }

        // Runs outside the material check, so a container with ChangeMaterial off still switches
        // its panel.
        container.CategoryRoot?.SceneObject.SetActive(selected);
    }
}
