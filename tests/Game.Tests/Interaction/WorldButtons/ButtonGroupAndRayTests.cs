/*
 * Exercises three ways of selecting world buttons: a group that keeps one button pressed, hand
 * rays that hover and click targets, and a monitor that reacts to a hovered ray button. The ray
 * and monitor tests share BuildRay, which places two targets five metres ahead and logs their
 * events by name into one list, so order can be checked across both buttons. They then move the
 * ray's transform sideways and step frames, because hovering follows from the ray's own update.
 */
using System.Numerics;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Interaction.WorldButtons;

public sealed class ButtonGroupAndRayTests
{
    [Fact]
    public void A_group_starts_with_its_default_button_held_down_and_a_press_moves_the_selection()
    {
        using var host = new HeadlessHost();
        var active = new Material(Shader.Find("Standard"));
        var inactive = new Material(Shader.Find("Standard"));
        UIButtonGroup group = null!;
        var buttons = new List<UIButton>();
        var panels = new List<SceneObject>();
        host.LoadScene("group", scene =>
        {
            var root = scene.CreateObject("Group");
            // The group is built while inactive, so its materials, default button and panels are
            // all in place when SetActive(true) first enables it.
            root.SetActive(false);
            for (var i = 0; i < 3; i++)
            {
                var b = scene.CreateObject("Button " + i, root.Transform);
                b.AddComponent<MeshRenderer>().SharedMaterials = new Material?[] { inactive };
                buttons.Add(b.AddComponent<UIButton>());
                panels.Add(scene.CreateObject("Panel " + i));
            }

            group = root.AddComponent<UIButtonGroup>();
            group._activeMaterial = active;
            group._inactiveMaterial = inactive;
            // The ID acts as a zero-based index here: 2 selects the third button, as the
            // assertions on buttons[2] show.
            group._defaultButtonID = 2;
            // Called by hand because the loop below indexes group._buttons, which the test itself
            // does not fill.
            group.OnValidate();
            for (var i = 0; i < 3; i++)
            {
                group._buttons[i].CategoryRoot = panels[i].Transform;
            }

            root.SetActive(true);
        });
        host.StepFrames(2);

        Assert.Same(buttons[2], group.Selected);
        Assert.Equal(new[] { false, false, true }, buttons.Select(b => b.ForcePressed));
        Assert.Equal(new[] { false, false, true }, panels.Select(p => p.ActiveSelf));
        Assert.Same(active, buttons[2].GetComponent<MeshRenderer>()!.SharedMaterials[0]);
        Assert.Same(inactive, buttons[0].GetComponent<MeshRenderer>()!.SharedMaterials[0]);
    }

    /// <summary>
    /// The caller takes ownership of the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, HandRayUI Ray, ButtonRayUI A, ButtonRayUI B, List<string> Events) BuildRay()
    {
        var host = new HeadlessHost();
        HandRayUI ray = null!;
        ButtonRayUI a = null!, b = null!;
        var events = new List<string>();
        host.LoadScene("rays", scene =>
        {
            ButtonRayUI Target(string name, Vector3 at)
            {
                var o = scene.CreateObject(name);
                o.Transform.Position = at;
                // A 0.5 m cube centred at z = 5 has its near face at 5 - 0.25 = 4.75, which is the
                // ray length expected below.
                o.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
                var button = o.AddComponent<ButtonRayUI>();
                button.OnHover += () => events.Add("hover " + name);
                button.OnUnhover += () => events.Add("unhover " + name);
                button.OnClick += () => events.Add("click " + name);
                return button;
            }

            a = Target("A", new Vector3(0f, 0f, 5f));
            b = Target("B", new Vector3(3f, 0f, 5f));
            var hand = scene.CreateObject("Hand");
            ray = hand.AddComponent<HandRayUI>();
            var line = hand.AddComponent<LineRenderer>();
            line.PositionCount = 2;
            // In local space the line's second point has the shown length as its Z, wherever the
            // hand stands.
            line.UseWorldSpace = false;
            ray._line = line;
        });
        return (host, ray, a, b, events);
    }

    [Fact]
    public void A_ray_hovers_once_per_object_and_moving_to_another_button_unhovers_the_first_before_hovering_the_second()
    {
        var (host, ray, a, b, events) = BuildRay();
        using var _ = host;

        // Three frames on the same target must log a single hover.
        host.StepFrames(3);
        Assert.Equal(new[] { "hover A" }, events);
        Assert.Equal(4.75f, ray.ShownLength, 2);
        Assert.Equal(4.75f, ray._line!.GetPosition(1).Z, 2);

        // A spans x from -0.25 to 0.25 and B from 2.75 to 3.25, so a ray at x = 3 can meet only B.
        ray.Transform.Position = new Vector3(3f, 0f, 0f);
        host.StepFrames(2);
        Assert.Equal(new[] { "hover A", "unhover A", "hover B" }, events);
        ray.Click();
        Assert.Equal("click B", events.Last());

        // At x = 10 the ray misses both boxes; the hover ends and the line falls back to a length
        // of 1.
        ray.Transform.Position = new Vector3(10f, 0f, 0f);
        host.StepFrames(2);
        Assert.Equal("unhover B", events.Last());
        Assert.Equal(1f, ray.ShownLength);
    }

    [Fact]
    public void With_two_hands_on_a_ray_button_only_the_last_unhover_raises()
    {
        var (host, ray, a, _, events) = BuildRay();
        using var __ = host;
        var other = host.CreateObject("Other hand").AddComponent<HandRayUI>();

        // Hover and Unhover are called directly, with no frame stepped, so the rays' own updates
        // do not add events. Both hovers are logged, but the unhover waits until neither hand is
        // left.
        a.Hover(ray);
        a.Hover(other);
        a.Unhover(ray);
        Assert.DoesNotContain("unhover A", events);
        a.Unhover(other);

        Assert.Equal(new[] { "hover A", "hover A", "unhover A" }, events);
        a._isActive = false;
        a.Click();
        Assert.DoesNotContain("click A", events);
    }

    [Fact]
    public void A_monitor_glows_and_shows_its_label_while_its_ray_button_is_hovered()
    {
        var (host, ray, a, _, _) = BuildRay();
        using var __ = host;
        var screen = host.CreateObject("Screen");
        var renderer = screen.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find("Standard"));
        var label = host.CreateObject("Label");
        // Switched off until the glow has its renderers, button and label, so it is enabled fully
        // wired.
        screen.SetActive(false);
        var glow = screen.AddComponent<MonitorGlow>();
        glow._renderers = new Renderer[] { renderer };
        glow._button = a;
        glow._label = label;
        screen.SetActive(true);
        Assert.False(label.ActiveSelf);

        // Half a second covers both the ray finding A and the weight climbing to 1; the second
        // wait covers the way back to 0.
        host.StepSeconds(0.5f);

        Assert.True(label.ActiveSelf);
        Assert.Equal(1f, glow.GlowWeight, 3);

        ray.Transform.Position = new Vector3(10f, 0f, 0f);
        host.StepSeconds(0.5f);
        Assert.False(label.ActiveSelf);
        Assert.Equal(0f, glow.GlowWeight, 3);
    }
}
