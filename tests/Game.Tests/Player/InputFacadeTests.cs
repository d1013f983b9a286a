/*
 * Checks how simulated keys, mouse, fingers and UI buttons turn into the press events, movement
 * and camera values that player code reads. For the desktop facade, DesktopRig sets device state,
 * updates the input system and steps the host, while a journal records the raised presses in
 * order. The mobile facade, the drag input, the panel button and the callback registration of the
 * action map are driven directly on a host of their own. Comparing the whole journal also proves
 * that no unexpected press was raised.
 */
using Zoo.Content.Input;
using System.Numerics;
using Input.Scripts;
using Player;
using Zoo.Engine;
using Zoo.Engine.Input;
using Zoo.Engine.UI;

namespace Zoo.Game.Tests.Player;

public sealed class InputFacadeTests
{
    private sealed class DesktopRig : IDisposable
    {
        public DesktopRig()
        {
            Host.LoadScene("Input", scene => TestScene.WithDispatcher(scene).BindMethod<InputActionAsset>(_ => GameControlsAsset.Create()));
            Input = InputSystem.Of(Host.Host);
            Facade = Host.CreateObject("Player").AddComponent<StandalonePlayerInputFacade>();
            Facade.Enable();
            Facade.GrabPressed += () => Journal.Add("grab");
            Facade.JumpPressed += () => Journal.Add("jump");
            Facade.HitPressed += () => Journal.Add("hit");
            Facade.ThrowPressed += () => Journal.Add("throw");
            Facade.SprintPressed += () => Journal.Add("sprint");
        }

        public HeadlessHost Host { get; } = new();

        public InputSystem Input { get; }

        public StandalonePlayerInputFacade Facade { get; }

        public List<string> Journal { get; } = new();

        /// <summary>
        /// Input is updated before the host steps, so a device change made just before this call is
        /// already in the input state when the components run their frame.
        /// </summary>
        public void Frame()
        {
            Input.Update();
            Host.StepFrame();
        }

        /// <summary>
        /// Press and release get a frame each. Setting and clearing the key before a single update
        /// would leave it looking untouched, and no press would be seen.
        /// </summary>
        public void Tap(Key key)
        {
            Input.Devices.SetKey(key, true);
            Frame();
            Input.Devices.SetKey(key, false);
            Frame();
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(Key.E, "grab")]
    [InlineData(Key.Space, "jump")]
    [InlineData(Key.F, "throw")]
    public void Keys_of_the_action_map_raise_the_facade_presses(Key key, string press)
    {
        using var rig = new DesktopRig();
        rig.Tap(key);
        Assert.Equal([press], rig.Journal);
    }

    [Fact]
    public void The_left_button_hits_and_attack_click_and_sprint_raise_nothing()
    {
        using var rig = new DesktopRig();
        rig.Input.Devices.SetMouseButton(MouseButton.Left, true);
        rig.Frame();
        rig.Input.Devices.SetMouseButton(MouseButton.Left, false);
        rig.Frame();
        rig.Tap(Key.Q);
        rig.Tap(Key.LeftShift);
        Assert.Equal(["hit"], rig.Journal);
        // The shift key was released a frame earlier and the flag is still true, so
        // IsSprintPressed must not be read as the key being held right now.
        Assert.True(rig.Facade.IsSprintPressed);
    }

    /// <summary>
    /// Opposite keys cancel, since 1 and -1 add up to 0. A diagonal is scaled to length 1, so each
    /// axis reads 1 / √2, about 0.7071, and walking diagonally is not faster.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.W, Key.S }, 0f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.7071f, 0.7071f)]
    public void Movement_reads_the_wasd_composite_every_frame(Key[] keys, float x, float y)
    {
        using var rig = new DesktopRig();
        foreach (var key in keys)
        {
            rig.Input.Devices.SetKey(key, true);
        }

        rig.Frame();
        Assert.Equal(x, rig.Facade.MovementInput.X, 3);
        Assert.Equal(y, rig.Facade.MovementInput.Y, 3);
    }

    [Fact]
    public void The_pointer_delta_turns_the_camera_with_the_aspect_on_the_horizontal_axis_only()
    {
        using var rig = new DesktopRig();
        rig.Input.Devices.MoveMouseTo(new Vector2(100f, 100f));
        rig.Frame();
        rig.Input.Devices.MoveMouseTo(new Vector2(110f, 104f));
        rig.Frame();
        // The expected values start from the delta the input system reports, not from the 10 and 4
        // pixels moved. Dividing by the frame time makes CameraInput a rate per second.
        var s = rig.Facade._rotationSensetivity;
        var delta = rig.Input.Mouse.Delta;
        var dt = rig.Host.Host.Time.DeltaTime;
        Assert.Equal(delta.X * s * rig.Facade.AspectRatio / dt, rig.Facade.CameraInput.X, 2);
        Assert.Equal(delta.Y * s / dt, rig.Facade.CameraInput.Y, 2);
        // Guards against an empty pass: with a delta of zero both equalities above would hold as
        // well.
        Assert.NotEqual(0f, rig.Facade.CameraInput.X);
    }

