using GeneralTools;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Zoo.Content.Enums;
using Zoo.Content.Scenes;
using Zoo.Engine;

namespace Zoo.Game.Tests.Content;

/// <summary>The kind tables: the lists built from them keep every stored value, and every item kind is in the game.</summary>
public sealed class KindTableTests
{
    // Pickup kinds whose items are not built yet. An item's change that builds one takes it off this list (and the
    // test fails while a kind listed here has a template, so the list stays exact).
    private static readonly PickupKind[] NotBuiltYet =
    [
        PickupKind.Watermelon, PickupKind.Carrot, PickupKind.Spray,
        PickupKind.Bucket, PickupKind.Broom,
    ];

    // The values saved unlocks and authored sets hold: a table may grow at its end, never move one of these.
    [Theory]
    [InlineData(PickupTypes.ListName, "None Banana Apple Watermelon Carrot Donut IceCream Hat Glasses Pistol Spray NailGun Pigeon Firegun Cream HealPistol HairGrower BananaOpenable Harpoon Darts Grenade Shocker HairClipper CigaPack EggTray MagicBall Polaroid Zippo RubberChicken Ball Bucket Broom Tooth Mask Stick Baton Handcuffs HairClamp Jetpack Nail Photocard Mushroom Beer Coconut Egg Bottle BottleBottom Dropping Sandwich Cigarette BoxingGloves Knife Nunchaku Saw")]
    [InlineData(ParticlesTypes.ListName, "None Hit Smoke Explosion Splash Sparks Confetti KnockoutStars Foam Feathers Fire Heal Poof Paint Teeth Notes Crumbs Puke BulletHole Sawdust Electricity Clippings Burn")]
    [InlineData(ActorTypes.ListName, "None Visitor VisitorChild Police Swat Elephant LittleMonkey")]
    [InlineData(AreaZoneType.ListName, "None PlayerCage MonkeyZone ElephantZone Toilet VisitorPath Shelves FoodMachine ElephantPool ElephantLookout")]
    [InlineData(CheckAgentType.ListName, "Player Prop Pickup Visitor Police Elephant LittleMonkey Insect PoolBall")]
    public void A_list_built_from_its_kind_table_keeps_every_stored_value(string listName, string namesInValueOrder)
    {
        ZooEnumerations.Register();
        var list = ScriptableEnumLists.Get(listName);
        var names = namesInValueOrder.Split(' ');
        for (var value = 0; value < names.Length; value++)
        {
            Assert.Equal(names[value], list.GetName(value));
        }

        Assert.Equal(list.EntriesList.Count, list.EntriesList.Select(e => e.Value).Distinct().Count());
        Assert.All(list.EntriesList, e => Assert.InRange(e.Value, 0, BitFlags.TotalBits - 1));
    }

    [Fact]
    public void Every_pickup_kind_but_the_ones_not_built_yet_has_a_template_in_the_zoos_pickup_pool()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Host.Scenes);
        host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        host.Scene.FindObjectOfType<ActorsLifecycle>()!.SceneObject.SetActive(false);
        host.StepFrame();
        var pool = host.Scene.FindObjectOfType<PickupPooling>()!;

        var pooled = Enum.GetValues<PickupKind>().Where(k => pool.GetAllCountByType(new PickupTypes(k)) > 0).ToHashSet();
        var expected = Enum.GetValues<PickupKind>().Except([PickupKind.None, .. NotBuiltYet]).ToHashSet();
        Assert.Equal(expected.Order(), pooled.Order());
    }
}
