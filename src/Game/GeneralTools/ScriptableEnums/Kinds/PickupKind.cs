namespace GeneralTools;

/// <summary>The pickup kinds; 0 stands for no item. A value converts to <see cref="PickupTypes"/> where a field holds one.</summary>
/// <remarks>
/// The "PickupTypes" list is built from this table, so a kind's name is its entry's name. Append a new kind at the end
/// with the next free value; never renumber or reuse a value: saved unlocks and authored sets store the values.
/// </remarks>
public enum PickupKind
{
    None = 0,
    Banana = 1,
    Apple = 2,
    Watermelon = 3,
    Carrot = 4,
    Donut = 5,
    IceCream = 6,
    Hat = 7,
    Glasses = 8,
    Pistol = 9,
    Spray = 10,
    NailGun = 11,
    Pigeon = 12,
    Firegun = 13,
    Cream = 14,
    HealPistol = 15,
    HairGrower = 16,
    BananaOpenable = 17,
    Harpoon = 18,
    Darts = 19,
    Grenade = 20,
    Shocker = 21,
    HairClipper = 22,
    CigaPack = 23,
    EggTray = 24,
    MagicBall = 25,
    Polaroid = 26,
    Zippo = 27,
    RubberChicken = 28,
    Ball = 29,
    Bucket = 30,
    Broom = 31,
    Tooth = 32,
    Mask = 33,
    Stick = 34,
    Baton = 35,
    Handcuffs = 36,
    HairClamp = 37,

    // 38-48 are taken by the items laid out with the food machine and the rack (jetpack to sandwich).
    Cigarette = 49,
    BoxingGloves = 50,
}
