/*
 * Builds the named list of particle effect kinds as one chained expression.
 */
using GeneralTools;

namespace Zoo.Content.Enums;

/// <summary>Particle effect kinds; 0 stands for no effect.</summary>
internal static class ParticlesTypesList
{
    /// <summary>
    /// Only "None" states its value; the other names leave theirs to the list, so add a new effect
    /// at the end.
    /// </summary>
    public static ScriptableEnumList Build() => new ScriptableEnumList(ParticlesTypes.ListName)
        .Add("None", 0)
        .Add("Hit")
        .Add("Smoke")
        .Add("Explosion")
        .Add("Splash")
        .Add("Sparks")
        .Add("Confetti")
        .Add("KnockoutStars")
        .Add("Foam")
        .Add("Feathers")
        .Add("Fire")
        .Add("Heal")
        .Add("Poof")
        .Add("Paint")
        .Add("Teeth")
        .Add("Notes")
        .Add("Crumbs")
        .Add("Puke")
        .Add("BulletHole");
}
