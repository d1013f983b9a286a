using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Particles;

/// <summary>The pooled particle effects.</summary>
public static class ZooParticleTemplates
{
    /// <summary>A short puff of dust where something hits.</summary>
    public static Template Hit() => Burst("Hit", ParticleKind.Hit, new Color(0.95f, 0.9f, 0.75f), 14, 0.35f, 0.12f);

    /// <summary>A ring of pale smoke, for items that vanish.</summary>
    public static Template Poof() => Burst("Poof", ParticleKind.Poof, new Color(0.9f, 0.9f, 0.95f), 20, 0.6f, 0.2f);

    /// <summary>
    /// Yellow stars that float round the head of a knocked-out animal for the second of the stun; they ride along
    /// with the head.
    /// </summary>
    public static Template KnockoutStars() => Burst("Knockout Stars", ParticleKind.KnockoutStars, new Color(1f, 0.88f, 0.2f), 10, 1.1f, 0.09f,
        speed: (0.15f, 0.35f), gravity: -0.03f, radius: 0.22f, space: ParticleSimulationSpace.Local);

    /// <summary>A puff of little pink notes from the elephant's trunk tip, drifting up.</summary>
    public static Template Notes() => Burst("Notes", ParticleKind.Notes, new Color(1f, 0.55f, 0.8f), 8, 1.2f, 0.07f,
        speed: (0.3f, 0.7f), gravity: -0.05f, radius: 0.08f);

    /// <summary>Crumbs that drop from a biting mouth (the eater sets how many).</summary>
    public static Template Crumbs() => Burst("Crumbs", ParticleKind.Crumbs, new Color(0.9f, 0.8f, 0.45f), 2, 0.8f, 0.025f,
        speed: (0.3f, 0.7f), gravity: 1f, radius: 0.02f);

    /// <summary>A greenish gush from the mouth of a visitor who ate something bad.</summary>
    public static Template Puke() => Burst("Puke", ParticleKind.Puke, new Color(0.62f, 0.72f, 0.25f), 40, 1.2f, 0.06f,
        speed: (1.2f, 2.2f), gravity: 1f, radius: 0.02f, shape: ParticleShape.Cone);

    /// <summary>Every particle template of the zoo.</summary>
    public static IEnumerable<Template> All() => new[] { Hit(), Poof(), KnockoutStars(), Notes(), Crumbs(), Puke() };

    private static Template Burst(string name, ParticleKind kind, Color color, int count, float lifetime, float size,
        (float Min, float Max)? speed = null, float gravity = 0.2f, float radius = 0.05f,
        ParticleSimulationSpace space = ParticleSimulationSpace.World, ParticleShape shape = ParticleShape.Sphere) => new(name, root =>
    {
        var item = root.AddComponent<ParticlesPoolingItem>();
        item._itemType = kind;
        var system = root.AddComponent<ParticleSystem>();
        system.Looping = false;
        system.PlayOnAwake = false;
        system.Duration = 0.1f;
        system.RateOverTime = 0f;
        system.Bursts.Add(new ParticleBurst(0f, count));
        system.StartLifetime = (lifetime * 0.7f, lifetime);
        system.StartSpeed = speed ?? (1f, 2.5f);
        system.StartSize = (size * 0.6f, size);
        system.StartColor = (color, color * 0.85f);
        system.Shape = shape;
        system.ShapeRadius = radius;
        system.GravityModifier = gravity;
        system.SimulationSpace = space;
        item._particleSystems = new[] { system };
        root.Transform.LocalScale = Vector3.One;
    });
}
