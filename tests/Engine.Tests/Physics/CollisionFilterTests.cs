/*
 * Checks which pairs of bodies the physics world lets touch, by dropping boxes in a fresh
 * PhysicsScene and reading where they end up and what an EventRecorder journaled. The first test
 * sets a rule before the boxes meet, the second sets one on a contact that already exists, and the
 * third lifts rules again. Height and journal are asserted together, since a pair could stop
 * pushing yet still report, or the reverse. Journal lines carry the other collider's name, so the
 * names given to the boxes matter to the assertions.
 */
using System.Numerics;
using Zoo.Engine.Physics;

namespace Zoo.Engine.Tests.Physics;

public sealed class CollisionFilterTests
{
    public enum Rule
    {
        None,
        LayerMatrix,
        IgnorePair,
        DetectionOff,
        SameGroup,
        SkippedClass,
        SkippingClass,
        ClassNotSkipped,
    }

    [Theory]
    [InlineData(Rule.None, true)]
    [InlineData(Rule.LayerMatrix, false)]
    [InlineData(Rule.IgnorePair, false)]
    [InlineData(Rule.DetectionOff, false)]
    [InlineData(Rule.SameGroup, false)]
    [InlineData(Rule.SkippedClass, false)]
    [InlineData(Rule.SkippingClass, false)]
    [InlineData(Rule.ClassNotSkipped, true)]
    public void A_box_dropped_on_another_stacks_unless_a_rule_separates_them(Rule rule, bool stacks)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var lower = s.Box(new Vector3(0f, 0.5f, 0f), name: "Lower", layer: 8);
        var upper = s.Box(new Vector3(0f, 2.5f, 0f), name: "Upper", layer: 9);
        var log = upper.AddComponent<EventRecorder>();
        switch (rule)
        {
            case Rule.LayerMatrix:
                s.World.IgnoreLayerCollision(8, 9);
                break;
            case Rule.IgnorePair:
                Zoo.Engine.Physics.Physics.IgnoreCollision(lower.GetComponent<Collider>()!, upper.GetComponent<Collider>()!);
                break;
            case Rule.DetectionOff:
                lower.DetectCollisions = false;
                s.Ground().SceneObject.Transform.Position = new Vector3(0f, -5f, 0f);
                break;
            case Rule.SameGroup:
                lower.CollisionGroup = upper.CollisionGroup = 7;
                break;
            // Classes are matched as bits: the lower box's 2 is contained in the upper box's mask
            // 2 | 4 = 6, so the pair is skipped.
            case Rule.SkippedClass:
                (lower.ContactClass, upper.SkipsContactsWith) = (2, 2 | 4);
                break;
            // Same rule with the roles swapped: here the lower box holds the mask, which shows
            // that one side's wish is enough whichever side it is.
            case Rule.SkippingClass:
                (upper.ContactClass, lower.SkipsContactsWith) = (4, 4);
                break;
            // Both sides have a class and a mask, but 2 & 1 and 4 & 1 are both 0, so the boxes
            // must still stack.
            case Rule.ClassNotSkipped:
                (lower.ContactClass, upper.ContactClass, upper.SkipsContactsWith, lower.SkipsContactsWith) = (2, 4, 1, 1);
                break;
        }

        s.Host.StepSeconds(2f);
        // A stacked upper box rests near y 1.5 and one that passed through ends near 0.5 or lower,
        // so 1.2 separates the outcomes with room for solver error.
        Assert.Equal(stacks, upper.Transform.Position.Y > 1.2f);
        Assert.Equal(stacks, log.Journal.Contains("CollisionEnter:Lower"));
    }

    public enum Change
    {
        IgnorePair,
        LayerMatrix,
        ObjectLayer,
        DetectionOff,
        BecomesTrigger,
    }

    [Theory]
    [InlineData(Change.IgnorePair)]
    [InlineData(Change.LayerMatrix)]
    [InlineData(Change.ObjectLayer)]
    [InlineData(Change.DetectionOff)]
    [InlineData(Change.BecomesTrigger)]
    public void A_rule_made_while_two_bodies_touch_ends_their_contact_with_an_exit_and_no_more_callbacks(Change change)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        ground.SceneObject.Layer = 3;
        var box = s.Box(new Vector3(0f, 0.6f, 0f), name: "Crate", layer: 4);
        var log = box.AddComponent<EventRecorder>();
        // The 0.1 m drop takes about 9 steps of 1/60 s, so after 20 the contact exists and the
        // rule below really hits a live one.
        s.Steps(20);
        Assert.Equal("CollisionEnter:Ground", log.Journal[0]);
        switch (change)
        {
            case Change.IgnorePair:
                s.World.IgnoreCollision(ground, box.GetComponent<Collider>()!);
                break;
            case Change.LayerMatrix:
                s.World.LayerCollision.SetCollision(3, 4, false);
                break;
            // Switching off layers 3 and 5 does nothing to a box on layer 4; the contact must end
            // only through the move to layer 5 that follows.
            case Change.ObjectLayer:
                s.World.LayerCollision.SetCollision(3, 5, false);
                box.SceneObject.Layer = 5;
                break;
            case Change.DetectionOff:
                box.DetectCollisions = false;
                break;
            case Change.BecomesTrigger:
                box.GetComponent<Collider>()!.IsTrigger = true;
                break;
        }

        log.Journal.Clear();
        s.Host.StepSeconds(1f);
        // One second of free fall is about 4.9 m, so a box that lost its support is far below -1,
        // while one still held stays near 0.5.
        Assert.True(box.Transform.Position.Y < -1f, $"box at {box.Transform.Position.Y}");
        // Takes the first collision line, not the first line, because a box turned into a trigger
        // may journal trigger lines as well.
        Assert.Equal("CollisionExit:Ground", log.Journal.First(l => l.StartsWith("Collision", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Journal, l => l.StartsWith("Collision", StringComparison.Ordinal) && l != "CollisionExit:Ground");
        if (change != Change.BecomesTrigger)
        {
            Assert.DoesNotContain(log.Journal, l => l.StartsWith("Trigger", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Ignoring_and_layers_also_silence_triggers_and_undoing_them_restores_contacts()
    {
        using var s = new PhysicsScene();
        var zone = s.StaticCollider<BoxCollider>("Zone", new Vector3(0f, 0.5f, 0f), layer: 6);
        zone.Size = new Vector3(4f, 1f, 4f);
        zone.IsTrigger = true;
        var zoneLog = zone.AddComponent<EventRecorder>();
        var ground = s.Ground();
        // Set before the box exists, so the trigger pair is filtered from the start and the zone,
        // which the box comes to rest in, hears nothing.
        s.World.IgnoreLayerCollision(6, 2);
        var box = s.Box(new Vector3(0f, 1.5f, 0f), name: "Crate", layer: 2);
        s.Steps(60);
        Assert.Empty(zoneLog.Journal);

        s.World.IgnoreLayerCollision(6, 2, ignore: false);
        s.World.IgnoreCollision(ground, box.GetComponent<Collider>()!);
        // Two steps are enough for the zone to report the box, and short enough that without the
        // ground it sinks less than a centimetre. After a longer wait it would be too deep for the
        // restored contact to bring it back into the range checked at the end.
        s.Steps(2);
        Assert.Equal("TriggerEnter:Crate", zoneLog.Journal[0]);
        Assert.True(s.World.GetIgnoreCollision(ground, box.GetComponent<Collider>()!));
        s.World.IgnoreCollision(ground, box.GetComponent<Collider>()!, ignore: false);
        s.Steps(60);
        Assert.InRange(box.Transform.Position.Y, 0.3f, 0.6f);
    }
}
