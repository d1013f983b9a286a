/*
 * Brings bodies into contact with the ground, a trigger zone or each other, then disturbs the pair
 * and compares the recorders' journals with the world's own pair counts. The counts catch records
 * that outlive their callbacks, which the journals alone would not show. Tests usually clear a
 * journal just before the disturbance, so what remains was caused by it. Where a Log.Capture is
 * used, its errors must stay empty, which covers steps that fail without disturbing the callbacks.
 */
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
        // One pair for the whole resting face, however many contact points it has; the test needs
        // this starting count for the zero at the end to mean something.
        Assert.Equal(1, s.World.ContactPairCount);
        boxLog.Journal.Clear();
        groundLog.Journal.Clear();

        var collider = box.GetComponent<BoxCollider>()!;
        switch (change)
        {
            case Change.Kinematic:
                box.IsKinematic = true;
                break;
            // Asleep, the body reports no stays, so this checks that the contact still ends when
            // the change arrives during that silence.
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
                // The ground was made without a layer and sits on layer 0; the box was put on 4,
                // so this rule hits just this pair.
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
        // Only collision lines are compared, because the box turned into a trigger may add trigger
        // lines of its own. An exact match also rules out a second exit or a late stay.
        Assert.Equal(new[] { "CollisionExit:Crate" }, groundLog.Journal.Where(l => l.StartsWith("Collision", StringComparison.Ordinal)));
        // With its collider disabled or its object destroyed, the box is no longer told about the
        // end. Disabling only the body leaves the collider in place, and the box still hears the
        // exit.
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
        // Sorted, because the order in which the ground and the top box report their enters is not
        // part of the rule.
        Assert.Equal(new[] { "CollisionEnter:Ground", "CollisionEnter:Top" }, boxLog.Journal.Where(l => l.Contains("Enter")).Order());

        // Between a kinematic body and static ground the contact ends, but the box on top is
        // dynamic, so that pair must live through both switches.
        box.IsKinematic = true;
        s.Steps(5);
        box.IsKinematic = false;
        s.Steps(30);
        Assert.Empty(log.Errors);
        // Only the first two changes are sorted; the rest must come in this exact order. An exit
        // or second enter for Top would lengthen the list and fail the test.
        var changes = boxLog.Journal.Where(l => !l.StartsWith("CollisionStay", StringComparison.Ordinal)).ToList();
        // The kinematic body stops touching the static ground but still carries the box on it.
        Assert.Equal(new[] { "CollisionEnter:Ground", "CollisionEnter:Top", "CollisionExit:Ground", "CollisionEnter:Ground" },
            changes.Take(2).Order().Concat(changes.Skip(2)));
        // The two pairs are crate with ground and crate with top box.
        Assert.Equal(2, s.World.ContactPairCount);
        Assert.InRange(top.Transform.Position.Y, 1.4f, 1.55f);
    }

    [Fact]
    public void A_body_put_to_sleep_keeps_its_contact_silently_and_stays_in_it_after_waking()
    {
        using var log = Log.Capture();
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0f, 0.5f, 0f), name: "Crate");
        var boxLog = box.AddComponent<EventRecorder>();
        s.Steps(10);
        box.Sleep();
        // Cleared after Sleep, so the empty journal below proves that the sleeping steps
        // themselves send no stays.
        boxLog.Journal.Clear();
        s.Steps(10);
        Assert.Empty(boxLog.Journal);
        Assert.Equal(1, s.World.ContactPairCount);

        box.WakeUp();
        // Two steps are the minimum: Compact adds the star only from the second equal line on. An
        // enter here would mean that the contact was dropped during sleep and made anew.
        s.Steps(2);
        Assert.Empty(log.Errors);
        Assert.Equal(new[] { "CollisionStay:Ground*" }, boxLog.Compact());
    }

    public enum Removal
    {
        DestroyNow,
        DestroyAtEndOfFrame,
        Deactivate,
    }

    [Theory]
    [InlineData(Removal.DestroyNow, true)]
    [InlineData(Removal.DestroyAtEndOfFrame, true)]
    [InlineData(Removal.Deactivate, true)]
    [InlineData(Removal.DestroyNow, false)]
    [InlineData(Removal.DestroyAtEndOfFrame, false)]
    public void A_trigger_callback_that_removes_the_other_object_ends_the_pair_once(Removal removal, bool zoneRemovesBall)
    {
        using var log = Log.Capture();
        using var s = new PhysicsScene();
        s.Ground();
        var zone = s.StaticCollider<BoxCollider>("Zone", new Vector3(0f, 2f, 0f));
        zone.Size = new Vector3(2f, 1f, 2f);
        zone.IsTrigger = true;
        var zoneLog = zone.AddComponent<EventRecorder>();
        var ball = s.Sphere(new Vector3(0f, 4f, 0f), radius: 0.25f, name: "Ball");
        var ballLog = ball.AddComponent<EventRecorder>();
        // The actor's callback removes the victim, so the same body of code covers the moving side
        // and the static side as the one that disappears.
        var (actor, victim) = zoneRemovesBall ? (zoneLog, ball.SceneObject) : (ballLog, zone.SceneObject);
        // The removal runs inside the enter callback, while the pair is being reported, and before
        // or after the other side's turn.
        actor.OnEvent = kind =>
        {
            if (kind != "TriggerEnter")
            {
                return;
            }

            switch (removal)
            {
                case Removal.DestroyNow:
                    victim.DestroyImmediate();
                    break;
                case Removal.DestroyAtEndOfFrame:
                    victim.Destroy();
                    break;
                default:
                    victim.SetActive(false);
                    break;
            }
        };

        // The ball reaches the zone after about 0.5 s and could reach the ground after about 0.9
        // s, so both outcomes fit in the time.
        s.Host.StepSeconds(1.5f);
        Assert.Empty(log.Errors);
        Assert.Equal(0, s.World.TriggerPairCount);
        var survivor = zoneRemovesBall ? zoneLog : ballLog;
        var other = zoneRemovesBall ? "Ball" : "Zone";
        // The exit follows the enter directly with no stay between them, even when the victim is
        // only marked for destruction at the end of the frame.
        Assert.Equal(new[] { "TriggerEnter:" + other, "TriggerExit:" + other }, survivor.Journal.Where(l => l.StartsWith("Trigger", StringComparison.Ordinal)));
        var removed = zoneRemovesBall ? ballLog : zoneLog;
        // The removed side hears its own enter only when it is still there when its turn comes.
        Assert.True(removed.Journal.Count <= 1, string.Join(",", removed.Journal));
        if (!zoneRemovesBall)
        {
            // Without the zone the ball falls on to the ground.
            Assert.Contains("CollisionEnter:Ground", ballLog.Journal);
        }
    }

    [Fact]
    public void A_collider_moved_to_another_body_leaves_the_old_body_s_contacts_and_makes_its_own()
    {
        using var log = Log.Capture();
        using var s = new PhysicsScene();
        s.Ground();
        var left = s.Box(new Vector3(-2f, 0.5f, 0f), name: "Left");
        var leftLog = left.AddComponent<EventRecorder>();
        var right = s.Box(new Vector3(2f, 0.5f, 0f), name: "Right");
        var rightLog = right.AddComponent<EventRecorder>();
        var foot = s.Host.CreateObject("Foot", left.Transform);
        // The foot's underside is at 0.5 - 0.4 - 0.1 = 0, level with the box's, and it sits 1 m
        // out in z, so it makes a ground contact of its own.
        foot.Transform.LocalPosition = new Vector3(0f, -0.4f, 1f);
        var footCollider = foot.AddComponent<BoxCollider>();
        footCollider.Size = new Vector3(0.5f, 0.2f, 0.5f);
        s.Steps(30);
        // One enter for the box's own collider and one for the foot: contacts are kept per
        // collider, though both report to the same body.
        Assert.Equal(2, leftLog.Journal.Count(l => l == "CollisionEnter:Ground"));
        leftLog.Journal.Clear();

        // Keeping the local offset puts the foot beside the right box at ground height; keeping
        // its world position would leave it 4 m away, next to the left box.
        foot.Transform.SetParent(right.Transform, worldPositionStays: false);
        s.Steps(30);
        Assert.Empty(log.Errors);
        Assert.Same(right, footCollider.AttachedRigidbody);
        // A single exit, the foot's: the left box's own contact must go on undisturbed.
        Assert.Equal(new[] { "CollisionExit:Ground" }, leftLog.Journal.Where(l => !l.StartsWith("CollisionStay", StringComparison.Ordinal)));
        // This journal was never cleared, so the first enter is the right box's own from the start
        // and the second comes from the foot.
        Assert.Equal(new[] { "CollisionEnter:Ground", "CollisionEnter:Ground" }, rightLog.Journal.Where(l => !l.StartsWith("CollisionStay", StringComparison.Ordinal)));
        Assert.Contains(rightLog.Collisions, c => c.ThisCollider == footCollider);
        // Left box, right box and foot, each with the ground; a fourth would be a leftover of the
        // foot's old contact.
        Assert.Equal(3, s.World.ContactPairCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_static_trigger_moved_away_from_a_sleeping_body_reports_the_exit_and_moved_back_the_enter(bool kinematic)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var zone = s.StaticCollider<BoxCollider>("Zone", new Vector3(0f, 0.5f, 0f));
        zone.Size = new Vector3(3f, 1f, 3f);
        zone.IsTrigger = true;
        var zoneLog = zone.AddComponent<EventRecorder>();
        var box = s.Box(new Vector3(0f, 0.5f, 0f), name: "Crate");
        box.IsKinematic = kinematic;
        Assert.True(s.Host.StepUntil(() => box.IsSleeping, 600) > 0);
        Assert.Equal("TriggerEnter:Crate", zoneLog.Journal[0]);
        zoneLog.Journal.Clear();

        // Only the static zone moves and the body sleeps, so neither would prompt a fresh overlap
        // check by itself; the world has to notice the moved transform.
        zone.Transform.Position = new Vector3(10f, 0.5f, 0f);
        s.Steps(3);
        Assert.Equal(new[] { "TriggerExit:Crate" }, zoneLog.Journal);
        Assert.Equal(0, s.World.TriggerPairCount);

        // Zero is accepted here, unlike above, because the body may still be asleep and need no
        // steps at all.
        Assert.True(s.Host.StepUntil(() => box.IsSleeping, 600) >= 0);
        zone.Transform.Position = new Vector3(0f, 0.5f, 0f);
        s.Steps(3);
        // Index 1, as the journal still holds the exit from the first move; nothing may have been
        // reported between the two.
        Assert.Equal("TriggerEnter:Crate", zoneLog.Journal[1]);
    }
}
