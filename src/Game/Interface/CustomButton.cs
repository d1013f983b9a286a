using Zoo.Engine;
using Zoo.Engine.UI;

namespace Interface;

/// <summary>
/// An on-screen button of the HUD and the game's screens: shown and hidden as a whole; the plain button on its own object
/// (its click bound to <see cref="Click"/> in the scene) and the screen's keys click it. While not interactable a click does nothing.
/// </summary>
public class CustomButton : Component
{
    private UIButton? _button;

    /// <summary>Raised on a click while interactable.</summary>
    public UIEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => Button?.Interactable ?? true;
        set
        {
            if (Button is { } button)
            {
                button.Interactable = value;
            }
        }
    }

    /// <summary>Shown: its object active.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    private UIButton? Button => _button ??= SceneObject.GetComponent<UIButton>();

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>A click as the pointer gives it; also what the keyboard shortcuts of a screen call.</summary>
    public void Click()
    {
        if (IsShown && Interactable)
        {
            OnClick.Invoke();
        }
    }
}
