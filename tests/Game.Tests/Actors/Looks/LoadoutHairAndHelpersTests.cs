/*
 * Covers how pooled visitors are given items, how hair and clamp textures are composed, and two
 * rendering helpers. The loadout test deals and releases items many times on one pooled visitor,
 * because the rules must hold for any random outcome. The hair test builds a head with a small
 * paint layer and a hat socket, then follows the layer through two lives and the clamp texture
 * through attaching and detaching. The remaining test measures bounds from a collider and copies
 * materials between detail levels.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Content.Actors;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;
using Zoo.Game.Tests.Actors.Face;

namespace Zoo.Game.Tests.Actors.Looks;

public sealed class LoadoutHairAndHelpersTests
{
    /// <summary>
    /// The upper bound is exclusive and the result is at least 1. Five sockets with a maximum of 2
    /// give the larger value 5, so draws run from 1 to 4; one socket with a maximum of 2 can only
    /// give 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1, 1)]
    [InlineData(5, 2, 1, 4)]
    [InlineData(1, 1, 1, 1)]
    public void The_attempts_use_the_larger_of_the_count_and_the_sockets(int sockets, int max, int low, int high)
    {
        var pair = new SocketPickupPair { MaxSocketableCount = max, Sockets = new SocketBase[sockets] };
        // With 400 draws over at most four values, missing the lowest or highest by chance is
        // practically impossible.
        var seen = Enumerable.Range(0, 400).Select(_ => SocketModule.AttemptCount(pair)).ToHashSet();
        Assert.Equal(low, seen.Min());
        Assert.Equal(high, seen.Max());
    }

    [Fact]
    public void Pooled_visitors_hold_at_most_one_hand_item_never_a_mask_with_a_hat_and_hide_their_items_while_unseen()
    {
        using var world = ActorWorld.Build((w, scene, context) =>
        {
            w.Pool._prefabs.Add(ActorTemplates.Visitor);
            var pickups = scene.CreateObject("Pickups").AddComponent<PickupPooling>();
            pickups._poolingItemCount = new global::Interaction.PoolingItemCount(6, 6, false, false);
            pickups._prefabs.AddRange(Zoo.Content.Items.ZooPickupTemplates.All());
            pickups._prefabs.AddRange(Zoo.Content.Items.CarriedItems.All());
            pickups._prefabs.AddRange(Zoo.Content.Items.Wearables.All());
            var installer = scene.CreateObject("PickupsInstaller").AddComponent<PickupPoolingInstaller>();
            installer._pooling = pickups;
            context.InstallerComponents.Add(installer);
        });
        world.Host.StepFrame();
        Assert.True(world.Pool.TryGet(new ActorTypes(1), out var item, true));
        world.Host.StepFrames(2);
        var installer = item!.ActorBase!.ActorInstaller!;
        var sockets = installer.GetModule<SocketModule>()!;
        var body = installer.GetModule<BodyReferencesModule>()!;
        var hands = 0;
        // Each round is one full deal and release on the same visitor, so leftovers from one round
        // would show up in the next.
        for (var round = 0; round < 40; round++)
        {
            sockets.SetupSockets();
            Assert.False(body.LeftHandSocket!.IsAttached && body.RightHandSocket!.IsAttached);
            var head = body.HeadSockets.SelectMany(s => s.Socketables).Select(s => s.Category).ToList();
            // A mask excludes both hats and glasses, while a hat and glasses may be worn together
            // as far as this check goes.
            Assert.False(head.Contains(SocketCategory.Mask) && head.Any(c => c is SocketCategory.Hat or SocketCategory.Glasses));
            hands += body.LeftHandSocket.IsAttached || body.RightHandSocket!.IsAttached ? 1 : 0;
            // The items are listed before the release, because the sockets no longer hold them
            // afterwards.
            var carried = body.Sockets.SelectMany(s => s.Socketables).ToList();
            sockets.ReleaseSockets();
            Assert.All(carried, s => Assert.False(s.SceneObject.ActiveSelf));
            Assert.All(body.Sockets, s => Assert.False(s.IsAttached));
        }

        // A hand item is optional. Over 40 rounds at least 5 must have one and at least one round
        // must have none.
        Assert.InRange(hands, 5, 39);
    }

    [Fact]
    public void A_fresh_style_per_life_and_clamps_rebuilt_from_white()
    {
        using var world = FaceWorld.Build();
        var layerTexture = (Texture2D?)null;
        HairModule hair = null!;
        ActorPaintable layer = null!;
        HairClampController clamps = null!;
        Socket hat = null!;
        world.Character("Haired", (root, references) =>
        {
            var container = root.AddComponent<ActorPaintableContainerModule>();
            layer = references.HeadRenderer!.SceneObject.AddComponent<ActorPaintable>();
            layer._category = ActorPaintableCategory.Hair;
            // The canvas is 8 by 8 like the style below, so texels map one to one and the single
            // black texel can be checked exactly.
            layer._resolution = 8;
            layer._useComparing = false;
            container._paintables.Add(layer);
            var bald = Texture2D.Solid(8, 8, Color.White, "bald");
            bald.SetPixel(0, 0, Color.Black);
            hair = root.AddComponent<HairModule>();
            hair._paintable = layer;
            hair._hairData = new HairData
            {
                _colors = new[] { Color.Red },
                _blitMaterial = new Material(Shader.Find(HairBlit.BlitShader)),
                _hairPacks = new[] { new HairPack { _hairs = new Texture2D?[] { bald } }, new HairPack { _hairs = new Texture2D?[] { null } } },
            };
            hat = world.Scene.CreateObject("Hat", references.HeadArmatureTransform!).AddComponent<Socket>();
            references._hatSocket = hat;
            clamps = references.HeadArmatureTransform!.SceneObject.AddComponent<HairClampController>();
        });
        world.Host.StepFrame();
        var container = hair.GetComponent<ActorPaintableContainerModule>()!;
        hair.InitializeModule();
        Assert.Contains(ActorPaintableCategory.Hair, container.StartedCategories);
        // The second pass shows that the composed count starts over rather than adding up, and
        // that the style can be laid again on a canvas that was reset to white.
        for (var life = 0; life < 2; life++)
        {
            hair.SetupHair();
            layerTexture = layer.PaintTexture!;
            Assert.Equal(1, hair.ComposedCount);
            Assert.Equal(Color.Black, layerTexture.GetPixel(0, 0));
            Assert.Equal(Color.White, layerTexture.GetPixel(1, 0));
            Assert.Equal(Color.Red, hair.Color);
            container.ResetPaintables();
            Assert.Equal(Color.White, layerTexture.GetPixel(0, 0));
        }

        // Each clamp is white with one black texel in its own column, so the combined texture
        // shows which clamps are in it.
        Texture2D Clamp(int x)
        {
            var t = Texture2D.Solid(64, 64, Color.White, "clamp");
            t.SetPixel(x, 0, Color.Black);
            return t;
        }

        var a = world.Scene.CreateObject("ClampA").AddComponent<Socketable>();
        a.SceneObject.AddComponent<HairClampWearing>().Texture = Clamp(1);
        var b = world.Scene.CreateObject("ClampB").AddComponent<Socketable>();
        b.SceneObject.AddComponent<HairClampWearing>().Texture = Clamp(2);
        hat.ForceAttach(a);
        hat.ForceAttach(b);
        Assert.Equal(Color.Black, clamps.Texture.GetPixel(1, 0));
        Assert.Equal(Color.Black, clamps.Texture.GetPixel(2, 0));
        // Removing the first clamp must bring back white at its texel and keep the second one's
        // black. Darkening cannot be undone in place, so the texture has to be rebuilt from the
        // clamps still worn.
        hat.ForceUnattach(a, false);
        Assert.Equal(Color.White, clamps.Texture.GetPixel(1, 0));
        Assert.Equal(Color.Black, clamps.Texture.GetPixel(2, 0));
    }

    [Fact]
    public void The_measured_box_holds_the_roots_origin_and_lower_details_copy_the_top_level()
    {
        using var host = new HeadlessHost();
        host.LoadScene("bounds", _ => { });
        var root = host.CreateObject("root").Transform;
        root.Position = new Vector3(5f, 0f, 0f);
        var far = host.CreateObject("far");
        far.Transform.Position = new Vector3(15f, 1f, 0f);
        var collider = far.AddComponent<SphereCollider>();
        collider.Radius = 0.5f;
        // The box is in the root's space: the collider's centre is at x = 15 - 5 = 10 and its
        // radius of 0.5 takes it to 10.5, so 10.4 is inside. The collider alone starts at 9.5, so
        // the origin is inside only because the measurement adds it.
        var box = UpdateSkinnedBounds.Measure(root, new Collider[] { collider });
        Assert.True(Inside(box, Vector3.Zero));
        Assert.True(Inside(box, new Vector3(10.4f, 1f, 0f)));

        var mesh = new Mesh { Vertices = new[] { Vector3.Zero } };
        mesh.AddBlendShapeFrame("Smile", 100f, new[] { Vector3.Zero });
        var top = host.CreateObject("lod0").AddComponent<SkinnedMeshRenderer>();
        var low = host.CreateObject("lod1").AddComponent<SkinnedMeshRenderer>();
        top.SharedMesh = mesh;
        low.SharedMesh = mesh;
        top.SharedMaterials = new Material?[] { Material.Toon(Color.White), Material.Toon(Color.Grey) };
        low.SharedMaterials = new Material?[] { Material.Toon(Color.Black) };
        var group = host.CreateObject("group").AddComponent<LodGroup>();
        group.SetLods(new Lod(0.5f, new Renderer[] { top }), new Lod(0.1f, new Renderer[] { low }));
        // The top level has two materials and the lower one. Copying replaces the slot the lower
        // level already has and must not add a second.
        LODInstantiateMaterials.CopyMaterials(group);
        Assert.Same(top.SharedMaterials[0], low.SharedMaterials[0]);
        Assert.Single(low.SharedMaterials);
    }

    /// <summary>
    /// The small margin on each side keeps rounding in the transforms from failing a point that
    /// lies on a face.
    /// </summary>
    private static bool Inside(Bounds b, Vector3 p) => p.X >= b.Min.X - 1e-4f && p.Y >= b.Min.Y - 1e-4f && p.Z >= b.Min.Z - 1e-4f
        && p.X <= b.Max.X + 1e-4f && p.Y <= b.Max.Y + 1e-4f && p.Z <= b.Max.Z + 1e-4f;
}
