namespace Zoo.Engine.Physics;

/// <summary>
/// How the friction or bounciness of two touching colliders is combined. When the two colliders ask for
/// different modes, the one listed last here wins (Maximum over Multiply over Minimum over Average).
/// </summary>
public enum PhysicsMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}
