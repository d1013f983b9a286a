/*
 * Turns parameter values into child weights and answers motion queries by combining or choosing
 * children. A query that gets a context first calls Weights, which reads the parameters and has
 * ComputeWeights refill one scratch array owned by the tree. Length, pose and root motion combine
 * the children of positive weight, while looping and events follow the heaviest child. Children
 * may be trees themselves, so queries recurse with the same context.
 */
using System.Numerics;

namespace Zoo.Engine.Animation;

/// <summary>
/// Motions blended by weights that follow one or two float parameters. All children play at one shared normalised
/// time (so a walk and a run keep their steps in phase); the tree's length is the weighted mean of theirs, and its
/// events are those of its heaviest clip.
/// </summary>
public sealed class BlendTree : Motion
{
    private readonly List<BlendTreeChild> _children = new();
    /// <summary>
    /// Scratch result of the latest Weights call; both AddChild overloads replace it so that its
    /// length equals the child count.
    /// </summary>
    private float[] _weights = Array.Empty<float>();

    public BlendTree(string name, BlendTreeType type, string parameterX, string? parameterY = null)
        : base(name)
    {
        if (type == BlendTreeType.FreeformCartesian2D && parameterY == null)
        {
            throw new ArgumentException("A 2-D blend tree needs two parameters.", nameof(parameterY));
        }

        Type = type;
        ParameterX = parameterX;
        ParameterY = parameterY;
        ParameterXHash = Animator.StringToHash(parameterX);
        // Without a second parameter the 0 is not looked up, because Weights tests ParameterY
        // itself.
        ParameterYHash = parameterY == null ? 0 : Animator.StringToHash(parameterY);
    }

    public BlendTreeType Type { get; }

    public string ParameterX { get; }

    public string? ParameterY { get; }

    public IReadOnlyList<BlendTreeChild> Children => _children;

    private int ParameterXHash { get; }

    private int ParameterYHash { get; }

    /// <summary>
    /// A plain mean that ignores the current weights; the count check is needed because Average
    /// throws on an empty sequence.
    /// </summary>
    public override float AverageDuration => _children.Count == 0 ? 0f : _children.Average(c => c.Motion.AverageDuration);

    /// <summary>
    /// Follows the first child in list order, whereas GetLooping answers for the current parameter
    /// values.
    /// </summary>
    public override bool Loops => _children.Count > 0 && _children[0].Motion.Loops;

    /// <summary>Adds a child of a 1-D tree at a threshold (children are kept in threshold order).</summary>
    public BlendTree AddChild(Motion motion, float threshold)
    {
        var index = _children.Count;
        // Stops at an equal threshold, so equals keep their insertion order: adding 1 to 0, 1, 2
        // inserts at index 2. The 1-D search relies on this ascending order.
        while (index > 0 && _children[index - 1].Threshold > threshold)
        {
            index--;
        }

        _children.Insert(index, new BlendTreeChild(motion, threshold, new Vector2(threshold, 0f)));
        _weights = new float[_children.Count];
        return this;
    }

    /// <summary>Adds a child of a 2-D tree at a point.</summary>
    public BlendTree AddChild(Motion motion, Vector2 position)
    {
        // Appended unsorted, since the 2-D weighting reads Position and not Threshold.
        _children.Add(new BlendTreeChild(motion, position.X, position));
        _weights = new float[_children.Count];
        return this;
    }

