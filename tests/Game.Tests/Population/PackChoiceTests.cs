/*
 * Checks which held kinds a flag mask accepts, for a full hand and an empty one, and that an
 * animation pack picks its random entry by that rule.
 */
using GeneralTools;
using Veltrane.Zoo.Actors;

namespace Zoo.Game.Tests.Population;

public sealed class PackChoiceTests
{
    [Fact]
    public void Kinds_suit_held_items_and_empty_hands_as_the_pack_expects()
    {
        var banana = BitFlags.FromIndices(1);
        Assert.True(HeldKinds.Suits(1, banana));
        Assert.False(HeldKinds.Suits(2, banana));
        // Kind 0 is refused even by the mask that is accepted for empty hands below.
        Assert.False(HeldKinds.Suits(0, new BitFlags(-1, true)));
        Assert.True(HeldKinds.SuitsEmpty(default));
        Assert.True(HeldKinds.SuitsEmpty(new BitFlags(-1, true)));
        Assert.False(HeldKinds.SuitsEmpty(banana));
    }

    [Fact]
    public void A_pack_whose_entries_all_need_held_kinds_chooses_none_for_empty_hands()
    {
        var pack = new ActorZooStateAnimationPack
        {
            _states = [new ActorZooStateAnimation { _state = 5, _pickupTypes = BitFlags.FromIndices(6) }],
        };
        pack.SetRandomState(null, null);
        Assert.Equal(-1, pack.RandomState);

        var open = new ActorZooStateAnimationPack
        {
            _states = [new ActorZooStateAnimation { _state = 5, _pickupTypes = BitFlags.FromIndices(6) }, new ActorZooStateAnimation { _state = 7 }],
        };
        open.SetRandomState(null, null);
        // The result is an index into the entries, not a state number: entry 0 needs kind 6, which
        // leaves entry 1, and -1 above means none.
        Assert.Equal(1, open.RandomState);
    }
}
