/*
 * Runs a particle emitter on the CPU, from birth to death. Each frame OnUpdate calls Simulate,
 * which first lets Emission turn the elapsed time into births and then has Step age, move and
 * recolour the live particles, newborns included. Births go through EmitOne, which samples the
 * shape, converts the result into the simulation space and appends to a packed array whose first
 * _count slots are the live particles. Play resets the clock, the burst index and the delay when
 * starting from a stopped state, and sorts the bursts, an order Emission relies on. All random
 * draws come from one seeded generator, so the order of the draws is part of what a seed
 * reproduces.
 */
using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>
/// CPU particles: emission over time and in bursts, a birth shape, lifetime, speed, size and colour ranges,
/// gravity, and colour and size over the particle's life. Simulated in the frame step; the backend draws the
/// particles as camera-facing quads tinted by their colour.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>
    /// Slots 0 to _count - 1 are live and packed without gaps; what lies beyond them is leftover
    /// data that must not be read.
    /// </summary>
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _time;
    /// <summary>
    /// Fraction of a particle still owed by RateOverTime, carried from step to step so that low
    /// rates are not rounded away.
    /// </summary>
    private float _emitAccumulator;
    /// <summary>
    /// Index of the first burst not yet fired in this cycle; it only makes sense while Bursts stays
    /// sorted by time.
    /// </summary>
    private int _nextBurst;
    private float _delayLeft;
    private Random _random = new(1);
    private uint _seed = 1;

    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>
    /// Checked on every enable, not just the first one.
    /// </summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>
    /// Seconds to wait before the first emission. It is read when Play starts a stopped system and
    /// is not repeated on later loops.
    /// </summary>
    public float StartDelay { get; set; }

    public (float Min, float Max) StartLifetime { get; set; } = (5f, 5f);

    public (float Min, float Max) StartSpeed { get; set; } = (5f, 5f);

    public (float Min, float Max) StartSize { get; set; } = (1f, 1f);

    /// <summary>Each particle starts with a colour between these two.</summary>
    public (Color A, Color B) StartColor { get; set; } = (Color.White, Color.White);

    /// <summary>Multiplies the world's gravity (0, -9.81, 0).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Velocity kept per second (1 = no drag).</summary>
    public float Damping { get; set; } = 1f;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public int MaxParticles { get; set; } = 1000;

    public bool UseUnscaledTime { get; set; }

    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>
    /// Used by the sphere, hemisphere, cone and parts shapes; the box takes BoxSize and the mesh
    /// its own triangles.
    /// </summary>
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    public Mesh? ShapeMesh { get; set; }

    /// <summary>
    /// With <see cref="ParticleShape.Mesh"/>, the transform the shape mesh stands in (a renderer elsewhere in the scene,
    /// say a character's skeleton): particles are born on the mesh where that transform puts it, not at the emitter.
    /// </summary>
    public Transform? ShapeTransform { get; set; }

    /// <summary>
    /// With <see cref="ParticleShape.Parts"/>, the rigid parts of a rig: each particle is born at one of them, drawn
    /// evenly, within <see cref="ShapeRadius"/> of its origin.
    /// </summary>
    public List<Transform> ShapeParts { get; } = new();

    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Size multiplier over the particle's life (time 0..1).</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Tints the particles; its main texture (if any) is drawn on each quad.</summary>
    public Material? Material { get; set; }

    /// <summary>
    /// Stays true after emission ends until the last particle has died, or until Stop is called
    /// with clear.
    /// </summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    public int ParticleCount => _count;

    public uint RandomSeed
    {
        get => _seed;
        // Replaces the generator, so setting even the same seed again restarts its sequence.
        set
        {
            _seed = value;
            _random = new Random((int)value);
        }
    }

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>
    /// Copies as many particles as fit and returns that number: a destination of 10 with 25 live
    /// gets the first 10 slots. Slot order is not birth order, because Step moves the last particle
    /// into the place of a dead one.
    /// </summary>
    public int GetParticles(Span<Particle> destination)
    {
        var n = Math.Min(destination.Length, _count);
        _particles.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>
    /// Replaces the whole live set. MaxParticles is not applied here; a set larger than it stays,
    /// and EmitOne adds nothing until the count falls below the limit.
    /// </summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        EnsureCapacity(particles.Length);
        particles.CopyTo(_particles);
        _count = particles.Length;
    }

    /// <summary>The world matrix applied to particle positions when drawing (identity in world space).</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, ps =>
        {
            // A paused system that is still playing only has its flags set, so it resumes at the
            // same time, burst and delay; the reset below is for a system that was not playing.
            if (!ps.IsPlaying || ps.IsPaused)
            {
                if (!ps.IsPlaying)
                {
                    ps._time = 0;
                    ps._nextBurst = 0;
                    ps._emitAccumulator = 0;
                    ps._delayLeft = ps.StartDelay;
                    // Emission stops at the first burst later than the current step, so an
                    // unsorted list would hold back earlier bursts. Bursts added during play are
                    // not sorted until the next start from stopped.
                    ps.Bursts.Sort((a, b) => a.Time.CompareTo(b.Time));
                }

                ps.IsPlaying = true;
                ps.IsEmitting = true;
                ps.IsPaused = false;
            }
        });
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        ForEach(withChildren, ps =>
        {
            ps.IsEmitting = false;
            if (clear)
            {
                ps._count = 0;
                ps.IsPlaying = false;
            }
        });
    }

    public void Pause(bool withChildren = true) => ForEach(withChildren, ps => ps.IsPaused = true);

    public void Clear(bool withChildren = true) => ForEach(withChildren, ps => ps._count = 0);

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        // A zero or negative count emits nothing, and EmitOne drops whatever exceeds MaxParticles.
        for (var i = 0; i < count; i++)
        {
            EmitOne();
        }
    }

    /// <summary>Advances the simulation by <paramref name="seconds"/> (as the frame step does).</summary>
    public void Simulate(float seconds)
    {
        // The negated comparison also turns away NaN, which seconds <= 0 would let through.
        if (!(seconds > 0) || IsPaused)
        {
            return;
        }

        if (IsEmitting)
        {
            Emission(seconds);
        }

        // Runs after Emission, so particles born in this call are already moved by the full step,
        // and one whose lifetime is no longer than the step dies at once.
        Step(seconds);
        if (IsPlaying && !IsEmitting && _count == 0)
        {
            IsPlaying = false;
        }
    }

    protected internal override void OnEnable()
    {
        RenderWorld.Of(Host).Add(this);
        if (PlayOnAwake && !IsPlaying)
        {
            // Starts this system alone; the children are not touched.
            Play(false);
        }
    }

    /// <summary>
    /// Playback state and particles are kept, so a system that was playing carries on from there
    /// when enabled again.
    /// </summary>
    protected internal override void OnDisable() => RenderWorld.Of(Host).Remove(this);

    protected internal override void OnUpdate() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>
    /// Turns dt seconds into births, walking through the cycle in pieces that end at the cycle's
    /// end. With a duration of 1, a time of 0.9 and dt 0.3 it takes 0.1 to finish the cycle, wraps
    /// to 0 and emits for the other 0.2.
    /// </summary>
    private void Emission(float dt)
    {
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0)
            {
                return;
            }

            // The delay ran out within this step, and its negative rest is the time left for
            // emitting: 0.01 left and dt 0.03 give -0.02, so 0.02 seconds are emitted.
            dt = -_delayLeft;
        }

        // The floor keeps a zero duration from giving steps of length 0, with which a looping
        // system would never use up the remaining time.
        var duration = Math.Max(Duration, 1e-3f);
        var remaining = dt;
        while (remaining > 0 && IsEmitting)
        {
            var step = Math.Min(remaining, duration - _time);
            var end = _time + step;
            for (; _nextBurst < Bursts.Count; _nextBurst++)
            {
                var burst = Bursts[_nextBurst];
                // A burst exactly at the end of the piece still fires. One timed after Duration
                // does not, since end stops at the duration and a loop sets the index back to 0.
                if (burst.Time > end)
                {
                    break;
                }

                Emit(burst.Count);
            }

            // At 10 per second a step of 0.016 adds 0.16; the seventh reaches 1.12, so one
            // particle is emitted and 0.12 is kept.
            _emitAccumulator += RateOverTime * step;
            var whole = (int)_emitAccumulator;
            _emitAccumulator -= whole;
            Emit(whole);
            _time = end;
            remaining -= step;
            // The tolerance absorbs rounding in the summed time, which could otherwise leave a
            // tiny extra piece before the wrap.
            if (_time >= duration - 1e-6f)
            {
                if (Looping)
                {
                    _time = 0;
                    _nextBurst = 0;
                }
                else
                {
                    IsEmitting = false;
                }
            }
        }

    }

    private void Step(float dt)
    {
        var gravity = new Vector3(0, -9.81f, 0) * GravityModifier;
        // Gravity is a world direction while local particles store emitter-space velocities, so it
        // is converted first; otherwise a tilted emitter would make its particles fall sideways.
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0)
        {
            gravity = Transform.InverseTransformVector(gravity);
        }

        // Raising to the power dt makes the loss independent of frame rate: 0.25 kept per second
        // becomes 0.5 over half a second, and two such steps give 0.25 again.
        var damping = Damping >= 1f ? 1f : MathF.Pow(Math.Max(Damping, 0f), dt);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0)
            {
                // Fills the gap with the last live particle. The index stays where it is, because
                // the particle moved in has not been stepped yet.
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            var age = p.Age01;
            // Colour and size are computed from the birth values each time, so the curves do not
            // compound from frame to frame.
            p.Color = ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(age);
            p.Size = SizeOverLifetime == null || SizeOverLifetime.Keys.Count == 0 ? p.StartSize : p.StartSize * SizeOverLifetime.Evaluate(age);
            i++;
        }
    }

    private void EmitOne()
    {
        // At the limit a birth is lost, not postponed: Emission has already taken it off the
        // accumulator. A negative limit counts as 0.
        if (_count >= Math.Max(0, MaxParticles))
        {
            return;
        }

        EnsureCapacity(_count + 1);
        // Must come before ShapeSpace, because sampling the Parts shape picks the part that
        // ShapeSpace returns.
        var (position, direction) = SampleShape();
        var from = ShapeSpace();
        if (!ReferenceEquals(from, Transform) && from != null)
        {
            // Born in another transform's space: into the world, then into the emitter's when it simulates locally.
            position = from.TransformPoint(position);
            direction = Vec3.SafeNormalize(from.TransformDirection(direction));
            if (SimulationSpace == ParticleSimulationSpace.Local)
            {
                position = Transform.InverseTransformPoint(position);
                direction = Transform.InverseTransformDirection(direction);
            }
        }
        else if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            direction = Transform.TransformDirection(direction);
        }

        var lifetime = Range(StartLifetime);
        var size = Range(StartSize);
        var color = Color.Lerp(StartColor.A, StartColor.B, (float)_random.NextDouble());
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = direction * Range(StartSpeed),
            StartLifetime = lifetime,
            RemainingLifetime = lifetime,
            StartSize = size,
            Size = size,
            StartColor = color,
            Color = ColorOverLifetime == null ? color : color * ColorOverLifetime.Evaluate(0),
        };
    }

    // The part a particle is born at, drawn when the shape is sampled.
    private Transform? _part;

    /// <summary>
    /// The transform the sampled point is relative to. A missing or destroyed ShapeTransform or
    /// part falls back to the emitter.
    /// </summary>
    private Transform? ShapeSpace() => Shape switch
    {
        ParticleShape.Mesh when ShapeTransform is { SceneObject.IsDestroyed: false } t => t,
        ParticleShape.Parts => _part ?? Transform,
        _ => Transform,
    };

    private (Vector3 Position, Vector3 Direction) SampleShape()
    {
        switch (Shape)
        {
            case ParticleShape.Parts:
            {
                _part = null;
                var n = ShapeParts.Count;
                if (n > 0)
                {
                    var part = ShapeParts[_random.Next(n)];
                    _part = part is { SceneObject.IsDestroyed: false } ? part : null;
                }

                var d = RandomDirection();
                // The cube root spreads births evenly through the ball's volume: a draw of 0.125
                // lands at half the radius, within which lies an eighth of the volume.
                return (d * ShapeRadius * MathF.Cbrt((float)_random.NextDouble()), d);
            }

            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var d = RandomDirection();
                if (Shape == ParticleShape.Hemisphere)
                {
                    // Folds the back half forward, so directions stay on the emitter's +z side.
                    d.Z = MathF.Abs(d.Z);
                }

                return (d * ShapeRadius * MathF.Cbrt((float)_random.NextDouble()), d);
            }

            case ParticleShape.Cone:
            {
                var angle = ConeAngle * MathF.PI / 180f;
                var a = (float)_random.NextDouble() * 2 * MathF.PI;
                // The square root spreads births evenly over the base disc. The same r also sets
                // the tilt, so a particle at the centre leaves straight along +z and one at the
                // rim leans by the full ConeAngle.
                var r = MathF.Sqrt((float)_random.NextDouble());
                var spread = MathF.Sin(angle) * r;
                var dir = Vec3.SafeNormalize(new Vector3(MathF.Cos(a) * spread, MathF.Sin(a) * spread, MathF.Cos(angle * r)));
                var pos = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * ShapeRadius * r;
                return (pos, dir);
            }

            case ParticleShape.Box:
            {
                var p = new Vector3((float)_random.NextDouble() - 0.5f, (float)_random.NextDouble() - 0.5f, (float)_random.NextDouble() - 0.5f) * BoxSize;
                return (p, Vector3.UnitZ);
            }

            // Triangles are picked with equal chance whatever their area, so finely divided
            // regions give birth to more particles. A mesh with fewer than three indices uses its
            // vertices instead, and one that is null or has no vertices goes to the default case.
            case ParticleShape.Mesh when ShapeMesh is { VertexCount: > 0 } mesh:
            {
                var idx = mesh.IndexData;
                var v = mesh.VertexData;
                if (idx.Length < 3)
                {
                    var i = _random.Next(mesh.VertexCount);
                    var normals = mesh.NormalData;
                    return (v[i], normals.Length > i ? normals[i] : RandomDirection());
                }

                // A point on a random triangle (uniform within it), leaving along the face normal.
                var t = _random.Next(idx.Length / 3) * 3;
                Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
                var u = (float)_random.NextDouble();
                var w = (float)_random.NextDouble();
                // Folds points from the far half of the parallelogram back into the triangle:
                // (0.8, 0.6) becomes (0.2, 0.4).
                if (u + w > 1)
                {
                    (u, w) = (1 - u, 1 - w);
                }

                return (a + (b - a) * u + (c - a) * w, Mesh.FaceNormal(a, b, c));
            }

            default:
                return (Vector3.Zero, RandomDirection());
        }
    }

    private Vector3 RandomDirection()
    {
        // A uniform z with a uniform angle covers the sphere evenly, without crowding at the
        // poles.
        var z = (float)_random.NextDouble() * 2 - 1;
        var a = (float)_random.NextDouble() * 2 * MathF.PI;
        var r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>
    /// Takes one random number even when Min equals Max, so closing a range does not shift the
    /// draws that follow.
    /// </summary>
    private float Range((float Min, float Max) range) => range.Min + (range.Max - range.Min) * (float)_random.NextDouble();

    private void EnsureCapacity(int n)
    {
        if (_particles.Length < n)
        {
            // Doubling keeps repeated births cheap; a larger request is met exactly, so 64 slots
            // asked for 300 become 300.
            Array.Resize(ref _particles, Math.Max(n, _particles.Length * 2));
        }
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }

        foreach (var ps in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            action(ps);
        }
    }
}
