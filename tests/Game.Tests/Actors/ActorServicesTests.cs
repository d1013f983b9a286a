/*
 * Checks services around a character: visibility from culling, the balanced choice of temperament,
 * and the filtering of hits. Culling tests feed state changes straight into the element and
 * compare the events the module raises. The temperament test takes actors from a pool, leaves them
 * out, and samples the choice for one more. Hit tests collect what receivers pass on in a Listener
 * and step frames to move time or a flying body.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Actors;

public sealed class ActorServicesTests
{
    /// <summary>
    /// Links element and module by hand. The handler is attached after the character is built, so
    /// the list holds what is raised from then on.
    /// </summary>
    private static (ActorCullingModule Culling, CullingGroupElement Element, List<ActorCullingEvent> Events) Culled(ActorWorld world, bool alwaysVisible = false)
    {
        CullingGroupElement element = null!;
        ActorCullingModule culling = null!;
        world.Character<PlainActor>("Visitor", root =>
        {
            element = root.AddComponent<CullingGroupElement>();
            culling = root.AddComponent<ActorCullingModule>();
            culling._cullingGroupElement = element;
            culling.alwaysVisible = alwaysVisible;
        });
        var events = new List<ActorCullingEvent>();
        culling.OnCullingStateChanged += events.Add;
        return (culling, element, events);
    }

    [Theory]
    [InlineData(true, 3, true)] // seen
    [InlineData(false, 0, true)] // beside the camera, out of view
    [InlineData(false, 2, false)] // far and out of view
    public void A_character_counts_as_visible_when_seen_or_in_the_nearest_band(bool seen, int band, bool visible)
    {
        using var world = ActorWorld.Build();
        var (culling, element, events) = Culled(world);
        // The flags give the present and the previous sight, followed by the present and the
        // previous band.
        element.OnStateChange(new CullingStateChange(0, seen, !seen, band, 1));
        Assert.Equal(visible, culling.IsVisible);
        // The previous band is 1, not the nearest one, so the earlier visibility rests on the
        // sight flag alone.
        var was = !seen;
        // The last two values mark a transition. Out of view in band 0 gives (true, true, false,
        // false): an event is raised, but nothing became visible or invisible.
        Assert.Equal(new ActorCullingEvent(visible, was, !was && visible, was && !visible), events.Single());
    }

    [Fact]
    public void Forcing_visible_raises_one_event_and_stopping_keeps_the_nearest_band_rule()
    {
        using var world = ActorWorld.Build();
        var (culling, element, events) = Culled(world);
        // Puts the character out of view and out of the nearest band, so that forcing is the only
        // thing that can make it visible.
        element.OnStateChange(new CullingStateChange(0, false, true, 2, 2));
        events.Clear();

        culling.SetForceVisible(true);
        culling.SetForceVisible(true);
        Assert.True(culling.IsVisible);
        // The second identical call adds no event, because visibility did not change.
        Assert.Equal(new[] { new ActorCullingEvent(true, false, true, false) }, events);

        culling.SetForceVisible(false);
        Assert.False(culling.IsVisible);
        Assert.Equal(new ActorCullingEvent(false, true, false, true), events[^1]);

        // Beside the player but out of view: forcing off leaves it visible, and no "became invisible" is raised.
        element.OnStateChange(new CullingStateChange(0, false, false, 0, 2));
        culling.SetForceVisible(true);
        events.Clear();
        culling.SetForceVisible(false);
        Assert.True(culling.IsVisible);
        // No event at all is raised, since the nearest band keeps the result at visible.
        Assert.Empty(events);
    }

    [Fact]
    public void An_always_visible_character_ignores_forcing()
    {
        using var world = ActorWorld.Build();
        // The flag is set while the character is being built, so it already holds on the first
        // read.
        var (culling, element, events) = Culled(world, alwaysVisible: true);
        Assert.True(culling.IsVisible);
        culling.SetForceVisible(true);
        culling.SetForceVisible(false);
        Assert.Empty(events);
        // Out of view and in a far band would hide an ordinary character.
        element.OnStateChange(new CullingStateChange(0, false, true, 3, 3));
        Assert.True(culling.IsVisible);
    }

    /// <summary>
    /// The rarer a temperament is among the characters that are out, the larger its share: two
    /// cowards and a neutral give 0, 1/3 and 2/3. When all three are equally common, or nobody is
    /// out, each gets a third.
    /// </summary>
    [Theory]
    [InlineData(new[] { ActorCharacter.Coward, ActorCharacter.Coward, ActorCharacter.Neutral }, 0.0, 1.0 / 3, 2.0 / 3)]
    [InlineData(new[] { ActorCharacter.Coward, ActorCharacter.Neutral, ActorCharacter.Brave }, 1.0 / 3, 1.0 / 3, 1.0 / 3)]
    [InlineData(new ActorCharacter[0], 1.0 / 3, 1.0 / 3, 1.0 / 3)]
    public void A_new_temperament_balances_the_characters_that_are_out(ActorCharacter[] busy, double coward, double neutral, double brave)
    {
        using var world = ActorWorld.Build((w, scene, _) =>
        {
            // Four items cover the largest rows: three busy characters and the fresh one.
            w.Pool._poolingItemCount = new global::Interaction.PoolingItemCount(4, 4, false, false);
            w.Pool._prefabs.Add(new Template("Visitor", root =>
            {
                root.AddComponent<Zoo.Engine.Injection.ObjectContext>();
                root.AddComponent<ActorInstaller>();
                var actor = root.AddComponent<PlainActor>();
                root.AddComponent<ActorPersonalityModule>();
                root.AddComponent<ActorPoolingItem>()._itemType = new ActorTypes(1);
            }));
        });
        world.Host.StepFrame();
        // Nothing taken here is given back, so each actor goes on counting as out during the
        // draws.
        ActorPoolingItem Take()
        {
            Assert.True(world.Pool.TryGet(new ActorTypes(1), out var item, true));
            return item!;
        }

        foreach (var character in busy)
        {
            Take().ActorBase!.ActorInstaller!.GetModule<ActorPersonalityModule>()!.SetCharacter(character);
        }

        var fresh = Take().ActorBase!.ActorInstaller!.GetModule<ActorPersonalityModule>()!;
        // Seeded after the last Take, so random numbers used while taking actors cannot shift the
        // sequence.
        GameRandom.Of(world.Host.Host).InitState(17);
        var counts = new int[3];
        const int draws = 3000;
        for (var i = 0; i < draws; i++)
        {
            // The enum value serves as the index, which relies on Coward, Neutral and Brave being
            // 0, 1 and 2.
            counts[(int)fresh.GetRandomCharacter()]++;
        }

        // The seed fixes this world's sequence; the band (about six standard deviations of 3000 draws) keeps the test
        // about the shares, not about one sequence (0.349 and 0.351 differ when rounded).
        Assert.InRange(counts[0] / (double)draws, coward - 0.05, coward + 0.05);
        Assert.InRange(counts[1] / (double)draws, neutral - 0.05, neutral + 0.05);
        Assert.InRange(counts[2] / (double)draws, brave - 0.05, brave + 0.05);

        fresh.SetupPersonality(5);
        Assert.Equal(5, fresh.ActorIndex);
        Assert.Equal("m0", fresh.GetVoice);
    }

    private sealed class Listener
    {
        public readonly List<string> Hits = new();

        /// <summary>
        /// Flattens a hit into one string. A null source leaves the name empty, so the text then
        /// starts with a space.
        /// </summary>
        public void Hit(SceneObject? source, Vector3 point, Vector3 impulse, float trigger) => Hits.Add($"{source?.Name} {impulse.Length():0.00} {trigger}");
    }

    [Fact]
    public void An_aggregate_passes_one_hit_per_period_each_aggregate_on_its_own()
    {
        using var world = ActorWorld.Build();
        var headPart = world.Scene.CreateObject("Skull").AddComponent<HitRecieverTrigger>();
        var head = world.Scene.CreateObject("Head").AddComponent<RagdollHitReciever>();
        // Head listens to its part, while Body has no parts and is hit directly. The list is set
        // before the first frame.
        head._hits = new HitRecieverBase[] { headPart };
        var body = world.Scene.CreateObject("Body").AddComponent<RagdollHitReciever>();
        var heard = new Listener();
        var bodyHeard = new Listener();
        head.OnHit += heard.Hit;
        ((global::Quests.IQuestHitReceiver)body).OnHit += bodyHeard.Hit;
        world.Host.StepFrame();

        // One frame has passed so far. The later calls come at frames 15, 21 and 30; the one at 21
        // is just 0.1 s after the hit that got through.
        headPart.Hit(null, Vector3.Zero, Vector3.UnitX); // within the first 0.2 s: dropped
        world.Host.StepFrames(14); // 0.25 s
        headPart.Hit(null, Vector3.Zero, Vector3.UnitX);
        // Falls in the same frame as the head's accepted hit and still passes, because the period
        // is counted per aggregate.
        body.Hit(null, Vector3.Zero, Vector3.UnitY, 2f);
        world.Host.StepFrames(6); // 0.35 s: dropped
        headPart.Hit(null, Vector3.Zero, Vector3.UnitX);
        world.Host.StepFrames(9); // 0.5 s
        headPart.Hit(null, Vector3.Zero, Vector3.UnitX);

        // Two of the four head hits get through. The calls give no trigger value, so the 2 is
        // supplied by the receiver.
        Assert.Equal(new[] { " 1.00 2", " 1.00 2" }, heard.Hits);
        Assert.Single(bodyHeard.Hits);
    }

    [Theory]
    [InlineData(2.0f, "HitSource", "HitSource", true)] // exactly the trigger speed
    [InlineData(1.95f, "HitSource", "HitSource", false)]
    [InlineData(3f, "HitSource", "Untagged", false)] // untagged body
    [InlineData(3f, "", "Untagged", true)] // no tag wanted: any body
    public void A_trigger_receiver_counts_tagged_bodies_at_the_trigger_speed(float speed, string wanted, string tag, bool hit)
    {
        using var world = ActorWorld.Build();
        var part = world.Scene.CreateObject("Skull");
        part.AddComponent<SphereCollider>().IsTrigger = true;
        var receiver = part.AddComponent<HitRecieverTrigger>();
        receiver._hitSourceTag = wanted;
        var heard = new Listener();
        receiver.OnHit += heard.Hit;

        var stone = world.Scene.CreateObject("Stone");
        stone.Tag = tag;
        // The stone starts 0.9 metres away and flies along +X through the receiver's centre.
        stone.Transform.Position = new Vector3(-0.9f, 0f, 0f);
        stone.AddComponent<SphereCollider>().Radius = 0.1f;
        var rb = stone.AddComponent<Rigidbody>();
        // Without gravity and drag the speed at contact is the speed set below, which the rows at
        // 2.0 and 1.95 depend on.
        rb.UseGravity = false;
        rb.Drag = 0f;
        world.Host.StepFrame();
        rb.Velocity = new Vector3(speed, 0f, 0f);
        // Half a second: even at 1.95 m/s the stone travels 0.975 metres and reaches the centre,
        // so a missing hit is due to its speed and not to its falling short.
        world.Host.StepFrames(30);

        Assert.Equal(hit ? 1 : 0, heard.Hits.Count);
    }
}
