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

    /// <summary>A ball of orange fire and smoke, thrown wide: a grenade's blast.</summary>
    public static Template Explosion() => Burst("Explosion", ParticleKind.Explosion, new Color(1f, 0.55f, 0.15f), 60, 0.9f, 0.45f,
        speed: (3f, 7f), gravity: -0.1f, radius: 0.3f);

    /// <summary>Drops thrown up where water or a liquid lands.</summary>
    public static Template Splash() => Burst("Splash", ParticleKind.Splash, new Color(0.6f, 0.8f, 1f), 18, 0.5f, 0.05f,
        speed: (1f, 2.2f), gravity: 1f, radius: 0.05f, shape: ParticleShape.Cone);

    /// <summary>A muzzle flash: a short spray of yellow sparks along the barrel.</summary>
    public static Template Sparks() => Burst("Sparks", ParticleKind.Sparks, new Color(1f, 0.9f, 0.45f), 12, 0.15f, 0.035f,
        speed: (2f, 5f), gravity: 0f, radius: 0.01f, shape: ParticleShape.Cone);

    /// <summary>White flecks of cream off a spray nozzle.</summary>
    public static Template Foam() => Burst("Foam", ParticleKind.Foam, new Color(0.98f, 0.97f, 0.93f), 10, 0.6f, 0.04f,
        speed: (0.3f, 0.8f), gravity: 0.5f, radius: 0.02f);

    /// <summary>Grey feathers that drift down from a pigeon.</summary>
    public static Template Feathers() => Burst("Feathers", ParticleKind.Feathers, new Color(0.78f, 0.8f, 0.85f), 6, 1.4f, 0.05f,
        speed: (0.3f, 0.8f), gravity: 0.08f, radius: 0.05f);

    /// <summary>
    /// Flames that keep burning for the length of their play: a fire gun's jet at the nozzle, or a fire it lit on a
    /// surface. The object carries the "Fire" tag and a small trigger on the raycast-ignored layer, so a fire gun's
    /// cast sees it (and lights its next fire a little beyond) and a cigarette that touches it lights.
    /// </summary>
    public static Template Fire() => Flames("Fire", ParticleKind.Fire, looping: true);

    /// <summary>
    /// A fire the fire gun lit on a surface: the same flames, tagged "Fire" with the same trigger, that burn for three
    /// seconds and go out, so the pool has them back.
    /// </summary>
    public static Template Burn() => Flames("Burn", ParticleKind.Burn, looping: false);

    private static Template Flames(string name, ParticleKind kind, bool looping) => new(name, root =>
    {
        var item = root.AddComponent<ParticlesPoolingItem>();
        item._itemType = kind;
        root.Tag = Zoo.Content.Definitions.ZooTags.Fire;
        var system = root.AddComponent<ParticleSystem>();
        system.Looping = looping;
        system.PlayOnAwake = false;
        system.Duration = 3f;
        system.RateOverTime = 30f;
        system.StartLifetime = (0.25f, 0.5f);
        system.StartSpeed = (0.6f, 1.4f);
        system.StartSize = (0.06f, 0.14f);
        system.StartColor = (new Color(1f, 0.75f, 0.2f), new Color(1f, 0.35f, 0.1f));
        system.Shape = ParticleShape.Cone;
        system.ShapeRadius = 0.04f;
        system.GravityModifier = -0.3f;
        system.SimulationSpace = ParticleSimulationSpace.World;
        var trigger = root.AddComponent<Zoo.Engine.Physics.SphereCollider>();
        trigger.Radius = 0.12f;
        trigger.IsTrigger = true;
        item._particleSystems = new[] { system };
    });

    /// <summary>Green sparkles off a heal shot.</summary>
    public static Template Heal() => Burst("Heal", ParticleKind.Heal, new Color(0.45f, 1f, 0.55f), 10, 0.5f, 0.03f,
        speed: (0.2f, 0.6f), gravity: -0.2f, radius: 0.02f);

    /// <summary>Grey smoke that rises slowly.</summary>
    public static Template Smoke() => Burst("Smoke", ParticleKind.Smoke, new Color(0.55f, 0.55f, 0.58f), 16, 1.6f, 0.25f,
        speed: (0.2f, 0.6f), gravity: -0.08f, radius: 0.15f);

    /// <summary>A blob of paint where a shot of paint lands.</summary>
    public static Template Paint() => Burst("Paint", ParticleKind.Paint, new Color(0.3f, 0.8f, 0.35f), 8, 0.6f, 0.05f,
        speed: (0.3f, 1f), gravity: 1f, radius: 0.02f);

    /// <summary>
    /// A bullet hole: one dark spot that stays where a shot struck for a few seconds, without moving (the shot places
    /// it a millimetre off the surface, facing out).
    /// </summary>
    public static Template BulletHole() => Burst("Bullet Hole", ParticleKind.BulletHole, new Color(0.06f, 0.05f, 0.05f), 1, 8f, 0.05f,
        speed: (0f, 0f), gravity: 0f, radius: 0f);

    /// <summary>Pale wood dust off a saw's edge; the saw sets the rate by its speed, so it emits nothing by itself.</summary>
    public static Template Sawdust() => Stream("Sawdust", ParticleKind.Sawdust, new Color(0.9f, 0.78f, 0.55f), 0f, 0.7f, 0.018f,
        speed: (0.4f, 1.2f), gravity: 1f, radius: 0.01f, shape: ParticleShape.Cone);

    /// <summary>Blue-white sparks crawling over a shocked character's skeleton (the shocker gives the shape).</summary>
    public static Template Electricity() => Stream("Electricity", ParticleKind.Electricity, new Color(0.65f, 0.85f, 1f), 120f, 0.12f, 0.03f,
        speed: (0.2f, 0.8f), gravity: 0f, radius: 0.02f, shape: ParticleShape.Mesh);

    /// <summary>Cut hair falling off a clipper's head; white, tinted by its material's "_BaseColor" to the hair's colour.</summary>
    public static Template Clippings() => Stream("Clippings", ParticleKind.Clippings, Color.White, 40f, 0.9f, 0.012f,
        speed: (0.2f, 0.6f), gravity: 0.6f, radius: 0.015f, shape: ParticleShape.Sphere);

    /// <summary>Every particle template of the zoo.</summary>
    public static IEnumerable<Template> All() => new[]
    {
        Hit(), Poof(), KnockoutStars(), Notes(), Crumbs(), Puke(),
        Explosion(), Splash(), Sparks(), Foam(), Feathers(), Fire(), Heal(), Smoke(), Paint(), BulletHole(),
        Sawdust(), Electricity(), Clippings(), Burn(),
    };

    // A looping effect that emits for as long as it is held (a saw's dust, a shock, clippings), with its own material.
    private static Template Stream(string name, ParticleKind kind, Color color, float rate, float lifetime, float size,
        (float Min, float Max) speed, float gravity, float radius, ParticleShape shape) => new(name, root =>
    {
        var item = root.AddComponent<ParticlesPoolingItem>();
        item._itemType = kind;
        var system = root.AddComponent<ParticleSystem>();
        system.Looping = true;
        system.PlayOnAwake = false;
        system.Duration = 1f;
        system.RateOverTime = rate;
        system.StartLifetime = (lifetime * 0.7f, lifetime);
        system.StartSpeed = speed;
        system.StartSize = (size * 0.6f, size);
        system.StartColor = (color, color * 0.85f);
        system.Shape = shape;
        system.ShapeRadius = radius;
        system.GravityModifier = gravity;
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.Material = new Material(Shader.Unlit, name) { Color = Color.White };
        item._particleSystems = new[] { system };
    });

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
