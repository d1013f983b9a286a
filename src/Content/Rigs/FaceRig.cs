using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Zoo.Content.Rigs;

/// <summary>
/// Poses a primitive face from its blendshape weights before each frame is drawn: lids close with the blinks and hurt
/// eyes, brows tilt with anger and sadness and rise with surprise, the mouth opens with the visemes and widens with
/// a smile, cheeks swell, the tongue comes out.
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

    /// <summary>Reads the weights and poses the features now (done before every frame is drawn).</summary>
    public void Apply()
    {
        if (Shapes == null)
        {
            return;
        }

        if (_index.Length != FaceShapes.Names.Count)
        {
            _index = new int[FaceShapes.Names.Count];
            for (var i = 0; i < _index.Length; i++)
            {
                _index[i] = Shapes.GetBlendShapeIndex(FaceShapes.Names[i]);
            }
        }

        _appliedVersion = Shapes.Version;
        float W(int id) => id <= 0 || _index[id - 1] < 0 ? 0f : Shapes.GetBlendShapeWeight(_index[id - 1]) / 100f;

        // Ids follow FaceShapes.Names (1-based).
        float blinkLeft = W(1), blinkRight = W(2), angry = W(3), rage = W(4), smile = W(5), happy = W(6), exstase = W(7);
        float forceClose = W(8), cry = W(9), sad = W(10), hurtLeft = W(11), hurtRight = W(12), cheekLeft = W(13), cheekRight = W(14);
        float lipsLeft = W(15), lipsRight = W(16), fat = W(17), o = W(18), u = W(19), ee = W(20), pp = W(21), a = W(22);
        float ch = W(23), ff = W(24), kk = W(25), tongue = W(26), browsAngry = W(27), browsUp = W(28), inflate = W(29);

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
