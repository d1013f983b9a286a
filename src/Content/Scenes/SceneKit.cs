/*
 * Assembles ready-configured scene objects for the authored scenes: each helper creates a new
 * object, adds its component, sets it up and returns that component for further changes. The
 * camera, sun, primitive and canvas helpers create through the scene directly, while panels and
 * texts are UI elements that need a parent, such as a canvas or another panel. A button is a panel
 * with a text inside it. No state is kept here, so repeating a call adds another object.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Content.Scenes;

/// <summary>Small builders the authored scenes share: a camera, a sun, lit primitives and the UI pieces (canvas, panel, text, button).</summary>
internal static class SceneKit
{
    public static Camera AddCamera(Scene scene, Vector3 position, Vector3 lookAt, Color sky)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Tag = Tags.MainCamera;
        obj.Transform.Position = position;
        // The aim depends on where the camera stands, so the position must be set first.
        obj.Transform.LookAt(lookAt);
        var camera = obj.AddComponent<Camera>();
        camera.BackgroundColor = sky;
        camera.FieldOfView = 55;
        obj.AddComponent<Zoo.Engine.Audio.AudioListener>();
        return camera;
    }

    public static Light AddSun(Scene scene, Vector3 eulerDegrees)
    {
        var obj = scene.CreateObject("Sun");
        obj.Transform.Rotation = Quat.Euler(eulerDegrees);
        var light = obj.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 1.1f;
        return light;
    }

    public static MeshRenderer AddPrimitive(Scene scene, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material, Transform? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.Position = position;
        // Scale is relative to the parent, unlike the position above: 2 under a parent scaled by 3
        // shows as 6.
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(type);
        renderer.SharedMaterial = material;
        return renderer;
    }

    public static Canvas AddCanvas(Scene scene, string name, int order)
    {
        var obj = scene.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1280, 720);
        return canvas;
    }

    /// <summary>
    /// The anchor is a fraction of the parent with y upwards, and the position is an offset from
    /// it: (0.5, 1) with (0, -8) lies 8 units below the middle of the top edge.
    /// </summary>
    public static UIImage AddPanel(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 0)
    {
        var rect = UIUtility.CreateElement(scene, name, parent);
        rect.Place(anchor, position, size);
        var image = rect.SceneObject.AddComponent<UIImage>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    public static UIText AddText(Scene scene, string name, Transform parent, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = UIUtility.CreateElement(scene, name, parent);
        // Fills the parent, so callers wanting margins change the offsets afterwards.
        rect.Stretch();
        var label = rect.SceneObject.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    public static UIButton AddButton(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color, Action onClick)
    {
        var image = AddPanel(scene, name, parent, anchor, position, size, color, 14);
        var button = image.SceneObject.AddComponent<UIButton>();
        button.OnClick.AddListener(onClick);
        // The caption follows height only, so a 56-high button gets 25.2; width is not considered.
        AddText(scene, "Caption", image.Transform, caption, size.Y * 0.45f, Color.White);
        return button;
    }
}
