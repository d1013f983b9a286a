/*
 * Tests the main menu alone, with a recording view in place of the real one and two tiny scenes
 * for the menu and the zoo. Pressing play hides the button and shows an empty bar; the zoo scene
 * starts to load only once the SDK has started. One test holds back the consent answer and then
 * gives it, the other does not start the SDK at all.
 */
using Interface;
using OrvantaSpace;
using Zoo.Engine;

namespace Zoo.Game.Tests.Publisher;

public sealed class MainMenuTests
{
    /// <summary>
    /// Both flags begin as true, so a hidden bar at the start proves that the menu itself hid it.
    /// </summary>
    private sealed class RecordingView : IMainMenuView
    {
        public bool ButtonVisible { get; private set; } = true;

        public bool ProgressVisible { get; private set; } = true;

        public List<float> Fills { get; } = new();

        public List<string> Triggers { get; } = new();

        public void SetLoadButtonVisible(bool visible) => ButtonVisible = visible;

        public void SetLoadingProgressVisible(bool visible) => ProgressVisible = visible;

        public void SetLoadingProgressFill(float fill) => Fills.Add(fill);

        public void SetAnimatorTrigger(string trigger) => Triggers.Add(trigger);
    }

    /// <summary>
    /// Registration order gives the scene indices: "launch" is 0, which is loaded here, and "zoo"
    /// is 1, which the first test expects after the load. The caller owns the returned run and has
    /// to dispose it.
    /// </summary>
    private static (SdkRun Run, MainMenu Menu, RecordingView View) MenuScene()
    {
        var run = new SdkRun();
        var view = new RecordingView();
        MainMenu? menu = null;
        run.Host.Scenes.Register("launch", scene =>
        {
            var obj = scene.CreateObject("Menu");
            menu = obj.AddComponent<MainMenu>();
            menu.view = view;
        });
        run.Host.Scenes.Register("zoo", scene => scene.CreateObject("Zoo"));
        run.Host.Scenes.LoadScene(0);
        return (run, menu!, view);
    }

    [Fact]
    public void Play_shows_the_bar_waits_for_the_sdk_then_loads_the_zoo_once()
    {
        var (run, menu, view) = MenuScene();
        using (run)
        {
            Assert.False(view.ProgressVisible);
            run.Bridge.AutoConsent = false;
            run.Start();

            // The second press must change nothing, which the single "Loading" trigger below
            // confirms.
            menu.LoadScene();
            menu.LoadScene();
            Assert.False(view.ButtonVisible);
            Assert.True(view.ProgressVisible);
            Assert.Equal(new[] { "Loading" }, view.Triggers);

            // While the SDK is starting the menu stays and the bar stays empty.
            run.Headless.StepFrames(20);
            Assert.Equal("launch", run.Host.Scenes.Active.Name);
            Assert.All(view.Fills, f => Assert.Equal(0f, f));

            run.Bridge.AnswerConsent("Done");
            Assert.True(run.StepUntil(() => run.Host.Scenes.Active.Name == "zoo"));
            Assert.Equal(1, run.Host.Scenes.Active.BuildIndex);
            Assert.Contains(view.Fills, f => f > 0f && f < 1f);
            // Comparing the fills with their sorted copy checks that the bar does not move
            // backwards.
            Assert.Equal(view.Fills.OrderBy(f => f), view.Fills);
            Assert.NotNull(run.Host.Scenes.Active.FindObject("Zoo"));
            Assert.Contains("[Orvanta]", run.Host.Scenes.Persistent.RootObjects.Select(o => o.Name));
        }
    }

    [Fact]
    public void Without_a_started_sdk_the_menu_keeps_waiting()
    {
        var (run, menu, view) = MenuScene();
        using (run)
        {
            menu.LoadScene();
            run.Headless.StepFrames(300);
            Assert.Equal("launch", run.Host.Scenes.Active.Name);
            // The menu counts as loading from the press on, although no load operation exists
            // until the SDK is ready.
            Assert.True(menu.IsLoading);
            Assert.Null(menu.LoadOperation);
            Assert.All(view.Fills, f => Assert.Equal(0f, f));
        }
    }
}
