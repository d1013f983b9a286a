/*
 * Checks pointer handling in the UI: which elements a screen point hits, and which handlers then
 * receive clicks, hovers, drags and scrolls. Each test builds its own UiFixture, whose canvas is
 * 1280 x 720 with the origin at the bottom left, so (640, 360) is the centre. Most tests feed
 * positions and button states straight to ProcessPointer, while one goes through the input
 * system's devices and Update. The pointer's state carries over from call to call, so the order of
 * the calls is part of what is tested.
 */
using System.Numerics;
using Zoo.Engine.UI;

namespace Zoo.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The button covers x 540 to 740 and y 320 to 400, so (640, 360) is inside it and (10, 10) is
    /// not. Label, hidden and ghost also lie under the centre point, and each is left out for a
    /// different reason: no raycast target, an inactive object, and a group that lets rays through.
    /// </summary>
    [Fact]
    public void Raycasts_list_topmost_first_and_skip_hidden_or_non_blocking()
    {
        using var ui = new UiFixture();
        var back = ui.FullScreen("back");
        var button = ui.Image("button", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 80));
        var label = ui.Image("label", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, button.Transform);
        label.RaycastTarget = false;
        var hidden = ui.FullScreen("hidden");
        hidden.SceneObject.SetActive(false);
        var ghost = ui.FullScreen("ghost");
        ghost.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        // One list serves all the raycasts. The second result holds just "back", which shows that
        // Raycast replaces the old contents instead of adding to them.
        var results = new List<RaycastResult>();
        ui.UI.Raycast(new Vector2(640, 360), results);
        Assert.Equal(["button", "back"], results.Select(r => r.Object!.Name));
        ui.UI.Raycast(new Vector2(10, 10), results);
        Assert.Equal(["back"], results.Select(r => r.Object!.Name));

        // A later canvas with a higher sorting order lies on top of everything in the first.
        var overlay = ui.Host.CreateObject("Overlay").AddComponent<Canvas>();
        overlay.SortingOrder = 5;
        ui.FullScreen("modal", overlay.Transform);
        ui.UI.Raycast(new Vector2(640, 360), results);
        // The modal panel belongs to the other canvas, so its place at index 0 comes from the
        // sorting order of 5 and not from the hierarchy of the first canvas.
        Assert.Equal("modal", results[0].Object!.Name);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_still_clicks_a_button()
    {
        using var ui = new UiFixture();
        var image = ui.Image("button", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 80));
        var clicks = 0;
        image.SceneObject.AddComponent<UIButton>().OnClick.AddListener(() => clicks++);
        var input = Zoo.Engine.Input.InputSystem.Of(ui.Host.Host);
        // The pointer is moved and updated first, so that the later button edges happen with the
        // mouse already over the button.
        input.Devices.MoveMouseTo(new Vector2(640, 360));
        input.Update();

        // Both edges arrive between two updates (a touchpad tap): the button still sees one click.
        input.Devices.SetMouseButton(Zoo.Engine.Input.MouseButton.Left, true);
        input.Devices.SetMouseButton(Zoo.Engine.Input.MouseButton.Left, false);
        input.Update();
        // The press is visible after the first update. By the second one the release has been
        // handled as well, which is when the click is counted and the button reads as up.
        Assert.True(input.Mouse.WasPressedThisFrame(Zoo.Engine.Input.MouseButton.Left));
        input.Update();
        Assert.Equal(1, clicks);
        Assert.False(input.Mouse.IsDown(Zoo.Engine.Input.MouseButton.Left));

        // A backend that reports only the click.
        input.Devices.ClickMouseButton(Zoo.Engine.Input.MouseButton.Left);
        // After these updates the total has gone from 1 to 2, so a lone click report is worth one
        // complete press and release, without being counted twice.
        input.Update();
        input.Update();
        input.Update();
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// The counter is never reset, so each assertion states the running total: it stays at 1
    /// through the blocked attempts, reaches 2 once the panel is gone, and stays there when the
    /// group is disabled.
    /// </summary>
    [Fact]
    public void Clicks_reach_the_button_unless_a_full_screen_panel_covers_it()
    {
        using var ui = new UiFixture();
        var image = ui.Image("button", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 80));
        var button = image.SceneObject.AddComponent<UIButton>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var centre = new Vector2(640, 360);

        Click(ui, centre);
        Assert.Equal(1, clicks);

        // Press on the button, release elsewhere: no click.
        ui.Events.ProcessPointer(-1, centre, true);
        ui.Events.ProcessPointer(-1, new Vector2(10, 10), false);
        Assert.Equal(1, clicks);

        // A button that is not interactable must swallow the click without raising OnClick. It is
        // enabled again afterwards so that the next check fails for the panel's sake alone.
        button.Interactable = false;
        Click(ui, centre);
        Assert.Equal(1, clicks);
        button.Interactable = true;

        // The panel is created after the button under the same parent, so it is drawn above it and
        // takes the hit. It has no click handler, yet the pointer still counts as being over the
        // UI.
        var panel = ui.FullScreen("panel");
        Click(ui, centre);
        Assert.Equal(1, clicks);
        Assert.True(ui.Events.IsPointerOverGameObject());

        panel.SceneObject.SetActive(false);
        Click(ui, centre);
        Assert.Equal(2, clicks);

        // The group sits on the button's own object, so this shows that a group's Interactable
        // flag overrides a button whose own flag is true.
        image.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        Click(ui, centre);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Hover_and_drag_events_go_to_the_handlers_up_the_hierarchy()
    {
        using var ui = new UiFixture();
        // The parent covers (0, 0) to (400, 400), and the child centred in it covers 175 to 225 on
        // both axes. The child has no handlers, so events that hit it must climb to the recorder.
        var parent = ui.Image("parent", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 400));
        var recorder = parent.SceneObject.AddComponent<Recorder>();
        ui.Image("child", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50), parent.Transform);

        ui.Events.ProcessPointer(-1, new Vector2(200, 200), false);   // over the child: its parent handles it
        ui.Events.ProcessPointer(-1, new Vector2(210, 210), false);
        ui.Events.ProcessPointer(-1, new Vector2(210, 210), true);
        ui.Events.ProcessPointer(-1, new Vector2(215, 210), true);     // below the drag threshold
        // This step is 50 px from the press point, past the threshold that the earlier 5 px did
        // not reach. It yields both "begin" and the first "drag".
        ui.Events.ProcessPointer(-1, new Vector2(260, 210), true);     // drag starts
        ui.Events.ProcessPointer(-1, new Vector2(280, 210), true);
        // The pointer has left the child but is still over the parent, so no second "enter" is
        // recorded. Releasing gives "up" before "end", and "exit" waits until the pointer leaves
        // the parent.
        ui.Events.ProcessPointer(-1, new Vector2(280, 210), false);
        ui.Events.ProcessPointer(-1, new Vector2(900, 600), false);
        Assert.Equal(["enter", "down", "begin", "drag", "drag", "up", "end", "exit"], recorder.Events);
        // The delta is measured from the previous call, 280 - 260 = 20, and not from the press
        // point at 210.
        Assert.Equal(new Vector2(20, 0), recorder.LastDelta);
    }

    [Fact]
    public void Toggles_flip_on_click_and_scroll_views_move_their_content()
    {
        using var ui = new UiFixture();
        var box = ui.Image("toggle", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(50, 50));
        // The check mark stretches over the whole box, so the click lands on it and has to reach
        // the toggle on its parent.
        var check = ui.Image("check", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, box.Transform);
        var toggle = box.SceneObject.AddComponent<UIToggle>();
        toggle.Graphic = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        Click(ui, new Vector2(25, 25));
        // The toggle starts out on, so the first click turns it off and disables the check graphic
        // with it.
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        // The silent setter must leave the list of values at the single false from the click.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal([false], values);

        var view = ui.Image("view", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 200));
        var scroll = view.SceneObject.AddComponent<UIScrollView>();
        // The content hangs from the top edge of the view and is as wide as it. Being 600 tall in
        // a 200 tall view, it can travel 400 upwards.
        var content = ui.Image("content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 600), view.Transform);
        scroll.Content = content.RectTransform;
        scroll.Horizontal = false;
        var start = new Vector2(640, 360);
        ui.Events.ProcessPointer(-1, start, true);
        ui.Events.ProcessPointer(-1, start + new Vector2(0, 30), true);
        // The pointer is now at y 490, above the view's top edge at 460, and the drag goes on. The
        // content ends at 130, the full distance from the press, so the part before the drag began
        // is not lost.
        ui.Events.ProcessPointer(-1, start + new Vector2(0, 130), true);
        ui.Events.ProcessPointer(-1, start + new Vector2(0, 130), false);
        Assert.Equal(130f, content.RectTransform.AnchoredPosition.Y, 3);
        // It cannot be dragged past its end (600 tall in a 200 tall view).
        ui.Events.ProcessPointer(-1, start, true);
        // Starting from 130, this drag would take the content to 1030, but it stops at the limit
        // of 400.
        ui.Events.ProcessPointer(-1, start + new Vector2(0, 900), true);
        ui.Events.ProcessPointer(-1, start + new Vector2(0, 900), false);
        Assert.Equal(400f, content.RectTransform.AnchoredPosition.Y, 3);
        scroll.StopMovement();
        // Vertical scroll position is 0 at the bottom, so the largest offset reads as zero here.
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);   // scrolled to the bottom
    }

    /// <summary>
    /// Both calls use the same pointer id and position, so they form one press and release with no
    /// movement that could start a drag.
    /// </summary>
    private static void Click(UiFixture ui, Vector2 at)
    {
        ui.Events.ProcessPointer(-1, at, true);
        ui.Events.ProcessPointer(-1, at, false);
    }

    /// <summary>
    /// Stands in for a real widget and writes a word for each callback, so that a test can compare
    /// the whole sequence, order and repeats included.
    /// </summary>
    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = new();

        public Vector2 LastDelta { get; private set; }

        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");

        public void OnPointerExit(PointerEventData e) => Events.Add("exit");

        public void OnPointerDown(PointerEventData e) => Events.Add("down");

        public void OnPointerUp(PointerEventData e) => Events.Add("up");

        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");

        public void OnDrag(PointerEventData e)
        {
            Events.Add("drag");
            // Overwritten on each drag event, so after a gesture it holds the last step's movement
            // and not the total.
            LastDelta = e.Delta;
        }

        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }
}
