/*
 * Turns a time into a colour by walking a list of keys that SetKeys has clamped to 0..1 and
 * sorted; Evaluate relies on that order.
 */
namespace Zoo.Engine.Rendering;

/// <summary>Colour keys over 0..1, blended linearly (alpha included).</summary>
public sealed class Gradient
{
    private readonly List<(float Time, Color Color)> _keys = new();

    public Gradient()
    {
    }

    public Gradient(Color start, Color end)
    {
        SetKeys([(0f, start), (1f, end)]);
    }

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    public void SetKeys(IEnumerable<(float Time, Color Color)> keys)
    {
        _keys.Clear();
        // The sort is stable, so keys with equal times keep their given order and form a hard
        // step.
        _keys.AddRange(keys.Select(k => (Math.Clamp(k.Time, 0f, 1f), k.Color)).OrderBy(k => k.Item1));
    }

    public Color Evaluate(float time)
    {
        if (_keys.Count == 0)
        {
            return Color.White;
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Color;
        }

        for (var i = 1; i < _keys.Count; i++)
        {
            if (time <= _keys[i].Time)
            {
                var (t0, c0) = _keys[i - 1];
                var (t1, c1) = _keys[i];
                // With keys at 0.2 and 0.6, time 0.4 blends halfway: 0.2 / 0.4 = 0.5.
                return Color.Lerp(c0, c1, t1 > t0 ? (time - t0) / (t1 - t0) : 1f);
            }
        }

        return _keys[^1].Color;
    }
}
