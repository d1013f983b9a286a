namespace Zoo.Content.Clips;

/// <summary>An axis of a bone's (or the character's) frame: x right, y up, z forward.</summary>
public enum Axis
{
    X,
    Y,
    Z,
}
