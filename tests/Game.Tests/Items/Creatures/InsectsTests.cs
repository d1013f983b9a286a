/*
 * Exercises pooled flies, bees and the beehive in a simulated item world and checks how they
 * behave over time. A test builds its own world, draws items from the pickup pool through Take,
 * advances the simulation by steps or seconds, and then reads the items' state. Tests that shake a
 * free hive first call FreeHive, which takes it down and frees its body, and then Shake, which
 * drives that body step by step. Step counts assume 60 steps a second, so 210 steps are 3.5 s.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Zoo.Content.Items;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Items.Creatures;

/// <summary>Flies hovering, bees stinging and the hive that lets them out when shaken.</summary>
public sealed class InsectsTests
{
    private static ItemWorld World(int seed = 0) => ItemWorld.Build(w => w.Pickups._prefabs.AddRange(CreatureItems.All()));

    /// <summary>
    /// Draws an item of the given kind from the pool and returns one of its components. The test
    /// fails here if the pool has none to give, and a missing component only shows when the caller
    /// first uses the result.
    /// </summary>
    private static T Take<T>(ItemWorld world, PickupKind kind, Vector3 at) where T : Component
    {
        Assert.True(world.Pickups.TryGet(kind, out var item, true));
        item!.Transform.Position = at;
        // The body is moved along with the transform, so that physics and scene agree on the
        // position before the first step.
        item.GetComponent<Rigidbody>()!.Position = at;
        return item.GetComponent<T>()!;
    }

    [Fact]
    public void A_fly_sits_frozen_for_its_unfreeze_time_then_hovers_round_its_spot_on_frequencies_drawn_over_the_whole_range()
    {
        using var world = World();
        var flies = Enumerable.Range(0, 6).Select(i => Take<InsectFly>(world, PickupKind.Flies, new Vector3(i, 1f, 0f))).ToList();
        // 4.5 s is still inside the freeze and the further second below is past its end, so the
        // two checks bracket the unfreeze time between 4.5 s and 5.5 s.
        world.Headless.StepSeconds(4.5f);
        Assert.All(flies, f => Assert.True(f.IsFrozen && f.Rigidbody!.IsKinematic));
        Assert.All(flies, f => Assert.True(Vector3.Distance(f.Transform.Position, f.BasePosition) < 1e-4f));

        world.Headless.StepSeconds(1f);
        Assert.All(flies, f => Assert.False(f.IsFrozen || f.Rigidbody!.IsKinematic));

        // Each axis anywhere in [-0.25, 0.25] rad/s, not only -0.25 or 0.
        var frequencies = flies.SelectMany(f => new[] { f.MovementFrequency.X, f.MovementFrequency.Y, f.MovementFrequency.Z }).ToList();
        Assert.All(frequencies, w => Assert.InRange(w, -InsectFly.FrequencyRange, InsectFly.FrequencyRange));
        Assert.Contains(frequencies, w => w > 0.01f);
        // Both -0.25 and 0 fall outside this window, so only a draw strictly between them
        // satisfies it.
        Assert.Contains(frequencies, w => w is > -0.24f and < -0.01f);

        // It follows its set point, which stays within the amplitude round its spot.
        var furthest = 0f;
        var lag = 0f;
        // 240 steps are 4 s of hovering. The largest distances are kept over the whole run, so a
        // single bad step is enough to fail the checks below.
        for (var i = 0; i < 240; i++)
        {
            world.Step();
            foreach (var f in flies)
            {
                var d = f.SetPoint - f.BasePosition;
                Assert.True(MathF.Abs(d.X) <= f.MovementAmplitude.X + 1e-4f && MathF.Abs(d.Y) <= f.MovementAmplitude.Y + 1e-4f);
                furthest = MathF.Max(furthest, Vector3.Distance(f.Transform.Position, f.BasePosition));
                lag = MathF.Max(lag, Vector3.Distance(f.Transform.Position, f.SetPoint));
            }
        }

        // The lower bound proves that the flies really moved; without it a fly that never left its
        // spot would pass.
        Assert.InRange(furthest, 0.005f, 0.8f);
        Assert.True(lag < 0.1f, $"the fly lags {lag} m behind its set point");
    }

    [Fact]
    public void A_fly_switched_off_while_frozen_still_takes_off_after_it_is_back()
    {
        using var world = World();
        var fly = Take<InsectFly>(world, PickupKind.Flies, new Vector3(0f, 1f, 0f));
        // 2 s is well inside the freeze, so the fly is switched off with its countdown unfinished.
        world.Headless.StepSeconds(2f);
        fly.SceneObject.SetActive(false);
        world.Step(3);
        fly.SceneObject.SetActive(true);
        // Long enough for a whole freeze counted from the moment the fly came back, so the test
        // holds whether the countdown resumes or starts again.
        world.Headless.StepSeconds(5.5f);
        Assert.False(fly.IsFrozen);
        Assert.False(fly.Rigidbody!.IsKinematic);
    }

    [Fact]
    public void A_fly_whose_body_is_kinematic_stays_where_it_is()
    {
        using var world = World();
        var fly = Take<InsectFly>(world, PickupKind.Flies, new Vector3(0f, 1f, 0f));
        // After 6 s the freeze is over, so it is the kinematic flag set next, and not the freeze,
        // that keeps the fly still.
        world.Headless.StepSeconds(6f);
        fly.Rigidbody!.IsKinematic = true;
        var at = fly.Transform.Position;
        world.Headless.StepSeconds(1f);
        // Exact equality is meant: not even a tiny drift is accepted.
        Assert.Equal(at, fly.Transform.Position);
    }

    public static TheoryData<string, float, int> Stings => new()
    {
        // case, victim's gap in front of the bee (m), stings over 3.5 s
        { "a victim 5 cm away is stung once a second", 0.05f, 4 },
        { "a victim 15 cm away is not stung", 0.15f, 0 },
    };

    [Theory]
    [MemberData(nameof(Stings))]
    public void A_bee_stings_what_comes_between_it_and_its_hive_at_most_once_a_second_within_10_cm(string @case, float gap, int stings)
    {
        using var world = World();
        var hive = Take<Beehive>(world, PickupKind.Beehive, new Vector3(0f, 1f, 2f));
        hive.Rigidbody!.IsKinematic = true;
        var bee = Take<Bee>(world, PickupKind.Bees, new Vector3(0f, 1f, 0f));
        // With its hovering off and its body kinematic the bee stays in place, so the gap to the
        // victim is the one given by the row.
        bee.GetComponent<InsectFly>()!.Enabled = false;
        var body = bee.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        bee.SetBeehive(hive);
        bee._insectFly!.AttachedTo = hive.Transform;
        var hits = new List<Vector3>();
        // The victim stands between the bee at z = 0 and the hive at z = 2. Its centre is half a
        // metre beyond the gap, so a gap of 0.05 puts it at z = 0.55 and its near face 5 cm from
        // the bee.
        var victim = world.Box("Victim", new Vector3(0f, 1f, 0.5f + gap), hits);
        victim.IsKinematic = true;

        var count = 0;
        for (var i = 0; i < 210; i++)
        {
            var before = bee.Stings;
            world.Step();
            // Counts the steps in which the bee's counter rose. Two stings in one step would count
            // once here but leave two pushes in hits, and the comparison of both numbers below
            // would then fail.
            if (bee.Stings > before)
            {
                count++;
            }
        }

        Assert.True(stings == count, $"{@case}: {count} stings");
        Assert.Equal(stings, hits.Count);
        if (stings > 0)
        {
            // The push is along the bee's head, 10 m/s.
            var u = Vector3.Normalize(bee._head!.Position - bee.Transform.Position);
            Assert.True(Vector3.Distance(hits[0], u * 10f) < 1e-3f, $"{hits[0]} against {u * 10f}");
            // A dot product above 0.9 allows the head to point at most about 26 degrees away from
            // the hive's direction.
            Assert.True(Vector3.Dot(u, Vector3.UnitZ) > 0.9f, "the bee faces its hive");
        }
    }

    [Fact]
    public void Its_own_hive_is_never_stung()
    {
        using var world = World();
        var hive = Take<Beehive>(world, PickupKind.Beehive, new Vector3(0f, 1f, 0.2f));
        hive.Rigidbody!.IsKinematic = true;
        var bee = Take<Bee>(world, PickupKind.Bees, new Vector3(0f, 1f, 0f));
        bee.GetComponent<InsectFly>()!.Enabled = false;
        bee.GetComponent<Rigidbody>()!.IsKinematic = true;
        bee.SetBeehive(hive);
        // Two seconds leave room for more than one sting at one a second, so a zero is not just a
        // matter of waiting for the first.
        world.Headless.StepSeconds(2f);
        Assert.Equal(0, bee.Stings);
    }

    // Shakes the hive for the given steps at 120 m/s² (its velocity flips by 2 m/s each step), or holds it still.
    private static void Shake(ItemWorld world, Beehive hive, int steps, bool shaking)
    {
        var body = hive.Rigidbody!;
        for (var i = 0; i < steps; i++)
        {
            // Every call starts at +1 m/s. With an even number of steps it ends at -1, so calls
            // made back to back keep flipping without a gap.
            body.Velocity = shaking ? new Vector3(i % 2 == 0 ? 1f : -1f, 0f, 0f) : Vector3.Zero;
            // Putting the body back each step stops it from drifting, so only its velocity
            // changes.
            body.Position = new Vector3(0f, 1f, 0f);
            world.Step();
        }
    }

    /// <summary>
    /// Gives a hive that hangs no longer and floats without gravity, so that the velocities set by
    /// Shake are what moves it. The step at the end lets the new state take effect before the
    /// shaking starts.
    /// </summary>
    private static Beehive FreeHive(ItemWorld world)
    {
        var hive = Take<Beehive>(world, PickupKind.Beehive, new Vector3(0f, 1f, 0f));
        hive.Unhang();
        var body = hive.Rigidbody!;
        body.IsKinematic = false;
        body.UseGravity = false;
        world.Step();
        return hive;
    }

    [Fact]
    public void Three_seconds_of_hard_shaking_release_one_bee_and_calm_time_counts_back_down_to_zero_only()
    {
        using var world = World();
        var hive = FreeHive(world);
        // 170 steps are 2.83 s, just short of three seconds; the next 40 bring the total to 3.5 s.
        Shake(world, hive, 170, shaking: true);
        Assert.Equal(0, hive.Released);
        Shake(world, hive, 40, shaking: true);
        world.Headless.StepSeconds(0.6f);
        Assert.Equal(1, hive.Released);
        Assert.Single(hive.Bees);
        Assert.True(hive.Bees[0].SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(hive.Bees[0].Transform.Position, hive.Transform.Position) < 0.8f);

        // A second of shaking, then two calm: the count stops at zero, and the hive still listens.
        Shake(world, hive, 60, shaking: true);
        Shake(world, hive, 120, shaking: false);
        Assert.Equal(0f, hive.SpawnTimer);
        // 200 steps are 3.33 s. Had the calm spell taken the count down to -1, this would only
        // bring it to 2.33 and no second bee would come out.
        Shake(world, hive, 200, shaking: true);
        world.Headless.StepSeconds(0.6f);
        Assert.Equal(2, hive.Released);
    }

    public static TheoryData<string, float, int> CarriedShakes => new()
    {
        // case, how far the hand moves it each step (m, to and fro), bees out after 3.5 s
        { "flicked 2 cm to and fro each step (about 140 m/s^2)", 0.02f, 1 },
        { "carried steadily at 1 m/s", 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(CarriedShakes))]
    public void A_hive_carried_by_the_hand_feels_its_shaking_from_how_far_the_hand_moves_it(string @case, float flick, int bees)
    {
        using var world = World();
        var hive = Take<Beehive>(world, PickupKind.Beehive, new Vector3(0f, 1f, 0f));
        hive.Unhang();
        var body = hive.Rigidbody!;
        body.IsKinematic = true;

        // Held, the hive is kinematic and goes where the hand puts it; its body reports no velocity of its own.
        var at = new Vector3(0f, 1f, 0f);
        for (var i = 0; i < 210; i++)
        {
            // A flick of 0.02 m a step is 1.2 m/s, turning round each step, so the velocity
            // changes by 2.4 m/s in 1/60 s, or 144 m/s². The steady case moves 1/60 m a step,
            // which is 1 m/s with no acceleration.
            at += flick > 0f ? new Vector3(i % 2 == 0 ? flick : -flick, 0f, 0f) : new Vector3(0f, 0f, 1f / 60f);
            hive.Transform.Position = at;
            world.Step();
        }

        world.Headless.StepSeconds(0.6f);
        Assert.True(bees == hive.Released, $"{@case}: {hive.Released} bees");
    }

    [Fact]
    public void A_hive_keeps_ten_bees_and_an_eleventh_replaces_the_oldest()
    {
        using var world = World();
        var hive = FreeHive(world);
        // A period of 0.05 s is three steps, which keeps eleven releases short.
        hive._spawnPeriod = 0.05f;
        var first = (Bee?)null;
        for (var i = 0; i < 11; i++)
        {
            var before = hive.Released;
            // Shakes two steps at a time until one more bee is out. The limit of 120 tries, or 4
            // s, ends the loop if none comes, and the count after the loop then fails.
            for (var tries = 0; tries < 120 && hive.Released == before; tries++)
            {
                Shake(world, hive, 2, shaking: true);
            }

            // Only the first bee seen is kept, since later passes find the variable already set.
            first ??= hive.Bees.FirstOrDefault();
        }

        // The oldest went back to the pool and came out again as the newest.
        Assert.Equal(11, hive.Released);
        Assert.Equal(10, hive.Bees.Count);
        Assert.Equal(10, world.Pickups.GetBusyCountByType(PickupKind.Bees));
        Assert.Same(first, hive.Bees[^1]);
    }

    [Fact]
    public void A_hive_placed_in_the_zoo_hangs_until_it_is_taken()
    {
        using var world = World();
        var hive = Take<Beehive>(world, PickupKind.Beehive, new Vector3(0f, 1.7f, 0f));
        world.Headless.StepSeconds(1f);
        Assert.True(hive.IsHanging);
        // A hive that fell freely for a second would have dropped almost 5 m, so staying within 1
        // cm shows that it hangs.
        Assert.InRange(hive.Transform.Position.Y, 1.69f, 1.71f);
    }
}
