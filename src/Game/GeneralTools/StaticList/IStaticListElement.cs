namespace GeneralTools;

/// <summary>An element that knows its own slot in a <see cref="StaticList{T}"/> and whether it sits in one.</summary>
public interface IStaticListElement
{
    bool AddedToList { get; set; }

    int ElementIndex { get; set; }
}
