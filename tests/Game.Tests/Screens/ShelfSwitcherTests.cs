/*
 * Checks that a shelf switcher keeps one of its three shelves active, starting with the first, and
 * that an index outside 0 to 2 leaves the selection alone and logs an error.
 */
using Interface;
using Zoo.Engine;

namespace Zoo.Game.Tests.Screens;

public sealed class ShelfSwitcherTests
{
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(3, 0, true)] // the number of shelves is one too many
    [InlineData(-1, 0, true)]
    public void Changing_the_shelf_shows_that_one_only_and_a_bad_index_logs_and_keeps_the_current_one(int index, int shown, bool logged)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        ShelfSwitcher switcher = null!;
        host.LoadScene("shelves", scene =>
        {
            switcher = scene.CreateObject("Switcher").AddComponent<ShelfSwitcher>();
            switcher.shelfs = [scene.CreateObject("A"), scene.CreateObject("B"), scene.CreateObject("C")];
        });
        host.StepFrame();
        Assert.Equal(new[] { true, false, false }, switcher.shelfs.Select(s => s.ActiveSelf));

        switcher.ChangeShelf(index);
        Assert.Equal(shown, switcher.CurrentIndex);
        // Builds the expected flags from the shown index: 1 gives false, true, false. Comparing
        // all three also catches an old shelf left active.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown), switcher.shelfs.Select(s => s.ActiveSelf));
        Assert.Equal(logged, log.Errors.Any(e => e.Contains("Incorrect shelf index", StringComparison.Ordinal)));
    }
}
