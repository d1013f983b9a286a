using System.Numerics;
using Zoo.Engine;

namespace Zoo.Content.Rigs;

/// <summary>Where a face's features sit on the head bone (metres) and their colours.</summary>
public sealed record FaceLayout
{
    /// <summary>Centre of the right eye (the left one mirrors it).</summary>
    public Vector3 Eye { get; init; } = new(0.035f, 0.1f, 0.085f);

    public float EyeSize { get; init; } = 0.04f;

    /// <summary>Centre of the mouth at rest (on the jaw when there is one).</summary>
    public Vector3 Mouth { get; init; } = new(0f, 0.045f, 0.1f);

    public float MouthWidth { get; init; } = 0.06f;

    /// <summary>Centre of the right cheek.</summary>
    public Vector3 Cheek { get; init; } = new(0.06f, 0.065f, 0.075f);

    public Color Skin { get; init; } = new(0.93f, 0.76f, 0.62f);

    public Color Brows { get; init; } = new(0.25f, 0.16f, 0.1f);

    public Color Iris { get; init; } = new(0.2f, 0.35f, 0.55f);

    public Color Lips { get; init; } = new(0.55f, 0.18f, 0.18f);
}
