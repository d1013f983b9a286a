/*
 * Checks how a text label cuts its text to a reveal count, and that repeated reads return the same
 * string object instead of cutting anew.
 */
using Zoo.Engine.Rendering;

namespace Zoo.Engine.Tests.Rendering;

public class TextMeshTests
{
    [Fact]
    public void The_visible_text_follows_the_reveal_count_and_is_cut_only_when_it_changes()
    {
        using var host = new HeadlessHost();
        var label = host.CreateObject("label").AddComponent<TextMesh>();
        label.Text = "Hello";
        Assert.Equal("Hello", label.VisibleText);

        label.MaxVisibleCharacters = 3;
        var shown = label.VisibleText;
        Assert.Equal("Hel", shown);
        Assert.Same(shown, label.VisibleText);

        // Counts out of range are tolerated: a negative one shows nothing, and one beyond the
        // length returns the text object itself, uncut.
        label.MaxVisibleCharacters = -2;
        Assert.Equal("", label.VisibleText);
        label.MaxVisibleCharacters = 9;
        Assert.Same(label.Text, label.VisibleText);

        // A new text of the same count is cut again.
        label.MaxVisibleCharacters = 2;
        label.Text = "World";
        Assert.Equal("Wo", label.VisibleText);
    }
}
