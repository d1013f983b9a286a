/*
 * Checks how touches and the mouse become Finger objects with events, and how the on-screen
 * joystick uses them. Raw positions go into Devices, and Update then raises FingerDown, FingerMove
 * and FingerUp and refreshes ActiveFingers, so handlers are attached before the first Update. The
 * joystick test reads the stick itself after each Update.
 */
using System.Numerics;
using Zoo.Engine.Input;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Engine.Tests.Input;

public class TouchTests
{
    [Fact]
    public void Fingers_get_the_lowest_free_index_and_report_down_move_up()
    {
        using var host = new HeadlessHost();
        var input = InputSystem.Of(host.Host);
        var log = new List<string>();
        input.FingerDown += f => log.Add($"down {f.Index} {f.ScreenPosition}");
        input.FingerMove += f => log.Add($"move {f.Index} {f.ScreenPosition}");
        input.FingerUp += f => log.Add($"up {f.Index}");

        input.Devices.SetTouch(11, new Vector2(10, 10));
        input.Update();
        input.Devices.SetTouch(12, new Vector2(500, 300));
        input.Devices.SetTouch(11, new Vector2(20, 10));
        input.Update();
        input.Devices.ReleaseTouch(11);
        input.Update();
        // Touch 11 gave index 0 back, so touch 13 gets 0 while touch 12 keeps 1; device touch ids
        // never show up as finger indices.
        input.Devices.SetTouch(13, new Vector2(1, 1));
        input.Update();
        Assert.Equal(
            ["down 0 <10, 10>", "move 0 <20, 10>", "down 1 <500, 300>", "up 0", "down 0 <1, 1>"],
            log);
        Assert.Equal([0, 1], input.ActiveFingers.Select(f => f.Index));
    }

    [Fact]
    public void The_mouse_acts_as_a_finger_on_the_desktop()
    {
        using var host = new HeadlessHost();
        var input = InputSystem.Of(host.Host);
        input.MouseAsFinger = true;
        Finger? down = null;
        var upCount = 0;
        input.FingerDown += f => down = f;
        input.FingerUp += _ => upCount++;
        input.Devices.MoveMouseTo(new Vector2(40, 50));
        input.Devices.SetMouseButton(MouseButton.Left, true);
        input.Update();
        Assert.True(down is { IsMouse: true, Index: 0 });
        input.Devices.MoveMouseTo(new Vector2(45, 50));
        input.Update();
        // The Finger captured at the press is the same object updated in place, so its Delta reads
        // 45 - 40 = 5 after the move.
        Assert.Equal(new Vector2(5, 0), down!.Delta);
        input.Devices.SetMouseButton(MouseButton.Left, false);
        input.Update();
        Assert.Equal(1, upCount);
        Assert.Empty(input.ActiveFingers);
    }

    [Fact]
    public void The_on_screen_joystick_follows_the_finger_that_pressed_it()
    {
        using var host = new HeadlessHost();
        RenderWorld.Of(host.Host).SetScreenSize(1280, 720);
        var input = InputSystem.Of(host.Host);
        var canvas = host.CreateObject("HUD").AddComponent<Canvas>();
        var stick = OnScreenJoystick.Create(host.Scene, canvas.Transform, Vector2.Zero, new Vector2(150, 150), 200);
        // The dead zone does not rescale the output: half the radius gives 0.5 below, not (0.5 -
        // 0.1) / 0.9.
        stick.DeadZone = 0.1f;

        input.Devices.SetTouch(3, new Vector2(150, 150));
        input.Update();
        Assert.True(stick.IsHeld);
        input.Devices.SetTouch(3, new Vector2(200, 150));   // half the radius to the right
        input.Update();
        Assert.Equal(0.5f, stick.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical, 3);
        // A size of 200 means a radius of 100. The offset of 450 is cut to 100, which gives
        // Vertical 1 and puts the handle at (0, 100).
        input.Devices.SetTouch(3, new Vector2(150, 600));   // far above: clamped to the rim
        input.Update();
        Assert.Equal(1f, stick.Vertical, 3);
        Assert.Equal(new Vector2(0, 100), stick.Handle!.AnchoredPosition);

        // Touch 4 lies below the centre, so Vertical would drop from 1 if the stick followed it.
        input.Devices.SetTouch(4, new Vector2(160, 140));   // a second finger on the stick is ignored
        input.Update();
        Assert.Equal(1f, stick.Vertical, 3);
        input.Devices.ReleaseTouch(3);
        input.Update();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
