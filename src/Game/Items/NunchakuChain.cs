/*
 * Draws a chain between two handles by rebuilding a quadratic Bezier curve from their current pose
 * in each late update. LayLinks picks the control point, samples the curve into a table of running
 * length against t, then uses FindTAtLength to place each link by distance instead of by t.
 * Nothing carries over between calls: the two table lists are cleared and refilled, and are kept
 * only to reuse their storage.
 */
using System.Numerics;
using Zoo.Engine;

namespace Veltrane.Zoo;

/// <summary>
/// Lays the nunchaku's chain links between its two handles after every frame: along a quadratic curve that sags
/// sideways by up to <see cref="CurveHeight"/>, spaced evenly by arc length, stretched when the chain is long. The
/// chain is only drawn; the handles are the bodies.
/// </summary>
public sealed class NunchakuChain : Component
{
    private const float Epsilon = 0.00001f;
    private const int Samples = 50;

    public Transform? HandleA;
    public Transform? HandleB;
    public List<Transform> ChainLinks = new();
    public float CurveHeight = 0.2f;
    public Vector3 CurveAxis = Vector3.UnitY;
    public Vector3 RotationOffsetEuler;
    public Vector3 AlternateRotationOffsetEuler;
    public Vector3 ScaleAxis = Vector3.UnitZ;
    public float BaseLength = 0.1f;
    public float MinScale = 1f;
    /// <summary>
    /// Runs parallel to tValues: entry i holds the curve length from handle A up to tValues[i].
    /// After a full pass both hold 51 entries, the first being 0.
    /// </summary>
    public readonly List<float> arcLengths = new(Samples + 1);
    public readonly List<float> tValues = new(Samples + 1);

    public Quaternion RotationOffset => Quat.Euler(RotationOffsetEuler.X, RotationOffsetEuler.Y, RotationOffsetEuler.Z);

    public Quaternion AlternateRotationOffset => Quat.Euler(AlternateRotationOffsetEuler.X, AlternateRotationOffsetEuler.Y, AlternateRotationOffsetEuler.Z);

    public static Vector3 GetBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    public static Vector3 GetBezierTangent(float t, Vector3 p0, Vector3 p1, Vector3 p2) => 2f * (1f - t) * (p1 - p0) + 2f * t * (p2 - p1);

    /// <summary>
    /// Expects both lists to be equally long and the lengths never to fall. It takes the first
    /// segment whose end reaches the target and interpolates inside it: with lengths 0, 0.02, 0.05
    /// and t values 0, 0.02, 0.04, a target of 0.035 is halfway through the second segment and
    /// gives t = 0.03. A target past the table gives 1.
    /// </summary>
    public static float FindTAtLength(float targetLength, List<float> arcLengths, List<float> tValues)
    {
        for (var i = 0; i + 1 < arcLengths.Count; i++)
        {
            if (targetLength <= arcLengths[i + 1])
            {
                var span = arcLengths[i + 1] - arcLengths[i];
                var f = span == 0f ? 0f : Math.Clamp((targetLength - arcLengths[i]) / span, 0f, 1f);
                return tValues[i] + (tValues[i + 1] - tValues[i]) * f;
            }
        }

        return 1f;
    }

    protected override void OnLateUpdate() => LayLinks();

    /// <summary>Puts every link on the curve between the handles as they stand now.</summary>
    public void LayLinks()
    {
        if (HandleA == null || HandleB == null || ChainLinks.Count == 0)
        {
            return;
        }

        var pA = HandleA.Position;
        var pB = HandleB.Position;
        var dir = SafeNormalize(pB - pA);
        var s = SafeNormalize(HandleA.TransformVector(CurveAxis) + HandleB.TransformVector(CurveAxis));
        // Averages how directly each handle's up axis points at the other handle. At 1 both face
        // each other and k becomes 0, a straight chain; 0.25 gives k = 0.75; at 0 or below the sag
        // is full.
        var a = (Vector3.Dot(dir, HandleA.Up) + Vector3.Dot(-dir, HandleB.Up)) / 2f;
        var k = a < 0f ? 1f : 1f - MathF.Min(a, 1f);
        var p0 = pA;
        // The curve passes only halfway to its control point, so a height of 0.2 with k = 1 moves
        // its middle by 0.1.
        var p1 = (pA + pB) / 2f + s * CurveHeight * k;
        var p2 = pB;

        arcLengths.Clear();
        tValues.Clear();
        arcLengths.Add(0f);
        tValues.Add(0f);
        var previous = p0;
        var total = 0f;
        for (var i = 1; i <= Samples; i++)
        {
            var t = i / (float)Samples;
            var point = GetBezierPoint(t, p0, p1, p2);
            total += Vector3.Distance(previous, point);
            previous = point;
            arcLengths.Add(total);
            tValues.Add(t);
        }

        var spacing = total / ChainLinks.Count;
        var offset = RotationOffset;
        var alternate = AlternateRotationOffset;
        // Extra scale beyond MinScale, applied along ScaleAxis only. With the defaults, a spacing
        // of 0.15 gives 1.5 - 1 = 0.5 and a link scale of (1, 1, 1.5); a spacing below 0.1 gives
        // no stretch.
        var stretch = MathF.Max(spacing / BaseLength, MinScale) - MinScale;
        for (var i = 0; i < ChainLinks.Count; i++)
        {
            var link = ChainLinks[i];
            if (link == null)
            {
                // An empty entry still keeps its place in the spacing, leaving a gap in the chain.
                continue;
            }

            // The half step centres each link in its share: four links on a length of 0.4 sit at
            // 0.05, 0.15, 0.25 and 0.35.
            var t = FindTAtLength(spacing * (i + 0.5f), arcLengths, tValues);
            var forward = SafeNormalize(GetBezierTangent(t, p0, p1, p2));
            var rotation = Quat.LookRotation(forward, s) * offset;
            if (i % 2 == 1)
            {
                rotation *= alternate;
            }

            link.Rotation = rotation;
            link.Position = GetBezierPoint(t, p0, p1, p2);
            link.LocalScale = MinScale * Vector3.One + ScaleAxis * stretch;
        }
    }

    /// <summary>
    /// Gives zero for a near-zero vector instead of dividing by its length. Coinciding handles or
    /// cancelling curve axes thus yield a zero direction or no sag, not NaN positions.
    /// </summary>
    private static Vector3 SafeNormalize(Vector3 v)
    {
        var length = v.Length();
        return length < Epsilon ? Vector3.Zero : v / length;
    }
}
