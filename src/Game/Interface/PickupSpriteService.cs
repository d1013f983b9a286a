using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.UI;

namespace Interface;

/// <summary>The reward pictures of the quest screen and the objective panel, by item kind; a question mark for a kind without one.</summary>
public class PickupSpriteService : Component
{
    /// <summary>The authored pictures.</summary>
    public List<PickupSpriteContainer> pickupSprites = new();

    /// <summary>The picture of a kind without one of its own.</summary>
    public Sprite? questionMarkSprite;

    public Sprite? GetSprite(PickupTypes? pickupType)
    {
        if (pickupType != null)
        {
            foreach (var container in pickupSprites)
            {
                if (container.pickupType == pickupType && container.sprite != null)
                {
                    return container.sprite;
                }
            }
        }

        return questionMarkSprite;
    }
}
