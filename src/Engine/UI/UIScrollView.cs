/*
 * Pointer drags, the wheel and leftover velocity all go through Move, which drops the locked axes,
 * clamps the content to the limits from Range and raises OnValueChanged if the position changed. A
 * drag also feeds Velocity, which OnLateUpdate spends once the drag has ended. Range works out the
 * limits anew from the current screen rectangles on each call, so a changed layout or canvas scale
 * needs no refresh. While Content is null, input moves nothing.
 */
using System.Numerics;

namespace Zoo.Engine.UI;

/// <summary>
/// Drags its <see cref="Content"/> inside its own rectangle (the viewport, clipped), with inertia after the
/// drag, keeping the content from leaving the viewport. Put it on the viewport object; items inside the
/// content pass their drags up to it.
/// </summary>
public sealed class UIScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private bool _dragging;

    public RectTransform? Content { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float ScrollSensitivity { get; set; } = 20f;

    /// <summary>Content movement in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform Viewport => SceneObject.GetComponent<RectTransform>()!;

    /// <summary>Position of the content within its scroll range, 0..1 per axis (0 = left/bottom).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null)
            {
                return Vector2.Zero;
            }

            var (min, max) = Range();
            var p = Content.AnchoredPosition;
            // Runs against the anchored position, since the content sits at its maximum when its
            // left or bottom edge meets the viewport's: with limits -150 and 50 and a position of
            // 0, X gives (50 - 0) / 200 = 0.25. An axis with no room gives 0 instead of dividing
            // by zero.
            return new Vector2(min.X == max.X ? 0 : (max.X - p.X) / (max.X - min.X), min.Y == max.Y ? 0 : (max.Y - p.Y) / (max.Y - min.Y));
        }

        set
        {
            if (Content == null)
            {
                return;
            }

            var (min, max) = Range();
            // Writes both axes whatever Horizontal and Vertical say, and does not raise
            // OnValueChanged.
            Content.AnchoredPosition = new Vector2(max.X - (max.X - min.X) * Math.Clamp(value.X, 0, 1), max.Y - (max.Y - min.Y) * Math.Clamp(value.Y, 0, 1));
        }
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content == null)
        {
            return;
        }

        var delta = ToUnits(eventData.Delta);
        Move(delta);
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0)
        {
            // Halfway between the old velocity and this event's, so one jerky event does not
            // decide the speed at release.
            Velocity = Vector2.Lerp(Velocity, delta / dt, 0.5f);
        }
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>
    /// A positive wheel step moves the content down, towards its top part: a step of 1 at
    /// sensitivity 20 gives -20 units. The same wheel axis drives X only when vertical scrolling is
    /// off.
    /// </summary>
    public void OnScroll(PointerEventData eventData) => Move(new Vector2(Horizontal && !Vertical ? eventData.ScrollDelta.Y : 0, Vertical ? -eventData.ScrollDelta.Y : 0) * ScrollSensitivity);

    protected internal override void OnAttached()
    {
        if (SceneObject.GetComponent<RectTransform>() == null)
        {
            SceneObject.AddComponent<RectTransform>();
        }

        if (SceneObject.GetComponent<UIRectMask>() == null)
        {
            SceneObject.AddComponent<UIRectMask>();
        }
    }

    protected internal override void OnLateUpdate()
    {
        if (_dragging || Content == null || Velocity == Vector2.Zero)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        if (!Inertia)
        {
            Velocity = Vector2.Zero;
            return;
        }

        Move(Velocity * dt);
        // The power makes the decay independent of frame rate: at 0.135, two half-second steps
        // each keep about 0.367, together 0.135.
        Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0, 1), dt);
        if (Velocity.LengthSquared() < 1f)
        {
            Velocity = Vector2.Zero;
        }
    }

    private void Move(Vector2 delta)
    {
        if (Content == null)
        {
            return;
        }

        if (!Horizontal)
        {
            delta.X = 0;
        }

        if (!Vertical)
        {
            delta.Y = 0;
        }

        var (min, max) = Range();
        var before = Content.AnchoredPosition;
        var p = Vector2.Clamp(before + delta, min, max);
        if (p != before)
        {
            Content.AnchoredPosition = p;
            OnValueChanged.Invoke(NormalizedPosition);
        }
        else if (delta != Vector2.Zero)
        {
            // Reached when the step moved neither axis, so inertia ends at the limit; if one axis
            // can still move, the velocity stays.
            Velocity = Vector2.Zero;
        }
    }

    // The anchored positions the content may take so that it covers the viewport; content smaller than the
    // viewport stays at its top left.
    private (Vector2 Min, Vector2 Max) Range()
    {
        var content = Content!;
        var view = Viewport.GetScreenRect();
        var rect = content.GetScreenRect();
        var scale = Vector2.Max(Viewport.GetScreenScale(), new Vector2(1e-6f));
        var p = content.AnchoredPosition;
        var leftGap = (rect.XMin - view.XMin) / scale.X;
        var rightGap = (rect.XMax - view.XMax) / scale.X;
        var bottomGap = (rect.YMin - view.YMin) / scale.Y;
        var topGap = (rect.YMax - view.YMax) / scale.Y;
        // Subtracting a gap from the position makes that pair of edges meet. With a viewport over
        // 0..100 and content over -50..250 at position 0 and scale 1, the gaps are -50 and 150, so
        // X may run from -150 to 50.
        var min = new Vector2(p.X - rightGap, p.Y - topGap);
        var max = new Vector2(p.X - leftGap, p.Y - bottomGap);
        if (rect.Width < view.Width)
        {
            min.X = max.X = p.X - leftGap;
        }

        if (rect.Height < view.Height)
        {
            min.Y = max.Y = p.Y - topGap;
        }

        return (min, max);
    }

    private Vector2 ToUnits(Vector2 pixels) => pixels / Vector2.Max(Viewport.GetScreenScale(), new Vector2(1e-6f));
}
