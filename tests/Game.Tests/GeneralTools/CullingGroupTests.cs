/*
 * Tests a culling system that keeps a bounding sphere for each registered element and tells
 * elements when their visibility or distance band changes. Elements register on activation,
 * provided the system has been initialised, and removal fills the freed slot with the last
 * element. Each frame the system refreshes sphere positions, compares the results with the
 * elements' own state and raises their events. The constructor leaves the system active but
 * uninitialised, so tests choose when to call Initialize and can change its capacity first.
 */
using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.GeneralTools;

public sealed class CullingGroupTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CullingGroupSystem _system;

    public CullingGroupTests()
    {
        _host.LoadScene("culling", _ => { });
        var cameraObj = _host.CreateObject("Main Camera");
        // The tag marks this as the main camera. It stays at the origin, and the tests rely on
        // objects with positive z being in view and those with negative z being behind it.
        cameraObj.Tag = Tags.MainCamera;
        cameraObj.AddComponent<Camera>();
        var obj = _host.CreateObject("culling");
        obj.SetActive(false);
        _system = obj.AddComponent<CullingGroupSystem>();
        // Two bounds make three bands: distance 5 falls in band 0, 20 in band 1 and 40 in band 2.
        _system._distanceBounds = new[] { 10f, 30f };
        obj.SetActive(true);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object stays inactive until Construct has handed over the system, because registration
    /// happens on activation and needs both the system and the radius.
    /// </summary>
    private CullingGroupElement Element(string name, Vector3 position, float radius = 1f)
    {
        var obj = _host.CreateObject(name);
        obj.SetActive(false);
        obj.Transform.Position = position;
        var element = obj.AddComponent<CullingGroupElement>();
        element.radius = radius;
        element.Construct(_system);
        obj.SetActive(true);
        return element;
    }

    [Fact]
    public void Elements_enabled_before_initialisation_are_not_registered()
    {
        var early = Element("early", new Vector3(0, 0, 5));
        Assert.Equal(0, _system.Count);
        // Deactivating an element that was never registered must not take the count below zero.
        // Initialising doesn't pick up earlier elements either, so the element has to be activated
        // again.
        early.SceneObject.SetActive(false);
        Assert.Equal(0, _system.Count);

        _system.Initialize();
        early.SceneObject.SetActive(true);
        Assert.Equal(1, _system.Count);
    }

    [Fact]
    public void Removing_the_first_of_three_moves_the_third_into_its_slot()
    {
        _system.Initialize();
        var a = Element("a", new Vector3(0, 0, 5), 1);
        Element("b", new Vector3(0, 0, 6), 2);
        var c = Element("c", new Vector3(0, 0, 7), 3);
        _host.StepFrame();

        a.SceneObject.SetActive(false);

        Assert.Equal(2, _system.Count);
        // Removing slot 0 of three moves the last element, c, there together with its sphere,
        // while b stays in slot 1. An index remembered from before a removal may therefore be out
        // of date.
        Assert.Equal(0, c.ElementIndex);
        Assert.Equal(new BoundingSphere(new Vector3(0, 0, 7), 3), _system.GetSphere(0));
    }

    [Fact]
    public void New_sphere_has_its_radius_and_the_old_centre_until_the_position_pass()
    {
        _system.Initialize();
        var a = Element("a", new Vector3(4, 5, 6));
        _host.StepFrame();
        a.SceneObject.SetActive(false);

        Element("b", new Vector3(-1, -1, -1), 2.5f);

        // Registration writes the radius but leaves the centre that a left in the slot; the next
        // frame's position pass replaces it. Until then the sphere doesn't describe where b is.
        Assert.Equal(new BoundingSphere(new Vector3(4, 5, 6), 2.5f), _system.GetSphere(0));
        _host.StepFrame();
        Assert.Equal(new BoundingSphere(new Vector3(-1, -1, -1), 2.5f), _system.GetSphere(0));
    }

    [Fact]
    public void Visibility_and_distance_bands_are_reported_before_drawing()
    {
        _system.Initialize();
        var element = Element("e", new Vector3(0, 0, 5));
        var changes = new List<(CullingStateChange Change, bool StoredVisible)>();
        // Records the element's stored visibility during the callback, to show that the event is
        // raised before the element takes over the new state.
        element.OnCullingStateChanged += change => changes.Add((change, element.IsVisible));

        _host.StepFrame();
        Assert.Single(changes);
        // The arguments are the slot, visible now, visible before, band now and band before. The
        // later change to (0, false, true, 2, 1) reads the same way: hidden after being seen, and
        // from band 1 to band 2.
        Assert.Equal(new CullingStateChange(0, true, false, 0, 0), changes[0].Change);
        Assert.True(changes[0].Change.HasBecomeVisible);
        Assert.False(changes[0].StoredVisible);
        Assert.True(element.IsVisible);
        Assert.True(element.HasBecomeVisible);

        element.Transform.Position = new Vector3(0, 0, 20);
        _host.StepFrames(2);
        Assert.Equal(2, changes.Count);
        Assert.Equal(1, element.LODDistance);

        element.Transform.Position = new Vector3(0, 0, -40);
        _host.StepFrame();
        Assert.Equal(new CullingStateChange(0, false, true, 2, 1), changes[2].Change);
        Assert.True(element.HasBecomeInvisible);
        Assert.False(element.IsVisible);
    }

    [Fact]
    public void Elements_hear_changes_relative_to_their_own_state_after_moving_slots()
    {
        _system.Initialize();
        var seen = Element("seen", new Vector3(0, 0, 5));
        var hidden = Element("hidden", new Vector3(0, 0, -5));
        _host.StepFrame();
        Assert.True(seen.IsVisible);

        // The hidden element takes over the slot of a visible one, then comes into view.
        seen.SceneObject.SetActive(false);
        // Slot 0 last belonged to a visible element. If changes were judged by the slot's past,
        // hidden would appear unchanged on coming into view and would hear nothing.
        Assert.Equal(0, hidden.ElementIndex);
        hidden.Transform.Position = new Vector3(0, 0, 6);
        _host.StepFrame();
        Assert.True(hidden.IsVisible);
        Assert.True(hidden.HasBecomeVisible);

        // Re-registered after leaving the view while unregistered, it hears that it is hidden.
        seen.Transform.Position = new Vector3(0, 0, -6);
        // While unregistered, the element still holds IsVisible = true from its last update, so
        // the first frame after registering must report the loss of visibility.
        seen.SceneObject.SetActive(true);
        _host.StepFrame();
        Assert.False(seen.IsVisible);
        Assert.True(seen.HasBecomeInvisible);
    }

    [Fact]
    public void Elements_that_never_change_get_no_event()
    {
        _system.Initialize();
        var hidden = Element("hidden", new Vector3(0, 0, -5));
        var events = 0;
        // A new element already counts as hidden, so finding it behind the camera is no change and
        // raises no event.
        hidden.OnCullingStateChanged += _ => events++;

        _host.StepFrames(5);

        Assert.Equal(0, events);
        Assert.False(hidden.IsVisible);
    }

    [Fact]
    public void Culled_dispatcher_handles_follow_the_element()
    {
        _system.Initialize();
        var obj = _host.CreateObject("dispatcher");
        obj.SetActive(false);
        var dispatcher = obj.AddComponent<PersistentUpdateService>();
        dispatcher.maxRegularUpdateCount = 4;
        obj.SetActive(true);
        var element = Element("insect", new Vector3(0, 0, -5));
        var handle = dispatcher.CreateUpdateHandle(element);
        handle.MakeCullable(element, UpdateCullingMode.Default);
        var ticks = 0;
        // Registered as high priority, so the call would tick in each frame if culling didn't hold
        // it back.
        dispatcher.RegisterUpdate(PersistentUpdateType.Regular, _ => ticks++, handle, true);

        _host.StepFrames(3);
        Assert.Equal(0, ticks);

        element.Transform.Position = new Vector3(0, 0, 5);
        _host.StepFrames(2);
        // Two frames give one tick: visibility is updated in the first frame after its Regular
        // pass has run, so the call starts in the second. Three more visible frames then bring the
        // total to 4.
        Assert.Equal(1, ticks);
        _host.StepFrames(3);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void Bad_capacity_and_full_store_are_reported()
    {
        using var log = Log.Capture();
        var obj = _host.CreateObject("empty");
        obj.SetActive(false);
        var empty = obj.AddComponent<CullingGroupSystem>();
        // A capacity of zero is reported when Initialize runs, as a single error, and the system
        // stays uninitialised.
        empty._maxCount = 0;
        obj.SetActive(true);
        empty.Initialize();
        Assert.False(empty.IsInitialized);
        Assert.Contains("Managed array cannot be null or empty.", log.Errors.Single());

        // The capacity has to be set before Initialize. With room for two, the third element gets
        // a warning and stays unregistered, and the count remains 2.
        _system._maxCount = 2;
        _system.Initialize();
        Element("a", Vector3.Zero);
        Element("b", Vector3.Zero);
        var third = Element("c", Vector3.Zero);
        Assert.Equal(2, _system.Count);
        Assert.False(third.AddedToList);
        Assert.Single(log.Warnings);
    }
}
