/*
 * Checks the arrow that points to a target out of view: its place on a circle, its fade by
 * distance, and when it is hidden. Build makes a camera, canvas, arrow and indicator in a headless
 * host, and each test then sets a target and steps frames.
 */
using System.Numerics;
using Interface;
using Zoo.Engine;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Game.Tests.Quests;

public sealed class OffscreenIndicatorTests
{
    private readonly HeadlessHost _h = new();

    private (OffscreenIndicator Indicator, Transform Camera) Build()
    {
        var cam = _h.CreateObject("cam");
        // The indicator is given no camera reference; the tag marks the camera it is meant to
        // find.
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
        var canvas = _h.CreateObject("canvas");
        canvas.AddComponent<RectTransform>();
        var arrow = _h.CreateObject("arrow");
        arrow.Transform.SetParent(canvas.Transform, false);
        var rect = arrow.AddComponent<RectTransform>();
        var image = arrow.AddComponent<UIImage>();
        // Starts fully opaque, so the alpha values asserted later can only come from the
        // indicator's fade.
        image.Color = new Color(1f, 1f, 1f, 1f);
        var indicator = _h.CreateObject("indicator").AddComponent<OffscreenIndicator>();
        indicator.arrowUI = rect;
        indicator.arrowImage = image;
        return (indicator, cam.Transform);
    }

    /// <summary>
    /// Both cases fit a radius of 150 and an alpha of (distance - 2) / 8. At 6 m that is 4 / 8 =
    /// 0.5; at 6 m back and 6 m right the distance is 8.485 m, giving 0.8107, and each coordinate
    /// is 150 × 0.7071 = 106.07.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -150f, 0.5f)] // straight behind at 6 m: the bottom of the circle, half faded
    [InlineData(6f, 106.07f, -106.07f, 0.8107f)] // behind and to the right: on the circle at that bearing
    public void A_target_behind_the_camera_puts_the_arrow_on_the_circle_at_its_bearing_and_fades_it_by_distance(float right, float x, float y, float alpha)
    {
        var (indicator, camera) = Build();
        var target = _h.CreateObject("target");
        // Built from the camera's own axes, so the expected bearing holds whichever way the camera
        // faces.
        target.Transform.Position = camera.Position - (camera.Forward * 6f) + (camera.Right * right);
        _h.StepFrame();
        Assert.False(indicator.arrowImage!.Enabled);
        indicator.SetTarget(target.Transform);
        Assert.True(indicator.arrowImage.Enabled);
        _h.StepFrames(120);
        Assert.Equal(x, indicator.arrowUI!.AnchoredPosition.X, 1);
        Assert.Equal(y, indicator.arrowUI.AnchoredPosition.Y, 1);
        Assert.Equal(alpha, indicator.arrowImage.Color.A, 2);
    }

    [Fact]
    public void A_target_whose_object_goes_inactive_is_forgotten_and_the_arrow_hidden()
    {
        var (indicator, camera) = Build();
        var target = _h.CreateObject("target");
        target.Transform.Position = camera.Position + (camera.Forward * 20f);
        indicator.SetTarget(target.Transform);
        _h.StepFrames(3);
        target.SetActive(false);
        // The target is dropped on the next frame after deactivation; the object need not be
        // destroyed.
        _h.StepFrame();
        Assert.Null(indicator.Target);
        Assert.False(indicator.arrowImage!.Enabled);
    }
}
