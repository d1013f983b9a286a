/*
 * Checks the command-line parser of the desktop shell, which reports success as a bool and hands
 * out the options and an error text.
 */
using Zoo.Desktop;

namespace Zoo.Engine.Tests.Shell;

public class ShellOptionsTests
{
    [Fact]
    public void Parses_every_option()
    {
        Assert.True(ShellOptions.TryParse(
            ["--frames", "300", "--screenshot", "/tmp/x.png", "--data-dir", "/tmp/d", "--scene", "Zoo", "--mute", "--windowed=800x600", "--touch", "--seed", "-42"],
            out var o, out var error), error);
        Assert.Equal(300, o.Frames);
        Assert.Equal("/tmp/x.png", o.Screenshot);
        Assert.Equal("Zoo", o.Scene);
        Assert.True(o.Mute);
        Assert.True(o.Touch);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(-42, o.Seed);
        Assert.True(ShellOptions.TryParse([], out var plain, out _));
        Assert.False(plain.Touch);
        Assert.Null(plain.Seed);
    }

    /// <summary>
    /// Bad numbers, a non-PNG screenshot, a zero or missing size, an empty scene and an unknown
    /// option all fail. The last seed has the form of an integer but exceeds the int range.
    /// </summary>
    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--windowed", "0x600")]
    [InlineData("--windowed", "800")]
    [InlineData("--scene", "")]
    [InlineData("--colour", "red")]
    [InlineData("--seed", "twelve")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "99999999999")]
    public void Rejects_malformed_values(string option, string value)
    {
        Assert.False(ShellOptions.TryParse([option, value], out _, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void An_option_without_its_value_is_an_error() => Assert.False(ShellOptions.TryParse(["--frames"], out _, out _));
}
