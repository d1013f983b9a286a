/*
 * Simulates and draws a falling stream of water whose width and reach follow a valve. Callers
 * drive it: UpdateValve or ForceUpdate advances the particles and then rebuilds the tube from
 * them, and Raycast reads the particle positions left by the last rebuild. The component's own
 * OnUpdate only eases the shut-off factor, which UpdateValve multiplies into the valve. Particle 0
 * sits at the emitter and higher indices are older water, an order that the simulation, the mesh
 * and the cast all depend on. World positions serve the cast, local ones the mesh.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;
using Zoo.Engine.Tweening;

namespace Effects;

/// <summary>
/// A procedural water stream: a short chain of particles leaves the emitter along its forward direction and falls
/// under gravity; a tube mesh is rebuilt around the chain at every update; a sphere cast along the chain finds where
/// the water lands, places the splash there and tells the shader ("_HitDistance") how far along the water reaches.
/// A valve (0..1) opens and closes it smoothly ("_Amount").
/// </summary>
public sealed class WaterFlow : Component
{
    public const int MaxTubeVertices = 65535;

    private static readonly int HitDistanceId = Shader.PropertyToID("_HitDistance");
    private static readonly int AmountId = Shader.PropertyToID("_Amount");

    public int maxParticles = 10;
    public int skipRaycastChecksCount;
    public float valve;
    public float flowForce = 0.5f;
    public float flowSize = 0.009f;
    public float twist = 1f;
    public ShapeData? shape;
    public float targetAmount = 0.09f;
    public float shakingWave;
    public float shakingWaveLenght;
    public float shakingTwist;
    public float shakingTwistLenght;
    public float shakingSize;
    public float shakingSizeLenght;
    public Material? material;
    public Material? material2;
    public bool castShadows;
    public bool receiveShadows;
    public bool useInnerMesh = true;
    public float hitFxOffset;
    public ParticleSystem? hitFx;
    public int additionalMeshesCount;
    public bool useActivityController;
    public Vector3 maxFxScale = Vector3.One;

    private readonly List<MeshFilter> additionalFilters = new();
    /// <summary>
    /// Eased between 0 and 1 by OnUpdate toward the state chosen by _forceOffValve, so that a
    /// shut-off closes the stream gradually.
    /// </summary>
    private float _forceOffValveValue = 1f;
    private bool _forceOffValve;
    private List<Particle> particles = new();
    private bool isSetuped;
    private MeshRenderer? meshRenderer;
    private MeshRenderer? meshRenderer2;
    /// <summary>
    /// A copy of the shape's points made in SetUp. Its length fixes the points per ring, so points
    /// added to the shape later are not drawn.
    /// </summary>
    private Vector2[] _shapeVertices = [];
    /// <summary>
    /// Index 0 is the outer tube, shared with the additional meshes; index 1 exists only with the
    /// inner mesh. All hold the same geometry.
    /// </summary>
    private Mesh[] _waterMeshes = [];

    // The tube's vertex data, kept for the largest stream: it is rebuilt every step, so it is written, not allocated.
    private Vector3[] _tubeVertices = [];
    private Vector3[] _tubeNormals = [];
    private Vector2[] _tubeUvs = [];
    private int[] _tubeTriangles = [];
    /// <summary>
    /// The valve at the last rebuild, which lets ForceUpdate draw the closing step once before it
    /// goes idle.
    /// </summary>
    private float _lastValve;
    private bool _warnedShape;

    public IReadOnlyList<MeshFilter> AdditionalFilters => additionalFilters;

    public ParticleSystem? HitFx => hitFx;

    public IReadOnlyList<Particle> Particles => particles;

    public Mesh? TubeMesh => _waterMeshes.Length > 0 ? _waterMeshes[0] : null;

    public float ForceOffValveValue => _forceOffValveValue;

    /// <summary>Moves the valve toward <paramref name="targetValve"/> (by clamp01(17 dt) of the way, or at once) and rebuilds the stream.</summary>
    public void UpdateValve(float targetValve, bool immediate)
    {
        var f = immediate ? 1f : Math.Clamp(17f * Time.DeltaTime, 0f, 1f);
        // With dt = 0.02 the valve covers 0.34 of the remaining way, so it goes from 0 to 0.34 on
        // the first call toward 1; from about 0.059 s per frame it arrives at once. A shut-off
        // factor of 0 makes the valve 0 whatever the target.
        valve = (valve + (targetValve - valve) * f) * _forceOffValveValue;
        var amount = targetAmount * Math.Clamp(valve, 0f, 1f);
        material?.SetFloat(AmountId, amount);
        if (useInnerMesh)
        {
            material2?.SetFloat(AmountId, amount);
        }

        ForceUpdate();
    }

    public void ForceUpdate()
    {
        if (!isSetuped)
        {
            SetUp();
        }

        // Skips work only once the closed state has been drawn. When the valve drops from 0.3 to
        // 0, this call still rebuilds, giving rings of zero radius; the next one returns here.
        // Without the second test the last open tube would stay visible.
        if (valve == 0 && _lastValve == 0)
        {
            return;
        }

        // Particles first: the mesh is built from the local positions computed in this step.
        UpdateParticles();
        UpdateMesh();
        _lastValve = valve;
    }

    /// <summary>
    /// Checks the playing state first, so calling it at each cast neither restarts a running splash
    /// nor stops an idle one.
    /// </summary>
    public void ChangeFxState(bool state)
    {
        if (hitFx == null)
        {
            return;
        }

        if (state && !hitFx.IsPlaying)
        {
            hitFx.Play();
        }
        else if (!state && hitFx.IsPlaying)
        {
            hitFx.Stop();
        }
    }

    /// <summary>
    /// Animates the valve value alone; the stream and the shader amount follow only when
    /// UpdateValve or ForceUpdate is called.
    /// </summary>
    public Tween DoValve(float target, float duration) => Tweens.To(Host, () => valve, v => valve = v, target, duration);

    public void OnActivateObject()
    {
        if (useActivityController)
        {
            _forceOffValve = false;
        }
    }

    public void OnDeactivateObject()
    {
        if (useActivityController)
        {
            _forceOffValve = true;
        }
    }

    /// <summary>Casts along the stream; on a hit places the splash and cuts the water off there.</summary>
    public bool Raycast(out RaycastHit flowHit, int mask, out Ray ray)
    {
        flowHit = default;
        ray = default;
        if (valve <= 0.01f)
        {
            return false;
        }

        if (hitFx != null)
        {
            hitFx.Transform.LocalScale = maxFxScale * Math.Clamp(valve, 0f, 1f);
        }

        // The length of the whole chain, needed before the loop because the shader takes the hit
        // as a fraction of it.
        var total = 0f;
        for (var i = 1; i < particles.Count; i++)
        {
            total += Vector3.Distance(particles[i - 1].position, particles[i].position);
        }

        // Particles per cast. With two checks skipped the step is 3, so ten particles are covered
        // by the casts 0-3, 3-6 and 6-9. Larger steps cost fewer casts but cut across the curve of
        // the stream.
        var step = skipRaycastChecksCount + 1;
        var travelled = 0f;
        var physics = PhysicsWorld.Of(Host);
        for (var a = 0; a < particles.Count - 1;)
        {
            // The last segment is cast too when the step does not land on the last particle.
            var b = Math.Min(a + step, particles.Count - 1);
            var from = particles[a].position;
            var to = particles[b].position;
            var length = Vector3.Distance(from, to);
            ray = new Ray(from, to - from);
            // Particles at the same place give no direction to cast in, so a zero-length segment
            // is passed over. The cast is limited to the segment's length, so a hit always belongs
            // to this stretch of water.
            if (length > 0 && physics.SphereCast(ray, flowSize * 0.5f, out var hit, length, mask, QueryTriggerInteraction.Ignore))
            {
                flowHit = hit;
                // For a chain 2 long with one particle per cast, 0.5 already travelled and a hit
                // 0.25 further on, this gives 0.375.
                SetHitDistance(total > 0 ? (travelled + Vector3.Distance(from, hit.Point)) / total : 1f);
                if (hitFx != null)
                {
                    ChangeFxState(true);
                    // The offset lifts the splash off the surface along its normal.
                    hitFx.Transform.Position = hit.Point + hit.Normal * hitFxOffset;
                    hitFx.Transform.Rotation = Quat.LookRotation(hit.Normal);
                }

                return true;
            }

            travelled += length;
            a = b;
        }

        ChangeFxState(false);
        // Undoes the cut-off of an earlier hit, so the water is shown over its full length again.
        SetHitDistance(1f);
        return false;
    }

    protected override void OnCreate()
    {
        SetHitDistance(1f);
        SetUp();
        if (useActivityController)
        {
            // Under an activity controller the stream starts shut off and stays so until
            // OnActivateObject. The factor itself begins at 1, so it still needs a moment to fall
            // to 0.
            _forceOffValve = true;
        }
    }

    protected override void OnUpdate()
    {
        var target = _forceOffValve ? 0f : 1f;
        // Changes by at most 5 per second, so a full opening or shut-off takes 0.2 s: at dt = 0.02
        // that is ten steps of 0.1.
        _forceOffValveValue += Math.Clamp(target - _forceOffValveValue, -5f * Time.DeltaTime, 5f * Time.DeltaTime);
    }

    protected override void OnDestroy()
    {
        foreach (var m in _waterMeshes)
        {
            // The meshes are created by this component in SetUp, so it also destroys them; the
            // materials were assigned from outside and are left alone.
            m.Destroy();
        }

        particles = new List<Particle>();
    }

    private void SetHitDistance(float value)
    {
        material?.SetFloat(HitDistanceId, value);
        if (useInnerMesh)
        {
            material2?.SetFloat(HitDistanceId, value);
        }
    }

    /// <summary>
    /// Runs once, from OnCreate or from an earlier ForceUpdate. Renderers come before meshes,
    /// because Renderer adds the MeshFilter that the mesh is then assigned to.
    /// </summary>
    private void SetUp()
    {
        if (isSetuped)
        {
            return;
        }

        isSetuped = true;
        meshRenderer = Renderer(SceneObject, material);
        if (useInnerMesh)
        {
            var inner = Host.Scenes.Active.CreateObject("inner mesh", Transform);
            meshRenderer2 = Renderer(inner, material2);
        }

        for (var i = 0; i < additionalMeshesCount; i++)
        {
            var extra = Host.Scenes.Active.CreateObject("Additional mesh" + i, Transform);
            Renderer(extra, material);
            additionalFilters.Add(extra.GetComponent<MeshFilter>()!);
        }

        var points = shape?.vertices ?? [];
        _shapeVertices = points.ToArray();
        // Each particle makes one ring of vertices, so nine points allow 65535 / 9 = 7281
        // particles. An empty shape has no rings to limit and would divide by zero, so it keeps
        // maxParticles.
        var cap = _shapeVertices.Length == 0 ? maxParticles : MaxTubeVertices / _shapeVertices.Length;
        if (maxParticles > cap)
        {
            Log.Warning($"[WaterFlow] {SceneObject.Name}: {maxParticles} particles of {_shapeVertices.Length} points exceed {MaxTubeVertices} tube vertices; {cap} particles are used.");
            maxParticles = cap;
        }

        // UpdateParticles reads index 1 and a tube needs two rings, so the chain may not be
        // trimmed below two.
        maxParticles = Math.Max(2, maxParticles);
        // One extra place, because a new particle is inserted before the oldest is removed.
        particles = new List<Particle>(maxParticles + 1);
        _waterMeshes = useInnerMesh ? [new Mesh(SceneObject.Name), new Mesh(SceneObject.Name)] : [new Mesh(SceneObject.Name)];
        SceneObject.GetComponent<MeshFilter>()!.SharedMesh = _waterMeshes[0];
        foreach (var f in additionalFilters)
        {
            f.SharedMesh = _waterMeshes[0];
        }

        if (meshRenderer2 != null)
        {
            meshRenderer2.SceneObject.GetComponent<MeshFilter>()!.SharedMesh = _waterMeshes[1];
        }
    }

    private MeshRenderer Renderer(SceneObject obj, Material? mat)
    {
        if (obj.GetComponent<MeshFilter>() == null)
        {
            obj.AddComponent<MeshFilter>();
        }

        var r = obj.GetComponent<MeshRenderer>() ?? obj.AddComponent<MeshRenderer>();
        r.CastShadows = castShadows;
        r.ReceiveShadows = receiveShadows;
        if (mat != null)
        {
            r.SharedMaterial = mat;
        }

        return r;
    }

    private void UpdateParticles()
    {
        var t = Time.Time;
        // The second axis swings at a slightly different rate from the first, so the nozzle does
        // not just sway along one line.
        var wobble = Quat.Euler(MathF.Sin(t * shakingWaveLenght) * shakingWave, MathF.Sin(t * (shakingWaveLenght + 1)) * shakingWave, 0);
        // The wobble is applied in the emitter's own space and its rotation after that, so the
        // swaying turns with the emitter.
        var d = Vector3.Transform(Vector3.UnitZ, Transform.Rotation * wobble);
        var emitter = Transform.Position;
        var clamped = Math.Clamp(valve, 0f, 1f);
        var g = PhysicsWorld.Of(Host).Gravity;
        if (particles.Count == 0)
        {
            var down = Vec3.SafeNormalize(g);
            particles.Add(new Particle { position = emitter, volume = valve });
            // Mixes by valve opening: at 0 the first water heads straight along gravity, at 1 it
            // leaves with the full flow force.
            particles.Add(new Particle { position = emitter, volume = valve, velocity = down + (d * flowForce - down) * clamped });
        }
        else if (particles[1].localPosition.Length() > 0.005f)
        {
            // New water enters just behind the emitter particle, and only once the previous one is
            // more than 0.005 away in emitter space. This spaces the rings and adds at most one
            // per update.
            particles.Insert(1, new Particle { position = emitter, velocity = d * flowForce * valve, volume = valve });
        }

        if (particles.Count > maxParticles)
        {
            // The tail is the oldest water, so dropping it shortens the far end and leaves the
            // emitter end intact.
            particles.RemoveAt(particles.Count - 1);
        }

        // Reset at each update, so the tube stays attached to a moving emitter. The loop below
        // still moves it by gravity × dt², about 0.004 at 9.81 and dt = 0.02.
        particles[0] = new Particle { position = emitter, volume = valve };
        var dt = Time.DeltaTime;
        var toLocal = Transform.WorldToLocalMatrix;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            // The velocity closes a share dt of its gap to the gravity vector, so the sideways
            // push fades and the falling speed levels off at gravity's own magnitude instead of
            // growing without end.
            p.velocity += (g - p.velocity) * dt;
            p.position += p.velocity * dt;
            p.localPosition = Vector3.Transform(p.position, toLocal);
            // All particles take the current valve, so the whole tube narrows or widens at once.
            p.volume = valve;
            // Particle is a struct, so the changed copy must be written back to the list.
            particles[i] = p;
        }
    }

    private void UpdateMesh()
    {
        var n = particles.Count;
        var k = _shapeVertices.Length;
        if (n < 2 || k < 2)
        {
            if (k < 2 && !_warnedShape)
            {
                _warnedShape = true;
                Log.Warning($"[WaterFlow] {SceneObject.Name} has a shape without points; the stream shows no tube.");
            }

            return;
        }

        if (_tubeVertices.Length < n * k)
        {
            // Sized for the longest chain at once, so the arrays need not grow ring by ring as the
            // stream fills up.
            var most = Math.Max(n, maxParticles + 1);
            _tubeVertices = new Vector3[most * k];
            _tubeNormals = new Vector3[most * k];
            _tubeUvs = new Vector2[most * k];
            _tubeTriangles = new int[6 * (most - 1) * (k - 1)];
        }

        var vertices = _tubeVertices.AsSpan(0, n * k);
        var normals = _tubeNormals.AsSpan(0, n * k);
        var uvs = _tubeUvs.AsSpan(0, n * k);
        // Two triangles for each quad between neighbouring rings and points: ten particles of nine
        // points use 90 vertices and 6 × 9 × 8 = 432 indices. The spans hide the unused rest of
        // the arrays from the mesh.
        var triangles = _tubeTriangles.AsSpan(0, 6 * (n - 1) * (k - 1));
        var length = 0f;
        for (var i = 1; i < n; i++)
        {
            length += Vector3.Distance(particles[i - 1].localPosition, particles[i].localPosition);
        }

        // Radians of turn from the first ring to the last, since the angle below is this times v.
        var twistFactor = twist + shakingTwist * MathF.Sin(Time.Time * shakingTwistLenght);
        var s = 0f;
        var tri = 0;
        var scale = shape?.size ?? 1f;
        for (var i = 0; i < n; i++)
        {
            if (i > 0)
            {
                s += Vector3.Distance(particles[i - 1].localPosition, particles[i].localPosition);
            }

            // v runs from 0 at the emitter to 1 at the tail by distance, not by index, so uneven
            // particle spacing does not stretch the texture. A chain of no length gets 0 instead
            // of a division by zero.
            var v = length > 0 ? s / length : 0f;
            var angle = twistFactor * v;
            var size = particles[i].volume * flowSize;
            // x and y are the ring's axes, turned by the twist and scaled to its radius. They have
            // no Z part, so the rings stay parallel to the emitter's XY plane even where the
            // stream bends.
            var x = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * size;
            var y = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0) * size;
            for (var j = 0; j < k; j++)
            {
                var offset = scale * (_shapeVertices[j].X * x + _shapeVertices[j].Y * y);
                vertices[i * k + j] = particles[i].localPosition + offset;
                normals[i * k + j] = Vec3.SafeNormalize(offset);
                // u reaches 1 at the last point, which for the circle preset repeats the first, so
                // the texture closes at the seam.
                uvs[i * k + j] = new Vector2(j / (float)(k - 1), v);
                // The last ring and the last point only close quads begun by earlier ones.
                if (i < n - 1 && j < k - 1)
                {
                    // q is on this ring and r at the same point of the next. With nine points, i =
                    // 1 and j = 2 give q = 11 and r = 20, hence the triangles 12, 20, 11 and 12,
                    // 21, 20.
                    int q = j + i * k, r = j + (i + 1) * k;
                    triangles[tri++] = q + 1;
                    triangles[tri++] = r;
                    triangles[tri++] = q;
                    triangles[tri++] = q + 1;
                    triangles[tri++] = r + 1;
                    triangles[tri++] = r;
                }
            }
        }

        foreach (var mesh in _waterMeshes)
        {
            mesh.SetVertices(vertices);
            mesh.SetNormals(normals);
            mesh.SetUVs(0, uvs);
            mesh.SetTriangles(triangles);
            mesh.RecalculateBounds();
        }
    }
}
