using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>
/// A view into the world. Camera space is left-handed like the world (x right, y up, z forward); clip depth
/// runs -1..1. Screen points are pixels with the origin at the bottom left and y up; viewport points are
/// 0..1; the z of a screen or viewport point is the distance in front of the camera along its forward axis.
/// The main camera is the enabled camera tagged "MainCamera" with the lowest depth.
/// </summary>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private float _aspect = -1f;

    /// <summary>Vertical field of view in degrees (clamped to 0.01-179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 179f) : _fieldOfView;
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = float.IsFinite(value) && value > 1e-5f ? value : _near;
    }

    public float FarClipPlane
    {
        get => _far;
        set => _far = float.IsFinite(value) && value > _near ? value : _far;
    }

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in metres when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Order among cameras: lower depths draw first.</summary>
    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.53f, 0.73f, 0.92f, 1f);

    /// <summary>Layers drawn (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The part of the screen drawn to, in viewport units.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Width over height; follows the target unless set (set a value of 0 or less to follow again).</summary>
    public float Aspect
    {
        get => _aspect > 0 ? _aspect : (float)PixelWidth / PixelHeight;
        set => _aspect = float.IsFinite(value) ? value : -1f;
    }

    public int PixelWidth => Math.Max(1, (int)MathF.Round(TargetWidth * Math.Clamp(Rect.Width, 0, 1)));

    public int PixelHeight => Math.Max(1, (int)MathF.Round(TargetHeight * Math.Clamp(Rect.Height, 0, 1)));

    /// <summary>The pixel rectangle drawn to.</summary>
    public Rect PixelRect => new(Rect.X * TargetWidth, Rect.Y * TargetHeight, PixelWidth, PixelHeight);

    private int TargetWidth => TargetTexture?.Width ?? World?.ScreenWidth ?? 1280;

    private int TargetHeight => TargetTexture?.Height ?? World?.ScreenHeight ?? 720;

    private RenderWorld? World => SceneObject == null ? null : RenderWorld.Of(Host);

    /// <summary>World to camera space (no scale).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrices.Inverse(cameraToWorld);
        }
    }

    /// <summary>Camera space to clip space, row-vector convention, clip.w = camera-space z.</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? OrthographicMatrix(OrthographicSize, Aspect, _near, _far)
        : PerspectiveMatrix(_fieldOfView, Aspect, _near, _far);

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    public static Matrix4x4 PerspectiveMatrix(float fovDegrees, float aspect, float near, float far)
    {
        var sy = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        var sx = sy / Math.Max(aspect, 1e-6f);
        return new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public static Matrix4x4 OrthographicMatrix(float size, float aspect, float near, float far)
    {
        size = Math.Max(size, 1e-6f);
        return new Matrix4x4(
            1f / (size * Math.Max(aspect, 1e-6f)), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, cam.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var p = ProjectionMatrix;
        var ndcX = viewport.X * 2f - 1f;
        var ndcY = viewport.Y * 2f - 1f;
        Vector3 cam = Orthographic
            ? new Vector3(ndcX / p.M11, ndcY / p.M22, viewport.Z)
            : new Vector3(ndcX * viewport.Z / p.M11, ndcY * viewport.Z / p.M22, viewport.Z);
        return Vector3.Transform(cam, Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(viewport with { Z = _near });
        var direction = Orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>The six frustum planes (left, right, bottom, top, near, far), facing inwards.</summary>
    public Plane[] CalculateFrustumPlanes()
    {
        var planes = new Plane[Frustum.PlaneCount];
        Frustum.CalculatePlanes(ViewProjectionMatrix, planes);
        return planes;
    }

    public void CalculateFrustumPlanes(Span<Plane> planes) => Frustum.CalculatePlanes(ViewProjectionMatrix, planes);

    protected internal override void OnEnable() => RenderWorld.Of(Host).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Host).Remove(this);
}
