using System.Numerics;
using Zoo.Engine.UI;

namespace Zoo.Engine.Input;

/// <summary>
/// An on-screen stick: a pointer pressed on its rectangle drags the handle within the rectangle's radius;
/// <see cref="Horizontal"/> and <see cref="Vertical"/> report -1..1 (zero inside the dead zone) until release.
/// </summary>
public sealed class OnScreenJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private int _pointerId = int.MinValue;

    /// <summary>The knob, moved inside the joystick's rectangle (optional).</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>How far the handle travels, as a fraction of the radius.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Inputs shorter than this (0..1) read as zero.</summary>
    public float DeadZone { get; set; }

    public Vector2 Direction { get; private set; }

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    public bool IsHeld => _pointerId != int.MinValue;

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>()!;

    /// <summary>A round stick with a knob, placed in a corner of <paramref name="parent"/>.</summary>
    public static OnScreenJoystick Create(Scene scene, Transform parent, Vector2 anchor, Vector2 position, float diameter)
    {
        var root = UIUtility.CreateElement(scene, "Joystick", parent);
        root.Place(anchor, position, new Vector2(diameter), new Vector2(0.5f));
        var background = root.SceneObject.AddComponent<UIImage>();
        background.Color = new Color(1, 1, 1, 0.25f);
        background.CornerRadius = diameter / 2;
        var knob = UIUtility.CreateElement(scene, "Handle", root.Transform);
        knob.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(diameter * 0.45f), new Vector2(0.5f));
        var knobImage = knob.SceneObject.AddComponent<UIImage>();
        knobImage.Color = new Color(1, 1, 1, 0.7f);
        knobImage.RaycastTarget = false;
        knobImage.CornerRadius = diameter * 0.225f;
        var stick = root.SceneObject.AddComponent<OnScreenJoystick>();
        stick.Handle = knob;
        return stick;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsHeld)
        {
            return;
        }

        _pointerId = eventData.PointerId;
        Follow(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointerId)
        {
            Follow(eventData.Position);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointerId)
        {
            Release();
        }
    }

    protected internal override void OnAttached()
    {
        if (SceneObject.GetComponent<RectTransform>() == null)
        {
            SceneObject.AddComponent<RectTransform>();
        }
    }

    protected internal override void OnDisable() => Release();

    private void Follow(Vector2 screenPoint)
    {
        var rect = RectTransform.GetScreenRect();
        var radius = MathF.Max(1f, MathF.Min(rect.Width, rect.Height) / 2);
        var offset = (screenPoint - rect.Center) / radius;
        if (offset.LengthSquared() > 1)
        {
            offset = Vector2.Normalize(offset);
        }

        Direction = offset.Length() < DeadZone ? Vector2.Zero : offset;
        if (Handle != null)
        {
            var scale = Vector2.Max(RectTransform.GetScreenScale(), new Vector2(1e-6f));
            Handle.AnchoredPosition = offset * radius * HandleRange / scale;
        }
    }

    private void Release()
    {
        _pointerId = int.MinValue;
        Direction = Vector2.Zero;
        if (Handle != null)
        {
            Handle.AnchoredPosition = Vector2.Zero;
        }
    }
}
