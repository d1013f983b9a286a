/*
 * Checks where UI rectangles end up on screen and what is passed on for drawing. The layout tests
 * set anchors, pivots and scales through UiFixture and compare GetScreenRect with values worked
 * out by hand, in pixels with y growing upwards. The drawing tests call BuildDrawList and inspect
 * the resulting commands for fill and alpha. The last test goes the other way, from a world point
 * through a camera to canvas units.
 */
using System.Numerics;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// A single number serves both axes for the anchors and the pivot. In the stretched row the
    /// size is negative because it is added to the parent's size: -40 leaves a margin of 20 on the
    /// left and right.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, float, float> Cases => new()
    {
        // name, anchor min, anchor max, pivot (same on both axes), position, size, stretched
        { "centre", 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 0f },
        { "bottom-left corner", 0f, 0f, 0f, 20f, 10f, 100f, 50f, 0f },
        { "top-right corner", 1f, 1f, 1f, -20f, -10f, 100f, 50f, 0f },
        { "stretched with margins", 0f, 1f, 0.5f, 0f, 0f, -40f, -20f, 1f },
    };

    /// <summary>
    /// For the top-right row at 1280 x 720 the left edge is 1280 - 20 - 100 = 1160 and the bottom
    /// is 720 - 10 - 50 = 660. For the stretched row the width is 1280 - 40 = 1240 and the left
    /// edge is 640 - 620 = 20.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_pivots_place_rectangles_at_two_window_sizes(string what, float anchorMin, float anchorMax, float pivot, float x, float y, float w, float h, float stretch)
    {
        using var ui = new UiFixture();
        var image = ui.Image(what, new Vector2(anchorMin), new Vector2(anchorMax), new Vector2(pivot), new Vector2(x, y), new Vector2(w, h));
        // The same element is measured at both sizes, so its rectangle has to follow a resize
        // without being built again.
        foreach (var (sw, sh) in new[] { (1280f, 720f), (800f, 600f) })
        {
            ui.Resize((int)sw, (int)sh);
            var r = image.RectTransform.GetScreenRect();
            var width = stretch > 0 ? sw + w : w;
            var height = stretch > 0 ? sh + h : h;
            // The reference point lies between the two anchors at the pivot's fraction. When the
            // anchors coincide the second term is zero and the point is the anchor itself.
            var anchorX = anchorMin * sw + (anchorMax - anchorMin) * sw * pivot;
            var anchorY = anchorMin * sh + (anchorMax - anchorMin) * sh * pivot;
            Assert.Equal(anchorX + x - pivot * width, r.X, 3);
            Assert.Equal(anchorY + y - pivot * height, r.Y, 3);
            Assert.Equal(width, r.Width, 3);
            Assert.Equal(height, r.Height, 3);
        }
    }

    [Fact]
    public void Nested_scale_and_canvas_scaling_apply_to_children()
    {
        using var ui = new UiFixture(1920, 1080);
        ui.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        ui.Canvas.ReferenceResolution = new Vector2(1280, 720);
        // Width and height give the same ratio, 1920 / 1280 = 1080 / 720 = 1.5, so the result does
        // not depend on how the two are weighed against each other.
        Assert.Equal(1.5f, ui.Canvas.ScaleFactor, 4);
        var panel = ui.Image("panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = ui.Image("child", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(20, 20), panel.Transform);
        // Panel: pivot at (150, 150) px, 150 x 75 px after the 1.5 canvas scale and 0.5 own scale.
        Assert.Equal(new Rect(150, 150, 150, 75), panel.RectTransform.GetScreenRect());
        // Child: its top-right corner at the panel's top-right, 20 units x 0.75 px per unit.
        Assert.Equal(new Rect(285, 210, 15, 15), child.RectTransform.GetScreenRect());
        // The point (300, 225) is the panel's top-right corner and also the child's pivot, so it
        // must map to the child's local origin. The tolerance allows for rounding in the inverse
        // transform.
        var local = child.RectTransform.ScreenToLocalPoint(new Vector2(300, 225));
        Assert.True(Vector2.Distance(local, Vector2.Zero) < 1e-3f);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    public void Fill_amount_is_clamped_and_cuts_the_drawn_part(float set, float expected)
    {
        using var ui = new UiFixture();
        var bar = ui.Image("bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 20));
        bar.Type = ImageType.Filled;
        bar.FillAmount = set;
        Assert.Equal(expected, bar.FillAmount);
        // The tuple holds left, bottom, right and top as fractions of the rectangle. With 0.4 it
        // is (0, 0, 0.4, 1), then (0.6, 0, 1, 1) from the other end, and (0, 0.6, 1, 1) once the
        // fill is vertical with the origin still at 1.
        Assert.Equal((0f, 0f, expected, 1f), bar.FilledFraction);
        bar.FillOrigin = 1;
        Assert.Equal((1 - expected, 0f, 1f, 1f), bar.FilledFraction);
        bar.FillMethod = FillMethod.Vertical;
        Assert.Equal((0f, 1 - expected, 1f, 1f), bar.FilledFraction);

        var list = new List<UIDrawCommand>();
        ui.UI.BuildDrawList(list);
        // The clamped amount reaches the draw command. A bar filled to 0 is still listed, so an
        // empty bar does not drop out of the draw list.
        Assert.Equal(expected, Assert.Single(list).FillAmount);
    }

    [Fact]
    public void Group_alpha_multiplies_and_hidden_elements_are_not_drawn()
    {
        using var ui = new UiFixture();
        var panel = ui.FullScreen("panel");
        panel.Color = new Color(1, 1, 1, 0.5f);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var hidden = ui.FullScreen("hidden", panel.Transform);
        hidden.SceneObject.SetActive(false);
        var off = ui.FullScreen("off", panel.Transform);
        off.Enabled = false;
        var list = new List<UIDrawCommand>();
        ui.UI.BuildDrawList(list);
        // The inactive child and the disabled image are both left out, which leaves the panel. Its
        // alpha is its own 0.5 times the group's 0.5, or 0.25.
        var only = Assert.Single(list);
        Assert.Equal(0.25f, only.Color.A, 4);
    }

    [Fact]
    public void World_points_project_onto_the_canvas()
    {
        using var ui = new UiFixture();
        ui.Canvas.ConstantScale = 2;
        var cam = ui.Host.CreateObject("cam").AddComponent<Camera>();
        // The camera keeps its default pose and looks along +Z, so the point projects to the
        // middle of the screen. At a scale of 2 the canvas is 640 x 360 units, which puts the
        // middle at (320, 180). A point behind the camera returns false.
        Assert.True(UIUtility.WorldToCanvasPoint(cam, ui.Canvas, new Vector3(0, 0, 10), out var p));
        Assert.Equal(new Vector2(320, 180), p);
        Assert.False(UIUtility.WorldToCanvasPoint(cam, ui.Canvas, new Vector3(0, 0, -10), out _));
    }
}
