using System.Collections.ObjectModel;

namespace Zoo.Engine;

/// <summary>
/// A keyframed curve of float values over time, evaluated with cubic Hermite interpolation between keys using
/// their tangents. Keys are kept sorted by time; at most one key sits at any time. Evaluation allocates nothing.
/// </summary>
public sealed class Curve
{
    private readonly List<Keyframe> _keys = [];
    private readonly List<bool> _smooth = [];
    private readonly ReadOnlyCollection<Keyframe> _readOnlyKeys;

    public Curve()
    {
        _readOnlyKeys = _keys.AsReadOnly();
    }

    /// <summary>A curve holding the given keys with their own tangents (a later key replaces one at the same time).</summary>
    public Curve(params IEnumerable<Keyframe> keys)
        : this()
    {
        foreach (var key in keys)
        {
            AddKey(key);
        }
    }

    /// <summary>The keys in ascending time order.</summary>
    public IReadOnlyList<Keyframe> Keys => _readOnlyKeys;

    public CurveWrapMode PreWrapMode { get; set; } = CurveWrapMode.Clamp;

    public CurveWrapMode PostWrapMode { get; set; } = CurveWrapMode.Clamp;

    /// <summary>Time from the first key to the last; 0 with fewer than two keys.</summary>
    public float Length => _keys.Count < 2 ? 0f : _keys[^1].Time - _keys[0].Time;

    /// <summary>A flat curve from t0 to t1.</summary>
    public static Curve Constant(float t0, float t1, float value) => TwoKeys(t0, value, t1, value, 0f);

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1) =>
        TwoKeys(t0, v0, t1, v1, t1 == t0 ? 0f : (v1 - v0) / (t1 - t0));

    /// <summary>An S-shaped curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => TwoKeys(t0, v0, t1, v1, 0f);

    /// <summary>Adds a key with its own tangents, keeping time order; returns its index. A key already at that time is replaced.</summary>
    public int AddKey(Keyframe key) => Insert(key, smooth: false);

    /// <summary>Adds a key whose tangents follow its neighbours smoothly; returns its index. A key already at that time is replaced.</summary>
    public int AddKey(float time, float value) => Insert(new Keyframe(time, value), smooth: true);

    public void RemoveKey(int index)
    {
        _keys.RemoveAt(index);
        _smooth.RemoveAt(index);
        RefreshSmoothTangents(index - 1);
        RefreshSmoothTangents(index);
    }

    /// <summary>The curve's value at time: 0 with no keys, the key's value with one.</summary>
    public float Evaluate(float time)
    {
        var count = _keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        var first = _keys[0];
        if (count == 1 || float.IsNaN(time))
        {
            return first.Value;
        }

        var last = _keys[count - 1];
        var length = last.Time - first.Time;
        if (time < first.Time)
        {
            if (PreWrapMode == CurveWrapMode.Clamp)
            {
                return first.Value;
            }

            time = Wrap(time, first.Time, length, PreWrapMode);
        }
        else if (time > last.Time)
        {
            if (PostWrapMode == CurveWrapMode.Clamp)
            {
                return last.Value;
            }

            time = Wrap(time, first.Time, length, PostWrapMode);
        }

        // Largest index whose key starts at or before time, leaving room for the segment's end key.
        int lo = 0, hi = count - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return Interpolate(_keys[lo], _keys[lo + 1], time);
    }

    private static float Wrap(float time, float start, float length, CurveWrapMode mode) =>
        mode == CurveWrapMode.Loop
            ? start + Mathx.Repeat(time - start, length)
            : start + Mathx.PingPong(time - start, length);

    private static float Interpolate(in Keyframe a, in Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        // An infinite tangent marks a step: hold the first value across the segment.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return time < b.Time ? a.Value : b.Value;
        }

        var s = Mathx.Clamp01((time - a.Time) / dt);
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static Curve TwoKeys(float t0, float v0, float t1, float v1, float tangent)
    {
        var curve = new Curve();
        if (t0 == t1)
        {
            curve.AddKey(new Keyframe(t0, v1, tangent, tangent));
            return curve;
        }

        curve.AddKey(new Keyframe(t0, v0, tangent, tangent));
        curve.AddKey(new Keyframe(t1, v1, tangent, tangent));
        return curve;
    }

    private int Insert(Keyframe key, bool smooth)
    {
        if (!float.IsFinite(key.Time))
        {
            throw new ArgumentOutOfRangeException(nameof(key), key.Time, "A curve key needs a finite time.");
        }

        var index = 0;
        while (index < _keys.Count && _keys[index].Time < key.Time)
        {
            index++;
        }

        if (index < _keys.Count && _keys[index].Time == key.Time)
        {
            _keys[index] = key;
            _smooth[index] = smooth;
        }
        else
        {
            _keys.Insert(index, key);
            _smooth.Insert(index, smooth);
        }

        RefreshSmoothTangents(index - 1);
        RefreshSmoothTangents(index);
        RefreshSmoothTangents(index + 1);
        return index;
    }

    /// <summary>Gives a key added by time and value the slope through its neighbours (one-sided at the ends).</summary>
    private void RefreshSmoothTangents(int index)
    {
        if (index < 0 || index >= _keys.Count || !_smooth[index])
        {
            return;
        }

        var key = _keys[index];
        var previous = index > 0 ? _keys[index - 1] : key;
        var next = index < _keys.Count - 1 ? _keys[index + 1] : key;
        var span = next.Time - previous.Time;
        var slope = span > 0f ? (next.Value - previous.Value) / span : 0f;
        _keys[index] = key with { InTangent = slope, OutTangent = slope };
    }
}
