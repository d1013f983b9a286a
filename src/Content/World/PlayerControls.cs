namespace Zoo.Content.World;

/// <summary>Which input facade the zoo builds the player with.</summary>
public enum PlayerControls
{
    /// <summary>Keyboard and mouse through the action map.</summary>
    Desktop,

    /// <summary>The on-screen joystick and buttons, and a finger (or the mouse) dragged for the camera.</summary>
    Touch,
}
