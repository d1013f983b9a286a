using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Rigs;

/// <summary>
/// A primitive face's blend shapes, on the head mesh: lids close with the blinks and hurt eyes, brows tilt with
/// anger and sadness and rise with surprise, the mouth opens with the visemes and widens with a smile, cheeks swell,
/// the tongue comes out. Each shape is authored once, when the head is welded, from the pose its feature parts
/// (lids, brows, cheeks, mouth, tongue) take with that shape alone at full weight; before each frame is drawn the
/// set's weights go to every level of the head's renderer, whose draw applies them on the GPU.
/// </summary>
public sealed class FaceRig : Component
{
    private readonly Feature[] _features = new Feature[8];
    private int[] _index = Array.Empty<int>();
    private IDisposable? _hook;
    private int _appliedVersion = -1;

    public BlendShapeSet Shapes { get; internal set; } = null!;

    public Transform? LeftLid { get => _features[0].Transform; internal set => _features[0] = new Feature(value); }

    public Transform? RightLid { get => _features[1].Transform; internal set => _features[1] = new Feature(value); }

    public Transform? LeftBrow { get => _features[2].Transform; internal set => _features[2] = new Feature(value); }

    public Transform? RightBrow { get => _features[3].Transform; internal set => _features[3] = new Feature(value); }

    public Transform? Mouth { get => _features[4].Transform; internal set => _features[4] = new Feature(value); }

    public Transform? LeftCheek { get => _features[5].Transform; internal set => _features[5] = new Feature(value); }

    public Transform? RightCheek { get => _features[6].Transform; internal set => _features[6] = new Feature(value); }

    public Transform? Tongue { get => _features[7].Transform; internal set => _features[7] = new Feature(value); }

    /// <summary>Lid height at full closure (metres): an open lid is pulled up by half of it.</summary>
    public float LidTravel { get; internal set; } = 0.04f;

    /// <summary>The head's renderers, finest level first, whose meshes carry the face's shapes.</summary>
    public SkinnedMeshRenderer[] Renderers { get; internal set; } = [];

    /// <summary>Hands the set's weights to the head's renderers now (done before every frame is drawn).</summary>
    public void Apply()
    {
        if (Shapes == null)
        {
            return;
        }

        EnsureIndex();
        _appliedVersion = Shapes.Version;
        foreach (var renderer in Renderers)
        {
            if (renderer.IsDestroyed || renderer.SharedMesh is not { } mesh || FirstShapeOf(mesh) is not (>= 0 and var first))
            {
                continue;
            }

            for (var i = 0; i < _index.Length; i++)
            {
                renderer.SetBlendShapeWeight(first + i, _index[i] < 0 ? 0f : Shapes.GetBlendShapeWeight(_index[i]));
            }
        }
    }

    /// <summary>The mesh's shape index of the first face shape (they follow in <see cref="FaceShapes.Names"/> order after the builds), or -1.</summary>
    public static int FirstShapeOf(Mesh mesh)
    {
        var first = mesh.BlendShapeCount - FaceShapes.Names.Count;
        return first >= 0 && mesh.GetBlendShapeName(first) == FaceShapes.Names[0] && mesh.GetBlendShapeName(mesh.BlendShapeCount - 1) == FaceShapes.Names[^1] ? first : -1;
    }

