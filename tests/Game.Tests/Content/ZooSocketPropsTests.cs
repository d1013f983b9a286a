/*
 * Checks the shelf that offers a hat and glasses and the dummy that can wear them. Two tests build
 * the zoo world, its interaction and then the socket props in one scene and work on the returned
 * parts directly. The last one runs the hat showcase instead, where a director moves the hat by
 * hand and reports its progress as a stage name.
 */
using Zoo.Content.Showcases;
using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Zoo.Content.Interaction;
using Zoo.Content.Props;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Game.Tests.Content;

public sealed class ZooSocketPropsTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose of it, which each test does with a
    /// discard-named using.
    /// </summary>
    private static (HeadlessHost Host, ZooSocketProps.Parts Parts) Build()
    {
        var host = new HeadlessHost();
        ZooSocketProps.Parts parts = null!;
        // The parts are assigned inside the scene callback, and the frames stepped afterwards let
        // the shelf fill before a test looks at it.
        host.LoadScene("Zoo", scene =>
        {
            var zoo = ZooWorld.Build(scene, PlayerControls.Desktop);
            parts = ZooSocketProps.Build(scene, zoo, ZooInteraction.Build(scene, zoo));
        });
        host.StepFrames(3);
        return (host, parts);
    }

    [Fact]
    public void The_cage_shelf_offers_a_hat_and_glasses_grabbable_at_once()
    {
        var (host, parts) = Build();
        using var _ = host;

        // An empty slot gives null here, and the whole array is compared, so an empty or extra
        // slot fails the test.
        var kinds = parts.ShelfSlots.Select(s => s.GetFirst()?.Pickup?.PickupType.GetEntryName()).ToArray();

        Assert.Equal(new[] { "Hat", "Glasses" }, kinds);
        Assert.Equal(SocketCategory.Hat, parts.ShelfSlots[0].GetFirst()!.Category);
        Assert.Equal(SocketCategory.Glasses, parts.ShelfSlots[1].GetFirst()!.Category);
        Assert.All(parts.ShelfSlots.Take(2), s => Assert.True(s.GetFirst()!.Pickup!.IsGrabbable));
    }

    [Fact]
    public void The_shelf_hat_goes_onto_the_dummys_head_and_the_shelf_counts_down_to_a_new_one()
    {
        var (host, parts) = Build();
        using var _ = host;
        var slot = parts.ShelfSlots[0];
        var hat = slot.GetFirst()!;

        parts.Dummy.HatSocket.ForceAttachSmooth(hat, null);
        // The smooth attach needs time to carry the hat to the socket, so its position is checked
        // only after half a second.
        host.StepSeconds(0.5f);

        Assert.Same(hat, parts.Dummy.HatSocket.GetFirst());
        Assert.False(slot.IsAttached);
        Assert.True(slot.IsCountingDown);
        Assert.Same(parts.Dummy.Root.Transform, hat.Transform.Parent);
        Assert.True(Vector3.Distance(parts.Dummy.HatSocket.AttachPoint.Position, hat.SocketAttachPoint.Position) < 1e-3f);
        Assert.All(hat.Colliders, c => Assert.Equal(13, c.SceneObject.Layer));

        host.StepSeconds(30.5f);
        // A different item alone is not enough, since an empty slot would pass too; the next
        // assertion requires that the slot was refilled.
        Assert.NotSame(hat, slot.GetFirst());
        Assert.NotNull(slot.GetFirst());
    }

    [Fact]
    public void The_hat_showcase_puts_the_shelf_hat_on_the_dummy_through_the_hand()
    {
        using var host = new HeadlessHost();
        host.LoadScene(HatShowcaseScene.Name, scene => HatShowcaseScene.Build(scene));
        var director = host.Scene.FindObjectOfType<HatShowcaseDirector>()!;
        // Waiting for "gave up" as well ends a failed run early, and the next assertion then shows
        // the stage it ended in.
        host.StepUntil(() => director.Stage is "on the dummy" or "gave up", 900);

        Assert.Equal("on the dummy", director.Stage);
        var hat = director.props!.Dummy.HatSocket.GetFirst();
        Assert.NotNull(hat);
        Assert.Equal("Hat", hat!.Pickup!.PickupType.GetEntryName());
        Assert.True(director.props.ShelfSlots[0].IsCountingDown);
    }
}
