namespace GeneralTools;

/// <summary>The particle effect kinds; 0 stands for no effect. A value converts to <see cref="ParticlesTypes"/> where a field holds one.</summary>
/// <remarks>
/// The "ParticlesTypes" list is built from this table, so a kind's name is its entry's name. Append a new kind at the end
/// with the next free value; never renumber or reuse a value: saved unlocks and authored sets store the values.
/// </remarks>
public enum ParticleKind
{
    None = 0,
    Hit = 1,
    Smoke = 2,
    Explosion = 3,
    Splash = 4,
    Sparks = 5,
    Confetti = 6,
    KnockoutStars = 7,
    Foam = 8,
    Feathers = 9,
    Fire = 10,
    Heal = 11,
    Poof = 12,
    Paint = 13,
    Teeth = 14,
    Notes = 15,
    Crumbs = 16,
    Puke = 17,
    BulletHole = 18,
    Sawdust = 19,
    Electricity = 20,
    Clippings = 21,
    Burn = 22,
}
