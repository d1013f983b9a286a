/*
 * Builds the templates for a dart and a harpoon gun, and places dart boards straight into a scene.
 * The templates go through the shared Small and Gun builders, which differ in order: Small runs
 * its callback before it gathers colliders and renderers, Gun runs it after gathering colliders.
 * Harpoon assembles an arrow under the muzzle, a coil, the rope's path and a catch socket, and
 * links them through the gun's fields. Materials are made on first use and shared between the
 * items.
 */
using System.Numerics;
using Effects;
using GeneralTools;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Items;

/// <summary>The dart and the dart board it is thrown at, and the harpoon gun with its arrow on a rope.</summary>
public static class Projectiles
{
    private static readonly Lazy<Material> Red = new(() => Material.Toon(new Color(0.85f, 0.15f, 0.15f), "Dart Flight"));
    /// <summary>
    /// Also colours the harpoon's handle and arrow, so a change here reaches beyond the dart.
    /// </summary>
    private static readonly Lazy<Material> Steel = new(() => Material.Toon(new Color(0.75f, 0.77f, 0.8f), "Dart Tip"));
    private static readonly Lazy<Material> Cork = new(() => Material.Toon(new Color(0.8f, 0.7f, 0.5f), "Dart Board"));
    private static readonly Lazy<Material> Ring = new(() => Material.Toon(new Color(0.15f, 0.45f, 0.2f), "Dart Board Ring"));

    private static readonly Lazy<Material> Olive = new(() => Material.Toon(new Color(0.35f, 0.42f, 0.25f), "Harpoon"));
    private static readonly Lazy<Material> Rope = new(() => Material.Toon(new Color(0.85f, 0.78f, 0.55f), "Rope"));

    /// <summary>
    /// Lists the templates only; a board is made by calling DartBoard with a scene and a pose.
    /// </summary>
    public static IEnumerable<Template> All() => new[] { Dart(), Harpoon() };