    [Fact]
    public void The_click_that_captures_the_cursor_is_no_hit_and_the_next_one_is()
    {
        using var rig = new DesktopRig();
        rig.Input.MouseLookRequiresCapture = true;
        rig.Input.Devices.SetMouseButton(MouseButton.Left, true);
        rig.Frame();
        rig.Input.CursorLocked = true; // the shell captures the cursor after this frame
        // The button is still down when the cursor becomes locked. This frame shows that a press
        // begun before the capture does not turn into a hit later on.
        rig.Frame();
        rig.Input.Devices.SetMouseButton(MouseButton.Left, false);
        rig.Frame();
        Assert.Empty(rig.Journal);

        rig.Input.Devices.SetMouseButton(MouseButton.Left, true);
        rig.Frame();
        rig.Input.Devices.SetMouseButton(MouseButton.Left, false);
        rig.Frame();
        Assert.Equal(["hit"], rig.Journal);
    }

    /// <summary>
    /// At 30 fps the 300 px arrive as 15 steps of 20 px, at 120 fps as 60 steps of 5 px.
    /// CameraInput is divided by the frame time and multiplied by it again here, so the time
    /// cancels and both runs add up to 300 times sensitivity and aspect.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void The_same_mouse_movement_turns_the_view_by_the_same_angle_at_any_frame_rate(int fps)
    {
        using var rig = new DesktopRig();
        var dt = 1f / fps;

        // 300 px to the right over half a second in equal steps; the body turns by CameraInput times the frame time.
        var frames = fps / 2;
        var turned = 0f;
        for (var i = 0; i < frames; i++)
        {
            // The movement is added to the pending delta, so the expected total holds only if each
            // input update uses that delta up.
            rig.Input.Devices.MouseDelta += new Vector2(300f / frames, 0f);
            rig.Input.Update();
            rig.Host.Host.Step(dt);
            turned += rig.Facade.CameraInput.X * rig.Host.Host.Time.DeltaTime;
        }

        Assert.Equal(300f * rig.Facade._rotationSensetivity * rig.Facade.AspectRatio, turned, 2);
    }

    /// <summary>
    /// The rig's constructor has already enabled the facade, so the call here is the second one. A
    /// doubled subscription would record two jumps for one tap.
    /// </summary>
    [Fact]
    public void After_disable_no_press_is_raised_and_enabling_twice_raises_once()
    {
        using var rig = new DesktopRig();
        rig.Facade.Enable();
        rig.Tap(Key.Space);
        Assert.Equal(["jump"], rig.Journal);
        rig.Facade.Disable();
        rig.Tap(Key.Space);
        Assert.Equal(["jump"], rig.Journal);
    }

    [Fact]
    public void Callback_receivers_register_once_and_set_callbacks_with_none_clears_them()
    {
        using var host = new HeadlessHost();
        var input = InputSystem.Of(host.Host);
        using var actions = new PcInputAction(GameControlsAsset.Create());
        actions.Enable(input);
        var receiver = new Receiver();
        actions.GameControls.AddCallbacks(receiver);
        actions.GameControls.AddCallbacks(receiver);
        input.Devices.SetKey(Key.Space, true);
        input.Update();
        // The receiver was added twice; a double registration would give 4 here.
        Assert.Equal(2, receiver.Jumps); // started and performed, once each
        // Cleared while the key is still down, so the release that follows would add a third call
        // if the receiver were still registered.
        actions.GameControls.SetCallbacks(null);
        input.Devices.SetKey(Key.Space, false);
        input.Update();
        Assert.Equal(2, receiver.Jumps);
        // The count matches the eight callbacks that Receiver implements, one per action.
        Assert.Equal(8, actions.Count());
    }

