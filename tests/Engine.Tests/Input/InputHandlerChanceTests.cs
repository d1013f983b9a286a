using Zoo.Engine.Input;

namespace Zoo.Engine.Tests.Input;

public sealed class InputHandlerChanceTests
{
    [Fact]
    public void A_chance_drawn_by_an_input_handler_comes_from_its_hosts_seeded_source()
    {
        // The backend updates input before the host steps its frame: a handler's draw must still be the game's own,
        // or a seeded run would replay differently after any other game in the process had drawn from the spare source.
        float DrawOnPress(int seed)
        {
            using var host = new HeadlessHost(seed: seed);
            var input = InputSystem.Of(host.Host);
            var action = new InputAction("Grab").AddBinding("<Keyboard>/e");
            var drawn = float.NaN;
            action.Performed += _ => drawn = GameRandom.Value;
            action.Enable(input);
            input.Devices.SetKey(Key.E, true);
            input.Update();
            return drawn;
        }

        Assert.Equal(new RandomSource(7).Value, DrawOnPress(7));
        Assert.Equal(DrawOnPress(7), DrawOnPress(7));
    }
}
