/*
 * Keeps the on/off state and routes clicks and both setters through Set, which acts only on a real
 * change. The graphic component is enabled or disabled, not its object, and is brought in line on
 * a change and in OnEnable; assigning Graphic alone does not touch it.
 */
namespace Zoo.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>, shows or hides <see cref="Graphic"/> and raises <see cref="OnValueChanged"/>.</summary>
public sealed class UIToggle : Component, IPointerClickHandler
{
    private bool _isOn = true;

    public bool Interactable { get; set; } = true;

    /// <summary>Shown while on (a check mark).</summary>
    public UIGraphic? Graphic { get; set; }

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled && UISystem.GroupsAllowInteraction(SceneObject))
        {
            IsOn = !IsOn;
        }
    }

    protected internal override void OnEnable() => UpdateGraphic();

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        UpdateGraphic();
        if (notify)
        {
            // Raised last, so handlers see the new state and graphic; one that sets the same value
            // again returns early instead of recursing.
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateGraphic()
    {
        if (Graphic != null)
        {
            Graphic.Enabled = _isOn;
        }
    }
}
