/*
 * Checks raycasts against a skinned rig by comparing them with a plain raycast on a mesh baked
 * from the same pose. Rays are queued first, then Tick runs until results appear, and each result
 * is matched to its ray by index. The posed arm is set after the last stepped frame and left
 * alone, so both sides see the same bones.
 */
using System.Numerics;
using Effects;
using Zoo.Content.Rigs;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Effects;

public sealed class SkinnedRaycasterTests : IDisposable
{
    private readonly HeadlessHost _h = new();

    public SkinnedRaycasterTests() => _h.LoadScene("rays", _ => { });

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Rays_meet_the_posed_rig_where_a_brute_force_test_of_its_baked_pose_does()
    {
        using var log = Log.Capture();
        var root = _h.CreateObject("human");
        var rig = HumanRig.Build(root, HumanLook.Visitor);
        _h.StepFrames(2);
        rig.LeftHand!.Parent!.LocalRotation = Quat.Euler(0, 0, 70);
        var body = rig.BodyRenderer!;
        var caster = root.AddComponent<SkinnedMeshRaycaster>();
        caster.skinnedMeshRenderer = body;

        var rays = new List<Ray>();
        for (var i = 0; i < 16; i++)
        {
            rays.Add(new Ray(new Vector3(-1 + i * 0.13f, 1.2f, -3), Vector3.UnitZ));
        }

        // A ray without direction must still fill its slot in the results and write its log line.
        rays.Add(new Ray(new Vector3(0, 1, -3), Vector3.Zero));
        foreach (var r in rays)
        {
            caster.ScheduleRaycast(r);
        }

        caster.Tick();
        // One Tick may not be enough for results to arrive, so this polls, giving up after 100
        // tries of 2 ms.
        for (var i = 0; i < 100 && caster.LastResults.Count == 0; i++)
        {
            Thread.Sleep(2);
            caster.Tick();
        }

        var baked = new Mesh();
        body.BakeMesh(baked);
        var toWorld = body.Transform.LocalToWorldMatrix;
        // The caster reports positions in the root bone's space, the baked mesh lies in the
        // renderer's, so each needs its own matrix.
        var rootToWorld = (body.RootBone ?? body.Transform).LocalToWorldMatrix;
        var hits = 0;
        for (var i = 0; i < rays.Count; i++)
        {
            var expected = MeshRaycast.Raycast(baked, toWorld, rays[i], 100, out var hit);
            var got = caster.LastResults[i];
            Assert.Equal(expected ? 1 : 0, got.hit);
            if (expected)
            {
                hits++;
                Assert.True(Vector3.Distance(hit.Point, Vector3.Transform(got.position, rootToWorld)) < 1e-3f);
            }
        }

        // Guards the comparison itself: with no hits, or nothing but hits, agreement would prove
        // little.
        Assert.InRange(hits, 3, 15);
        Assert.Equal(rays.Count, log.Count("Hit at distance") + log.Count("No hit"));
        Assert.Equal(1, caster.LastGroups);
    }
}
