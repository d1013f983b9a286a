namespace Zoo.Content;

/// <summary>The zoo's physics layers by role, in one place for every scene and template.</summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Floors, paths and the ground of the enclosures.</summary>
    public const int Ground = 6;

    /// <summary>Climbable metal bars of the cages.</summary>
    public const int MetalBar = 7;

    /// <summary>The player's body.</summary>
    public const int Player = 8;

    public const int Pickup = 9;

    public const int Actor = 10;

    public const int Ragdoll = 11;

    /// <summary>Trees and wooden climbing frames.</summary>
    public const int Tree = 12;

    /// <summary>Where the colliders of items attached to a socket go.</summary>
    public const int AttachedItem = 13;

    /// <summary>Cream foam blobs: the foam pass draws them for cameras that see this layer.</summary>
    public const int Foam = 14;

    public const int PlayerHand = 15;

    public static int Mask(params int[] layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>What the avatar stands on and climbs.</summary>
    public static int Climbable => Mask(Default, Ground, MetalBar, Tree);
}
