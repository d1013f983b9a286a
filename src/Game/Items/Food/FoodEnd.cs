using Veltrane.VR;
using Zoo.Engine;

namespace Veltrane.Zoo;

/// <summary>How an eaten-up food leaves: a pooled one goes back to its pool, any other is destroyed.</summary>
public static class FoodEnd
{
    public static void Finish(SceneObject food)
    {
        if (food.GetComponent<PickupPoolingItem>() is { Pooling: not null })
        {
            food.SetActive(false);
            return;
        }

        food.Destroy();
    }
}
