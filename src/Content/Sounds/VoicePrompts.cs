namespace Zoo.Content.Sounds;

/// <summary>The prompts the zoo's authored triggers ask for (beside the ones the characters' code names).</summary>
public static class VoicePrompts
{
    /// <summary>A bystander's line when the player grabs a piece of fruit.</summary>
    public const string GrabbedFruit = "GrabbedFruit";

    /// <summary>A bystander's line when the player presses the red button by the elephant's window.</summary>
    public const string ButtonPressed = "ButtonPressed";
}
