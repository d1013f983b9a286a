/*
 * Checks screen fades, the vignette, camera shake, pooled particles, grip points, the
 * hold-to-restart button and a native array view on a headless host. Time moves when a test steps
 * it, so assertions sit at chosen moments of a fade, shake or hold. Each test builds its own host
 * and shares no state with the others; Quad supplies the renderer for the two screen-effect tests.
 */
using System.Numerics;
using GeneralTools;
using Interaction;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Interaction;

public sealed class ScreenEffectsAndToolsTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The renderer is captured in the scene
    /// callback, so this relies on LoadScene running that callback before it returns.
    /// </summary>
    private static (HeadlessHost Host, MeshRenderer Renderer) Quad(string name)
    {
        var host = new HeadlessHost();
        MeshRenderer renderer = null!;
        host.LoadScene("effects", scene =>
        {
            var obj = scene.CreateObject(name);
            renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
            renderer.SharedMaterial = new Material(Shader.Unlit, name);
        });
        return (host, renderer);
    }

    /// <summary>
    /// The two rows sit on either side of the hiding limit: a target of exactly 0.1 switches the
    /// renderer off, 0.11 leaves it on.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    public void The_cover_fades_over_its_duration_and_hides_at_a_tenth_or_less(float target, bool shownAfter)
    {
        var (host, renderer) = Quad("Cover");
        using var _ = host;
        var cover = renderer.SceneObject.AddComponent<BlackScreen>();
        // Adding the component is enough to hide the quad; starting a fade shows it again before
        // any time is stepped.
        Assert.False(renderer.Enabled);

        var routine = cover.StartRoutine(cover.SetVisibilityRoutine(1f, 0.5f));
        Assert.True(renderer.Enabled);
        host.StepSeconds(0.25f);
        // 0.25 s of a 0.5 s fade is halfway, so about 0.5 is due; the band absorbs frame rounding.
        Assert.InRange(cover.Visibility, 0.4f, 0.6f);
        // 0.25 + 0.4 = 0.65 s outlasts the 0.5 s fade, so the end value can be compared exactly.
        host.StepSeconds(0.4f);
        Assert.Equal(1f, cover.Visibility);
        Assert.Equal(1f, renderer.SharedMaterial!.GetColor(BlackScreen.BaseColor).A);

        cover.StartRoutine(cover.SetVisibilityRoutine(target, 0.2f));
        host.StepSeconds(0.4f);
        Assert.Equal(target, cover.Visibility, 4);
        Assert.Equal(shownAfter, renderer.Enabled);
        // This handle belongs to the first fade, which must not still be running beside the
        // second.
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void The_vignette_fades_by_itself_within_a_second_and_a_new_hit_restarts_it()
    {
        var (host, renderer) = Quad("Vignette");
        using var _ = host;
        var vignette = renderer.SceneObject.AddComponent<Vignette>();
        vignette._useAlpha = true;
        vignette._useTiling = true;
        vignette._endScale = new Vector2(2f, 2f);

        // Visibility has not been set yet, so reading about 0.5 after half a second shows that the
        // fade starts from full by itself.
        host.StepSeconds(0.5f);
        Assert.InRange(vignette.CurrentVisibility, 0.45f, 0.55f);
        vignette.Visibility = 1f;
        host.StepFrame();
        // One frame after the reset only a few hundredths may be lost; a value near 0.5 would mean
        // the old fade had carried on.
        Assert.InRange(vignette.CurrentVisibility, 0.97f, 0.99f);
        // At nearly full visibility the tiling must lie close to the 2 set in _endScale.
        Assert.InRange(renderer.SharedMaterial!.GetTextureScale(Shader.PropertyToID(Vignette.BaseMapProperty)).X, 1.9f, 2f);
        // Counted from the reset, 1.05 s is just longer than the one-second fade.
        host.StepSeconds(1.05f);
        Assert.Equal(0f, vignette.CurrentVisibility);
        // The extra frame allows the renderer to go off one update after visibility reaches zero.
        host.StepFrame();
        Assert.False(renderer.Enabled);
    }

    [Fact]
    public void Two_overlapping_shakes_leave_the_head_at_rest()
    {
        using var host = new HeadlessHost();
        CameraShaker shaker = null!;
        Transform head = null!;
        host.LoadScene("shake", scene =>
        {
            head = scene.CreateObject("Head").Transform;
            shaker = scene.CreateObject("Shaker").AddComponent<CameraShaker>();
            shaker._head = head;
        });

        shaker.Shake();
        host.StepSeconds(0.2f);
        // Sampled in mid-shake: without this, a shaker that never moved the head would pass the
        // final check.
        Assert.NotEqual(Vector3.Zero, head.LocalPosition);
        // Starts while the head is displaced. If the second shake took that offset as its rest
        // position, the head would end away from zero.
        shaker.Shake();
        host.StepSeconds(1.5f);

        Assert.True(head.LocalPosition.Length() < 1e-4f);
    }

    [Fact]
    public void Particles_play_with_one_lock_per_influencer_and_return_to_the_pool_when_they_stop()
    {
        using var host = new HeadlessHost();
        ParticlesPooling pool = null!;
        var smoke = new ParticlesTypes(2);
        host.LoadScene("particles", scene =>
        {
            var bindings = TestScene.WithDispatcher(scene);
            pool = bindings.Bind(scene.CreateObject("Particles").AddComponent<ParticlesPooling>());
            pool._prefabs.Add(new Template("Smoke", o =>
            {
                var item = o.AddComponent<ParticlesPoolingItem>();
                item._itemType = smoke;
                var system = o.AddComponent<ParticleSystem>();
                // A looping system does not end by itself, so it is the stop call below that
                // brings the item back.
                system.Looping = true;
                // With play-on-awake off, IsPlaying later proves that the pool started the system.
                system.PlayOnAwake = false;
                item._particleSystems = new[] { system };
            }));
        });
        var cigarette = host.CreateObject("Cigarette").Transform;

        Assert.True(pool.TryPlayWithLock(11, smoke, out var first, cigarette, true));
        // Influencer 11 already holds the lock, so the call reports false but still hands out the
        // item that is playing, and the busy count stays at 1.
        Assert.False(pool.TryPlayWithLock(11, smoke, out var again, cigarette, true));
        Assert.Same(first, again);
        Assert.Same(cigarette, first!.Transform.Parent);
        Assert.True(first.ParticleSystems[0].IsPlaying);
        Assert.Equal(1, pool.GetBusyCountByType(smoke));

        Assert.True(pool.TryStopWithUnlock(11, smoke));
        // The first stop released the lock, so a repeat finds nothing to stop.
        Assert.False(pool.TryStopWithUnlock(11, smoke));
        // Leaves time for the stopped system to finish before the item must be inactive, back
        // under the pool and free.
        host.StepSeconds(6f);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(pool.Transform, first.Transform.Parent);
        Assert.True(pool.IsFree(first));
        // The same influencer can play again, so no stale lock is left behind.
        Assert.True(pool.TryPlayWithLock(11, smoke, out _, cigarette, false));
    }

    [Fact]
    public void Grip_kinds_weigh_their_distances_and_flip_upside_down_grabs()
    {
        using var host = new HeadlessHost();
        GripFixed heavy = null!, light = null!, flip = null!;
        GripLinear linear = null!;
        Transform from = null!;
        host.LoadScene("grips", scene =>
        {
            heavy = scene.CreateObject("Heavy").AddComponent<GripFixed>();
            heavy.Weight = 2f;
            // Heavy is farther away by raw squared distance, 0.02 against Light's 0.015, so it can
            // win the comparison below only because its weight of 2 lowers its result.
            heavy.Transform.Position = new Vector3(MathF.Sqrt(0.02f), 0f, 0f);
            light = scene.CreateObject("Light").AddComponent<GripFixed>();
            light.Transform.Position = new Vector3(MathF.Sqrt(0.015f), 0f, 0f);
            linear = scene.CreateObject("Linear").AddComponent<GripLinear>();
            linear.Weight = 5f;
            var a = scene.CreateObject("A", linear.Transform);
            var b = scene.CreateObject("B", linear.Transform);
            a.Transform.Position = new Vector3(-1f, 1f, 0f);
            b.Transform.Position = new Vector3(1f, 1f, 0f);
            linear._grabPointRightFrom = a.Transform;
            linear._grabPointRightTo = b.Transform;
            flip = scene.CreateObject("Flip").AddComponent<GripFixed>();
            flip._allowUpsideDownGrab = true;
            from = scene.CreateObject("Hand").Transform;
        });

        Assert.True(heavy.GetDistanceSquaredRight(from) < light.GetDistanceSquaredRight(from));
        // The nearest point to the origin on the segment from (-1, 1, 0) to (1, 1, 0) is (0, 1,
        // 0), at squared distance 1. The result stays 1 despite a weight of 5, so the linear grip
        // does not scale by weight here.
        Assert.Equal(1f, linear.GetDistanceSquaredRight(from), 4);
        linear.GetGrabPointRight(out var onSegment, out _, from);
        Assert.Equal(new Vector3(0f, 1f, 0f), onSegment);

        // Half a turn about Z points the hand's up axis down, and the grip rotation must follow.
        // At the quarter turn below, the hand is merely sideways and the grip stays upright.
        from.Rotation = Quat.Euler(0f, 0f, 180f);
        flip.GetGrabPointRight(out _, out var flipped, from);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, flipped), Vector3.UnitY) < -0.99f);
        from.Rotation = Quat.Euler(0f, 0f, 90f);
        flip.GetGrabPointRight(out _, out var sideways, from);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, sideways), Vector3.UnitY) > 0.99f);
    }

    [Fact]
    public void A_long_press_reloads_the_scene_only_after_the_hold_time_and_a_native_view_shares_the_array()
    {
        using var host = new HeadlessHost();
        var loads = 0;
        host.Host.Scenes.Register("First", _ => loads++);
        host.Host.Scenes.LoadScene(0);
        host.StepFrame();
        var restart = host.CreateObject("Restart").AddComponent<Veltrane.VR.Restart>();
        // Taken after the first load has settled, so the later checks count only reloads caused by
        // the button.
        var before = loads;

        restart.OnButtonLowerPressedRight();
        host.StepSeconds(0.5f);
        restart.OnButtonLowerReleasedRight();
        // Together with the 0.5 s press this passes the hold time that suffices below, so it shows
        // that releasing cancels the reload.
        host.StepSeconds(1f);
        Assert.Equal(before, loads);

        var live = host.CreateObject("Restart 2").AddComponent<Veltrane.VR.Restart>();
        live.OnButtonLowerPressedRight();
        host.StepSeconds(1.2f);
        // A few more frames let the requested load run; exactly one is expected although the
        // button is still down.
        host.StepFrames(5);
        Assert.Equal(before + 1, loads);

        var spheres = new BoundingSphere[500];
        var view = UnsafeUtils.ConvertToNativeArrayGC(spheres);
        Assert.Equal(500, view.Length);
        // Writes through the view and reads from the array: a copied buffer would leave spheres[3]
        // at radius 0.
        view.Span[3] = new BoundingSphere(Vector3.One, 2f);
        Assert.Equal(2f, spheres[3].Radius);
        // An empty array is rejected with an exception, not turned into an empty view.
        Assert.Throws<ArgumentException>(() => UnsafeUtils.ConvertToNativeArrayGC(Array.Empty<BoundingSphere>()));
    }
}
