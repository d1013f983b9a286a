using System.Numerics;
using Effects;
using GeneralTools;
using _Sources.Scripts.Interaction;
using Interface;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Content.Items;
using Zoo.Content.Particles;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Zoo.Content.Interaction;

/// <summary>
/// Puts the interaction core's scene services into a zoo scene: overlap factories, the audio manager, the info
/// button, the spawn points of loose items, the shine manager, the pickup and particle pools (with their
/// installers, so a scene context binds them) and the global play area.
/// </summary>
public static class ZooInteractionKit
{
    /// <summary>
    /// The zoo's particle pool with the zoo's effects, bound through <paramref name="bindings"/>: the knock-out stars,
    /// crumbs, notes and shots of the characters, the items and the player play in it. Test worlds use it too.
    /// </summary>
    public static ParticlesPooling AddParticles(Scene scene, SceneInstaller bindings)
    {
        var particles = scene.CreateObject("Particles Pool").AddComponent<ParticlesPooling>();
        particles._poolingItemCount = new global::Interaction.PoolingItemCount(3, 6, true, true);
        particles._prefabs.AddRange(ZooParticleTemplates.All());
        return bindings.Bind(particles);
    }

    /// <summary>
    /// The services every zoo scene with characters or items takes, bound through <paramref name="bindings"/>: the
    /// interaction events' forwarder, the overlap factories and the audio manager. The character test world uses them too.
    /// </summary>
    public static (InteractionEventForwarder Forwarder, OverlapSphereFactory Overlaps, OverlapCapsuleFactory Capsules, AudioManager Audio) AddCore(Scene scene, SceneInstaller bindings)
    {
        var services = scene.CreateObject("Interaction Services");
        var forwarder = bindings.Bind(new InteractionEventForwarder());
        var overlaps = bindings.Bind(services.AddComponent<OverlapSphereFactory>());
        var capsules = bindings.Bind(services.AddComponent<OverlapCapsuleFactory>());
        var audio = bindings.Bind(scene.CreateObject("Audio Manager").AddComponent<AudioManager>());
        return (forwarder, overlaps, capsules, audio);
    }

    /// <summary>The shine manager, bound through <paramref name="bindings"/>: the carried items' shines register here while their carriers stand at the cage.</summary>
    public static ShineManager AddShines(Scene scene, SceneInstaller bindings) =>
        bindings.Bind(scene.CreateObject("Shine Manager").AddComponent<ShineManager>());

    public static ZooInteractionServices AddServices(Scene scene, SceneInstaller bindings, Vector3 playAreaCentre, Vector3 playAreaSize, IEnumerable<Vector3> spawnPoints)
    {
        var (_, overlaps, capsules, audio) = AddCore(scene, bindings);
        var info = bindings.Bind(scene.CreateObject("Info Button Service").AddComponent<InfoButtonService>());
        var spawns = bindings.Bind(scene.CreateObject("Pickup Spawn Points").AddComponent<PickupSpawnPointService>());
        foreach (var point in spawnPoints)
        {
            var spot = scene.CreateObject("Spawn Point", spawns.Transform);
            spot.Transform.Position = point;
            spawns._spawnPoints.Add(spot.Transform);
        }

        AddShines(scene, bindings);

        var pickupsObject = scene.CreateObject("Pickup Pool");
        var pickups = pickupsObject.AddComponent<PickupPooling>();
        pickups._poolingItemCount = new global::Interaction.PoolingItemCount(2, 4, true, true);
        pickups._prefabs.AddRange(ZooPickupTemplates.All());
        pickups._prefabs.AddRange(HandTools.All());
        pickups._prefabs.AddRange(CarriedItems.All());
        bindings.Bind(pickups);

        var particles = AddParticles(scene, bindings);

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