    /// <summary>The children's weights for parameter values (they sum to 1 for a tree with children).</summary>
    public void ComputeWeights(float x, float y, Span<float> weights)
    {
        var n = _children.Count;
        // The span needs at least n entries, or the slice throws; clearing first lets the branches
        // below write only the weights they choose.
        weights[..n].Clear();
        if (n == 0)
        {
            return;
        }

        if (n == 1)
        {
            weights[0] = 1f;
            return;
        }

        // A NaN would fail the comparisons below, so a non-finite value, infinities included,
        // counts as 0.
        if (!float.IsFinite(x))
        {
            x = 0f;
        }

        if (!float.IsFinite(y))
        {
            y = 0f;
        }

        if (Type == BlendTreeType.Simple1D)
        {
            if (x <= _children[0].Threshold)
            {
                weights[0] = 1f;
                return;
            }

            if (x >= _children[n - 1].Threshold)
            {
                weights[n - 1] = 1f;
                return;
            }

            // Here x lies strictly between the end thresholds. With 0, 2, 6 and x = 3 the second
            // pair gives t = 0.25, so the weights are 0, 0.75, 0.25.
            for (var i = 0; i < n - 1; i++)
            {
                var a = _children[i].Threshold;
                var b = _children[i + 1].Threshold;
                if (x >= a && x <= b)
                {
                    var t = b > a ? (x - a) / (b - a) : 0f;
                    weights[i] = 1f - t;
                    weights[i + 1] = t;
                    return;
                }
            }

            return;
        }

        var p = new Vector2(x, y);
        var sum = 0f;
        // Toward each other child, h is 1 at the child's own point and 0 at the other's; the
        // smallest h, held within 0 to 1, is the raw weight. For points (0,0), (1,0), (0,1) and p
        // = (0.5, 0.25) the raw weights are 0.5, 0.5, 0.25, which divided by their sum 1.25 give
        // 0.4, 0.4, 0.2.
        for (var i = 0; i < n; i++)
        {
            var pi = _children[i].Position;
            var w = 1f;
            for (var j = 0; j < n; j++)
            {
                if (j == i)
                {
                    continue;
                }

                var pij = _children[j].Position - pi;
                var lengthSquared = pij.LengthSquared();
                // Coincident points give no direction and would divide by zero; skipping the pair
                // leaves both children with equal weights.
                if (lengthSquared < 1e-12f)
                {
                    continue;
                }

                var h = 1f - Vector2.Dot(p - pi, pij) / lengthSquared;
                if (h < w)
                {
                    w = h;
                }
            }

            w = MathF.Max(0f, w);
            weights[i] = w;
            sum += w;
        }

        if (sum > 1e-9f)
        {
            for (var i = 0; i < n; i++)
            {
                weights[i] /= sum;
            }

            return;
        }

        // Outside every band (only with coincident points): the nearest child plays alone.
        var nearest = 0;
        var best = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var d = Vector2.DistanceSquared(p, _children[i].Position);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }

        weights[nearest] = 1f;
    }

    private float[] Weights(IMotionContext context)
    {
        var x = context.GetBlendParameter(ParameterXHash);
        var y = ParameterY == null ? 0f : context.GetBlendParameter(ParameterYHash);
        ComputeWeights(x, y, _weights);
        return _weights;
    }

    internal override float GetLength(IMotionContext context)
    {
        var weights = Weights(context);
        var length = 0f;
        for (var i = 0; i < _children.Count; i++)
        {
            if (weights[i] > 0f)
            {
                // Weights 0.75 and 0.25 on lengths of 1 s and 0.5 s give 0.875 s.
                length += weights[i] * _children[i].Motion.GetLength(context);
            }
        }

        return length;
    }

    internal override bool GetLooping(IMotionContext context)
    {
        var heaviest = Heaviest(Weights(context));
        return heaviest >= 0 && _children[heaviest].Motion.GetLooping(context);
    }

    internal override void Sample(IMotionContext context, double normalizedTime, float weight, PoseBuffer pose)
    {
        var weights = Weights(context);
        var n = _children.Count;
        Span<float> local = n <= 32 ? stackalloc float[n] : new float[n];
        // The loop reads a copy because another Weights call on this tree overwrites the array; up
        // to 32 children it stays on the stack.
        weights.AsSpan(0, n).CopyTo(local);
        for (var i = 0; i < n; i++)
        {
            if (local[i] > 0f)
            {
                _children[i].Motion.Sample(context, normalizedTime, weight * local[i], pose);
            }
        }
    }

    internal override void AccumulateRootMotion(IMotionContext context, double from, double to, float weight, ref Vector3 position, ref float yaw)
    {
        var weights = Weights(context);
        var n = _children.Count;
        Span<float> local = n <= 32 ? stackalloc float[n] : new float[n];
        weights.AsSpan(0, n).CopyTo(local);
        for (var i = 0; i < n; i++)
        {
            if (local[i] > 0f)
            {
                // Children share the same time span and add into the same two accumulators, each
                // scaled by its share of the incoming weight.
                _children[i].Motion.AccumulateRootMotion(context, from, to, weight * local[i], ref position, ref yaw);
            }
        }
    }

    internal override AnimationClip? GetEventClip(IMotionContext context)
    {
        var heaviest = Heaviest(Weights(context));
        return heaviest < 0 ? null : _children[heaviest].Motion.GetEventClip(context);
    }

    internal override void CollectClips(List<AnimationClip> clips, HashSet<AnimationClip> seen)
    {
        foreach (var child in _children)
        {
            // Visits children whatever their weight, so clips that are silent at the current
            // parameters are reached too.
            child.Motion.CollectClips(clips, seen);
        }
    }

    private int Heaviest(float[] weights)
    {
        var best = -1;
        var bestWeight = 0f;
        for (var i = 0; i < _children.Count; i++)
        {
            // The strict comparison gives ties to the earlier child and leaves -1 when no weight
            // is above 0, as in an empty tree.
            if (weights[i] > bestWeight)
            {
                bestWeight = weights[i];
                best = i;
            }
        }

        return best;
    }
}
