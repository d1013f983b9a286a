/// <summary>
/// A time series of values: <see cref="Time"/> in seconds of game time and one value array per stamp. The hand
/// recordings keep nine values a stamp (head, left hand and right hand positions in tracking space, x y z each) and
/// a grip track beside them (left, right).
/// </summary>
public sealed class RecordTransformData
{
    /// <summary>Values a stamp of a hand recording: three positions of three coordinates.</summary>
    public const int HandValueCount = 9;

    public List<float> Time = new();

    public List<float[]> Values = new();

    /// <summary>Grip pressure per stamp (left, right), 0 to 1.</summary>
    public List<float[]> Grip = new();

    public string Name = string.Empty;

    /// <summary>The recording's length in seconds (0 when empty).</summary>
    public float Duration => Time.Count == 0 ? 0f : Time[^1];
}
