using System.Numerics;

namespace Zoo.Engine.UI;

/// <summary>
/// The root of a screen-space UI: its rectangle is the whole screen, in canvas units of
/// <see cref="ScaleFactor"/> pixels. Canvases draw over the 3D view in ascending <see cref="SortingOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    public float ConstantScale { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 scales by width, 1 by height, in between a logarithmic blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>While a canvas with this set is shown, the desktop shell releases a captured cursor (menus).</summary>
    public bool ReleasesCursor { get; set; }

    /// <summary>The camera whose view this canvas stands for in world-to-canvas conversions (null: the main camera).</summary>
    public Rendering.Camera? WorldCamera { get; set; }

    /// <summary>How far in front of <see cref="WorldCamera"/> the canvas plane lies in those conversions (metres).</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>A canvas without a canvas above it.</summary>
    public bool IsRootCanvas => SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>()!;

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            {
                return Math.Max(ConstantScale, 1e-4f);
            }

            var screen = SceneObject == null ? new Vector2(1280, 720) : UISystem.Of(Host).ScreenSize;
            var reference = Vector2.Max(ReferenceResolution, Vector2.One);
            var w = MathF.Log2(screen.X / reference.X);
            var h = MathF.Log2(screen.Y / reference.Y);
            return Math.Max(MathF.Pow(2, w + (h - w) * Math.Clamp(MatchWidthOrHeight, 0, 1)), 1e-4f);
        }
    }

    protected internal override void OnAttached()
    {
        if (SceneObject.GetComponent<RectTransform>() == null)
        {
            SceneObject.AddComponent<RectTransform>();
        }
    }

    protected internal override void OnEnable() => UISystem.Of(Host).Add(this);

    protected internal override void OnDisable() => UISystem.Of(Host).Remove(this);
}
