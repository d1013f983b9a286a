/*
 * Covers enumeration values that wrap an integer, and the named lists that give those integers
 * their entry names. The first tests need no registry; the later ones call
 * ZooEnumerations.Register before they look up content by name. The last two check the registry
 * itself: a slow loader met by two threads, and which lists are visible from inside each game.
 * Scene-load callbacks serve there as the way to run code within a given game.
 */
using GeneralTools;
using Zoo.Content.Enums;
using Zoo.Engine;

namespace Zoo.Game.Tests.GeneralTools;

public sealed class ScriptableEnumTests
{
    [Fact]
    public void Values_of_any_kind_compare_and_hash_by_value()
    {
        ScriptableEnum pickup = new PickupTypes(3);
        ScriptableEnum actor = new ActorTypes(3);
        ScriptableEnum? none = null;
        ScriptableEnum? alsoNone = null;

        // Equality ignores the kind: two different types holding 3 are equal, so a value alone
        // cannot tell a pickup from an actor.
        Assert.True(pickup == actor);
        Assert.True(pickup.Equals(actor));
        Assert.True(pickup.Equals(3));
        Assert.False(pickup.Equals("3"));
        Assert.False(pickup.Equals(null));
        Assert.True(pickup == 3 && 3 == pickup);
        Assert.True(pickup != new PickupTypes(4));
        Assert.Equal(3, pickup.GetHashCode());
        Assert.True(none == alsoNone);
        Assert.False(none == pickup);
        // A null reference is not the same as value 0, even though 0 is a real entry such as
        // "None".
        Assert.True(none != 0);
        Assert.False(none == 0);
    }

    [Fact]
    public void List_upkeep_numbers_a_trailing_zero_entry()
    {
        var list = new ScriptableEnumList("test");
        list.EntriesList.Add(new Entries("A", 4));
        list.EntriesList.Add(new Entries("B", 0));
        list.UpdateEntries();
        // The entry before it holds 4, so the trailing zero becomes 5.
        Assert.Equal(5, list.EntriesList[1].Value);

        var lone = new ScriptableEnumList("lone");
        lone.EntriesList.Add(new Entries("Only", 0));
        lone.UpdateEntries();
        // A zero in the only entry is kept, because there is no earlier value to continue from.
        Assert.Equal(0, lone.EntriesList[0].Value);

        // Passes by not throwing: upkeep must cope with a list that has no last entry.
        new ScriptableEnumList("empty").UpdateEntries();
        Assert.Equal(7, list.CalculateItemID(7));
    }

    [Fact]
    public void Content_lists_load_by_name_with_their_fixed_meanings()
    {
        ZooEnumerations.Register();

        Assert.Equal("None", new PickupTypes(0).GetEntryName());
        Assert.Equal("Player", new CheckAgentType(0).GetEntryName());
        var banana = ScriptableEnum.Named<PickupTypes>("Banana");
        Assert.True(banana.Value > 0);
        Assert.Equal("Banana", banana.GetEntryName());
        Assert.True(ScriptableEnum.Named<ActorTypes>("Elephant").Value > 0);
        foreach (var name in new[] { PickupTypes.ListName, ParticlesTypes.ListName, ActorTypes.ListName, AreaZoneType.ListName, CheckAgentType.ListName })
        {
            var list = ScriptableEnumLists.Get(name);
            Assert.NotEmpty(list.EntriesList);
            // Values have to fit in one byte, and the next check requires them to be unique within
            // their list.
            Assert.All(list.EntriesList, e => Assert.InRange(e.Value, 0, 255));
            Assert.Equal(list.EntriesList.Count, list.EntriesList.Select(e => e.Value).Distinct().Count());
        }
    }

    [Fact]
    public void Missing_lists_and_entries_log_once_and_fall_back_to_zero()
    {
        using var log = Log.Capture();

        Assert.Empty(ScriptableEnumLists.Get("NoSuchList").EntriesList);
        // The repeated lookup is deliberate: both return an empty list, but the message is counted
        // once below.
        Assert.Empty(ScriptableEnumLists.Get("NoSuchList").EntriesList);
        ZooEnumerations.Register();
        Assert.Equal(0, ScriptableEnum.Named<PickupTypes>("Unobtainium").Value);

        Assert.Equal(1, log.Count("No enumeration list named \"NoSuchList\""));
        Assert.Equal(1, log.Count("has no entry \"Unobtainium\""));
    }

    [Fact]
    public async Task A_list_asked_for_while_another_thread_builds_it_waits_for_that_list()
    {
        using var building = new ManualResetEventSlim();
        // A fresh name per run keeps this loader from meeting another registration of the same
        // name.
        var name = "SlowList" + Guid.NewGuid().ToString("N");
        var built = new ScriptableEnumList(name);
        ScriptableEnumLists.RegisterLoader(name, () =>
        {
            building.Set();
            Thread.Sleep(200);
            return built;
        });

        var first = Task.Run(() => ScriptableEnumLists.TryGet(name, out var list) ? list : null);
        // Waiting for the signal makes sure the loader has started, so the lookup below arrives
        // during its 200 ms sleep.
        Assert.True(building.Wait(5000));
        var found = ScriptableEnumLists.TryGet(name, out var second);

        Assert.True(found);
        // The second caller gets the finished list itself, neither a miss nor a list built a
        // second time.
        Assert.Same(built, second);
        Assert.Same(built, await first);
    }

    [Fact]
    public void A_list_one_game_registers_stays_in_that_game_and_the_contents_lists_reach_every_game()
    {
        ZooEnumerations.Register();
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        a.LoadScene("a", _ => ScriptableEnumLists.Register(new ScriptableEnumList("One game's list").Add("Only")));

        // Each flag starts as the opposite of its expected result, so a callback that never ran
        // would fail the test.
        var (inA, inB, outside) = (false, true, true);
        a.LoadScene("a again", scene => inA = ScriptableEnumLists.TryGet("One game's list", out _));
        b.LoadScene("b", scene => inB = ScriptableEnumLists.TryGet("One game's list", out _));
        outside = ScriptableEnumLists.TryGet("One game's list", out _);
        Assert.Equal((true, false, false), (inA, inB, outside));

        string? banana = null;
        b.LoadScene("b again", _ => banana = new PickupTypes(PickupKind.Banana).GetEntryName());
        Assert.Equal("Banana", banana);
    }
}
