using System.Numerics;
using Zoo.Engine;

/// <summary>
/// Draws a recording as debug lines in the plane z = 0: one line per value track, coloured by its index, and a
/// black tick for each whole second. This renderer shows no debug lines; the lines of the latest frame are kept in
/// <see cref="Lines"/> for the development tools.
/// </summary>
public sealed class RecordTransformVisualizer : Component
{
    public static readonly Color[] COLORS =
    [
        new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f), new(1f, 1f, 1f), new(0f, 0f, 0f),
        new(1f, 0.92156863f, 0.015686275f), new(0f, 1f, 1f), new(1f, 0f, 1f), new(0.5f, 0.5f, 0.5f),
    ];

    public RecordTransformData? _data;

    public int _maxCount = 100;

    public float _scaleX = 1f;

    public float _scaleY = 1f;

    private readonly List<(Vector3 From, Vector3 To, Color Color)> _lines = new();

    public IReadOnlyList<(Vector3 From, Vector3 To, Color Color)> Lines => _lines;

    protected override void OnUpdate() => Build();

    /// <summary>Rebuilds <see cref="Lines"/> from the recording.</summary>
    public void Build()
    {
        _lines.Clear();
        if (_data == null || _data.Time.Count == 0)
        {
            return;
        }

        var last = _data.Time[^1];
        var n = Math.Min(_maxCount, _data.Time.Count - 1);
        for (var i = 0; i < n; i++)
        {
            if (i + 1 >= _data.Values.Count)
            {
                break;
            }

            var now = _data.Values[i];
            var next = _data.Values[i + 1];
            for (var c = 0; c < now.Length && c < next.Length && c < COLORS.Length; c++)
            {
                Line(new Vector3(_data.Time[i] - last, now[c], 0f), new Vector3(_data.Time[i + 1] - last, next[c], 0f), COLORS[c]);
            }
        }

        var ticks = (int)MathF.Round(last, MidpointRounding.ToEven);
        for (var d = 0; d < ticks; d++)
        {
            Line(new Vector3(d, -10f, 0f), new Vector3(d, 10f, 0f), COLORS[4]);
        }
    }

    private void Line(Vector3 from, Vector3 to, Color color)
    {
        var scale = new Vector3(_scaleX, _scaleY, 1f);
        _lines.Add((from * scale, to * scale, color));
    }
}
