/*
 * Builds the named list of pickup kinds as one chained expression, whose order decides the
 * numbers.
 */
using GeneralTools;

namespace Zoo.Content.Enums;

/// <summary>Pickup kinds; values follow one another from 0, which stands for no item.</summary>
internal static class PickupTypesList
{
    /// <summary>
    /// Counting on from "None" at 0, "Banana" is 1, "Pistol" is 9 and "HairClamp" is 37. A name put
    /// in the middle moves each later one up by one, so add new kinds at the end.
    /// </summary>
    public static ScriptableEnumList Build() => new ScriptableEnumList(PickupTypes.ListName)
        .Add("None", 0)
        .Add("Banana")
        .Add("Apple")
        .Add("Watermelon")
        .Add("Carrot")
        .Add("Donut")
        .Add("IceCream")
        .Add("Hat")
        .Add("Glasses")
        .Add("Pistol")
        .Add("Spray")
        .Add("NailGun")
        .Add("Pigeon")
        .Add("Firegun")
        .Add("Cream")
        .Add("HealPistol")
        .Add("HairGrower")
        .Add("BananaOpenable")
        .Add("Harpoon")
        .Add("Darts")
        .Add("Grenade")
        .Add("Shocker")
        .Add("HairClipper")
        .Add("CigaPack")
        .Add("EggTray")
        .Add("MagicBall")
        .Add("Polaroid")
        .Add("Zippo")
        .Add("RubberChicken")
        .Add("Ball")
        .Add("Bucket")
        .Add("Broom")
        .Add("Tooth")
        .Add("Mask")
        .Add("Stick")
        .Add("Baton")
        .Add("Handcuffs")
        .Add("HairClamp");
}
