using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;
using Plane = Zoo.Engine.Plane;

namespace VLQ;

/// <summary>
/// Free maths, geometry, visibility, transform, hierarchy and layer functions used throughout the game. Its only
/// state is the shared shuffle generator <see cref="rng"/> and the main camera it is given.
/// </summary>
public static partial class Utilities
{
    /// <summary>Vectors this short or shorter normalise to the zero vector.</summary>
    public const float NormalizeEpsilon = 1e-5f;

    public enum QuaternionAxis
    {
        x = 0,
        y = 1,
        z = 2,
    }

    /// <summary>The main camera (the enabled camera tagged "MainCamera") of <paramref name="host"/>'s render world; the camera-dependent functions need it.</summary>
    public static Camera? MainCamera(GameHost host) => RenderWorld.Of(host).MainCamera;

    // ---- planes, spaces and points ----

    public static Vector3 ToXZPlane(Vector3 vec) => new(vec.X, 0f, vec.Z);

    public static Vector3 ToXYPlane(Vector3 vec) => new(vec.X, vec.Y, 0f);

    public static Vector3 ToYZPlane(Vector3 vec) => new(0f, vec.Y, vec.Z);

    public static Vector3 ToXZSpace(Vector2 vector2) => new(vector2.X, 0f, vector2.Y);

    public static Vector3 ToXYSpace(Vector2 vector2) => new(vector2.X, vector2.Y, 0f);

    public static Vector2 FromXZSpace(Vector3 vector3) => new(vector3.X, vector3.Z);

    public static Vector3 GetMiddleVector(Vector3 a, Vector3 b) => a + (b - a) * 0.5f;

    public static Vector2 FindPointOnCircle(float radius, float angle) =>
        new((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));

    /// <summary>The vector divided by its length, or the zero vector when its length is 1e-5 or less.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }

    // ---- scalars, ranges and integers ----

    public static bool Approximately(float a, float b, float tolerance) => MathF.Abs(a - b) < tolerance;

    public static bool Approximately(Vector3 a, Vector3 b, float tolerance) =>
        MathF.Abs(a.X - b.X) < tolerance && MathF.Abs(a.Y - b.Y) < tolerance && MathF.Abs(a.Z - b.Z) < tolerance;

    public static bool Approximately(Vector2 a, Vector2 b, float tolerance) =>
        MathF.Abs(a.X - b.X) < tolerance && MathF.Abs(a.Y - b.Y) < tolerance;

    public static bool IsValueInRange(Vector2 range, float value) => range.X <= value && value <= range.Y;

    public static float Remap(float value, float min1, float max1, float min2, float max2) =>
        (value - min1) * (max2 - min2) / (max1 - min1) + min2;

    public static float RemapTo01(float value, float MinOld, float MaxOld) => (value - MinOld) / (MaxOld - MinOld);

    /// <summary>Rounds up to a multiple of 10.</summary>
    public static int PrettifyNumber(float number) => (int)(MathF.Ceiling(number / 10f) * 10f);

    /// <summary>
    /// True when <paramref name="number"/> = start + k × period for some k ≥ 0. A period of 0 or less only matches
    /// <paramref name="start"/> itself (the stepping would never end).
    /// </summary>
    public static bool IsNumberInPeriod(int start, int period, int number)
    {
        if (period <= 0)
        {
            return number == start;
        }

        var s = (long)start - period;
        do
        {
            s += period;
        }
        while (s < number);

        return s == number;
    }

    /// <summary>
    /// <paramref name="index"/> itself within the length; past the end the indices cycle over offset to length − 1.
    /// A cycle of no length (offset ≥ length) gives the last index.
    /// </summary>
    public static int LoopLevelIndex(int index, int length, int offset)
    {
        if (index <= length - 1)
        {
            return index;
        }

        var cycle = length - offset;
        return cycle <= 0 ? Math.Max(0, length - 1) : offset + (index - length) % cycle;
    }

    public static int Fact(int n)
    {
        var result = 1;
        unchecked
        {
            for (var i = 2; i <= n; i++)
            {
                result *= i;
            }
        }

        return result;
    }

    public static bool HasFlag(int value, int flag) => (value & flag) == flag;

    public static bool HasFlag(long value, long flag) => (value & flag) == flag;

    /// <summary>max(64, length / the job system's worker count).</summary>
    public static int GetJobBatchSize(int length)
    {
        var workers = Zoo.Engine.Jobs.MaxWorkerCount;
        return workers <= 0 ? 64 : Math.Max(64, length / workers);
    }

