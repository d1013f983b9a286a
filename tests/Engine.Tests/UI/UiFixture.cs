/*
 * Sets up a headless host with a screen size and one canvas, so that UI tests can place elements
 * and query them without a window. Tests create elements through Image or FullScreen, then use UI
 * for raycasts and draw lists and Events for pointer input, both looked up on the same host. The
 * fixture owns that host, and disposing the fixture disposes it.
 */
using System.Numerics;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Engine.Tests.UI;

/// <summary>A host with one constant-pixel canvas, and helpers to add elements.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost();
        RenderWorld.Of(Host.Host).SetScreenSize(width, height);
        Canvas = Host.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public UISystem UI => UISystem.Of(Host.Host);

    public EventSystem Events => EventSystem.Of(Host.Host);

    public void Resize(int width, int height) => RenderWorld.Of(Host.Host).SetScreenSize(width, height);

    /// <summary>
    /// With no parent given, the element goes directly under the canvas. The size is written to
    /// SizeDelta, so it is the real size when the anchors coincide and an addition to the parent's
    /// size when they are apart.
    /// </summary>
    public UIImage Image(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var rect = UIUtility.CreateElement(Host.Scene, name, parent ?? Canvas.Transform);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect.SceneObject.AddComponent<UIImage>();
    }

    /// <summary>
    /// Anchors at opposite corners with a zero size delta make the element match its parent, which
    /// is the whole screen just when the parent is the canvas.
    /// </summary>
    public UIImage FullScreen(string name, Transform? parent = null) => Image(name, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, parent);

    public void Dispose() => Host.Dispose();
}