    [Fact]
    public void The_mobile_facade_reads_its_buttons_the_joystick_and_the_drag()
    {
        using var host = new HeadlessHost();
        DraggingInputs drag = null!;
        host.LoadScene("Mobile", scene => drag = TestScene.WithDispatcher(scene).Bind(scene.CreateObject("Drag").AddComponent<DraggingInputs>()));
        var obj = host.CreateObject("Player");
        // The object stays inactive while it is put together, so the components become active only
        // once the button fields are filled.
        obj.SetActive(false);
        var hud = obj.AddComponent<GameUserInterfaceFacade>();
        UIButton Button(string name) => host.CreateObject(name).AddComponent<UIButton>();
        hud.grabButton = Button("Grab");
        hud.jumpButton = Button("Jump");
        hud.hitButton = Button("Hit");
        hud.throwButton = Button("Throw");
        hud.infoButton = Button("Info");
        var facade = obj.AddComponent<MobilePlayerInputFacade>();
        obj.SetActive(true);
        facade.Enable();
        var journal = new List<string>();
        facade.GrabPressed += () => journal.Add("grab");
        facade.JumpPressed += () => journal.Add("jump");
        facade.HitPressed += () => journal.Add("hit");
        facade.ThrowPressed += () => journal.Add("throw");

        foreach (var b in new[] { hud.grabButton, hud.jumpButton, hud.hitButton, hud.throwButton, hud.infoButton })
        {
            b.OnClick.Invoke();
        }

        // The info button raises a grab too, which is why five clicks end with a second "grab".
        Assert.Equal(["grab", "jump", "hit", "throw", "grab"], journal);

        drag.FingerDown(0, new Vector2(600f, 300f));
        drag.FingerMove(0, new Vector2(610f, 300f));
        host.StepFrame();
        // The drag of 10 px is scaled by sensitivity and aspect but not divided by the frame time,
        // unlike the desktop facade's camera input.
        Assert.Equal(10f * facade._rotationSensetivity * facade.AspectRatio, facade.CameraInput.X, 3);

        // A held finger keeps reporting a zero delta; a second finger is ignored; lifting stops the turn.
        host.StepFrame();
        Assert.Equal(Vector2.Zero, facade.CameraInput);
        drag.FingerDown(1, new Vector2(100f, 100f));
        drag.FingerMove(1, new Vector2(200f, 100f));
        host.StepFrame();
        Assert.Equal(Vector2.Zero, facade.CameraInput);
        drag.FingerMove(0, new Vector2(620f, 300f));
        drag.FingerUp(0);
        // Read without stepping a frame, so the 10 px moved just before the lift must not show up
        // as a turn.
        Assert.Equal(Vector2.Zero, facade.CameraInput);

        facade.Disable();
        hud.jumpButton.OnClick.Invoke();
        Assert.Equal(5, journal.Count);
    }

    [Fact]
    public void A_finger_that_lands_on_blocking_ui_never_turns_the_camera()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Drag", scene => TestScene.WithDispatcher(scene));
        var canvas = host.CreateObject("HUD");
        canvas.Layer = 5;
        canvas.AddComponent<Canvas>();
        var rect = UIUtility.CreateElement(host.Scene, "Stick", canvas.Transform);
        rect.SceneObject.Layer = 5;
        rect.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f), new Vector2(0.5f));
        rect.SceneObject.AddComponent<UIImage>();
        var drag = host.CreateObject("Drag").AddComponent<DraggingInputs>();
        var moves = new List<Vector2>();
        drag.OnDrag += moves.Add;
        host.StepFrame();

        Assert.True(drag.PositionOverUI(new Vector2(100f, 100f)));
        drag.FingerDown(0, new Vector2(100f, 100f));
        // The finger leaves the element, yet no drag starts: what counts is where it went down,
        // not where it is now.
        drag.FingerMove(0, new Vector2(600f, 100f));
        host.StepFrame();
        Assert.Empty(moves);
        Assert.False(drag.IsDragging);

        // The same element on a layer outside the mask does not block.
        drag.UILayermask = 1 << 6;
        drag.FingerDown(0, new Vector2(100f, 100f));
        host.StepFrame();
        Assert.Single(moves);
        drag.Clear();
        Assert.False(drag.IsDragging);
    }

    /// <summary>
    /// The first pointer owns the press, so the down and up of the second change nothing and the
    /// panel stays scaled to 0.9. Leaving the panel ends the press without UnPressed, and the later
    /// up adds nothing; only a down and up inside give the full pair.
    /// </summary>
    [Fact]
    public void A_panel_press_ends_without_unpressed_outside_and_ignores_a_second_pointer()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Panel", scene => TestScene.WithDispatcher(scene));
        var panel = host.CreateObject("Panel").AddComponent<PanelButton>();
        var journal = new List<string>();
        panel.Pressed += _ => journal.Add("pressed");
        panel.UnPressed += _ => journal.Add("unpressed");
        var first = new PointerEventData(1);
        var second = new PointerEventData(2);

        panel.OnPointerDown(first);
        panel.OnPointerDown(second);
        panel.OnPointerUp(second);
        Assert.True(panel.IsPressed);
        Assert.Equal(0.9f, panel.Transform.LocalScale.X, 3);
        panel.OnPointerExit(first);
        panel.OnPointerUp(first);
        Assert.False(panel.IsPressed);
        Assert.Equal(["pressed"], journal);

        panel.OnPointerDown(first);
        panel.OnPointerUp(first);
        Assert.Equal(["pressed", "pressed", "unpressed"], journal);
    }

    private sealed class Receiver : PcInputAction.IGameControlsActions
    {
        public int Jumps { get; private set; }

        public void OnMovement(InputCallbackContext context)
        {
        }

        public void OnPoint(InputCallbackContext context)
        {
        }

        public void OnGrab(InputCallbackContext context)
        {
        }

        public void OnUse(InputCallbackContext context)
        {
        }

        /// <summary>
        /// The phase is not checked, so started, performed and canceled calls would each add one.
        /// </summary>
        public void OnJump(InputCallbackContext context) => Jumps++;

        public void OnClick(InputCallbackContext context)
        {
        }

        public void OnAttack(InputCallbackContext context)
        {
        }

        public void OnThrow(InputCallbackContext context)
        {
        }
    }
}
