using Zoo.Engine;
using Zoo.Engine.Input;

namespace Interface;

/// <summary>
/// The desktop's keys for the settings screen: O opens it, Escape closes it. Lives beside the screen, not on it,
/// since the closed screen's object is inactive.
/// </summary>
public sealed class SettingsScreenKeys : Component
{
    public SettingsScreen settingsScreen = null!;

    public Key openKey = Key.O;

    public Key closeKey = Key.Escape;

    protected override void OnUpdate()
    {
        var keyboard = InputSystem.Of(Host).Keyboard;
        if (settingsScreen.IsOpen)
        {
            if (keyboard.WasPressedThisFrame(closeKey) || keyboard.WasPressedThisFrame(openKey))
            {
                settingsScreen.Close();
            }
        }
        else if (keyboard.WasPressedThisFrame(openKey))
        {
            settingsScreen.Open();
        }
    }
}
