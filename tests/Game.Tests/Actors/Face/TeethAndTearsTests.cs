/*
 * Checks how teeth are knocked out, healed and handed to the pickup pool, and how tears are
 * reused, dissolved and dropped. The teeth tests share Mouth, which builds a world whose installer
 * binds a pool and hand colliders, then puts a row of teeth under a character's head; At turns a
 * place along that row into a world position for a blow or a heal. The tear tests build their own
 * world with a TearsController, which has to get its template before the first frame.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Content.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Actors.Face;

public sealed class TeethAndTearsTests
{
    /// <summary>
    /// The template, the breaker and the pool counts share this one value. If they differed, the
    /// breaker would ask the pool for a kind it does not hold.
    /// </summary>
    private static readonly PickupTypes ToothKind = new(40);

    private static Template LooseTooth { get; } = new("LooseTooth", root =>
    {
        root.AddComponent<Rigidbody>().UseGravity = false;
        root.AddComponent<BoxCollider>();
        var renderer = root.AddComponent<MeshRenderer>();
        var dressing = root.AddComponent<ToothBreaked>();
        dressing._meshRenderer = renderer;
        dressing._meshFilter = root.AddComponent<MeshFilter>();
        root.AddComponent<PickupPoolingItem>()._itemType = ToothKind;
    });

    /// <summary>A mouth of teeth at the given local x positions under a character's head, with a pool of <paramref name="looseTeeth"/> tooth pickups.</summary>
    private static (FaceWorld World, TeethBreakerModule Teeth, PickupPooling Pool) Mouth(float[] xs, int looseTeeth = 4)
    {
        // Filled by the callback below while Build runs, since the pool must exist before the
        // bindings that hand it out.
        PickupPooling pool = null!;
        var world = FaceWorld.Build(scene =>
        {
            var services = scene.CreateObject("Teeth Services");
            pool = services.AddComponent<PickupPooling>();
            // With zero, no prefab is added at all, so the pool has nothing to give when a tooth
            // is knocked out.
            if (looseTeeth > 0)
            {
                pool._prefabs.Add(LooseTooth);
                pool._poolingItemCount = new global::Interaction.PoolingItemCount(looseTeeth, looseTeeth, false, false);
            }

            var hands = services.AddComponent<HandsColliders>();
            var installer = services.AddComponent<Bindings>();
            installer.Pool = pool;
            installer.Hands = hands;
            return installer;
        });
        TeethBreakerModule breaker = null!;
        world.Character("Visitor", (root, refs) =>
        {
            var head = refs.HeadArmatureTransform!;
            var teeth = xs.Select((x, i) =>
            {
                // Teeth hang from the head in the order of xs, so index i in Teeth and InMouth is
                // the tooth at xs[i].
                var tooth = world.Scene.CreateObject("Tooth" + i, head);
                tooth.Transform.LocalPosition = new Vector3(x, 0f, 0.1f);
                var collider = tooth.AddComponent<BoxCollider>();
                collider.Size = new Vector3(0.01f);
                collider.IsTrigger = true;
                var visual = world.Scene.CreateObject("Mesh", tooth.Transform);
                var renderer = visual.AddComponent<MeshRenderer>();
                return new Tooth { Collider = collider, MeshRenderer = renderer, MeshFilter = visual.AddComponent<MeshFilter>(), SpawnPoint = tooth.Transform };
            }).ToArray();
            breaker = root.AddComponent<TeethBreakerModule>();
            breaker._teeth = teeth;
            breaker._toothPickupType = ToothKind;
            breaker._spitForward = head;
        });
        // One frame passes before a test gets the mouth, so no blow reaches modules that have not
        // yet run a frame.
        world.Host.StepFrame();
        return (world, breaker, pool);
    }

    private static bool[] InMouth(TeethBreakerModule teeth) => teeth.Teeth.Select(t => t.IsInMouth).ToArray();

    /// <summary>
    /// Uses the same height and depth as the teeth, so the distance from At(x) to a tooth is just
    /// the difference of their x values. The parent of tooth 0 is the head.
    /// </summary>
    private static Vector3 At(TeethBreakerModule teeth, float x) => teeth.Teeth[0].Collider!.Transform.Parent!.TransformPoint(new Vector3(x, 0f, 0.1f));

    [Theory]
    [InlineData(2f, true)]
    [InlineData(1.99f, false)]
    public void A_blow_of_impulse_two_at_a_tooth_knocks_it_out(float impulse, bool breaks)
    {
        var (world, teeth, _) = Mouth(new[] { 0f });
        // The world comes out of a tuple, so it is put under a using here to be disposed when the
        // test ends.
        using var _ = world;
        // The limit is inclusive: 2 breaks the tooth, 1.99 does not. The vector's length and the
        // last argument carry the same impulse.
        teeth.OnHit(null, At(teeth, 0f), new Vector3(0f, 0f, -impulse), impulse);
        Assert.Equal(!breaks, teeth.Teeth[0].IsInMouth);
    }

    [Fact]
    public void Of_equally_near_teeth_the_first_goes_a_missing_tooth_is_skipped_and_far_blows_break_nothing()
    {
        var (world, teeth, pool) = Mouth(new[] { -0.01f, 0.01f, 0.04f });
        using var _ = world;
        // This point lies 1 cm from the teeth at -0.01 and 0.01, so the tie goes to the one that
        // comes first in the array.
        var between = At(teeth, 0f);
        teeth.BreakNearestTeeth(between, Vector3.UnitZ * 3f);
        Assert.Equal(new[] { false, true, true }, InMouth(teeth));
        // The same blow again: the first tooth is already out, so its equally near neighbour goes,
        // not the third tooth 4 cm away.
        teeth.BreakNearestTeeth(between, Vector3.UnitZ * 3f);
        Assert.Equal(new[] { false, false, true }, InMouth(teeth));
        teeth.BreakNearestTeeth(At(teeth, -0.1f), Vector3.UnitZ * 3f); // nearest in the mouth lies 14 cm away
        Assert.Equal(new[] { false, false, true }, InMouth(teeth));
        // Two teeth out, two pickups in use: the blow that missed took none from the pool.
        Assert.Equal(2, pool.GetBusyCountByTypes(BitFlags.FromIndices(ToothKind.Value)));
    }

    [Theory]
    [InlineData(0.15f, true)] // 0.0225 <= 0.04
    [InlineData(0.25f, false)] // 0.0625 > 0.04
    public void The_heal_compares_the_squared_distance_with_the_brush_size(float away, bool healed)
    {
        var (world, teeth, _) = Mouth(new[] { 0f, 0.3f });
        using var _ = world;
        teeth.BreakTooth(teeth.Teeth[0], Vector3.UnitZ);
        // As the squared distance is compared, a size of 0.04 reaches 0.2 m, not 4 cm. The tooth
        // at 0.3 was never broken and stays in.
        teeth.ResetNearestTooth(At(teeth, 0f) + new Vector3(0f, away, 0f), 0.04f);
        Assert.Equal(healed, teeth.Teeth[0].IsInMouth);

        // Has to work from both cases above, with the broken tooth already healed or still out.
        teeth.ResetAllTeeth();
        Assert.Equal(new[] { true, true }, InMouth(teeth));
    }

    [Fact]
    public void An_exhausted_tooth_pool_still_takes_the_tooth_out_of_the_mouth()
    {
        var (world, teeth, pool) = Mouth(new[] { 0f }, looseTeeth: 0);
        using var _ = world;
        teeth.BreakNearestTeeth(At(teeth, 0f), Vector3.UnitZ * 3f);
        // The mouth must change even when no loose tooth can be spawned; otherwise the tooth would
        // seem unbreakable once the pool ran dry.
        Assert.False(teeth.Teeth[0].IsInMouth);
    }

    [Fact]
    public void Ten_tear_pieces_cycle_in_turn_and_each_dissolves_with_its_own_materials()
    {
        using var world = FaceWorld.Build();
        var controller = world.Scene.CreateObject("Tears").AddComponent<TearsController>();
        controller._tearTemplate = ActorFaceParts.TearTemplate;
        world.Host.StepFrame();
        Assert.Equal(10, controller.PieceCount);
        // Eleven requests on ten pieces: the eleventh comes round to the first piece, even though
        // that one is still in use.
        var pieces = Enumerable.Range(0, 11).Select(_ => controller.GetTearPiece()!).ToArray();
        Assert.Equal(10, pieces.Take(10).Distinct().Count());
        Assert.Same(pieces[0], pieces[10]);

        pieces[0].Prepare();
        pieces[1].Prepare();
        world.Host.StepFrame();
        // At 60 frames a second, 0.5 s is 30 frames. After 10 the piece is partly dissolved; after
        // 40 it is done and switched off.
        pieces[0].Dissolve(0.5f);
        world.Host.StepFrames(10);
        var first = pieces[0].Materials[0][0]!;
        var second = pieces[1].Materials[0][0]!;
        Assert.NotSame(first, second);
        Assert.True(first.GetFloat("_Dissolve") > 0.1f);
        // With a shared material, dissolving the first piece would have raised this value too.
        Assert.Equal(0f, second.GetFloat("_Dissolve"));
        world.Host.StepFrames(30);
        Assert.False(pieces[0].SceneObject.ActiveSelf);
        Assert.True(pieces[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Crying_drops_tears_from_the_points_and_an_empty_point_list_logs_once()
    {
        using var world = FaceWorld.Build();
        TearsController controller = null!;
        var face = world.Character("Visitor", (root, refs) =>
        {
            root.AddComponent<EmotionsModule>();
            controller = world.Scene.CreateObject("Tears").AddComponent<TearsController>();
            controller._tearTemplate = ActorFaceParts.TearTemplate;
            var tears = root.AddComponent<TearsModule>();
            tears._tearsController = controller;
            tears._tearPoints = new[] { refs.LeftEyeTransform!, refs.RightEyeTransform! };
        });
        var emotions = face.Module<EmotionsModule>();
        emotions.AddEmotion(FaceBlendshapes.Cry, float.PositiveInfinity, 10f);
        world.Host.StepFrames(180);
        var all = new List<Tear>();
        // Inactive tears are collected as well, then filtered out by the count of active ones.
        world.Scene.FindObjectsOfType(all, includeInactive: true);
        var falling = all.Count(t => t.SceneObject.ActiveSelf);
        // Ten is the controller's number of pieces, so more tears than that can't be out at once.
        Assert.InRange(falling, 3, 10);

        // Crying ends while the timer runs: no more tears, and the timer waits where it stood.
        var tearsModule = face.Module<TearsModule>();
        emotions.RemoveEmotion(FaceBlendshapes.Cry, 1000f);
        world.Host.StepFrames(3);
        // Checked before the timer is read, because a timer read while the emotion still lasted
        // could move on.
        Assert.False(emotions.HasEmotion(FaceBlendshapes.Cry));
        var held = tearsModule.TearTimer;
        world.Host.StepFrames(30);
        Assert.Equal(held, tearsModule.TearTimer);

        emotions.AddEmotion(FaceBlendshapes.Cry, float.PositiveInfinity, 10f);
        // The points are emptied after the normal tears were tested, and the log is captured from
        // here, so the single error belongs to this stretch of 120 frames.
        tearsModule._tearPoints = Array.Empty<Transform>();
        using var log = Log.Capture();
        world.Host.StepFrames(120);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("tear points"));
    }

    private sealed class Bindings : InstallerComponent
    {
        /// <summary>
        /// Both fields are set before the installer is returned to FaceWorld.Build, since
        /// InstallBindings binds whatever they hold when it runs.
        /// </summary>
        public PickupPooling Pool = null!;
        public HandsColliders Hands = null!;

        public override void InstallBindings(DiContainer container)
        {
            container.BindInstance(Pool).NonLazy();
            container.BindInstance(Hands).NonLazy();
        }
    }
}
