/*
 * Moves a Vector3 along straight segments between precomputed offsets added to the value read at
 * the start. Both factories share one constructor, which sanitises the settings; Startup then
 * reads the getter and fills the offset table, and ApplyEased only interpolates in that table and
 * calls the setter. Startup must run before ApplyEased, because the table is empty until then.
 */
using System.Numerics;

namespace Zoo.Engine.Tweening;

/// <summary>
/// Moves a vector through a chain of offsets around its start value and back to it: random offsets for a shake,
/// alternating shrinking ones for a punch. The chain is built when the tween starts.
/// </summary>
internal sealed class VibrationTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _strength;
    private readonly int _segments;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly bool _punch;
    private readonly float _elasticity;
    private Vector3[] _offsets = [];
    private Vector3 _start;

    private VibrationTween(
        TweenRunner runner,
        Func<Vector3> getter,
        Action<Vector3> setter,
        float duration,
        Vector3 strength,
        int vibrato,
        bool punch,
        float randomness,
        bool fadeOut,
        float elasticity)
        : base(runner, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _strength = Finite(strength);
        _punch = punch;
        // Ten offsets per second over 0.5 seconds gives 5 segments. The minimum of 2 guarantees
        // one inner offset, without which nothing would move.
        _segments = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * Duration));
        _randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 90f;
        _fadeOut = fadeOut;
        _elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        Ease = Ease.Linear;
    }

    public static VibrationTween Shake(
        TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut) =>
        new(runner, getter, setter, duration, strength, vibrato, punch: false, randomness, fadeOut, elasticity: 1f);

    public static VibrationTween Punch(
        TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity) =>
        new(runner, getter, setter, duration, punch, vibrato, punch: true, randomness: 0f, fadeOut: true, elasticity);

    private protected override void Startup()
    {
        _start = _getter();
        // The loops below fill only the inner entries, so the first and last stay zero and the
        // motion begins and ends on the start value.
        _offsets = new Vector3[_segments + 1];
        if (_punch)
        {
            for (var i = 1; i < _segments; i++)
            {
                var fade = (_segments - i) / (float)_segments;
                // Odd entries swing forward, even ones back. With 5 segments and elasticity 1 the
                // factors are 0.8, -0.6, 0.4, -0.2.
                _offsets[i] = _strength * fade * ((i & 1) == 1 ? 1f : -_elasticity);
            }

            return;
        }

        var random = Runner.Random;
        var direction = RandomDirection(random);
        for (var i = 1; i < _segments; i++)
        {
            if (i > 1)
            {
                direction = Deviate(-direction, RandomDirection(random), random.NextSingle() * _randomness);
            }

            var fade = _fadeOut ? (_segments - i) / (float)_segments : 1f;
            // The product is per component, so an axis with zero strength stays still.
            _offsets[i] = direction * _strength * fade;
        }
    }

    private protected override void ApplyEased(int loop, float eased)
    {
        // Clamping keeps overshooting eases inside the table. With 5 segments, 0.5 gives 2.5:
        // halfway between offsets 2 and 3.
        var s = Math.Clamp(eased, 0f, 1f) * _segments;
        // At eased 1 the cap picks the last segment with weight 1, so i + 1 stays in range.
        var i = Math.Min((int)s, _segments - 1);
        var offset = Vector3.Lerp(_offsets[i], _offsets[i + 1], s - i);
        _setter(_start + offset);
    }

    private static Vector3 RandomDirection(Random random)
    {
        // A uniform height plus a uniform angle spreads directions evenly over the unit sphere.
        var z = (random.NextSingle() * 2f) - 1f;
        var angle = random.NextSingle() * MathF.PI * 2f;
        var r = MathF.Sqrt(Math.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="towards"/> by <paramref name="degrees"/>.</summary>
    private static Vector3 Deviate(Vector3 from, Vector3 towards, float degrees)
    {
        var axis = Vector3.Cross(from, towards);
        // Nearly parallel inputs give no usable axis to normalise, so a coordinate axis clearly
        // off the direction replaces the second vector.
        if (axis.LengthSquared() < 1e-8f)
        {
            axis = Vector3.Cross(from, MathF.Abs(from.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f));
        return Vector3.Normalize(Vector3.Transform(from, turn));
    }

    private static Vector3 Finite(Vector3 v) =>
        new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f, float.IsFinite(v.Z) ? v.Z : 0f);
}
