/*
 * Carries a ParticleKind number as a ScriptableEnum, which resolves its entry name through
 * ListName.
 */
namespace GeneralTools;

/// <summary>Extensible enumeration of the particle effect kinds (list "ParticlesTypes").</summary>
public sealed class ParticlesTypes : ScriptableEnum
{
    public const string ListName = "ParticlesTypes";

    /// <summary>
    /// Required by the new() constraint of Of and Named; Value starts at 0, ParticleKind.None.
    /// </summary>
    public ParticlesTypes()
    {
    }

    public ParticlesTypes(int value)
        : base(value)
    {
    }

    public ParticlesTypes(ParticleKind kind)
        : base((int)kind)
    {
    }

    public static implicit operator ParticlesTypes(ParticleKind kind) => new(kind);

    public override string GetAssociatedScriptableName() => ListName;
}
