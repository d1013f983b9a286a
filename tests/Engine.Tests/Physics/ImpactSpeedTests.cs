/*
 * Throws a small item at a wall or a free body and checks that the enter report describes the
 * impact itself: the approach speed in one test, the impulse in the other. Both tests take their
 * cases from Throws and run without gravity, so the item arrives as fast as it was thrown.
 * EventRecorder supplies the reports, and the measured values go to the test output for each case.
 */
using System.Numerics;
using Xunit.Abstractions;
using Zoo.Engine.Physics;

namespace Zoo.Engine.Tests.Physics;

/// <summary>A contact's enter report carries the speed the bodies met with, however fast and with or without CCD.</summary>
public sealed class ImpactSpeedTests(ITestOutputHelper output)
{
    public static TheoryData<string, string, bool, float> Throws()
    {
        // Combines 2 items, 2 targets, CCD off and on, and 3 speeds into 24 cases.
        var data = new TheoryData<string, string, bool, float>();
        foreach (var item in new[] { "sphere", "box" })
        {
            foreach (var target in new[] { "wall", "body" })
            {
                foreach (var ccd in new[] { false, true })
                {
                    foreach (var speed in new[] { 5f, 10f, 20f })
                    {
                        data.Add(item, target, ccd, speed);
                    }
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_thrown_item_reports_its_approach_speed_when_the_contact_begins(string item, string target, bool ccd, float speed)
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        Collider hit;
        if (target == "wall")
        {
            var wall = s.StaticCollider<BoxCollider>("Target", new Vector3(0f, 0f, 4f));
            wall.Size = new Vector3(4f, 4f, 0.2f);
            hit = wall;
        }
        else
        {
            hit = s.Box(new Vector3(0f, 0f, 4f), mass: 2f, name: "Target").SceneObject.GetComponent<BoxCollider>()!;
        }

        var targetLog = hit.SceneObject.AddComponent<EventRecorder>();
        var thrown = item == "sphere"
            ? s.Sphere(Vector3.Zero, radius: 0.1f, mass: 0.2f, name: "Item")
            : s.Box(Vector3.Zero, size: new Vector3(0.2f, 0.2f, 0.2f), mass: 0.2f, name: "Item");
        thrown.UseContinuousCollision = ccd;
        var itemLog = thrown.AddComponent<EventRecorder>();
        s.Steps(1);
        thrown.Velocity = new Vector3(0f, 0f, speed);
        // The widest gap is 3.8 m, which the slowest throw covers in 0.76 s. The fastest moves
        // 0.33 m per step, more than the wall's 0.2 m but less than wall and item together, so
        // even without CCD some step finds them overlapping.
        s.Host.StepSeconds(1f);

        var first = itemLog.Journal.IndexOf("CollisionEnter:Target");
        Assert.True(first >= 0, "the item never hit");
        // The journal index also fits Collisions because no triggers take part in this scene.
        var enter = itemLog.Collisions[first];
        var reported = enter.RelativeVelocity.Length();
        output.WriteLine($"{item} into {target}, ccd {ccd}, {speed} m/s: relative {reported:F2} m/s, impulse {enter.Impulse.Length():F3}");
        Assert.InRange(reported, speed * 0.9f, speed * 1.1f);
        // The velocity is the other's minus the receiver's, so a target at rest seems to approach
        // along negative z.
        Assert.True(enter.RelativeVelocity.Z < 0f, $"the target comes toward the item: {enter.RelativeVelocity}");
        var targetEnter = targetLog.Collisions[targetLog.Journal.IndexOf("CollisionEnter:Item")];
        Assert.Equal(-enter.RelativeVelocity, targetEnter.RelativeVelocity);
    }

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_thrown_item_reports_the_impulse_of_its_impact_when_the_contact_begins(string item, string target, bool ccd, float speed)
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        // Infinite mass stands for the immovable wall: its reciprocal is 0, which drops it from
        // the formula below.
        var targetMass = float.PositiveInfinity;
        if (target == "wall")
        {
            s.StaticCollider<BoxCollider>("Target", new Vector3(0f, 0f, 4f)).Size = new Vector3(4f, 4f, 0.2f);
        }
        else
        {
            s.Box(new Vector3(0f, 0f, 4f), mass: 2f, name: "Target");
            targetMass = 2f;
        }

        var thrown = item == "sphere"
            ? s.Sphere(Vector3.Zero, radius: 0.1f, mass: 0.2f, name: "Item")
            : s.Box(Vector3.Zero, size: new Vector3(0.2f, 0.2f, 0.2f), mass: 0.2f, name: "Item");
        thrown.UseContinuousCollision = ccd;
        var itemLog = thrown.AddComponent<EventRecorder>();
        s.Steps(1);
        thrown.Velocity = new Vector3(0f, 0f, speed);
        s.Host.StepSeconds(1f);

        var enter = itemLog.Collisions[itemLog.Journal.IndexOf("CollisionEnter:Target")];
        // Reduced mass of the pair: 0.2 kg against the wall, 1 / (5 + 0.5) = 0.18 kg against the 2
        // kg body. Times the speed, it is the impulse that just ends the approach.
        var reduced = 1f / ((1f / 0.2f) + (1f / targetMass));
        var impulse = enter.Impulse.Length();
        output.WriteLine($"{item} into {target}, ccd {ccd}, {speed} m/s: impulse {impulse:F3} (stopping impulse {reduced * speed:F3})");
        // A dead stop gives a factor of 1 and a full bounce 2, so the range admits both. At 10 m/s
        // into the wall that means 1 to 4.4 N s.
        Assert.InRange(impulse, reduced * speed * 0.5f, reduced * speed * 2.2f);
        Assert.True(enter.Impulse.Z < 0f, $"the impulse on the item pushes it back: {enter.Impulse}");
    }
}
