using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>
/// The host's drawing service: every enabled renderer, camera, light, particle system, line, text mesh, level-
/// of-detail group and culling group registers here. Once a frame, in <see cref="FramePhase.Render"/>, it
/// evaluates levels of detail and culling groups, culls renderers against each enabled camera and fills one
/// <see cref="CameraView"/> per camera. The backend draws the views after the frame; headless, tests read them.
/// </summary>
public sealed class RenderWorld
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<TextMesh> _texts = new();
    private readonly List<LodGroup> _lodGroups = new();
    private readonly List<CullingGroup> _cullingGroups = new();
    private readonly List<CameraView> _views = new();
    private readonly Dictionary<Camera, CameraView> _viewByCamera = new();
    private List<DrawItem> _pendingDraws = new();
    private List<DrawItem> _frameDraws = new();
    private List<RenderCommand> _pendingCommands = new();
    private List<RenderCommand> _frameCommands = new();
    private List<OutlinePassDraw> _pendingOutlines = new();
    private List<OutlinePassDraw> _frameOutlines = new();
    private readonly Sink _sink;
    private readonly CommandBuffer _blit = new("Blit");
    private readonly List<Camera> _renderRequests = new();
    private readonly List<(RenderTexture Texture, Action<ReadbackResult> Done)> _readbacks = new();

    private RenderWorld(GameHost host)
    {
        Host = host;
        _sink = new Sink();
        host.AddHook(FramePhase.Render, 0, Collect, "RenderWorld.Collect");
    }

    /// <summary>Drawn where a renderer has no material: light grey toon.</summary>
    public static Material DefaultMaterial { get; } = Material.Toon(new Color(0.8f, 0.8f, 0.8f), "Default");

    public GameHost Host { get; }

    public int ScreenWidth { get; private set; } = DefaultWidth;

    public int ScreenHeight { get; private set; } = DefaultHeight;

    public Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.5f, 1f);

    /// <summary>Set by a backend that draws this world; without one, read-backs are answered from the CPU copies.</summary>
    public bool HasBackend { get; set; }

    /// <summary>
    /// Whether skinned draws leave their blend shapes to the GPU (the draw carries the shared mesh and the weights);
    /// off, a skinned renderer bakes its weighted shapes into a copy on the CPU whenever a weight changes. On unless
    /// the backend's driver cannot, or it is told to bake.
    /// </summary>
    public bool BlendShapesOnGpu { get; set; } = true;

    /// <summary>Times the world has collected a frame.</summary>
    public int FrameCount { get; private set; }

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    public IReadOnlyList<LineRenderer> Lines => _lines;

    public IReadOnlyList<TextMesh> TextMeshes => _texts;

    /// <summary>One view per enabled camera, in depth order, filled by the last collection.</summary>
    public IReadOnlyList<CameraView> Views => _views;

    /// <summary>Draws requested through <see cref="DrawMesh"/> for the collected frame (drawn in every camera).</summary>
    public IReadOnlyList<DrawItem> ImmediateDraws => _frameDraws;

    /// <summary>The outline pass of the collected frame, in drawing order (drawn in every camera after the transparent objects).</summary>
    public IReadOnlyList<OutlinePassDraw> OutlinePass => _frameOutlines;

    /// <summary>Game time of the last collection.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Command-buffer steps executed for the collected frame, in order.</summary>
    public IReadOnlyList<RenderCommand> Commands => _frameCommands;

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth (null when there is none).</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (c.IsActiveAndEnabled && c.SceneObject.Tag == Tags.MainCamera && (best == null || c.Depth < best.Depth))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>The brightest enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in _lights)
            {
                if (l.IsActiveAndEnabled && l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity))
                {
                    best = l;
                }
            }

            return best;
        }
    }

    /// <summary>The host's render world, made on first use.</summary>
    public static RenderWorld Of(GameHost host)
    {
        return host.GetOrAddService(h => new RenderWorld(h));
    }

    /// <summary>Sets the drawing area's size (the backend does each frame); sizes below 1 pixel count as 1.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Draws a mesh once, in the next collected frame, in every camera (not culled).</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        _pendingDraws.Add(new DrawItem(mesh, subMesh, material, matrix, null, 0));
    }

    /// <summary>Adds a draw to the next collected frame's outline pass (after those submitted before it).</summary>
    public void SubmitOutline(in OutlinePassDraw draw)
    {
        if (draw.Mesh == null || draw.Material == null)
        {
            return;
        }

        _pendingOutlines.Add(draw);
    }

    /// <summary>Runs the buffer's steps in the next collected frame, after the cameras. Clears take effect on render textures at once.</summary>
    public void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        RenderTexture? target = null;
        foreach (var c in buffer.Commands)
        {
            if (c.Kind == RenderCommandKind.SetRenderTarget)
            {
                target = c.Target;
            }
            else if (c.Kind == RenderCommandKind.Clear && c.ClearColorBuffer)
            {
                target?.NoteClear(c.ClearColor);
            }
            else if (c.Kind == RenderCommandKind.Blit && c.Source is RenderTexture source)
            {
                // The CPU copy of a render texture is its clear colour: a copy carries it over.
                c.Target?.NoteClear(source.ClearColor);
            }

            _pendingCommands.Add(c);
        }
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/> (scaled) in the next collected frame, after the cameras.</summary>
    public void Blit(Texture source, RenderTexture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        _blit.Clear();
        _blit.Blit(source, destination);
        ExecuteCommandBuffer(_blit);
    }

    /// <summary>
    /// Has <paramref name="camera"/> draw once in the next collected frame, even while it is disabled (into its
    /// target texture, or the screen without one). A camera requested twice draws once.
    /// </summary>
    public void SubmitRenderRequest(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        AddOnce(_renderRequests, camera);
    }

    /// <summary>
    /// Asks for a render texture's pixels once the frame has been drawn; <paramref name="done"/> runs on the
    /// main thread after that frame (headless: at the next collection, with the texture's last clear colour).
    /// </summary>
    public void RequestReadback(RenderTexture texture, Action<ReadbackResult> done)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(done);
        _readbacks.Add((texture, done));
    }

    /// <summary>Answers the waiting read-backs with <paramref name="read"/> (null data = an error). The backend calls it after drawing.</summary>
    public void ServeReadbacks(Func<RenderTexture, byte[]?> read)
    {
        if (_readbacks.Count == 0)
        {
            return;
        }

        var waiting = _readbacks.ToArray();
        _readbacks.Clear();
        foreach (var (texture, done) in waiting)
        {
            byte[]? data = null;
            try
            {
                data = texture.IsDestroyed ? null : read(texture);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Reading back {texture.Name} failed");
            }

            try
            {
                done(new ReadbackResult(texture, data == null, texture.Width, texture.Height, data ?? []));
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Read-back callback of {texture.Name} failed");
            }
        }
    }

    internal void Add(Renderer r) => AddOnce(_renderers, r);

    internal void Remove(Renderer r)
    {
        _renderers.Remove(r);
        r.IsVisible = false;
    }

    internal void Add(Camera c) => AddOnce(_cameras, c);

    internal void Remove(Camera c)
    {
        _cameras.Remove(c);
        _viewByCamera.Remove(c);
    }

    internal void Add(Light l) => AddOnce(_lights, l);

    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(ParticleSystem p) => AddOnce(_particles, p);

    internal void Remove(ParticleSystem p) => _particles.Remove(p);

    internal void Add(LineRenderer l) => AddOnce(_lines, l);

    internal void Remove(LineRenderer l) => _lines.Remove(l);

    internal void Add(TextMesh t) => AddOnce(_texts, t);

    internal void Remove(TextMesh t) => _texts.Remove(t);

    internal void Add(LodGroup g) => AddOnce(_lodGroups, g);

    internal void Remove(LodGroup g) => _lodGroups.Remove(g);

    internal void Add(CullingGroup g) => AddOnce(_cullingGroups, g);

    internal void Remove(CullingGroup g) => _cullingGroups.Remove(g);

    /// <summary>Builds the views of this frame (runs in the render phase; callable directly in tests).</summary>
    public void Collect()
    {
        FrameCount++;
        if (!HasBackend)
        {
            ServeReadbacks(CpuPixels);
        }

        (_frameDraws, _pendingDraws) = (_pendingDraws, _frameDraws);
        _pendingDraws.Clear();
        (_frameCommands, _pendingCommands) = (_pendingCommands, _frameCommands);
        _pendingCommands.Clear();
        (_frameOutlines, _pendingOutlines) = (_pendingOutlines, _frameOutlines);
        _pendingOutlines.Clear();
        FrameTime = Host.Time.Time;

        var main = MainCamera;
        foreach (var g in _lodGroups)
        {
            g.Evaluate(main);
        }

        for (var i = _cullingGroups.Count - 1; i >= 0; i--)
        {
            _cullingGroups[i].Evaluate(main);
        }

        foreach (var r in _renderers)
        {
            r.IsVisible = false;
        }

        _views.Clear();
        foreach (var camera in _cameras)
        {
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }

            if (!_viewByCamera.TryGetValue(camera, out var view))
            {
                view = new CameraView(camera);
                _viewByCamera[camera] = view;
            }

            _views.Add(view);
        }

        foreach (var camera in _renderRequests)
        {
            if (camera.IsDestroyed || camera.SceneObject is not { ActiveInHierarchy: true } || camera.IsActiveAndEnabled)
            {
                continue;
            }

            if (!_viewByCamera.TryGetValue(camera, out var requested))
            {
                requested = new CameraView(camera);
                _viewByCamera[camera] = requested;
            }

            _views.Add(requested);
        }

        _renderRequests.Clear();
        _views.Sort((a, b) => a.Camera.Depth.CompareTo(b.Camera.Depth));
        foreach (var view in _views)
        {
            FillView(view);
        }
    }

    private void FillView(CameraView view)
    {
        var camera = view.Camera;
        view.Reset();
        view.Position = camera.Transform.Position;
        view.View = camera.WorldToCameraMatrix;
        view.Projection = camera.ProjectionMatrix;
        Frustum.CalculatePlanes(view.View * view.Projection, view.Planes);
        _sink.View = view;
        foreach (var r in _renderers)
        {
            if (!r.IsActiveAndEnabled || r.HiddenByLod || r.ForceRenderingOff || (camera.CullingMask & (1 << r.SceneObject.Layer)) == 0)
            {
                continue;
            }

            if (!Frustum.TestPlanesAabb(view.Planes, r.Bounds))
            {
                continue;
            }

            r.IsVisible = true;
            r.Collect(_sink);
        }

        foreach (var d in _frameDraws)
        {
            _sink.Add(d.Renderer, d.Mesh, d.SubMesh, d.Material, d.World);
        }

        view.Transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
    }

    private static byte[] CpuPixels(RenderTexture texture)
    {
        var (r, g, b, a) = texture.ClearColor.ToBytes();
        var data = new byte[texture.Width * texture.Height * 4];
        for (var i = 0; i < data.Length; i += 4)
        {
            data[i] = r;
            data[i + 1] = g;
            data[i + 2] = b;
            data[i + 3] = a;
        }

        return data;
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    private sealed class Sink : IDrawSink
    {
        public CameraView View { get; set; } = null!;

        public void Draw(Renderer renderer, Mesh mesh, int subMesh, Material material, in Matrix4x4 world1, Matrix4x4[]? skin = null, float[]? shapes = null)
        {
            Add(renderer, mesh, subMesh, material, world1, skin, shapes);
            var outline = renderer.Outline;
            // A skinned shell's mesh box is the bind pose's, not where the character stands: it is always drawn.
            if (outline.Enabled && outline.Width > 0 && subMesh == 0 && (skin != null || !OutlineShell.Encloses(mesh, world1, View.Position)))
            {
                View.Outlines.Add(new OutlineItem(mesh, world1, outline.Color, outline.Width, skin, shapes));
            }
        }

        public void Add(Renderer? renderer, Mesh mesh, int subMesh, Material material, in Matrix4x4 world1, Matrix4x4[]? skin = null, float[]? shapes = null)
        {
            if (material.IsDestroyed || mesh.IsDestroyed)
            {
                return;
            }

            // From the centre of what is drawn (a merged mesh's origin may lie far from its geometry; a skinned
            // one's bind pose lies wherever its character was made).
            var centre = skin != null && renderer != null ? renderer.Bounds.Center : Vector3.Transform(mesh.Bounds.Center, world1);
            var distance = Vector3.Distance(View.Position, centre);
            var item = new DrawItem(mesh, subMesh, material, world1, renderer, distance, skin, shapes);
            if (material.IsTransparent && !material.Shader.IsOutline)
            {
                View.Transparent.Add(item);
            }
            else
            {
                View.Opaque.Add(item);
            }
        }
    }
}
