/*
 * Checks what makes characters look different: bruises and swelling from blows, body builds,
 * earrings, an old face and skin tints, plus the progress reports of paintable layers. Bruised
 * builds one character with a single swelling shape and a single bone, and the bruise tests call
 * the hit and heal methods directly. The tests of random looks seed the host's GameRandom just
 * before drawing thousands of times, then compare the counts with wide ranges. Most worlds step
 * one frame after building, before their modules are used.
 */
using System.Numerics;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Rendering;
using Zoo.Game.Tests.Actors.Face;

namespace Zoo.Game.Tests.Actors.Looks;

public sealed class BruisesAndVariationTests
{
    /// <summary>
    /// Reports whatever progress the test assigns, so the container can be tested without painting
    /// anything.
    /// </summary>
    private sealed class FixedLayer : ActorPaintable
    {
        public float Value;

        public override float Progress => Value;
    }

    /// <summary>
    /// The two counts are the range of marks for one blow, with the upper end left out: 2 and 5
    /// give two, three or four marks.
    /// </summary>
    private static (FaceWorld World, FaceWorld.Built Built, BruisesModule Bruises) Bruised(int count0 = 2, int count1 = 5)
    {
        var world = FaceWorld.Build();
        BruisesModule bruises = null!;
        var built = world.Character("Bruised", (root, references) =>
        {
            var container = root.AddComponent<ActorPaintableContainerModule>();
            var brush = world.Scene.CreateObject("Brush", root.Transform).AddComponent<ActorPainter>();
            brush._category = ActorPaintableCategory.Bruises;
            bruises = root.AddComponent<BruisesModule>();
            bruises._bruisesBrush = brush;
            // With one colour in the list, the choice of colour can't vary between runs.
            bruises._bruisesData = new BruisesData { _colors = new[] { new Color(0.5f, 0.2f, 0.8f) }, _count = (count0, count1) };
            var point = world.Scene.CreateObject("Cheek", references.HeadArmatureTransform!);
            bruises._bruiseShapes = new[] { new BruiseShape { _blendshape = FaceBlendshapes.LeftCheek, _point = point.Transform } };
            var nose = world.Scene.CreateObject("Nose", references.HeadArmatureTransform!);
            root.AddComponent<AnimatorModule>();
            bruises._bruiseBones = new[] { new BruiseBone { _bone = nose.AddComponent<AnimatorForceTransformKey>(), _rotationRange = 30f } };
        });
        world.Host.StepFrame();
        return (world, built, bruises);
    }

    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3f, true)]
    public void A_body_blow_paints_marks_from_impulse_3(float impulse, bool paints)
    {
        var (world, _, bruises) = Bruised();
        using var _ = world;
        // The impulse is the vector's length and the last argument is the same in both cases. The
        // limit is inclusive: 3 paints, 2.9 does not.
        bruises.OnFullHit(null, Vector3.Zero, new Vector3(0f, 0f, impulse), 2f);
        // Marks after the first come one per frame, so five frames are enough for the at most four
        // of a blow.
        world.Host.StepFrames(5);
        Assert.Equal(paints, bruises.MarksPainted > 0);
    }

    [Fact]
    public void A_blow_paints_two_to_four_marks_one_per_frame()
    {
        var (world, _, bruises) = Bruised();
        using var _ = world;
        var seen = new HashSet<int>();
        for (var blow = 0; blow < 30; blow++)
        {
            var before = bruises.MarksPainted;
            bruises.OnFullHit(null, Vector3.Zero, new Vector3(0f, 0f, 5f), 2f);
            // The first mark is painted inside the call itself; the others wait for the coming
            // frames.
            Assert.Equal(before + 1, bruises.MarksPainted);
            // At most three marks are still to come, so six frames finish this blow before the
            // next one and keep the counts apart.
            world.Host.StepFrames(6);
            var marks = bruises.MarksPainted - before;
            Assert.InRange(marks, 2, 4);
            seen.Add(marks);
        }

        // Shows that the number is drawn anew for each blow: a fixed number would leave one entry
        // in the set.
        Assert.True(seen.Count >= 2);
    }

    [Fact]
    public void Head_blows_from_4_swell_the_face_to_full_in_ten_and_the_heal_takes_one_back()
    {
        var (world, built, bruises) = Bruised();
        using var _ = world;
        var point = bruises._bruiseShapes[0].Point!.Position;
        // Just under the limit of 4, so this blow must not count as a hit.
        bruises.OnHeadHit(null, point, new Vector3(0f, 3.9f, 0f), 2f);
        Assert.Equal(0f, bruises._bruiseShapes[0].Hits);
        for (var i = 0; i < 3; i++)
        {
            bruises.OnHeadHit(null, point, new Vector3(0f, 4f, 0f), 2f);
        }

        var bone = bruises._bruiseBones[0];
        // Three hits of ten are a swelling of 0.3. The bone grows by half of that, to 1.15, and
        // takes 0.3 of its rotation offset, while the cheek shape gets a weight of 30.
        Assert.Equal(new Vector3(1.15f), bone.Bone!.Scale, new VectorTolerance());
        Assert.Equal(bone.RotationOffset * 0.3f, bone.Bone.RotationOffset, new VectorTolerance());
        Assert.Equal(30f, built.Weight(FaceBlendshapes.LeftCheek), 1);
        // Thirteen counted blows by now, but the hits stop at 10, which is the full weight of 100.
        for (var i = 0; i < 10; i++)
        {
            bruises.OnHeadHit(null, point, new Vector3(0f, 4f, 0f), 2f);
        }

        Assert.Equal(10f, bruises._bruiseShapes[0].Hits);
        Assert.Equal(100f, built.Weight(FaceBlendshapes.LeftCheek), 1);
        // The heal takes one hit off, from 10 to 9, and the weight follows at once to 90.
        bruises.Heal(point, 0.2f, 1f);
        Assert.Equal(9f, bruises._bruiseShapes[0].Hits);
        Assert.Equal(90f, built.Weight(FaceBlendshapes.LeftCheek), 1);
        bruises.ResetBruises();
        Assert.Equal(0f, built.Weight(FaceBlendshapes.LeftCheek), 1);
        Assert.Equal(Vector3.One, bone.Bone.Scale);
        // Healing an unhurt face leaves the hits at 0 instead of making them negative.
        bruises.Heal(point, 0.2f, 1f);
        Assert.Equal(0f, bruises._bruiseShapes[0].Hits);
    }

    [Theory]
    [InlineData(-3, 1f, 0f)]
    [InlineData(-2, 2f / 3, 0f)]
    [InlineData(-1, 1f / 3, 0f)]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0f, 1f / 3)]
    [InlineData(2, 0f, 2f / 3)]
    public void The_six_builds(int step, float fat, float muscle)
    {
        // Negative steps give fat and positive ones muscle, as a share of 3: -2 is fat 2/3, 1 is
        // muscle 1/3. The two are never both above zero.
        var (f, m) = SkinShapeModule.Build(step, 3);
        Assert.Equal(fat, f, 4);
        Assert.Equal(muscle, m, 4);
    }

    [Fact]
    public void Builds_come_up_a_sixth_each_a_mask_flattens_the_head_and_bone_offsets_do_not_pile_up()
    {
        using var world = FaceWorld.Build();
        // One vertex with zero offsets is enough, because the test reads weights, not shapes. Fat
        // is added first and therefore has index 0 in the checks below.
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero } };
        mesh.AddBlendShapeFrame("Fat", 100f, new[] { Vector3.Zero });
        mesh.AddBlendShapeFrame("Kach", 100f, new[] { Vector3.Zero });
        SkinShapeModule shape = null!;
        Socket mask = null!;
        Transform arm = null!;
        var built = world.Character("Build", (root, references) =>
        {
            references._headRenderer!.SharedMesh = mesh;
            mask = world.Scene.CreateObject("Mask", references.HeadArmatureTransform!).AddComponent<Socket>();
            arm = world.Scene.CreateObject("Arm", root.Transform).Transform;
            shape = root.AddComponent<SkinShapeModule>();
            shape._socket = mask;
            shape._boneOffsets = new[] { new TransformLocalOffset { Transform = arm, FatOffset = new Vector3(0f, 0f, 30f) } };
        });
        world.Host.StepFrame();
        // Seeded after the first frame, so random numbers drawn during start-up can't shift the
        // sequence tested here.
        GameRandom.Of(world.Host.Host).InitState(7);
        var counts = new Dictionary<(float, float), int>();
        for (var i = 0; i < 6000; i++)
        {
            shape.SetupFat();
            // Rounding turns the thirds into 0.33 and 0.67, so that tiny float differences don't
            // split one build into several keys.
            var key = (MathF.Round(shape._randomFat, 2), MathF.Round(shape._randomMuscle, 2));
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, counts.Count);
        // Steps run from -3 to 2, so full fat can occur but full muscle can't.
        Assert.DoesNotContain((0f, 1f), counts.Keys);
        // 6000 draws over six equal builds give about 1000 each; 150 either way is about five
        // standard deviations.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));

        // Fixes the build at full fat. The weight of 100 set below matches it, as the draws above
        // left a random one.
        shape._randomFat = 1f;
        shape._randomMuscle = 0f;
        var head = built.References.HeadRenderer!;
        head.SetBlendShapeWeight(0, 100f);
        var item = world.Scene.CreateObject("Worn").AddComponent<Socketable>();
        item._category = SocketCategory.Mask;
        mask.ForceAttach(item);
        Assert.Equal(0f, head.GetBlendShapeWeight(0));
        mask.ForceUnattach(false);
        // Taking the mask off brings back the weight of the stored build: fat 1 gives 100.
        Assert.Equal(100f, head.GetBlendShapeWeight(0));

        // The animation writes the bone each frame; the offset sits on top of it, once.
        for (var i = 0; i < 3; i++)
        {
            arm.LocalRotation = Quaternion.Identity;
            shape.ApplyBoneOffsets();
        }

        // The offset of 30 degrees is scaled by fat 1. Three passes still give 30, not 90.
        Assert.Equal(30f, Quat.ToEuler(arm.LocalRotation).Z, 1);
    }

    [Fact]
    public void Earrings_by_chance_the_old_face_and_its_undoing_and_two_tints_from_one_template()
    {
        using var world = FaceWorld.Build();
        var oldTexture = Texture2D.Solid(2, 2, Color.Grey, "old");
        var template = Material.Toon(Color.White, "Skin");
        SkinEarringsModule earrings = null!;
        SkinOldmanModule old = null!;
        var looks = new List<(FaceWorld.Built, SkinColorModule)>();
        // Each pass overwrites earrings and old, so after the loop they belong to the second
        // character; that is why the old face is later checked on looks[1].
        for (var c = 0; c < 2; c++)
        {
            var built = world.Character("Looks" + c, (root, references) =>
            {
                references._headRenderer!.SharedMaterial = template;
                // Both heads start from the same template material. This component gives each its
                // own copy, without which the second tint would replace the first and colour the
                // template.
                references._headRenderer.SceneObject.AddComponent<InstantiateMaterials>();
                var point = world.Scene.CreateObject("Earring", root.Transform);
                earrings = root.AddComponent<SkinEarringsModule>();
                earrings._earringsPoints = new[] { new EarringPoint { MeshFilter = point.AddComponent<MeshFilter>(), MeshRenderer = point.AddComponent<MeshRenderer>() } };
                earrings._earrings = new[] { new EarringModel { Mesh = PrimitiveMeshes.Get(PrimitiveType.Sphere) } };
                old = root.AddComponent<SkinOldmanModule>();
                old._oldFaceMaterial = new Material(Shader.Toon);
                old._oldFaceMaterial.SetTexture(SkinOldmanModule.BASE_MAP, oldTexture);
                var tint = root.AddComponent<SkinColorModule>();
                tint._skinColorData = new SkinColorData { _colors = new[] { c == 0 ? Color.Red : Color.Blue } };
            });
            looks.Add((built, built.Module<SkinColorModule>()));
        }

        // The material copies have to exist before SetupColor runs, so a frame passes first.
        world.Host.StepFrame();
        foreach (var (_, tint) in looks)
        {
            tint.SetupColor();
        }

        Assert.Equal(Color.Red, looks[0].Item1.References.HeadRenderer!.SharedMaterial!.Color);
        Assert.Equal(Color.Blue, looks[1].Item1.References.HeadRenderer!.SharedMaterial!.Color);
        Assert.Equal(Color.White, template.Color);

        GameRandom.Of(world.Host.Host).InitState(3);
        var renderer = earrings._earringsPoints[0].MeshRenderer!;
        var (worn, olds) = (0, 0);
        for (var i = 0; i < 3000; i++)
        {
            earrings._chance = 3;
            earrings.SetupEarrings();
            // The same renderer is reused for each draw, so a draw without earrings must also
            // switch it off again.
            worn += renderer.Enabled ? 1 : 0;
            old.SetupSkin();
            var head = looks[1].Item1.References.HeadRenderer!.SharedMaterial!;
            if (old.IsOld)
            {
                olds++;
                Assert.Same(oldTexture, head.GetTexture(SkinOldmanModule.BASE_MAP));
                // Undone at once, so the next draw starts from the plain skin, which has no base
                // map.
                old.ResetSkin();
                Assert.Null(head.GetTexture(SkinOldmanModule.BASE_MAP));
            }
        }

        // A chance of 3 means one in three, about 1000 of 3000 draws.
        Assert.InRange(worn, 850, 1150);
        // The old face is expected about 600 times in 3000, or one in five.
        Assert.InRange(olds, 480, 720);
        // One in one: the earrings must be worn whatever is drawn.
        earrings._chance = 1;
        earrings.SetupEarrings();
        Assert.True(renderer.Enabled);
    }

    [Theory]
    [InlineData(0.0005f, false)]
    [InlineData(0.002f, true)]
    public void The_progress_callback_waits_for_a_change_above_the_threshold(float change, bool called)
    {
        using var world = FaceWorld.Build();
        ActorPaintableContainerModule container = null!;
        FixedLayer layer = null!;
        world.Character("Painted", (root, _) =>
        {
            container = root.AddComponent<ActorPaintableContainerModule>();
            layer = world.Scene.CreateObject("Layer", root.Transform).AddComponent<FixedLayer>();
            layer._category = ActorPaintableCategory.Hair;
            container._paintables.Add(layer);
        });
        world.Host.StepFrame();
        Assert.Equal(0f, container.GetPaintableProgress(ActorPaintableCategory.Hair));
        container.StartPaintProgress(ActorPaintableCategory.Hair);
        layer.Value = 0.5f;
        container.Tick(0f);
        Assert.Equal(0.5f, container.GetPaintableProgress(ActorPaintableCategory.Hair));
        var calls = 0;
        // Attached after the jump from 0 to 0.5 has been taken in, so only the small change that
        // follows can trigger it.
        container.OnProgressChanged = () => calls++;
        layer.Value += change;
        container.Tick(0f);
        Assert.Equal(called ? 1 : 0, calls);
        container.EndPaintProgress(ActorPaintableCategory.Hair);
        container.Tick(0f);
        // The layer itself still holds about 0.5, but a category whose tracking has ended reports
        // 0.
        Assert.Equal(0f, container.GetPaintableProgress(ActorPaintableCategory.Hair));
    }

    private sealed class VectorTolerance : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Absorbs float rounding: vectors less than 0.001 apart count as equal.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and a constant is a simple way to
        /// keep that rule with a tolerance.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
