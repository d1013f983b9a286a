using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Tweening;
using Zoo.Engine.UI;

namespace VLQ;

public static partial class Utilities
{
    private static readonly string[] ByteSuffixes = { "B", "KB", "MB", "GB", "TB", "PB", "EB" };
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The debug drawer the renderer provides; without one, debug lines are not shown.</summary>
    public static IDebugDraw? DebugDraw { get; set; }

    // ---- text, files and types ----

    /// <summary>A byte count with one decimal and a binary unit suffix: 1536 gives "1.5KB", -2048 gives "-2KB".</summary>
    public static string BytesToString(long byteCount)
    {
        if (byteCount == 0)
        {
            return "0" + ByteSuffixes[0];
        }

        var m = Math.Abs((double)byteCount);
        var place = Math.Min((int)Math.Floor(Math.Log(m, 1024)), ByteSuffixes.Length - 1);
        var v = Math.Round(m / Math.Pow(1024, place), 1, MidpointRounding.ToEven);
        return (Math.Sign(byteCount) * v).ToString(CultureInfo.InvariantCulture) + ByteSuffixes[place];
    }

    /// <summary>The UTF-8 bytes of <paramref name="text"/>, without a byte-order mark.</summary>
    public static byte[] GetBytes(string text) => Utf8NoBom.GetBytes(text);

    public static string GetString(byte[] data) => Utf8NoBom.GetString(data);

