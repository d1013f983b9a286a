namespace Trelvon;

/// <summary>
/// The characters' body kinds for the physics layer's contact classes. A ragdoll that follows its animation (a
/// walking or standing character) makes no contacts with another such ragdoll or with another character's walking
/// body: the animation puts both where they are, and their contacts only fought it. A limp ragdoll (knocked out,
/// lying) touches everything again, and the walking bodies keep touching each other (a panicking visitor's bump).
/// </summary>
public static class RagdollContactClasses
{
    /// <summary>A ragdoll body while its state follows the animation.</summary>
    public const int AnimatedRagdoll = 1 << 0;

    /// <summary>A character's walking body (the capsule that carries it).</summary>
    public const int WalkingBody = 1 << 1;

    /// <summary>What an animated ragdoll body skips.</summary>
    public const int SkippedByAnimatedRagdoll = AnimatedRagdoll | WalkingBody;
}
