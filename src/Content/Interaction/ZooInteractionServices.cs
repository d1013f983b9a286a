using Interface;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;

namespace Zoo.Content.Interaction;

/// <summary>The interaction core's scene services, as <see cref="ZooInteractionKit.AddServices"/> made them.</summary>
public sealed record ZooInteractionServices(
    OverlapSphereFactory Overlaps,
    OverlapCapsuleFactory CapsuleOverlaps,
    AudioManager Audio,
    InfoButtonService InfoButton,
    PickupSpawnPointService SpawnPoints,
    PickupPooling Pickups,
    ParticlesPooling Particles,
    RespawnArea PlayArea)
{
    /// <summary>The player's grabber, when the zoo's interaction added the hand.</summary>
    public NonVrHandsGrabber? Grabber { get; init; }

    /// <summary>The player's hand attractor, when the zoo's interaction added the hand.</summary>
    public NonVrHandAttractor? Attractor { get; init; }

    /// <summary>What places the loose items in the cage.</summary>
    public LooseItemsPlacer? LooseItems { get; init; }

    /// <summary>The loose crates in the cage.</summary>
    public IReadOnlyList<SceneObject> Crates { get; init; } = Array.Empty<SceneObject>();
}
