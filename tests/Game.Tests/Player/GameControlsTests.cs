/*
 * Checks the game's input asset: its actions and bindings, its JSON round trip, and the callbacks
 * and values that come from keys, mouse and touch. The nested Rig ties a HeadlessHost, its input
 * system and an enabled asset together. A test sets device state through Devices, calls Frame, and
 * then reads an action or the callback log made by Record. Callbacks must be hooked up before the
 * frame that should raise them.
 */
using Zoo.Engine;
using Zoo.Content.Input;
using System.Numerics;
using Zoo.Engine.Input;

namespace Zoo.Game.Tests.Player;

public sealed class GameControlsTests
{
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            // Host is set by its property initializer, which runs before the constructor body, so
            // it is ready here. The asset can be enabled only once Input exists.
            Input = InputSystem.Of(Host.Host);
            Asset = GameControlsAsset.Create();
            Asset.Enable(Input);
        }

        public HeadlessHost Host { get; } = new();

        public InputSystem Input { get; }

        public InputActionAsset Asset { get; }

        public DeviceState Devices => Input.Devices;

        /// <summary>
        /// Looks the action up inside the GameControls map; passing true makes a misspelt name
        /// throw here instead of giving null later.
        /// </summary>
        public InputAction this[string name] => Asset.FindAction("GameControls/" + name, true)!;

        /// <summary>
        /// Returns a live list: the three handlers keep adding to it after the method returns, so
        /// tests read it again after later frames.
        /// </summary>
        public List<string> Record(string action)
        {
            var log = new List<string>();
            var a = this[action];
            a.Started += c => log.Add("started");
            a.Performed += c => log.Add("performed");
            a.Canceled += c => log.Add("canceled");
            return log;
        }

        /// <summary>
        /// Input is updated before the host steps, so code running in that frame sees the device
        /// changes made just before the call.
        /// </summary>
        public void Frame()
        {
            Input.Update();
            Host.StepFrame();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_asset_has_the_game_controls_map_with_its_eight_actions_and_bindings()
    {
        var asset = GameControlsAsset.Create();
        Assert.Equal("PcInputAction", asset.Name);
        var map = Assert.Single(asset.ActionMaps);
        Assert.Equal("GameControls", map.Name);
        Assert.Equal(["Movement", "Point", "Grab", "Use", "Jump", "Click", "Attack", "Throw"], map.Actions.Select(a => a.Name));
        Assert.Equal(19, map.Bindings.Count());
        Assert.Equal(InputActionType.PassThrough, map.FindAction("Point")!.Type);
        Assert.Equal(["<Keyboard>/q", "<Keyboard>/leftCtrl"], map.FindAction("Attack")!.Bindings.Select(b => b.Path));
        // Written out and read back, it is the same asset.
        var again = InputActionAsset.FromJson(asset.ToJson());
        Assert.Equal(map.Bindings.Select(b => b.Path), again.ActionMaps[0].Bindings.Select(b => b.Path));
        // First an unknown action name, then broken JSON, then valid JSON whose binding names an
        // action its map does not have; the last two both count as format errors.
        Assert.Throws<ArgumentException>(() => asset.FindAction("GameControls/Fly", throwIfNotFound: true));
        Assert.Throws<FormatException>(() => InputActionAsset.FromJson("{ not json"));
        Assert.Throws<FormatException>(() => InputActionAsset.FromJson("""{"maps":[{"name":"m","actions":[],"bindings":[{"path":"<Keyboard>/w","action":"Nope"}]}]}"""));
    }

    [Fact]
    public void Buttons_start_perform_and_cancel_with_the_key()
    {
        using var rig = new Rig();
        var jump = rig.Record("Jump");
        var attack = rig.Record("Attack");
        rig.Devices.SetKey(Key.Space, true);
        rig.Frame();
        Assert.Equal(["started", "performed"], jump);
        Assert.True(rig["Jump"].WasPressedThisFrame());
        rig.Frame();
        Assert.Equal(2, jump.Count);                 // held: nothing new
        rig.Devices.SetKey(Key.Space, false);
        rig.Frame();
        Assert.Equal(["started", "performed", "canceled"], jump);

        rig.Devices.SetKey(Key.LeftCtrl, true);      // the second binding of Attack
        rig.Frame();
        // Ctrl is already down and holds the action pressed, so adding Q raises nothing and the
        // log keeps its two entries.
        rig.Devices.SetKey(Key.Q, true);             // both held: still one press
        rig.Frame();
        Assert.Equal(["started", "performed"], attack);
    }

    /// <summary>
    /// Two perpendicular keys give (1, 1), whose length is 1.414, so both parts become 0.7071.
    /// Opposite keys sum to zero, which has no direction to normalise and must stay zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.W, Key.S }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.A, Key.S }, -0.70710677f, -0.70710677f)]
    public void Movement_is_the_normalised_wasd_vector(Key[] keys, float x, float y)
    {
        using var rig = new Rig();
        foreach (var k in keys)
        {
            rig.Devices.SetKey(k, true);
        }

        rig.Frame();
        var v = rig["Movement"].ReadValue<Vector2>();
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    [Fact]
    public void Value_actions_perform_on_every_change_and_point_passes_mouse_movement_through()
    {
        using var rig = new Rig();
        var movement = rig.Record("Movement");
        var point = new List<Vector2>();
        rig["Point"].Performed += c => point.Add(c.ReadValue<Vector2>());
        rig.Devices.SetKey(Key.W, true);
        rig.Frame();
        // The value goes from (0, 1) to about (0.71, 0.71), and this change raises a second
        // performed without a new started.
        rig.Devices.SetKey(Key.D, true);
        rig.Frame();
        rig.Devices.SetKey(Key.W, false);
        // Both keys are released before one frame, so the action goes straight to zero and reports
        // one cancel with no value in between.
        rig.Devices.SetKey(Key.D, false);
        rig.Frame();
        Assert.Equal(["started", "performed", "performed", "canceled"], movement);

        rig.Devices.MoveMouseTo(new Vector2(100, 100));
        rig.Frame();
        rig.Devices.MoveMouseTo(new Vector2(110, 95));
        rig.Frame();
        rig.Frame();                                   // no movement: back to zero, reported once
        rig.Frame();
        // Point reports movement, not position: the first entry is the step from the origin to
        // (100, 100), the second is (110, 95) less (100, 100).
        Assert.Equal([new Vector2(100, 100), new Vector2(10, -5), Vector2.Zero], point);

        // On the desktop the mouse only turns the camera while the cursor is captured.
        rig.Input.MouseLookRequiresCapture = true;
        rig.Devices.MoveMouseTo(new Vector2(140, 95));
        rig.Frame();
        Assert.Equal(Vector2.Zero, rig["Point"].ReadValue<Vector2>());
        rig.Input.CursorLocked = true;
        // The result is 150 less 140, so the 30 units moved while the cursor was free are dropped
        // and not added once it is captured.
        rig.Devices.MoveMouseTo(new Vector2(150, 95));
        rig.Frame();
        Assert.Equal(new Vector2(10, 0), rig["Point"].ReadValue<Vector2>());
    }

    [Fact]
    public void Click_carries_the_position_of_the_touch_or_the_mouse()
    {
        using var rig = new Rig();
        var clicks = new List<Vector2>();
        rig["Click"].Performed += c => clicks.Add(c.ReadValue<Vector2>());
        rig.Devices.SetTouch(7, new Vector2(300, 200));
        rig.Frame();
        // Releasing the touch must add no click; otherwise the list below would hold three
        // entries.
        rig.Devices.ReleaseTouch(7);
        rig.Frame();
        rig.Devices.MoveMouseTo(new Vector2(50, 60));
        rig.Devices.SetMouseButton(MouseButton.Left, true);
        rig.Frame();
        Assert.Equal([new Vector2(300, 200), new Vector2(50, 60)], clicks);
        // The left button is still down, and it drives Use as well as Click.
        Assert.True(rig["Use"].IsPressed());
    }

    [Fact]
    public void Disabling_cancels_and_stops_callbacks_and_receivers_that_throw_are_contained()
    {
        using var rig = new Rig();
        using var log = Log.Capture();
        var grab = rig.Record("Grab");
        // Added after the recorder, so the log is complete before this one throws; the exception
        // must end as one logged error and not escape from Frame.
        rig["Grab"].Performed += _ => throw new InvalidOperationException("boom");
        rig.Devices.SetKey(Key.E, true);
        rig.Frame();
        Assert.Equal(["started", "performed"], grab);
        Assert.Single(log.Errors);
        rig.Asset.Disable();
        // No frame runs between Disable and this check: the held action is cancelled by the call
        // itself.
        Assert.Equal(["started", "performed", "canceled"], grab);
        rig.Devices.SetKey(Key.E, false);
        rig.Frame();
        // A full release and new press while disabled must leave the log at its three entries.
        rig.Devices.SetKey(Key.E, true);
        rig.Frame();
        Assert.Equal(3, grab.Count);
        Assert.False(rig["Grab"].Enabled);
    }
}
