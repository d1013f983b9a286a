namespace Interface;

/// <summary>The action icons of the on-screen info button.</summary>
public enum ActionType
{
    Grab = 0,
    Place = 1,
}
