/*
 * Checks the consent window: that one instance exists at a time, which variant it shows before and
 * after acceptance, and which links it passes to the bridge. Both tests start the SDK first; the
 * window's template and current instance are static, so they are shared beyond a single call.
 */
using OrvantaSpace;

namespace Zoo.Game.Tests.Publisher;

public sealed class GdprPopupTests
{
    [Fact]
    public void The_window_is_one_instance_until_accepted_and_then_opens_with_the_close_variant()
    {
        using var run = new SdkRun();
        run.Start();
        // Gives the window two child objects, one for each variant, so that the test can see which
        // of them is active.
        var windows = new Zoo.Engine.Template("GdprPopup", root =>
        {
            var popup = root.AddComponent<GdprPopup>();
            popup.testWindowWithAccept = root.Host.Scenes.Active.CreateObject("testAccept", root.Transform);
            popup.testWindowWithClose = root.Host.Scenes.Active.CreateObject("testClose", root.Transform);
        });
        GdprPopup.WindowTemplate = windows;

        Orvanta.ShowGDPRPopup();
        var first = GdprPopup.instance!;
        Orvanta.ShowGDPRPopup();
        Assert.Same(first, GdprPopup.instance);
        Assert.Equal("[GdprPopup]", first.SceneObject.Name);
        Assert.True(first.testWindowWithAccept!.ActiveSelf);
        Assert.False(first.testWindowWithClose!.ActiveSelf);
        Assert.False(first.ReleaseVariant);

        first.ClickAccept();
        Assert.Equal(1, run.Settings.GetInt("GDPRConsent"));
        // The window is destroyed by the time a frame has passed, so one is stepped before the
        // check.
        run.Headless.StepFrame();
        Assert.True(first.SceneObject.IsDestroyed);

        // Consent is now stored, so the new window shows the close variant.
        Orvanta.ShowGDPRPopup();
        var second = GdprPopup.instance!;
        Assert.NotSame(first, second);
        Assert.True(second.testWindowWithClose!.ActiveSelf);
        Assert.False(second.testWindowWithAccept!.ActiveSelf);
    }

    /// <summary>
    /// The first row passes a settings name that resolves to an https address; the others pass
    /// links directly. Refused ones return false and leave the bridge's list empty.
    /// </summary>
    [Theory]
    [InlineData("gdpr_term_of_use_link", "https://orvanta.example/terms-of-use", true)]
    [InlineData("https://example.org/page", "https://example.org/page", true)]
    [InlineData("http://example.org/page", null, false)]
    [InlineData("javascript:alert(1)", null, false)]
    [InlineData("file:///etc/passwd", null, false)]
    public void Links_open_only_when_they_are_https(string link, string? opened, bool ok)
    {
        using var run = new SdkRun();
        run.Start();
        var popup = GdprPopup.Show()!;
        Assert.Equal(ok, popup.OpenURL(link));
        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, run.Bridge.OpenedUrls);
    }
}
