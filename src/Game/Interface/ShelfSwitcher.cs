using Zoo.Engine;

namespace Interface;

/// <summary>Shows one of several shelves at a time, in display order; the first one at the start.</summary>
public sealed class ShelfSwitcher : Component
{
    public SceneObject[] shelfs = [];

    /// <summary>The shown shelf's index, or -1 before the first change.</summary>
    public int CurrentIndex { get; private set; } = -1;

    public void ChangeShelf(int index)
    {
        if (index < 0 || index >= shelfs.Length)
        {
            Log.Error($"Incorrect shelf index ({index} of {shelfs.Length} shelves on '{Name}')");
            return;
        }

        foreach (var shelf in shelfs)
        {
            shelf?.SetActive(false);
        }

        shelfs[index]?.SetActive(true);
        CurrentIndex = index;
    }

    protected override void OnStart() => ChangeShelf(0);
}
