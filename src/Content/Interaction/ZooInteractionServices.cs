using Interface;
using Veltrane.Audio;
using Veltrane.VR;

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
    RespawnArea PlayArea);
