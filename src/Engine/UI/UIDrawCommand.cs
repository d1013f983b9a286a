using Zoo.Engine.Rendering;

namespace Zoo.Engine.UI;

/// <summary>
/// One UI draw for the backend, in screen pixels (origin bottom-left). Images carry their sprite and the
/// filled part; text carries its string, pixel size and alignment; <see cref="Clip"/> limits drawing.
/// </summary>
public readonly record struct UIDrawCommand(
    UIDrawKind Kind,
    Rect ScreenRect,
    Color Color,
    Sprite? Sprite = null,
    (float X0, float Y0, float X1, float Y1) Fill = default,
    bool RadialFill = false,
    float FillAmount = 1f,
    int FillOrigin = 0,
    float CornerRadius = 0f,
    string? Text = null,
    float FontSize = 0f,
    TextAnchor Alignment = TextAnchor.MiddleCenter,
    Rect? Clip = null,
    float RotationDegrees = 0f);
