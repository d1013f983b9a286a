using System.Numerics;
using GeneralTools;
using Interface;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Content.Items;
using Zoo.Content.Particles;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Content.Interaction;

/// <summary>
/// Puts the interaction core's scene services into a zoo scene: overlap factories, the audio manager, the info
/// button, the spawn points of loose items, the pickup and particle pools (with their installers, so a scene
/// context binds them) and the global play area.
/// </summary>
public static class ZooInteractionKit
{
    public static ZooInteractionServices AddServices(Scene scene, Vector3 playAreaCentre, Vector3 playAreaSize, IEnumerable<Vector3> spawnPoints)
    {
        if (scene.FindObjectOfType<PersistentUpdateService>() == null)
        {
            scene.CreateObject("Persistent Update Service").AddComponent<PersistentUpdateService>();
        }

        var services = scene.CreateObject("Interaction Services");
        services.AddComponent<InteractionInstaller>();
        var overlaps = services.AddComponent<OverlapSphereFactory>();
        services.AddComponent<OverlapSphereFactoryInstaller>()._overlapSphereFactory = overlaps;
        var capsules = services.AddComponent<OverlapCapsuleFactory>();
        services.AddComponent<OverlapCapsuleFactoryInstaller>()._overlapCapsuleFactory = capsules;

        var audioObject = scene.CreateObject("Audio Manager");
        var audio = audioObject.AddComponent<AudioManager>();
        audioObject.AddComponent<AudioManagerInstaller>()._audioManager = audio;

        var info = scene.CreateObject("Info Button Service").AddComponent<InfoButtonService>();
        var spawns = scene.CreateObject("Pickup Spawn Points").AddComponent<PickupSpawnPointService>();
        foreach (var point in spawnPoints)
        {
            var spot = scene.CreateObject("Spawn Point", spawns.Transform);
            spot.Transform.Position = point;
            spawns._spawnPoints.Add(spot.Transform);
        }

        var pickupsObject = scene.CreateObject("Pickup Pool");
        var pickups = pickupsObject.AddComponent<PickupPooling>();
        pickups._poolingItemCount = new global::Interaction.PoolingItemCount(2, 4, true, true);
        pickups._prefabs.AddRange(ZooPickupTemplates.All());
        pickups._prefabs.AddRange(CarriedItems.All());
        pickupsObject.AddComponent<PickupPoolingInstaller>()._pooling = pickups;

        var particlesObject = scene.CreateObject("Particles Pool");
        var particles = particlesObject.AddComponent<ParticlesPooling>();
        particles._poolingItemCount = new global::Interaction.PoolingItemCount(3, 6, true, true);
        particles._prefabs.AddRange(ZooParticleTemplates.All());
        particlesObject.AddComponent<ParticlesPoolingInstaller>()._pooling = particles;

        var areaObject = scene.CreateObject("Play Area");
        areaObject.Transform.Position = playAreaCentre;
        var box = areaObject.AddComponent<BoxCollider>();
        box.Size = playAreaSize;
        box.IsTrigger = true;
        var area = areaObject.AddComponent<RespawnArea>();
        area._initAsGlobalArea = true;
        area._box = box;

        return new ZooInteractionServices(overlaps, capsules, audio, info, spawns, pickups, particles, area);
    }
}