    /// <summary>
    /// A harpoon gun, 2 kg, its 40 cm barrel along +z with a rope coil underneath; the arrow rests in the muzzle and is
    /// shot from the player's view at 10 m/s on a rope; a catch clip on top takes in the items it hooks.
    /// </summary>
    public static Template Harpoon() => UsableItems.Gun(PickupKind.Harpoon, 2f, new Vector3(0.07f, 0.14f, 0.44f), 0.18f,
        (Olive, PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0.04f), new Vector3(0.05f, 0.2f, 0.05f)),
        (Steel, PrimitiveType.Cube, new Vector3(0f, -0.05f, -0.12f), new Vector3(0.03f, 0.09f, 0.05f)), root =>
        {
            // Lays the cylinder along z. At twice its y scale it is 40 cm long around z 0.04, so
            // it runs from -0.16 to 0.24 and the muzzle below sits exactly at its front end.
            root.Transform.Find("Body")!.LocalRotation = Quat.Euler(90f, 0f, 0f);
            var gun = root.AddComponent<Harpoon>();
            gun._transform = root.Transform;
            gun._shotOrigin = UsableItems.Muzzle(root, new Vector3(0f, 0.02f, 0.24f));
            gun._shotSound = Zoo.Content.Sounds.ItemSounds.NailShot();
            gun._shotEffectParticlesType = ParticleKind.Smoke;
            gun._decalEffectParticlesType = ParticleKind.BulletHole;
            // Foam is taken out of the mask so that cream blobs don't stop the shot.
            gun._hitMask = UsableItems.PlayerShotMask & ~PhysicsLayers.Mask(PhysicsLayers.Foam);

            // The arrow rests in the muzzle and is launched from there.
            var arrowObject = root.Scene.CreateObject("Harpoon Arrow", gun._shotOrigin);
            // The arrow's origin is the front end of its shaft: 20 cm long and centred at z -0.1,
            // the shaft runs back from 0 to -0.2. The rope tie and the collider below rely on
            // these numbers.
            UsableItems.Part(arrowObject, PrimitiveType.Cylinder, new Vector3(0f, 0f, -0.1f), new Vector3(0.012f, 0.1f, 0.012f), Steel.Value, Quat.Euler(90f, 0f, 0f));
            // Turned 45° about y, the flat square becomes a diamond with one corner pointing
            // forward, about 2.8 cm ahead of the origin.
            UsableItems.Part(arrowObject, PrimitiveType.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.04f, 0.01f, 0.04f), Steel.Value, Quat.Euler(0f, 45f, 0f));
            var arrow = arrowObject.AddComponent<HarpoonArrowPreview>();
            arrow._origin = gun._shotOrigin;
            var tie = root.Scene.CreateObject("Rope Tie", arrowObject.Transform);
            // The rear end of the shaft; as a child of the arrow, the tie carries the rope's end
            // along when the arrow moves.
            tie.Transform.LocalPosition = new Vector3(0f, 0f, -0.2f);
            arrow._ropeConnectionPoint = tie.Transform;
            arrow._attachPoint = arrowObject.Transform;
            var arrowCollider = root.Scene.CreateObject("Arrow Collider", arrowObject.Transform);
            // PlayerShotMask leaves this layer out, so the gun's own shot can't hit the arrow
            // resting in its muzzle.
            arrowCollider.Layer = PhysicsLayers.IgnoreRaycast;
            var box = arrowCollider.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.03f, 0.03f, 0.2f);
            box.Center = new Vector3(0f, 0f, -0.1f);
            // A trigger reports contacts without pushing anything. Gun has already gathered the
            // pickup's colliders by now, so this box is not among them and is handed to the arrow
            // instead.
            box.IsTrigger = true;
            arrow._colliders = new Collider[] { box };
            gun._arrowPreview = arrow;

            var coil = root.Scene.CreateObject("Coil", root.Transform);
            coil.Transform.LocalPosition = new Vector3(0f, -0.05f, 0.08f);
            // The turn and the scale sit on the child part, so the coil's own transform stays
            // unrotated and unscaled, with the drum's axis along its local x. The radius and width
            // below are separate numbers that don't follow the part.
            UsableItems.Part(coil, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.02f, 0.04f, 0.02f), Rope.Value, Quat.Euler(0f, 0f, 90f));
            gun._coil = coil.Transform;
            gun._coilRadius = 0.02f;
            gun._coilWidth = 0.04f;
            var guide = root.Scene.CreateObject("Rope Guide", root.Transform);
            guide.Transform.LocalPosition = new Vector3(0f, -0.02f, 0.22f);
            var onCoil = root.Scene.CreateObject("Rope On Coil", root.Transform);
            // The top of the coil: its centre at y -0.05 plus the radius of 0.02 gives -0.03. Move
            // this point when either changes.
            onCoil.Transform.LocalPosition = new Vector3(0f, -0.03f, 0.08f);
            // Ordered along the rope, from the arrow through the guide to the coil; only the first
            // point moves with the arrow.
            gun._ropeConnectionPoints = new[] { tie.Transform, guide.Transform, onCoil.Transform };
            var line = root.AddComponent<LineRenderer>();
            line.StartWidth = line.EndWidth = 0.006f;
            line.Material = Rope.Value;
            line.StartColor = line.EndColor = new Color(0.85f, 0.78f, 0.55f);
            gun._lineRenderer = line;

            var clip = root.Scene.CreateObject("Catch", root.Transform);
            clip.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.1f);
            var catchSocket = clip.AddComponent<Socket>();
            catchSocket._category = default;
            // Called by hand after the category is set, so that it works on the final value.
            catchSocket.OnValidate();
            gun._socket = catchSocket;
        });

    /// <summary>A dart, 20 cm, 30 g, its tip along +z: thrown at 4 m/s or faster, its tip sticks where it meets.</summary>
    public static Template Dart() => UsableItems.Small(PickupKind.Darts, 0.03f, new Vector3(0.02f, 0.02f, 0.16f), root =>
    {
        UsableItems.Part(root, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.012f, 0.08f, 0.012f), Red.Value, Quat.Euler(90f, 0f, 0f));
        UsableItems.Part(root, PrimitiveType.Cube, new Vector3(0f, 0f, -0.07f), new Vector3(0.04f, 0.002f, 0.04f), Red.Value);
        var tip = root.Scene.CreateObject("Tip", root.Transform);
        // The tip's collider, 1 cm in radius, spans z 0.085 to 0.105, while the dart's box ends at
        // 0.08. It therefore leads by 2.5 cm and meets a surface first in a straight throw.
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 0.095f);
        UsableItems.Part(tip, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.008f), Steel.Value);
        var tipCollider = tip.AddComponent<SphereCollider>();
        tipCollider.Radius = 0.01f;
        // Keeps a fast dart from passing through thin things between two physics steps: at 4 m/s a
        // step of 0.02 s covers 8 cm, twice the depth of the board. The rigidbody must already be
        // there, as this line doesn't add one.
        root.GetComponent<Rigidbody>()!.UseContinuousCollision = true;
        var dart = root.AddComponent<Darts>();
        dart._hitCollider = tipCollider;
        dart._hitGreater = false;
        dart._hitVelocity = 4f;
    });

    /// <summary>A round dart board on a wall, its face toward <paramref name="rotation"/>'s forward axis.</summary>
    public static SceneObject DartBoard(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var board = scene.CreateObject("Dart Board", parent);
        // Position and rotation are in world space, even when a parent is given.
        board.Transform.Position = position;
        board.Transform.Rotation = rotation;
        board.AddComponent<DartsTarget>();
        var collider = board.AddComponent<BoxCollider>();
        // As deep as the cork, which is 4 cm thick at twice its y scale of 0.02.
        collider.Size = new Vector3(0.5f, 0.5f, 0.04f);
        UsableItems.Part(board, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.02f, 0.5f), Cork.Value, Quat.Euler(90f, 0f, 0f));
        UsableItems.Part(board, PrimitiveType.Cylinder, new Vector3(0f, 0f, 0.012f), new Vector3(0.3f, 0.005f, 0.3f), Ring.Value, Quat.Euler(90f, 0f, 0f));
        UsableItems.Part(board, PrimitiveType.Cylinder, new Vector3(0f, 0f, 0.016f), new Vector3(0.08f, 0.005f, 0.08f), Red.Value, Quat.Euler(90f, 0f, 0f));
        return board;
    }
}
