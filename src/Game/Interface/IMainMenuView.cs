namespace Interface;

/// <summary>What the main menu shows: its play button, the loading bar with its fill, and the menu animation.</summary>
public interface IMainMenuView
{
    void SetLoadButtonVisible(bool visible);

    void SetLoadingProgressVisible(bool visible);

    /// <summary>The loading bar's fill, 0..1.</summary>
    void SetLoadingProgressFill(float fill);

    /// <summary>Fires a trigger of the menu's animator.</summary>
    void SetAnimatorTrigger(string trigger);
}