    /// <summary>The MD5 digest of the file's whole content as 32 lowercase hexadecimal digits.</summary>
    public static string GetMD5ChecksumFromFile(string filename)
    {
        using var stream = File.OpenRead(filename);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    /// <summary>The application's data folder (with its "Assets" segments folded) followed by <paramref name="localAssetPath"/>.</summary>
    public static string GetGlobalAssetPath(string localAssetPath)
    {
        var dataPath = AppContext.BaseDirectory;
        dataPath = dataPath.Replace(string.Format(CultureInfo.InvariantCulture, "{0}Assets", Path.DirectorySeparatorChar), Path.DirectorySeparatorChar.ToString());
        dataPath = dataPath.Replace(string.Format(CultureInfo.InvariantCulture, "{0}Assets", Path.AltDirectorySeparatorChar), Path.DirectorySeparatorChar.ToString());
        return dataPath + localAssetPath;
    }

    /// <summary>The part of <paramref name="path"/> from its last "/Assets/" on, without the leading "/".</summary>
    public static string GetAssetLocalPath(string path)
    {
        var at = path.LastIndexOf("/Assets/", StringComparison.Ordinal);
        if (at < 0)
        {
            throw new ArgumentException($"The path \"{path}\" has no \"/Assets/\" folder.", nameof(path));
        }

        return path[(at + 1)..];
    }

    public static Type GetFirstGenericType(Type type)
    {
        var arguments = type.GetGenericArguments();
        if (arguments.Length == 0)
        {
            throw new ArgumentException($"{type.Name} has no type arguments.", nameof(type));
        }

        return arguments[0];
    }

    public static bool ContainsGenericType(Type type, Type genericType) => type.GetGenericArguments().Contains(genericType);

    /// <summary>True when a value of <paramref name="type"/> can be assigned to <paramref name="to"/>.</summary>
    public static bool ImplementsOrInherits(Type type, Type to) => to.IsAssignableFrom(type);

    /// <summary>A debug line from <paramref name="position"/> along <paramref name="direction"/> × <paramref name="lenght"/>, for one frame.</summary>
    public static void DrawDirectedLine(Vector3 position, Vector3 direction, Color color, float lenght) =>
        DebugDraw?.Line(position, position + direction * lenght, color, 0f);

    // ---- interface animations ----

    /// <summary>Moves an element's anchored position from where it is now to <paramref name="target"/> (a 0 to 1 tween with the default ease).</summary>
    public static Tweener<float> DOMoveUI(RectTransform transform, Vector2 target, float duration)
    {
        var start = transform.AnchoredPosition;
        return Tweens.To(transform.Host, () => 0f, x => transform.AnchoredPosition = start + (target - start) * Mathx.Clamp01(x), 1f, duration)
            .SetTarget(transform.SceneObject);
    }

    /// <summary>Tweens a graphic's colour to <paramref name="endValue"/> with the default ease.</summary>
    public static Tweener<Vector4> DOColorLerpUI(UIGraphic target, Color endValue, float duration) =>
        Tweens.ToColor(target.Host, () => target.Color, c => target.Color = c, endValue, duration)
            .SetTarget(target.SceneObject);

    /// <summary>Tweens a graphic's alpha alone to <paramref name="endValue"/>; the tween ends with the graphic's object.</summary>
    public static Tweener<float> DOFadeAlphaUI(UIGraphic target, float endValue, float duration) =>
        Tweens.ToAlpha(target.Host, () => target.Color.ToVector4(), c => target.Color = Color.FromVector4(c), endValue, duration)
            .SetLink(target.SceneObject)
            .SetTarget(target.SceneObject);

    /// <summary>Tweens a group's alpha from its value now to <paramref name="a"/>.</summary>
    public static Tweener<float> DOGroupFade(CanvasGroup group, float a, float duration)
    {
        var start = group.Alpha;
        return Tweens.To(group.Host, () => start, v => group.Alpha = v, a, duration)
            .SetTarget(group.SceneObject);
    }

    // ---- object animations ----

    /// <summary>An endless pulse: twice a dip to 0.925 and an elastic return to 1, then a pause, over and over.</summary>
    public static Sequence DOLoopedPulse(Transform target, float duration)
    {
        var host = target.SceneObject.Host;
        var d = (duration - duration * 0.67f) * 0.5f;
        Sequence Pulse() => Tweens.Sequence(host)
            .Append(target.TweenScale(0.925f, d).SetEase(Ease.Linear))
            .Append(target.TweenScale(1f, 1.5f).SetEase(Ease.OutElastic));

        return Tweens.Sequence(host)
            .Append(Pulse())
            .Append(Pulse())
            .Append(Tweens.Interval(host, d).SetUnscaledTime())
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(target.SceneObject);
    }

    /// <summary>A tremble about the local z axis: to −angle, then <paramref name="rotateCount"/> swings starting at +angle, then back.</summary>
    public static Sequence DOZTrembleRotate(Transform target, float durationForOneDirection, float angle, int rotateCount)
    {
        rotateCount = Math.Max(1, rotateCount);
        var host = target.SceneObject.Host;
        var e = Quat.ToEuler(target.LocalRotation);
        var d = durationForOneDirection / rotateCount;
        var sequence = Tweens.Sequence(host);
        sequence.Append(target.TweenLocalRotation(Quat.Euler(e.X, e.Y, e.Z - angle), d * 0.5f).SetEase(Ease.InOutSine));
        for (var i = 0; i < rotateCount; i++)
        {
            var z = i % 2 == 0 ? e.Z + angle : e.Z - angle;
            sequence.Append(target.TweenLocalRotation(Quat.Euler(e.X, e.Y, z), d).SetEase(Ease.InOutSine));
        }

        sequence.Append(target.TweenLocalRotation(Quat.Euler(e), d * 0.8f).SetEase(Ease.InOutSine));
        return sequence.SetTarget(target.SceneObject);
    }

    /// <summary>
    /// A jump to <paramref name="endValue"/> rising and falling <paramref name="numJumps"/> times (at least once),
    /// turning the target along its path; whole numbers only when <paramref name="snapping"/>.
    /// </summary>
    public static Sequence DOJumpLookAt(Transform target, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping)
    {
        var host = target.SceneObject.Host;
        var j = 2 * (numJumps < 2 ? 1 : numJumps);
        var startPosY = 0f;
        var offsetYSet = false;
        var offsetY = -1f;
        float Snap(float v) => snapping ? MathF.Round(v) : v;

        Tweener<float>? height = null;
        height = Tweens.To(
                host,
                () => target.Position.Y,
                y =>
                {
                    var p = target.Position;
                    var look = new Vector3(p.X - endValue.X, p.Y - y, p.Z - endValue.Z);
                    if (look.LengthSquared() > 1e-12f)
                    {
                        target.Rotation = Quat.LookRotation(look);
                    }

                    p.Y = Snap(y);
                    target.Position = p;
                },
                jumpPower,
                duration / j)
            .SetRelative()
            .SetEase(Ease.OutQuad)
            .SetLoops(j, LoopType.Yoyo)
            .OnStart(() => startPosY = target.Position.Y);
        height.OnUpdate(() =>
        {
            if (!offsetYSet)
            {
                offsetY = endValue.Y - startPosY;
                offsetYSet = true;
            }

            var fraction = height.TotalDuration > 0 ? Math.Clamp(height.Elapsed / height.TotalDuration, 0f, 1f) : 1f;
            var p = target.Position;
            p.Y += Easing.Evaluate(Ease.OutQuad, fraction) * offsetY;
            target.Position = p;
        });

        var x = Tweens.To(host, () => target.Position.X, v => target.Position = target.Position with { X = Snap(v) }, endValue.X, duration).SetEase(Ease.Linear);
        var z = Tweens.To(host, () => target.Position.Z, v => target.Position = target.Position with { Z = Snap(v) }, endValue.Z, duration).SetEase(Ease.Linear);
        return Tweens.Sequence(host).Append(x).Join(z).Join(height).SetTarget(target.SceneObject);
    }
}
