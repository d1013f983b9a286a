/*
 * Pairs a pickup kind with its picture; PickupSpriteService.GetSprite skips a pair whose sprite is
 * null.
 */
using GeneralTools;
using Zoo.Engine.UI;

namespace Interface;

/// <summary>One item kind's picture.</summary>
public sealed class PickupSpriteContainer
{
    public PickupTypes pickupType = new();

    public Sprite? sprite;
}
