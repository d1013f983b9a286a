namespace Zoo.Engine.UI;

/// <summary>A coloured rectangle or sprite; filled images show only part of themselves (progress bars, radial timers).</summary>
public sealed class UIImage : UIGraphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (bottom, or the top for radial fills), 1 from the right (top).</summary>
    public int FillOrigin { get; set; }

    /// <summary>Fraction shown when <see cref="Type"/> is filled, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _fillAmount;
    }

    /// <summary>Corner radius in canvas units (0 for sharp corners).</summary>
    public float CornerRadius { get; set; }

    /// <summary>
    /// The part of the rectangle drawn for horizontal and vertical fills, as fractions (x0, y0, x1, y1) of the
    /// rectangle; the whole rectangle when not filled.
    /// </summary>
    public (float X0, float Y0, float X1, float Y1) FilledFraction
    {
        get
        {
            if (Type != ImageType.Filled)
            {
                return (0, 0, 1, 1);
            }

            var f = _fillAmount;
            return FillMethod switch
            {
                FillMethod.Horizontal => FillOrigin == 0 ? (0, 0, f, 1) : (1 - f, 0, 1, 1),
                FillMethod.Vertical => FillOrigin == 0 ? (0, 0, 1, f) : (0, 1 - f, 1, 1),
                _ => (0, 0, 1, 1),
            };
        }
    }
}
