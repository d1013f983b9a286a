namespace GeneralTools;

/// <summary>A level-of-detail group as the activity controllers switch it.</summary>
public interface ILodGroupSwitch
{
    bool Enabled { get; set; }

    int LodCount { get; }

    IReadOnlyList<IRendererSwitch> GetRenderers(int level);
}
