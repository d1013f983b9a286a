using System.Numerics;
using Raylib_cs;
using Zoo.Engine.Rendering;
using EColor = Zoo.Engine.Color;
using EMaterial = Zoo.Engine.Rendering.Material;
using EMesh = Zoo.Engine.Rendering.Mesh;
using EShader = Zoo.Engine.Rendering.Shader;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Zoo.Engine.Raylib;

/// <summary>
/// Draws a <see cref="RenderWorld"/>'s camera views: opaque draws grouped into instanced batches (same mesh,
/// sub-mesh and material), outline shells (inverted hull, front faces culled), particles and lines as camera-
/// facing quads, transparent draws far to near, then command buffers. Every matrix goes through
/// <see cref="GlFrame"/>.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int MaxPointLights = 4;
    private const int InstancingThreshold = 2;

    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly Dictionary<BatchKey, List<Matrix4x4>> _batches = new();
    private readonly List<BatchKey> _batchOrder = new();
    private readonly Dictionary<OutlineKey, List<Matrix4x4>> _outlineBatches = new();
    private readonly List<OutlineKey> _outlineOrder = new();
    private readonly List<Vector3> _linePoints = new();
    private readonly Vector4[] _pointPos = new Vector4[MaxPointLights];
    private readonly Vector4[] _pointColor = new Vector4[MaxPointLights];
    private Matrix4x4[] _scratch = new Matrix4x4[256];

    private LitShader _toon;
    private LitShader _toonInstanced;
    private LitShader _unlit;
    private LitShader _unlitInstanced;
    private OutlineShader _outline;
    private OutlineShader _outlineInstanced;
    private LitShader _flat;
    private Texture2D _particleTexture;
    private CameraView? _currentView;
    private float _pixelScale;
    private bool _loaded;
    private bool _instancing = true;

    public int DrawCalls { get; private set; }

    public int BatchedInstances { get; private set; }

    public GpuTextureCache Textures => _textures;

    public void Load()
    {
        _textures.Load();
        _toon = LitShader.Load(ToonShaders.LitVertex, ToonShaders.ToonFragment, false);
        _toonInstanced = LitShader.Load(ToonShaders.LitVertexInstanced, ToonShaders.ToonFragment, true);
        _unlit = LitShader.Load(ToonShaders.LitVertex, ToonShaders.UnlitFragment, false);
        _unlitInstanced = LitShader.Load(ToonShaders.LitVertexInstanced, ToonShaders.UnlitFragment, true);
        _flat = LitShader.Load(ToonShaders.LitVertex, ToonShaders.FlatFragment, false);
        _outline = OutlineShader.Load(ToonShaders.OutlineVertex, false);
        _outlineInstanced = OutlineShader.Load(ToonShaders.OutlineVertexInstanced, true);
        var fallback = Rlgl.GetShaderIdDefault();
        _instancing = _toonInstanced.Shader.Id != fallback && _unlitInstanced.Shader.Id != fallback && _outlineInstanced.Shader.Id != fallback;
        if (_toon.Shader.Id == fallback || _outline.Shader.Id == fallback || !_instancing)
        {
            Log.Warning("A built-in shader did not compile on this GL driver; drawing with raylib's default shader"
                + (_instancing ? "." : " and without instanced batches."));
        }
        _particleTexture = MakeParticleTexture();
        _loaded = true;
    }

    /// <summary>Draws every view of the world; views with a target texture go there, the others to the screen.</summary>
    public void Draw(RenderWorld world)
    {
        if (!_loaded)
        {
            return;
        }

        DrawCalls = 0;
        BatchedInstances = 0;
        _meshes.BeginFrame();
        var clearedScreen = false;
        foreach (var view in world.Views)
        {
            var target = view.Camera.TargetTexture;
            if (target != null)
            {
                var rt = _textures.GetTarget(target);
                Rl.BeginTextureMode(rt);
                Clear(view.Camera, true);
                DrawView(world, view, target.Width, target.Height);
                Rl.EndTextureMode();
                target.MarkDrawn();
                continue;
            }

            Clear(view.Camera, !clearedScreen);
            clearedScreen = true;
            DrawView(world, view, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        }

        if (!clearedScreen)
        {
            Rl.ClearBackground(new Raylib_cs.Color(20, 20, 28, 255));
        }

        RunCommands(world);
    }

    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }

        _meshes.Dispose();
        _textures.Dispose();
        foreach (var s in new[] { _toon, _toonInstanced, _unlit, _unlitInstanced, _flat })
        {
            Rl.UnloadShader(s.Shader);
        }

        Rl.UnloadShader(_outline.Shader);
        Rl.UnloadShader(_outlineInstanced.Shader);
        Rl.UnloadTexture(_particleTexture);
        _loaded = false;
    }

    private static void Clear(Camera camera, bool colour)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                if (colour)
                {
                    Rl.ClearBackground(ToRl(camera.BackgroundColor));
                }
                else
                {
                    Rlgl.ClearScreenBuffers();
                }

                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                Rlgl.ClearScreenBuffers();
                break;
        }
    }

    private void DrawView(RenderWorld world, CameraView view, int targetWidth, int targetHeight)
    {
        var camera = view.Camera;
        _currentView = view;
        Begin3D(view, camera);
        SetLights(world, view);
        _pixelScale = camera.Orthographic
            ? 2f * camera.OrthographicSize / Math.Max(1, camera.PixelHeight)
            : 2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / Math.Max(1, camera.PixelHeight);

        DrawOpaque(view);
        DrawOutlines(view);
        DrawParticlesAndLines(world, view, camera);
        DrawTransparent(view);
        Rl.EndMode3D();
        DrawTextMeshes(world, camera, targetHeight);
        _currentView = null;
    }

    private static void Begin3D(CameraView view, Camera camera)
    {
        var dummy = new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective);
        Rl.BeginMode3D(dummy);
        var projection = camera.Orthographic
            ? GlFrame.Orthographic(camera.OrthographicSize, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane)
            : GlFrame.Perspective(camera.FieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);
        Rlgl.SetMatrixProjection(GlFrame.ToRaylib(projection));
        Rlgl.SetMatrixModelView(GlFrame.ToRaylib(GlFrame.View(view.View)));
    }

    private void SetLights(RenderWorld world, CameraView view)
    {
        var sun = world.Sun;
        Vector3 toLight;
        Vector3 lightColor;
        if (sun != null)
        {
            toLight = GlFrame.ToGl(-sun.Transform.Forward);
            lightColor = ToVec3(sun.Color) * sun.Intensity * 0.6f;
        }
        else
        {
            toLight = GlFrame.ToGl(Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f)));
            lightColor = new Vector3(0.6f);
        }

        toLight = Vec3.SafeNormalize(toLight);
        var points = 0;
        foreach (var l in world.Lights)
        {
            if (points >= MaxPointLights || !l.IsActiveAndEnabled || l.Type == LightType.Directional)
            {
                continue;
            }

            _pointPos[points] = new Vector4(GlFrame.ToGl(l.Transform.Position), Math.Max(0.01f, l.Range));
            _pointColor[points] = new Vector4(ToVec3(l.Color) * l.Intensity * 0.6f, 1);
            points++;
        }

        var ambient = ToVec3(world.AmbientColor);
        var eye = GlFrame.ToGl(view.Position);
        foreach (var s in new[] { _toon, _toonInstanced })
        {
            Rl.SetShaderValue(s.Shader, s.LightDir, toLight, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(s.Shader, s.LightColor, lightColor, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(s.Shader, s.Ambient, ambient, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(s.Shader, s.ViewPos, eye, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(s.Shader, s.PointCount, points, ShaderUniformDataType.Int);
            if (points > 0)
            {
                Rl.SetShaderValueV(s.Shader, s.PointPos, _pointPos, ShaderUniformDataType.Vec4, points);
                Rl.SetShaderValueV(s.Shader, s.PointColor, _pointColor, ShaderUniformDataType.Vec4, points);
            }
        }
    }

    private void DrawOpaque(CameraView view)
    {
        foreach (var list in _batches.Values)
        {
            list.Clear();
        }

        _batchOrder.Clear();
        foreach (var item in view.Opaque)
        {
            var shader = item.Material.Shader;
            if (shader.IsMask)
            {
                continue;
            }

            if (shader.IsOutline)
            {
                AddOutline(item.Mesh, item.World, item.Material.GetColor(EShader.OutlineColorId), item.Material.GetFloat(EShader.OutlineWidthId));
                continue;
            }

            var key = new BatchKey(item.Mesh, item.SubMesh, item.Material);
            if (!_batches.TryGetValue(key, out var list))
            {
                list = new List<Matrix4x4>();
                _batches[key] = list;
            }

            if (list.Count == 0)
            {
                _batchOrder.Add(key);
            }

            list.Add(GlFrame.ToRaylib(GlFrame.Model(item.World)));
        }

        foreach (var key in _batchOrder)
        {
            var list = _batches[key];
            if (!_meshes.TryGet(key.Mesh, key.SubMesh, false, out var mesh))
            {
                continue;
            }

            var unlit = IsUnlit(key.Material);
            if (_instancing && list.Count >= InstancingThreshold)
            {
                var s = unlit ? _unlitInstanced : _toonInstanced;
                Apply(s, key.Material);
                DrawInstanced(mesh, s.Material, list);
                BatchedInstances += list.Count;
            }
            else
            {
                var s = unlit ? _unlit : _toon;
                Apply(s, key.Material);
                foreach (var m in list)
                {
                    Rl.DrawMesh(mesh, s.Material, m);
                    DrawCalls++;
                }
            }
        }
    }

    private void AddOutline(EMesh mesh, in Matrix4x4 world, EColor color, float width)
    {
        if (!(width > 0))
        {
            return;
        }

        var key = new OutlineKey(mesh, color, width);
        if (!_outlineBatches.TryGetValue(key, out var list))
        {
            list = new List<Matrix4x4>();
            _outlineBatches[key] = list;
        }

        if (list.Count == 0)
        {
            _outlineOrder.Add(key);
        }

        list.Add(GlFrame.ToRaylib(GlFrame.Model(world)));
    }

    private void DrawOutlines(CameraView view)
    {
        foreach (var o in view.Outlines)
        {
            AddOutline(o.Mesh, o.World, o.Color, o.Width);
        }

        if (_outlineOrder.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        foreach (var key in _outlineOrder)
        {
            var list = _outlineBatches[key];
            if (!_meshes.TryGet(key.Mesh, 0, true, out var mesh))
            {
                list.Clear();
                continue;
            }

            var instanced = _instancing && list.Count >= InstancingThreshold;
            var s = instanced ? _outlineInstanced : _outline;
            s.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(key.Color);
            Rl.SetShaderValue(s.Shader, s.Width, key.Width, ShaderUniformDataType.Float);
            Rl.SetShaderValue(s.Shader, s.PixelScale, _pixelScale, ShaderUniformDataType.Float);
            if (instanced)
            {
                DrawInstanced(mesh, s.Material, list);
            }
            else
            {
                foreach (var m in list)
                {
                    Rl.DrawMesh(mesh, s.Material, m);
                    DrawCalls++;
                }
            }

            list.Clear();
        }

        _outlineOrder.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
    }

    private void DrawParticlesAndLines(RenderWorld world, CameraView view, Camera camera)
    {
        var right = GlFrame.ToGl(camera.Transform.Right);
        var up = GlFrame.ToGl(camera.Transform.Up);
        var eye = GlFrame.ToGl(view.Position);
        var any = false;
        foreach (var ps in world.ParticleSystems)
        {
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0 || (camera.CullingMask & (1 << ps.SceneObject.Layer)) == 0)
            {
                continue;
            }

            if (!any)
            {
                BeginImmediate();
                any = true;
            }

            var tex = ps.Material?.MainTexture != null ? _textures.Get(ps.Material.MainTexture) : _particleTexture;
            var tint = ps.Material?.Color ?? EColor.White;
            var toWorld = ps.SimulationToWorld;
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(tex.Id);
            foreach (ref readonly var p in ps.Particles)
            {
                var c = ToRl(p.Color * tint);
                var pos = GlFrame.ToGl(Vector3.Transform(p.Position, toWorld));
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Quad(pos - r - u, pos - r + u, pos + r + u, pos + r - u);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        foreach (var line in world.Lines)
        {
            if (!line.IsActiveAndEnabled || line.PositionCount < 2)
            {
                continue;
            }

            if (!any)
            {
                BeginImmediate();
                any = true;
            }

            line.GetWorldPositions(_linePoints);
            if (line.Loop)
            {
                _linePoints.Add(_linePoints[0]);
            }

            var tint = line.Material?.Color ?? EColor.White;
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(_textures.White.Id);
            var n = _linePoints.Count;
            for (var i = 0; i + 1 < n; i++)
            {
                float t0 = (float)i / (n - 1), t1 = (float)(i + 1) / (n - 1);
                var a = GlFrame.ToGl(_linePoints[i]);
                var b = GlFrame.ToGl(_linePoints[i + 1]);
                var side = Vec3.SafeNormalize(Vector3.Cross(b - a, eye - (a + b) * 0.5f));
                var wa = side * (line.StartWidth + (line.EndWidth - line.StartWidth) * t0) * 0.5f;
                var wb = side * (line.StartWidth + (line.EndWidth - line.StartWidth) * t1) * 0.5f;
                var ca = ToRl(EColor.LerpUnclamped(line.StartColor, line.EndColor, t0) * tint);
                var cb = ToRl(EColor.LerpUnclamped(line.StartColor, line.EndColor, t1) * tint);
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
                Rlgl.TexCoord2f(0, 0);
                Rlgl.Vertex3f(a.X - wa.X, a.Y - wa.Y, a.Z - wa.Z);
                Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
                Rlgl.TexCoord2f(0, 1);
                Rlgl.Vertex3f(b.X - wb.X, b.Y - wb.Y, b.Z - wb.Z);
                Rlgl.TexCoord2f(1, 1);
                Rlgl.Vertex3f(b.X + wb.X, b.Y + wb.Y, b.Z + wb.Z);
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
                Rlgl.TexCoord2f(1, 0);
                Rlgl.Vertex3f(a.X + wa.X, a.Y + wa.Y, a.Z + wa.Z);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void BeginImmediate()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    private void DrawTransparent(CameraView view)
    {
        if (view.Transparent.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var item in view.Transparent)
        {
            DrawSingle(item.Mesh, item.SubMesh, item.Material, item.World);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawSingle(EMesh emesh, int subMesh, EMaterial material, in Matrix4x4 world)
    {
        var shader = material.Shader;
        if (shader.IsMask || !_meshes.TryGet(emesh, subMesh, shader.IsOutline, out var mesh))
        {
            return;
        }

        var m = GlFrame.ToRaylib(GlFrame.Model(world));
        if (shader.IsOutline)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(0);
            _outline.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(material.GetColor(EShader.OutlineColorId));
            Rl.SetShaderValue(_outline.Shader, _outline.Width, material.GetFloat(EShader.OutlineWidthId), ShaderUniformDataType.Float);
            Rl.SetShaderValue(_outline.Shader, _outline.PixelScale, _pixelScale, ShaderUniformDataType.Float);
            Rl.DrawMesh(mesh, _outline.Material, m);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
        }
        else if (shader.Name.Contains("Tint", StringComparison.OrdinalIgnoreCase))
        {
            _flat.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(material.GetColor(EShader.TintColorId));
            Rl.DrawMesh(mesh, _flat.Material, m);
        }
        else
        {
            var s = IsUnlit(material) ? _unlit : _toon;
            Apply(s, material);
            Rl.DrawMesh(mesh, s.Material, m);
        }

        DrawCalls++;
    }

    private void DrawTextMeshes(RenderWorld world, Camera camera, int targetHeight)
    {
        foreach (var text in world.TextMeshes)
        {
            if (!text.IsActiveAndEnabled || string.IsNullOrEmpty(text.Text))
            {
                continue;
            }

            var p = camera.WorldToScreenPoint(text.Transform.Position);
            if (p.Z <= camera.NearClipPlane)
            {
                continue;
            }

            var worldHeight = text.LineHeight * text.Transform.LossyScale.Y;
            var pixels = camera.Orthographic
                ? worldHeight / (2 * camera.OrthographicSize) * camera.PixelHeight
                : worldHeight / (2 * p.Z * MathF.Tan(camera.FieldOfView * MathF.PI / 360f)) * camera.PixelHeight;
            if (pixels < 4)
            {
                continue;
            }

            var screenY = targetHeight - p.Y;
            UiPainter.Shared?.DrawText(text.Text, new Vector2(p.X, screenY), pixels, text.Anchor, ToRl(text.Color));
        }
    }

    private void RunCommands(RenderWorld world)
    {
        if (world.Commands.Count == 0)
        {
            return;
        }

        var view = world.Views.FirstOrDefault(v => v.Camera.TargetTexture == null) ?? world.Views.FirstOrDefault();
        var inTexture = false;
        foreach (var c in world.Commands)
        {
            switch (c.Kind)
            {
                case RenderCommandKind.SetRenderTarget:
                    if (inTexture)
                    {
                        Rl.EndTextureMode();
                        inTexture = false;
                    }

                    if (c.Target != null)
                    {
                        Rl.BeginTextureMode(_textures.GetTarget(c.Target));
                        c.Target.MarkDrawn();
                        inTexture = true;
                    }

                    break;
                case RenderCommandKind.Clear:
                    if (c.ClearColorBuffer)
                    {
                        Rl.ClearBackground(ToRl(c.ClearColor));
                    }

                    break;
                case RenderCommandKind.DrawMesh when view != null && c.Mesh != null && c.Material != null:
                    _currentView = view;
                    Begin3D(view, view.Camera);
                    DrawSingle(c.Mesh, c.SubMesh, c.Material, c.Matrix);
                    Rl.EndMode3D();
                    _currentView = null;
                    break;
            }
        }

        if (inTexture)
        {
            Rl.EndTextureMode();
        }
    }

    private void DrawInstanced(Raylib_cs.Mesh mesh, RlMaterial material, List<Matrix4x4> list)
    {
        if (_scratch.Length < list.Count)
        {
            _scratch = new Matrix4x4[Math.Max(list.Count, _scratch.Length * 2)];
        }

        list.CopyTo(_scratch);
        Rl.DrawMeshInstanced(mesh, material, _scratch, list.Count);
        DrawCalls++;
    }

    private void Apply(LitShader s, EMaterial material)
    {
        var maps = s.Material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = ToRl(material.Color);
        maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(material.MainTexture);
        if (s.Rim >= 0)
        {
            var rim = material.HasProperty(EShader.RimId) ? material.GetFloat(EShader.RimId) : 1f;
            var bands = material.HasProperty(EShader.BandsId) ? material.GetFloat(EShader.BandsId) : 3f;
            Rl.SetShaderValue(s.Shader, s.Rim, rim, ShaderUniformDataType.Float);
            Rl.SetShaderValue(s.Shader, s.Bands, bands, ShaderUniformDataType.Float);
        }
    }

    /// <summary>A render texture's pixels as RGBA bytes, bottom row first (GL's own order).</summary>
    public byte[]? ReadPixels(Zoo.Engine.Rendering.RenderTexture texture)
    {
        var target = _textures.GetTarget(texture);
        var image = Rl.LoadImageFromTexture(target.Texture);
        if (image.Data == null)
        {
            return null;
        }

        try
        {
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static bool IsUnlit(EMaterial material) => material.Shader.Name.Contains("Unlit", StringComparison.OrdinalIgnoreCase);

    private static Texture2D MakeParticleTexture()
    {
        const int size = 32;
        var img = Rl.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var a = Math.Clamp(1f - d, 0f, 1f);
                Rl.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(255, 255, 255, (int)(255 * MathF.Sqrt(a))));
            }
        }

        var tex = Rl.LoadTextureFromImage(img);
        Rl.UnloadImage(img);
        return tex;
    }

    internal static Raylib_cs.Color ToRl(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private static Vector3 ToVec3(EColor c) => new(c.R, c.G, c.B);

    /// <summary>A shader and a default material drawing with it; instanced shaders take the model matrix per instance.</summary>
    private static (RlShader Shader, RlMaterial Material) LoadShader(string vs, string fs, bool instanced)
    {
        var shader = Rl.LoadShaderFromMemory(vs, fs);
        if (instanced)
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(shader, "instanceTransform");
        }

        var material = Rl.LoadMaterialDefault();
        material.Shader = shader;
        return (shader, material);
    }

    private readonly record struct BatchKey(EMesh Mesh, int SubMesh, EMaterial Material);

    private readonly record struct OutlineKey(EMesh Mesh, EColor Color, float Width);

    private struct LitShader
    {
        public RlShader Shader;
        public RlMaterial Material;
        public int LightDir;
        public int LightColor;
        public int Ambient;
        public int ViewPos;
        public int Bands;
        public int Rim;
        public int PointCount;
        public int PointPos;
        public int PointColor;

        public static LitShader Load(string vs, string fs, bool instanced)
        {
            var (shader, material) = LoadShader(vs, fs, instanced);
            return new LitShader
            {
                Shader = shader,
                Material = material,
                LightDir = Rl.GetShaderLocation(shader, "lightDir"),
                LightColor = Rl.GetShaderLocation(shader, "lightColor"),
                Ambient = Rl.GetShaderLocation(shader, "ambient"),
                ViewPos = Rl.GetShaderLocation(shader, "viewPos"),
                Bands = Rl.GetShaderLocation(shader, "bands"),
                Rim = Rl.GetShaderLocation(shader, "rim"),
                PointCount = Rl.GetShaderLocation(shader, "pointCount"),
                PointPos = Rl.GetShaderLocation(shader, "pointPos"),
                PointColor = Rl.GetShaderLocation(shader, "pointColor"),
            };
        }
    }

    private struct OutlineShader
    {
        public RlShader Shader;
        public RlMaterial Material;
        public int Width;
        public int PixelScale;

        public static OutlineShader Load(string vs, bool instanced)
        {
            var (shader, material) = LoadShader(vs, ToonShaders.FlatFragment, instanced);
            return new OutlineShader
            {
                Shader = shader,
                Material = material,
                Width = Rl.GetShaderLocation(shader, "outlineWidth"),
                PixelScale = Rl.GetShaderLocation(shader, "pixelScale"),
            };
        }
    }
}
