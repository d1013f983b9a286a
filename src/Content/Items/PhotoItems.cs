/*
 * Builds the templates for an instant camera and for the loose photo card that goes with it. All
 * hands out both; each holds a build step that runs later on a root object, where the shared Gun
 * or Small builder sets up the pickup and the callback here adds the rest. Polaroid wires a lens,
 * a viewfinder, a sliding card and a shutter into one component, with Quad for the flat pictures
 * and Anchor for the end points of movements. The two templates repeat the same card measurements,
 * so change them together.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Items;

/// <summary>
/// The instant camera and its photo cards. The camera looks along its local +z through the lens; the viewfinder
/// screen and the photos face -z, toward the player holding it; a card slides out of the slot on top. Its photos report to the quests
/// through the shot listener on the camera, so it joins scenes that have the quest hub.
/// </summary>
public static class PhotoItems
{
    /// <summary>
    /// Goes to both resolution fields of the camera and to the one of the loose card, so they stay
    /// equal.
    /// </summary>
    public const int Resolution = 256;

    private static readonly Lazy<Material> Body = new(() => Material.Toon(new Color(0.92f, 0.9f, 0.85f), "Instant Camera"));
    private static readonly Lazy<Material> Black = new(() => Material.Toon(new Color(0.12f, 0.12f, 0.14f), "Lens"));
    private static readonly Lazy<Material> Red = new(() => Material.Toon(new Color(0.85f, 0.2f, 0.2f), "Shutter"));
    private static readonly Lazy<Material> Screen = new(() => new Material(Shader.Unlit, "Viewfinder") { Color = Color.Black });
    /// <summary>
    /// One instance serves the square on the camera's card and the one on the loose card, so a
    /// change made to the material itself shows on both.
    /// </summary>
    private static readonly Lazy<Material> Photo = new(() => new Material(Shader.Unlit, "Photo") { Color = Color.White });
    private static readonly Lazy<Material> Paper = new(() => Material.Toon(new Color(0.97f, 0.97f, 0.95f), "Photo Paper"));

    public static IEnumerable<Template> All() => new[] { Polaroid(), Photocard() };

    /// <summary>A cream instant camera, 0.5 kg, 14 × 10 × 7 cm, with a 50° lens.</summary>
    public static Template Polaroid() => UsableItems.Gun(PickupKind.Polaroid, 0.5f, new Vector3(0.14f, 0.1f, 0.07f), 0.0f,
        (Body, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.14f, 0.1f, 0.07f)),
        (Black, PrimitiveType.Cylinder, new Vector3(0f, -0.005f, 0.04f), new Vector3(0.05f, 0.01f, 0.05f)), root =>
        {
            // Gun names this child "Detail"; if that name changes, the lookup finds nothing and
            // the build fails here. A cylinder stands along y and is twice its y scale long, so
            // the turn lays a 2 cm lens along z, from 0.03 to 0.05.
            root.Transform.Find("Detail")!.LocalRotation = Quat.Euler(90f, 0f, 0f);
            var camera = root.AddComponent<Polaroid>();
            var lens = root.Scene.CreateObject("Camera", root.Transform);
            // Level with the front face of the lens cylinder: 0.04 + 0.01 = 0.05.
            lens.Transform.LocalPosition = new Vector3(0f, -0.005f, 0.05f);
            var eye = lens.AddComponent<Camera>();
            eye.FieldOfView = 50f;
            eye.NearClipPlane = 0.05f;
            eye.FarClipPlane = 120f;
            eye.Enabled = false;
            camera._camera = eye;

            // The back of the body lies at z -0.035, so the screen floats half a millimetre behind
            // it and is not hidden inside.
            var screen = Quad(root, "Viewfinder", new Vector3(0f, 0.005f, -0.0355f), new Vector2(0.07f, 0.07f), Screen.Value, Quaternion.Identity);
            camera._displayRenderer = screen;

            var card = root.Scene.CreateObject("Photo Card", root.Transform).Transform;
            var inside = Anchor(root, "Card Inside", new Vector3(0f, 0.0f, 0f));
            // The 10 cm card starts hidden in the body, which is just as tall. Raised by 0.085 it
            // spans y 0.035 to 0.135, so 1.5 cm stays in the slot below the body's top at 0.05.
            var outside = Anchor(root, "Card Out", new Vector3(0f, 0.085f, 0f));
            card.LocalPosition = inside.LocalPosition;
            UsableItems.Part(card.SceneObject, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.09f, 0.1f, 0.003f), Paper.Value);
            // The paper is 3 mm thick, so its face is at z -0.0015 and the picture lies 0.1 mm in
            // front of it. Being a child of the card, it slides along.
            camera._photoSquare = Quad(card.SceneObject, "Photo Square", new Vector3(0f, 0.008f, -0.0016f), new Vector2(0.075f, 0.075f), Photo.Value, Quaternion.Identity);
            camera._photoCardLerp = new LerpableTransform { _transform = card, _from = inside, _to = outside };
            camera._photoCardTransform = outside;
            camera._photocardType = PickupKind.Photocard;
            camera._photoSound = ItemSounds.Shutter();
            camera._resolution = Resolution;
            camera._resolutionPhoto = Resolution;
            camera.halfCameraFrameRate = true;

            var shutter = root.Scene.CreateObject("Shutter", root.Transform).Transform;
            shutter.LocalPosition = new Vector3(0.05f, 0.052f, 0.02f);
            UsableItems.Part(shutter.SceneObject, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.015f, 0.004f, 0.015f), Red.Value);
            // Both anchors hang from the root, not from the shutter, so they stay put while it
            // moves between them. The button's top goes from y 0.056 to 0.053, still above the
            // body.
            camera._trigger = new LerpableTransform { _transform = shutter, _from = Anchor(root, "Shutter Up", shutter.LocalPosition), _to = Anchor(root, "Shutter Down", shutter.LocalPosition - new Vector3(0f, 0.003f, 0f)) };
            root.AddComponent<PolaroidPhotoSaver>();
            root.AddComponent<PolaroidShotListener>().GroundLayer = PhysicsLayers.Mask(PhysicsLayers.Default, PhysicsLayers.Ground);
        });

    /// <summary>A photo card, 9 × 10 cm and 8 g, showing the photo it was made with.</summary>
    public static Template Photocard() => UsableItems.Small(PickupKind.Photocard, 0.008f, new Vector3(0.09f, 0.1f, 0.004f), root =>
    {
        // Small runs this callback before it collects renderers, so the paper and the photo both
        // get outlined.
        UsableItems.Part(root, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.09f, 0.1f, 0.003f), Paper.Value);
        var card = root.AddComponent<Photocard>();
        card._resolutionPhoto = Resolution;
        card._renderer = Quad(root, "Photo", new Vector3(0f, 0.008f, -0.0016f), new Vector2(0.075f, 0.075f), Photo.Value, Quaternion.Identity);
    });

    private static MeshRenderer Quad(SceneObject parent, string name, Vector3 position, Vector2 size, Material material, Quaternion rotation)
    {
        // The size is set as scale on the quad's own object, so anything parented to it would be
        // stretched too.
        var quad = parent.Scene.CreateObject(name, parent.Transform);
        quad.Transform.LocalPosition = position;
        quad.Transform.LocalRotation = rotation;
        quad.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        var renderer = quad.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
        renderer.SharedMaterial = material;
        return renderer;
    }

    private static Transform Anchor(SceneObject root, string name, Vector3 position)
    {
        // An empty object that only marks a place in the root's space.
        var anchor = root.Scene.CreateObject(name, root.Transform).Transform;
        anchor.LocalPosition = position;
        return anchor;
    }
}