    public static int GetThreadsCount()
    {
        ThreadPool.GetMinThreads(out var workers, out _);
        return workers;
    }

    // ---- rotations and curves ----

    public static Vector3 CalculateBezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Mathx.Clamp01(t);
        var u = 1f - t;
        return p0 * (u * u * u) + p1 * (3f * u * u * t) + p2 * (3f * u * t * t) + p3 * (t * t * t);
    }

    /// <summary>
    /// Clamps one component of <paramref name="rotation"/> between the same component of the rotations with Euler
    /// angles (min, min, min) and (max, max, max), comparing magnitudes; the other components are unchanged.
    /// </summary>
    public static Quaternion ClampRotation(Quaternion rotation, float min, float max, QuaternionAxis axis)
    {
        if ((int)axis is < 0 or > 2)
        {
            return rotation;
        }

        var qMin = Quat.Euler(min, min, min);
        var qMax = Quat.Euler(max, max, max);
        var c = Component(rotation, axis);
        var cMax = Component(qMax, axis);
        var cMin = Component(qMin, axis);
        if (MathF.Abs(c) >= MathF.Abs(cMax))
        {
            c = cMax;
        }
        else if (MathF.Abs(c) <= MathF.Abs(cMin))
        {
            c = cMin;
        }

        return axis switch
        {
            QuaternionAxis.x => rotation with { X = c },
            QuaternionAxis.y => rotation with { Y = c },
            _ => rotation with { Z = c },
        };
    }

    /// <summary>
    /// A drive between <paramref name="a"/> and <paramref name="b"/> (t clamped to 0..1): spring and damper
    /// interpolated and kept within the float range, the largest maximum force.
    /// </summary>
    public static JointDrive LerpJointDrives(JointDrive a, JointDrive b, float t)
    {
        t = Mathx.Clamp01(t);
        var spring = Math.Clamp(a.PositionSpring + (b.PositionSpring - a.PositionSpring) * t, -float.MaxValue, float.MaxValue);
        var damper = Math.Clamp(a.PositionDamper + (b.PositionDamper - a.PositionDamper) * t, -float.MaxValue, float.MaxValue);
        return new JointDrive(spring, damper, float.MaxValue);
    }

    private static float Component(Quaternion q, QuaternionAxis axis) => axis switch
    {
        QuaternionAxis.x => q.X,
        QuaternionAxis.y => q.Y,
        _ => q.Z,
    };

    // ---- lines and segments ----

    public static Vector3 GetClosestPointOnInfiniteLine(Vector3 point, Vector3 lineStart, Vector3 lineDir)
    {
        var d2 = lineDir.LengthSquared();
        if (d2 < float.Epsilon)
        {
            return lineStart;
        }

        return lineStart + lineDir * (Vector3.Dot(point - lineStart, lineDir) / d2);
    }

    public static float GetClosestDistanceToInfiniteLine(Vector3 point, Vector3 lineStart, Vector3 lineDir) =>
        Vector3.Cross(Normalize(lineDir), point - lineStart).Length();

    public static float GetClosestSqrDistanceToInfiniteLine(Vector3 point, Vector3 lineStart, Vector3 lineDir) =>
        Vector3.Cross(Normalize(lineDir), point - lineStart).LengthSquared();

    public static Vector3 GetClosestPointOnFiniteLine(Vector3 point, Vector3 lineStart, Vector3 lineEnd) =>
        ClosestOnSegment(point, lineStart, lineEnd, out _);

    public static float GetClosestDistanceToFiniteLine(Vector3 point, Vector3 lineStart, Vector3 lineEnd) =>
        Vector3.Distance(point, ClosestOnSegment(point, lineStart, lineEnd, out _));

    public static float GetClosestSqrDistanceToFiniteLine(Vector3 point, Vector3 lineStart, Vector3 lineEnd) =>
        Vector3.DistanceSquared(point, ClosestOnSegment(point, lineStart, lineEnd, out _));

    /// <summary>The closest point of the segment to <paramref name="pnt"/>; <paramref name="distance"/> is its distance along the segment from <paramref name="start"/>.</summary>
    public static Vector3 NearestPointOnFiniteLine(Vector3 start, Vector3 end, Vector3 pnt, out float distance) =>
        ClosestOnSegment(pnt, start, end, out distance);

    private static Vector3 ClosestOnSegment(Vector3 point, Vector3 lineStart, Vector3 lineEnd, out float along)
    {
        var line = lineEnd - lineStart;
        var length = line.Length();
        var n = Normalize(line);
        along = Math.Clamp(Vector3.Dot(point - lineStart, n), 0f, length);
        return lineStart + n * along;
    }

    // ---- boxes ----

    /// <summary>True when <paramref name="bounds"/> contains both corners of <paramref name="target"/>.</summary>
    public static bool Contains(Bounds bounds, Bounds target) => bounds.Contains(target.Min) && bounds.Contains(target.Max);

    /// <summary>The overlap of two boxes in x and z (y centre and extent 0); boxes that do not overlap give a negative extent.</summary>
    public static Bounds IntersectXZ(Bounds a, Bounds b)
    {
        var minX = MathF.Max(a.Min.X, b.Min.X);
        var maxX = MathF.Min(a.Max.X, b.Max.X);
        var minZ = MathF.Max(a.Min.Z, b.Min.Z);
        var maxZ = MathF.Min(a.Max.Z, b.Max.Z);
        return new Bounds { Center = new Vector3((minX + maxX) * 0.5f, 0f, (minZ + maxZ) * 0.5f), Extents = new Vector3((maxX - minX) * 0.5f, 0f, (maxZ - minZ) * 0.5f) };
    }

    /// <summary>The child box moved in x and z only until the parent contains it (when it can).</summary>
    public static Bounds FitBoundsInsideXZ(Bounds parent, Bounds child)
    {
        if (Contains(parent, child))
        {
            return child;
        }

        var dx = child.Min.X < parent.Min.X ? parent.Min.X - child.Min.X
            : child.Max.X > parent.Max.X ? parent.Max.X - child.Max.X : 0f;
        var dz = child.Min.Z < parent.Min.Z ? parent.Min.Z - child.Min.Z
            : child.Max.Z > parent.Max.Z ? parent.Max.Z - child.Max.Z : 0f;
        child.Center += new Vector3(dx, 0f, dz);
        return child;
    }

    /// <summary>A box about <paramref name="position"/> built from the main camera's screen corners (see the camera rig's use).</summary>
    public static Bounds CalculateCameraFrustrumXZBounds(GameHost host, Vector3 position)
    {
        var camera = RequireMainCamera(host);
        var c = camera.Transform.Position;
        float w = camera.PixelWidth;
        float h = camera.PixelHeight;
        Span<Vector3> corners = stackalloc Vector3[]
        {
            camera.ScreenToWorldPoint(new Vector3(0, 0, 0)),
            camera.ScreenToWorldPoint(new Vector3(0, 0, h)),
            camera.ScreenToWorldPoint(new Vector3(w, 0, 0)),
            camera.ScreenToWorldPoint(new Vector3(w, 0, h)),
        };
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in corners)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }

        var a = position.Z - c.Z;
        var b = MathF.Sqrt(a * a + (position.Y - c.Y) * (position.Y - c.Y));
        var f = camera.Transform.Forward;
        var offset = a / 2f * new Vector3(f.X, 0f, f.Z);
        var min = new Vector3(position.X + minX / b, position.Y - 10f / b, position.Z + minZ / b) - offset;
        var max = new Vector3(position.X + maxX / b, position.Y + 10f / b, position.Z + maxZ / b) - offset;
        return Bounds.FromMinMax(min, max);
    }

    // ---- visibility ----

    /// <summary>True when the box of centre <paramref name="pos"/> and size <paramref name="boundsSize"/> is not wholly outside the camera's frustum.</summary>
    public static bool IsVisible(Vector3 pos, Vector3 boundsSize, Camera camera) =>
        IsVisible(new Bounds(pos, boundsSize), camera);

    public static bool IsVisible(Bounds bounds, Camera camera)
    {
        Span<Plane> planes = stackalloc Plane[Frustum.PlaneCount];
        camera.CalculateFrustumPlanes(planes);
        return Frustum.TestPlanesAabb(planes, bounds);
    }

    /// <summary>True when the point's viewport position lies within the view widened by <paramref name="offset"/> on every side (depth not tested).</summary>
    public static bool IsVisibleInCamera(GameHost host, Vector3 point, float offset)
    {
        var v = RequireMainCamera(host).WorldToViewportPoint(point);
        return WidenedTest(v.X, v.Y, offset, offset);
    }

    /// <summary>True when the point's viewport position lies at least <paramref name="offset"/> inside every edge (depth not tested).</summary>
    public static bool IsVisibleInCamera(GameHost host, Vector3 point, Vector2 offset)
    {
        var v = RequireMainCamera(host).WorldToViewportPoint(point);
        return v.X - offset.X > 0 && v.X + offset.X < 1 && v.Y - offset.Y > 0 && v.Y + offset.Y < 1;
    }

    /// <summary>
    /// <see cref="IsVisibleInCamera(Vector3, float)"/> from a copied camera pose and projection (row-vector matrices
    /// of this engine: camera space looks along +z), so it needs no camera object and runs on any thread.
    /// </summary>
    public static bool IsVisibleInCameraNative(Vector3 point, float offset, Vector3 cameraPosition, Quaternion cameraRotation, Matrix4x4 projectionMatrix)
    {
        var v = NativeViewport(point, cameraPosition, cameraRotation, projectionMatrix);
        return WidenedTest(v.X, v.Y, offset, offset);
    }

    public static bool IsVisibleInCameraNative(Vector3 point, Vector2 offset, Vector3 cameraPosition, Quaternion cameraRotation, Matrix4x4 projectionMatrix)
    {
        var v = NativeViewport(point, cameraPosition, cameraRotation, projectionMatrix);
        return WidenedTest(v.X, v.Y, offset.X, offset.Y);
    }

    private static bool WidenedTest(float vx, float vy, float ox, float oy) =>
        vx + ox > 0 && vx - ox < 1 && vy - oy < 1 && vy + oy > 0;

    private static Vector2 NativeViewport(Vector3 point, Vector3 cameraPosition, Quaternion cameraRotation, Matrix4x4 projection)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(cameraRotation) * Matrix4x4.CreateTranslation(cameraPosition);
        var view = Matrices.Inverse(cameraToWorld);
        var clip = Vector4.Transform(new Vector4(Vector3.Transform(point, view), 1f), projection);
        var w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        return new Vector2((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f);
    }

    /// <summary>
    /// The point on the ray from the canvas's world camera (the main camera when it has none) through the
    /// transform's viewport position, at the canvas's plane distance.
    /// </summary>
    public static Vector3 TransformToCanvasSpace(Transform transform, Canvas targetCanvas)
    {
        var camera = targetCanvas.WorldCamera ?? RequireMainCamera(transform.SceneObject.Host);
        var viewport = camera.WorldToViewportPoint(transform.Position);
        var ray = camera.ViewportPointToRay(new Vector3(viewport.X, viewport.Y, 0f));
        return ray.GetPoint(targetCanvas.PlaneDistance);
    }

    private static Camera RequireMainCamera(GameHost host) =>
        MainCamera(host) ?? throw new InvalidOperationException("There is no main camera.");

    // ---- transforms and hierarchy ----

    /// <summary>The world pose that puts <paramref name="anchor"/>, carried rigidly with <paramref name="transform"/>, onto <paramref name="target"/>.</summary>
    public static void AlignTransformByAnchor(Transform transform, Transform anchor, Transform target, out Vector3 position, out Quaternion rotation) =>
        AlignTransformByAnchor(transform, anchor, target.Position, target.Rotation, out position, out rotation);

    public static void AlignTransformByAnchor(Transform transform, Transform anchor, Vector3 targetPos, Quaternion targetRot, out Vector3 position, out Quaternion rotation)
    {
        var r = targetRot * Quaternion.Inverse(anchor.Rotation);
        position = targetPos + Vector3.Transform(transform.Position - anchor.Position, r);
        rotation = r * transform.Rotation;
    }

    public static void AlignTransformByAnchorSet(Transform transform, Transform anchor, Transform target)
    {
        AlignTransformByAnchor(transform, anchor, target, out var position, out var rotation);
        transform.SetPositionAndRotation(position, rotation);
    }

    public static void AlignTransformByAnchorSet(Transform transform, Transform anchor, Vector3 targetPos, Quaternion targetRot)
    {
        AlignTransformByAnchor(transform, anchor, targetPos, targetRot, out var position, out var rotation);
        transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Scales <paramref name="target"/> to <paramref name="newScale"/> about <paramref name="pivot"/>'s local position (itself when none), uniformly by the x ratio.</summary>
    public static void ScaleAround(Transform target, Transform? pivot, Vector3 newScale)
    {
        var p = (pivot ?? target).LocalPosition;
        var q = target.LocalPosition;
        var r = newScale.X / target.LocalScale.X;
        target.LocalScale = newScale;
        target.LocalPosition = p + (q - p) * r;
    }

    /// <summary>Makes the transform a child of the active scene's first root object, keeping its world pose.</summary>
    public static void ParentToCurrentScene(Transform transform)
    {
        var roots = transform.SceneObject.Host.Scenes.Active.RootObjects;
        if (roots.Count > 0 && roots[0].Transform != transform)
        {
            transform.SetParent(roots[0].Transform, worldPositionStays: true);
        }
    }

    /// <summary>The <typeparamref name="T"/> of the hierarchy root, else the highest ancestor's, else the child's own, else none.</summary>
    public static T? FindRootParent<T>(Transform child) where T : class
    {
        var root = child.Root;
        if (root.SceneObject.GetComponent<T>() is { } atRoot)
        {
            return atRoot;
        }

        T? found = null;
        for (var t = child.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is { } c)
            {
                found = c;
            }
        }

        return found ?? child.SceneObject.GetComponent<T>();
    }

    /// <summary>The first descendant named <paramref name="name"/> exactly, depth first in sibling order; never <paramref name="trm"/> itself.</summary>
    public static Transform? FindRecursive(Transform trm, string name)
    {
        foreach (var child in trm.Children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }

            if (child.ChildCount > 0 && FindRecursive(child, name) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>"/Root/Child/Leaf" for an object Leaf under Child under the root Root.</summary>
    public static string GetObjectPath(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return "/" + string.Join("/", names);
    }

    /// <summary>The object at a path made by <see cref="GetObjectPath"/>, or none.</summary>
    public static SceneObject? GetObjectFromScenePath(Scene scene, string path)
    {
        var parts = path.Split('/');
        if (parts.Length < 2)
        {
            return null;
        }

        var current = scene.FindObject(parts[1]);
        for (var i = 2; i < parts.Length && current != null; i++)
        {
            SceneObject? next = null;
            foreach (var child in current.Transform.Children)
            {
                if (child.SceneObject.Name == parts[i])
                {
                    next = child.SceneObject;
                    break;
                }
            }

            current = next;
        }

        return current;
    }

    // ---- layers ----

    /// <summary>True when bit (layer mod 32) is set in the mask.</summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;

    /// <summary>The layer number of a one-bit mask (floor of log2); a zero mask gives the smallest integer.</summary>
    public static int ToSingleLayer(int mask) => mask == 0 ? int.MinValue : (int)MathF.Floor(MathF.Log2((uint)mask));

    public static int LayerMaskToSingleLayer(int mask) => ToSingleLayer(mask);

    public static void SetGameLayerRecursive(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children)
        {
            SetGameLayerRecursive(child.SceneObject, layer);
        }
    }

    /// <summary>
    /// Gives every descendant (not the object itself) the layer of <paramref name="layerMask"/>: its value when it is a
    /// layer number (0 to 31), otherwise the lowest layer set in the mask; a zero mask changes nothing.
    /// </summary>
    public static void SetAbsoluteLayer(SceneObject obj, int layerMask)
    {
        int layer;
        if (layerMask is >= 0 and <= 31)
        {
            layer = layerMask;
        }
        else if (layerMask != 0)
        {
            layer = System.Numerics.BitOperations.TrailingZeroCount(layerMask);
        }
        else
        {
            return;
        }

        foreach (var child in obj.Transform.Children)
        {
            SetGameLayerRecursive(child.SceneObject, layer);
        }
    }

    /// <summary>The layers whose collisions with <paramref name="currentLayer"/> the world's layer matrix does not ignore (0 for a layer outside 0-31).</summary>
    public static int GetPhysicsLayerMask(PhysicsWorld physics, int currentLayer) => physics.LayerCollision.GetMask(currentLayer);

    /// <summary>Makes <paramref name="collider"/> pass through every collider of <paramref name="colliders1"/> (or collide with them again); missing entries are skipped.</summary>
    public static void IgnoreCollision(Collider collider, Collider[] colliders1, bool ignore)
    {
        foreach (var other in colliders1)
        {
            Physics.IgnoreCollision(collider, other, ignore);
        }
    }

    /// <summary>The same for every pair taken across the two lists.</summary>
    public static void IgnoreCollision(IReadOnlyList<Collider> colliders0, IReadOnlyList<Collider> colliders1, bool ignore)
    {
        for (var i = 0; i < colliders0.Count; i++)
        {
            for (var j = 0; j < colliders1.Count; j++)
            {
                Physics.IgnoreCollision(colliders0[i], colliders1[j], ignore);
            }
        }
    }

    /// <summary>The same for every pair taken across the two arrays.</summary>
    public static void IgnoreCollision(Collider[] colliders0, Collider[] colliders1, bool ignore) =>
        IgnoreCollision((IReadOnlyList<Collider>)colliders0, colliders1, ignore);
}
