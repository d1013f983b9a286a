using System.Numerics;
using Zoo.Engine.Physics;

namespace Zoo.Engine.Tests.Physics;

/// <summary>
/// Every change of rules or state ends a contact the same way: one exit on each side that heard the enter,
/// nothing after it, no leftover contact record, and later steps run clean.
/// </summary>
public sealed class ContactLifetimeTests
{
    public enum Change
    {
        Kinematic,
        SleepThenKinematic,
        DetectionOff,
        BecomesTrigger,
        LayerMatrix,
        ColliderDisabled,
        BodyDisabled,
        DestroyedNow,
    }

    [Theory]
    [InlineData(Change.Kinematic)]
    [InlineData(Change.SleepThenKinematic)]
    [InlineData(Change.DetectionOff)]
    [InlineData(Change.BecomesTrigger)]
    [InlineData(Change.LayerMatrix)]
    [InlineData(Change.ColliderDisabled)]
    [InlineData(Change.BodyDisabled)]
    [InlineData(Change.DestroyedNow)]
    public void A_change_on_a_body_resting_on_the_ground_ends_the_contact_with_one_exit_each_side(Change change)
    {
        using var log = Log.Capture();
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = ground.AddComponent<EventRecorder>();
        var box = s.Box(new Vector3(0f, 0.6f, 0f), name: "Crate", layer: 4);
        var boxLog = box.AddComponent<EventRecorder>();
        s.Steps(30);
        Assert.Equal("CollisionEnter:Ground", boxLog.Journal[0]);
        Assert.Equal(1, s.World.ContactPairCount);
        boxLog.Journal.Clear();
        groundLog.Journal.Clear();

        var collider = box.GetComponent<BoxCollider>()!;
        switch (change)
        {
            case Change.Kinematic:
                box.IsKinematic = true;
                break;
            case Change.SleepThenKinematic:
                box.Sleep();
                box.IsKinematic = true;
                break;
            case Change.DetectionOff:
                box.DetectCollisions = false;
                break;
            case Change.BecomesTrigger:
                collider.IsTrigger = true;
                break;
            case Change.LayerMatrix:
                s.World.IgnoreLayerCollision(0, 4);
                break;
            case Change.ColliderDisabled:
                collider.Enabled = false;
                break;
            case Change.BodyDisabled:
                box.Enabled = false;
                break;
            case Change.DestroyedNow:
                box.SceneObject.DestroyImmediate();
                break;
        }

        s.Steps(30);
        Assert.Empty(log.Errors);
        Assert.Equal(new[] { "CollisionExit:Crate" }, groundLog.Journal.Where(l => l.StartsWith("Collision", StringComparison.Ordinal)));
        var boxHears = change is Change.ColliderDisabled or Change.DestroyedNow ? Array.Empty<string>() : new[] { "CollisionExit:Ground" };
        Assert.Equal(boxHears, boxLog.Journal.Where(l => l.StartsWith("Collision", StringComparison.Ordinal)));
        Assert.Equal(0, s.World.ContactPairCount);
    }

    [Fact]
    public void A_kinematic_round_trip_restores_the_contact_and_a_kinematic_body_keeps_touching_dynamic_ones()
    {
        using var log = Log.Capture();
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0f, 0.5f, 0f), name: "Crate");
        var boxLog = box.AddComponent<EventRecorder>();
        var top = s.Box(new Vector3(0f, 1.5f, 0f), name: "Top");
        s.Steps(30);
        Assert.Equal(new[] { "CollisionEnter:Ground", "CollisionEnter:Top" }, boxLog.Journal.Where(l => l.Contains("Enter")).Order());

        box.IsKinematic = true;
        s.Steps(5);
        box.IsKinematic = false;
        s.Steps(30);
        Assert.Empty(log.Errors);
        var changes = boxLog.Journal.Where(l => !l.StartsWith("CollisionStay", StringComparison.Ordinal)).ToList();
        // The kinematic body stops touching the static ground but still carries the box on it.
        Assert.Equal(new[] { "CollisionEnter:Ground", "CollisionEnter:Top", "CollisionExit:Ground", "CollisionEnter:Ground" },
            changes.Take(2).Order().Concat(changes.Skip(2)));
        Assert.Equal(2, s.World.ContactPairCount);
        Assert.InRange(top.Transform.Position.Y, 1.4f, 1.55f);
    }
}
