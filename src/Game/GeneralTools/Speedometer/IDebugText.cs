namespace GeneralTools;

/// <summary>A text that debug readouts write into (a text mesh or an interface text).</summary>
public interface IDebugText
{
    string Text { get; set; }
}
