using Zoo.Content.Scenes;
using Zoo.Engine.UI;
using System.Numerics;
using Interface;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Quests;

/// <summary>
/// The zoo's guide arrow: a yellow cone, tip down, that floats over the quest target, bobs and turns slowly, pops in
/// and out with the "Show" and "Hide" triggers and grows with the player's distance.
/// </summary>
public static class ZooGuideArrow
{
    /// <summary>The cone's height and radius at its base size, metres.</summary>
    public const float ConeHeight = 0.45f;

    public const float ConeRadius = 0.16f;

    /// <summary>How high the tip floats over an item target.</summary>
    public const float TipClearance = 0.25f;

    public static TargeterService Build(Scene scene, NonVrHandAttractor? attractor, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject("Guide", parent);
        var service = root.AddComponent<TargeterService>();
        var arrow = scene.CreateObject("Guide arrow", root.Transform);
        var scale = scene.CreateObject("Scale", arrow.Transform);
        var visual = scene.CreateObject("Visual", scale.Transform);
        var animator = visual.AddComponent<GuideArrowAnimator>();
        var cone = scene.CreateObject("Cone", visual.Transform);
        cone.Transform.LocalPosition = new Vector3(0f, TipClearance, 0f);
        var renderer = cone.AddComponent<MeshRenderer>();
        renderer.Mesh = ConeMesh.Value;
        var material = Material.Toon(new Color(1f, 0.78f, 0.1f), "Guide Arrow");
        material.SetFloat("_Rim", 0f);
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        renderer.Outline.Enabled = true;
        service.arrow = arrow.Transform;
        service.arrowObject = scale.Transform;
        service.arrowAnimator = animator;
        service.nonVrHandAttractor = attractor;
        service.offscreenIndicator = Indicator(scene);
        return service;
    }

    private static readonly Lazy<Mesh> ConeMesh = new(BuildCone);

    // A cone with its tip at the origin and its base ConeHeight above, closed by a cap.
    private static Mesh BuildCone()
    {
        const int sides = 16;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * ConeRadius, ConeHeight, MathF.Sin(a0) * ConeRadius);
            var p1 = new Vector3(MathF.Cos(a1) * ConeRadius, ConeHeight, MathF.Sin(a1) * ConeRadius);
            var side = vertices.Count;
            vertices.Add(Vector3.Zero);
            vertices.Add(p1);
            vertices.Add(p0);
            triangles.AddRange(new[] { side, side + 2, side + 1 });
            var cap = vertices.Count;
            vertices.Add(new Vector3(0f, ConeHeight, 0f));
            vertices.Add(p0);
            vertices.Add(p1);
            triangles.AddRange(new[] { cap, cap + 2, cap + 1 });
        }

        var mesh = new Mesh("Guide Cone") { Vertices = vertices.ToArray(), Uv = new Vector2[vertices.Count] };
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The screen arrow around the screen centre that points the way to the guide's target.</summary>
    private static OffscreenIndicator Indicator(Scene scene)
    {
        var canvas = SceneKit.AddCanvas(scene, "Guide indicator", 1);
        var centre = UIUtility.CreateElement(scene, "Centre", canvas.Transform);
        centre.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var arrow = SceneKit.AddPanel(scene, "Arrow", centre.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14, 40), new Color(1f, 0.78f, 0.1f), 7);
        arrow.RaycastTarget = false;
        var indicator = canvas.SceneObject.AddComponent<OffscreenIndicator>();
        indicator.arrowUI = arrow.RectTransform;
        indicator.arrowImage = arrow;
        indicator.circleRadius = 220f;

        // The cage is ten metres across: every target lies within the default fade (10 m to 2 m), which left the
        // arrow faint or unseen. In the zoo it shows fully from three metres and fades out by a metre.
        indicator.fadeStartDistance = 3f;
        indicator.fadeEndDistance = 1f;
        return indicator;
    }
}
