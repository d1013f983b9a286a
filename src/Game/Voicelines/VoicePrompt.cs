namespace Veltrane.Voicelines;

/// <summary>
/// Every prompt a character speaks: a line is asked for by its prompt and played in the character's voice. The
/// voice database holds one clip per prompt and voice, and the zoo's voices are built for every prompt here.
/// </summary>
/// <remarks>Add a prompt at the end; <see cref="Default"/> is what an unset prompt asks for.</remarks>
public enum VoicePrompt
{
    Default = 0,
    IdleCame,
    IdleFar,
    LeavingCalm,
    RunningAway,
    EnteringCage,
    Offered,
    Throwing,
    EatLike,
    EatDislike,
    EatThrowup,
    KnockedOutSaw,
    AttackedSaw,
    Attack,
    CopAttack,
    CopObserving,
    CopLeaving,
    AttackSwat,
    Slapped,
    SlappedBrave,
    SwatHit,
    ShortReact,
    Moan,
    IdleIceCream,
    IdleWave,
    IdleLaugh,
    IdleAss,
    IdlePhoto,
    TeaseLeg,
    TeaseHold,
    BugEnter,
    HitWithShit,
    InCageScared,
    InCageCurled,
    SeeInCage,
    Removed,
    Attached,
    Stolen,
    RemovedSaw,
    AttachedSaw,
    StolenSaw,
    RagdollGrabbed,
    RagdollDragging,
    Grabbed,

    /// <summary>A bystander's line when the player grabs a piece of fruit (the fruit's grab trigger).</summary>
    GrabbedFruit,

    /// <summary>A bystander's line when the player pushes the water button by the food machine.</summary>
    ButtonPressed,

    /// <summary>A bystander's line when the player pulls the food machine's lever.</summary>
    LeverPulled,

    /// <summary>A bystander's line when the player squeezes the rubber chicken in its hand.</summary>
    ChickenSqueezed,
}