    /// <summary>Whether a part is one of the features the face's shapes move.</summary>
    internal bool Moves(Transform transform)
    {
        foreach (var feature in _features)
        {
            if (feature.Transform == transform)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Poses the features as shape <paramref name="shape"/> (0-based, in <see cref="FaceShapes.Names"/> order) alone at full weight, for authoring it.</summary>
    internal void PoseAlone(int shape)
    {
        Span<float> w = stackalloc float[FaceShapes.Names.Count];
        w[shape] = 1f;
        Pose(w);
    }

    /// <summary>Poses the features with every shape at 0: the rest the head is welded at.</summary>
    internal void PoseRest() => Pose(stackalloc float[FaceShapes.Names.Count]);

    private void EnsureIndex()
    {
        if (_index.Length != FaceShapes.Names.Count)
        {
            _index = new int[FaceShapes.Names.Count];
            for (var i = 0; i < _index.Length; i++)
            {
                _index[i] = Shapes.GetBlendShapeIndex(FaceShapes.Names[i]);
            }
        }
    }

    // The features' pose for weights (0-1) in FaceShapes.Names order.
    private void Pose(ReadOnlySpan<float> weights)
    {
        float W(ReadOnlySpan<float> w, int id) => w[id - 1];

        // Ids follow FaceShapes.Names (1-based).
        float blinkLeft = W(weights, 1), blinkRight = W(weights, 2), angry = W(weights, 3), rage = W(weights, 4), smile = W(weights, 5), happy = W(weights, 6), exstase = W(weights, 7);
        float forceClose = W(weights, 8), cry = W(weights, 9), sad = W(weights, 10), hurtLeft = W(weights, 11), hurtRight = W(weights, 12), cheekLeft = W(weights, 13), cheekRight = W(weights, 14);
        float lipsLeft = W(weights, 15), lipsRight = W(weights, 16), fat = W(weights, 17), o = W(weights, 18), u = W(weights, 19), ee = W(weights, 20), pp = W(weights, 21), a = W(weights, 22);
        float ch = W(weights, 23), ff = W(weights, 24), kk = W(weights, 25), tongue = W(weights, 26), browsAngry = W(weights, 27), browsUp = W(weights, 28), inflate = W(weights, 29);

        var squint = MathF.Max(0.3f * MathF.Max(angry, rage), 0.35f * cry);
        Lid(_features[0], Max(blinkLeft, hurtLeft, forceClose, squint));
        Lid(_features[1], Max(blinkRight, hurtRight, forceClose, squint));

        var frown = Max(angry, rage, browsAngry);
        var worry = MathF.Max(sad, cry);
        var raise = MathF.Max(browsUp, 0.5f * exstase) * 0.012f - frown * 0.006f + worry * 0.004f;
        var tilt = frown * 22f - worry * 18f;
        Brow(_features[2], -tilt, raise);
        Brow(_features[3], tilt, raise);

        var open = Max(a, 0.8f * o, 0.6f * u, 0.4f * Max(ee, ch, kk), 0.3f * MathF.Max(rage, exstase));
        open = MathF.Max(open, 0.15f * ff) * (1f - 0.8f * pp);
        var widen = 0.6f * Max(smile, happy, exstase) + 0.3f * ee - 0.45f * MathF.Max(o, u) - 0.2f * worry;
        var lift = 0.004f * MathF.Max(smile, happy) - 0.004f * worry;
        var shift = (lipsRight - lipsLeft) * 0.012f;
        if (_features[4].Transform is { } mouth)
        {
            var rest = _features[4];
            mouth.LocalPosition = rest.Position + new Vector3(shift, lift, 0f);
            mouth.LocalScale = rest.Scale * new Vector3(MathF.Max(0.3f, 1f + widen), 1f + 3.5f * open, 1f);
        }

        var puff = MathF.Max(fat, inflate);
        Swell(_features[5], Max(cheekLeft, puff, 0.4f * smile));
        Swell(_features[6], Max(cheekRight, puff, 0.4f * smile));
        if (_features[7].Transform is { } tongueTransform)
        {
            var rest = _features[7];
            tongueTransform.LocalScale = rest.Scale * new Vector3(1f, 1f, 0.05f + 0.95f * tongue);
            tongueTransform.LocalPosition = rest.Position + new Vector3(0f, 0f, 0.02f * tongue);
        }
    }

    protected override void OnEnable()
    {
        _hook = Host.AddHook(FramePhase.BeforeRender, 1000, ApplyIfChanged, "Face rigs");
    }

    protected override void OnDisable()
    {
        _hook?.Dispose();
        _hook = null;
    }

    /// <summary>Takes the features' current local poses as their rest poses.</summary>
    internal void CaptureRest()
    {
        for (var i = 0; i < _features.Length; i++)
        {
            _features[i] = new Feature(_features[i].Transform);
        }

        _appliedVersion = -1;
    }

    private void ApplyIfChanged()
    {
        if (Shapes != null && Shapes.Version != _appliedVersion)
        {
            Apply();
        }
    }

    private void Lid(in Feature lid, float closed)
    {
        if (lid.Transform == null)
        {
            return;
        }

        closed = Math.Clamp(closed, 0f, 1f);
        var fraction = 0.02f + 0.98f * closed;
        lid.Transform.LocalScale = lid.Scale * new Vector3(1f, fraction, 1f);
        lid.Transform.LocalPosition = lid.Position + new Vector3(0f, LidTravel * 0.5f * (1f - fraction), 0f);
    }

    private static void Brow(in Feature brow, float roll, float raise)
    {
        if (brow.Transform == null)
        {
            return;
        }

        brow.Transform.LocalRotation = brow.Rotation * Quat.Euler(0f, 0f, roll);
        brow.Transform.LocalPosition = brow.Position + new Vector3(0f, raise, 0f);
    }

    private static void Swell(in Feature cheek, float amount)
    {
        if (cheek.Transform != null)
        {
            cheek.Transform.LocalScale = cheek.Scale * (1f + 0.6f * Math.Clamp(amount, 0f, 1f));
        }
    }

    private static float Max(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));

    private static float Max(float a, float b, float c, float d) => MathF.Max(MathF.Max(a, b), MathF.Max(c, d));

    private static float Max(float a, float b, float c, float d, float e) => MathF.Max(Max(a, b, c, d), e);

    private readonly struct Feature
    {
        public Feature(Transform? transform)
        {
            Transform = transform;
            Position = transform?.LocalPosition ?? Vector3.Zero;
            Rotation = transform?.LocalRotation ?? Quaternion.Identity;
            Scale = transform?.LocalScale ?? Vector3.One;
        }

        public Transform? Transform { get; }

        public Vector3 Position { get; }

        public Quaternion Rotation { get; }

        public Vector3 Scale { get; }
    }
}
