using Zoo.Engine;
using Zoo.Engine.Input;

namespace Interface;

/// <summary>
/// The desktop's keys for the quest screen: Q or Tab opens it (and closes it again, as its resume button does),
/// Escape closes it, Enter presses the button it offers (claim, start, time skip or resume). Lives beside the screen, not on it, since the closed screen's object is inactive.
/// </summary>
public class QuestScreenKeys : Component
{
    public QuestScreen questScreen = null!;

    public Key[] openKeys = { Key.Q, Key.Tab };

    public Key closeKey = Key.Escape;

    public Key pressKey = Key.Enter;

    protected override void OnUpdate()
    {
        var keyboard = InputSystem.Of(Host).Keyboard;
        var toggle = false;
        foreach (var key in openKeys)
        {
            toggle |= keyboard.WasPressedThisFrame(key);
        }

        if (questScreen.IsOpen)
        {
            if (toggle || keyboard.WasPressedThisFrame(closeKey))
            {
                questScreen.Close();
            }
            else if (keyboard.WasPressedThisFrame(pressKey))
            {
                questScreen.PressOfferedButton();
            }
        }
        else if (toggle)
        {
            questScreen.Open();
        }
    }
}
