namespace Interaction;

/// <summary>
/// How many instances a pool keeps of one kind: made at start, the growth ceiling, and whether the kind may grow
/// and shrink. Authored on a pool, and optionally on a template that overrides the pool's values.
/// </summary>
public sealed class PoolingItemCount
{
    public int CountOfEachItem = 2;
    public int MaxCountOfEachItem = 4;
    public bool InstantiateExtraItems;
    public bool DestroyExtraItems;

    public PoolingItemCount()
    {
    }

    public PoolingItemCount(int countOfEachItem, int maxCountOfEachItem, bool instantiateExtraItems, bool destroyExtraItems)
    {
        CountOfEachItem = countOfEachItem;
        MaxCountOfEachItem = maxCountOfEachItem;
        InstantiateExtraItems = instantiateExtraItems;
        DestroyExtraItems = destroyExtraItems;
    }

    public override string ToString() =>
        $"count {CountOfEachItem}, max {MaxCountOfEachItem}, grow {InstantiateExtraItems}, trim {DestroyExtraItems}";
}
