/*
 * Runs the real launch scene from the catalog with its real view, from the play button to the zoo
 * scene. Consent is held back so that the SDK start stalls, which lets the test look at the
 * waiting state before it answers and steps on to the scene change.
 */
using Interface;
using OrvantaSpace;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.UI;

namespace Zoo.Game.Tests.Publisher;

public sealed class LaunchSceneTests
{
    [Fact]
    public void The_play_button_shows_the_loading_bar_until_the_sdk_has_started_then_the_zoo_replaces_the_menu()
    {
        using var run = new SdkRun();
        SceneCatalog.RegisterAll(run.Host.Scenes);
        run.Host.Scenes.LoadScene(SceneCatalog.LaunchIndex);
        run.Headless.StepFrame();

        var launch = run.Host.Scenes.Active;
        var view = launch.FindObjectOfType<MainMenuView>()!;
        var menu = launch.FindObjectOfType<MainMenu>()!;
        Assert.Same(view, menu.view);
        Assert.True(view.loadButton!.ActiveSelf);
        Assert.False(view.loadingProgress!.ActiveSelf);

        // Must be switched off before the start, or consent would be answered without the test and
        // there would be no waiting state to check.
        run.Bridge.AutoConsent = false;
        run.Start();
        view.loadButton.GetComponent<UIButton>()!.OnClick.Invoke();
        run.Headless.StepFrames(10);

        // Waiting for the SDK: the button is gone, the bar shows and stays empty, the menu stays.
        Assert.Equal(SceneCatalog.Launch, run.Host.Scenes.Active.Name);
        Assert.False(view.loadButton.ActiveSelf);
        Assert.True(view.loadingProgress.ActiveSelf);
        Assert.Equal(0f, view.loadingProgressFill!.FillAmount);
        Assert.Equal(MainMenu.LoadingTrigger, view.LastTrigger);

        run.Bridge.AnswerConsent("Done");
        var fills = new List<float>();
        // The fill is sampled on each check, since the bar's progress can be seen only while the
        // load is running.
        Assert.True(run.StepUntil(() =>
        {
            fills.Add(view.loadingProgressFill.FillAmount);
            return run.Host.Scenes.Active.Name == SceneCatalog.Zoo;
        }));
        Assert.True(OrvantaManager.initialized);
        Assert.Contains(fills, f => f > 0f);
        Assert.Null(run.Host.Scenes.Active.FindObjectOfType<MainMenu>());
    }
}
