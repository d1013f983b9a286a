/*
 * Checks when a world button reacts to the player's grab press, using a test input facade whose
 * presses the test fires itself. The button hears the facade through injection, and hovering
 * decides whether a press counts. Both kinds of listener write to one list, which shows their
 * order as well as their number.
 */
using Input.Scripts.API;
using Interface;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Game.Tests.Player;

namespace Zoo.Game.Tests.UserInterface;

public sealed class WorldButtonTests
{
    [Fact]
    public void The_grab_press_presses_the_button_only_while_it_is_hovered_authored_listeners_first()
    {
        using var host = new HeadlessHost();
        WorldButton button = null!;
        TestInputFacade facade = null!;
        host.LoadScene("buttons", scene =>
        {
            facade = scene.CreateObject("player").AddComponent<TestInputFacade>();
            button = scene.CreateObject("button").AddComponent<WorldButton>();
            var container = new DiContainer();
            container.Bind<IPlayerInputFacade>().FromInstance(facade);
            // Injection happens while the scene loads, so the button has its input before the
            // first frame.
            container.Inject(button);
        });
        host.StepFrame();

        var heard = new List<string>();
        button.OnButtonPress.Add(() => heard.Add("authored"));
        button.OnPress += () => heard.Add("press");

        facade.PressOthers();
        Assert.Empty(heard);
        button.OnHover();
        facade.PressOthers();
        Assert.Equal(new[] { "authored", "press" }, heard);
        button.OnDeHover();
        facade.PressOthers();
        Assert.Equal(2, heard.Count);

        button.SceneObject.DestroyImmediate();
        // Hovering again after the destruction rules out that the press is ignored merely for lack
        // of hover.
        button.OnHover();
        facade.PressOthers(); // a destroyed button no longer listens
        Assert.Equal(2, heard.Count);
    }
}
