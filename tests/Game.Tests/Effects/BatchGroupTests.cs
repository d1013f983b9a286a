/*
 * Tests how batch groups merge their elements' meshes into one, hide the separate renderers and
 * keep up with changes. Each test creates a group and elements through the two helpers, then steps
 * frames, because registration and merging happen in the batcher's loop and not when a component
 * is added. Enabling or disabling a component, destroying an element or calling ForceReBatch asks
 * for new work, which the next loop carries out. The instancing tests also check the per-element
 * records and their limit.
 */
using System.Numerics;
using Veltrane.Batcher;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Effects;

public sealed class BatchGroupTests : IDisposable
{
    private readonly HeadlessHost _h = new();

    /// <summary>
    /// The test framework creates a new instance for each test, so every test has its own host,
    /// scene and batcher.
    /// </summary>
    public BatchGroupTests() => _h.LoadScene("batch", _ => { });

    public void Dispose() => _h.Dispose();

    private VTBatcher Batcher => VTBatcher.Of(_h.Host);

    /// <summary>
    /// The renderer and its material are added first, so that the group finds them when its own
    /// component is added.
    /// </summary>
    private T Group<T>(string name = "group") where T : BatchGroup, new()
    {
        var obj = _h.CreateObject(name);
        obj.AddComponent<MeshRenderer>().SharedMaterial = Material.Toon(Color.White);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// The group is set after the component is added but before any frame runs, so the element
    /// joins it during the next steps.
    /// </summary>
    private TE Element<TE>(BatchGroup group, Vector3 position) where TE : BatchableBehaviour, new()
    {
        var obj = _h.CreateObject("element");
        obj.Transform.Position = position;
        obj.AddComponent<MeshRenderer>().Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var e = obj.AddComponent<TE>();
        e.group = group;
        return e;
    }

    [Fact]
    public void A_group_merges_its_elements_and_hides_their_renderers_until_one_leaves()
    {
        var group = Group<BatchGroup>();
        var a = Element<BatchableBehaviour>(group, Vector3.Zero);
        var b = Element<BatchableBehaviour>(group, new Vector3(3, 0, 0));
        _h.StepFrames(2);

        var cube = PrimitiveMeshes.Get(PrimitiveType.Cube).VertexCount;
        Assert.Equal(2 * cube, group.BatchedMesh!.VertexCount);
        Assert.True(a.Renderer!.ForceRenderingOff);
        Assert.True(b.Renderer!.ForceRenderingOff);
        // The merge was done in the first frame; with nothing changed, the second must not merge
        // again.
        Assert.Equal(0, Batcher.DynamicBatchedMeshesLastFrame);

        b.SceneObject.SetActive(false);
        _h.StepFrame();
        // Only the remaining cube is left in the mesh, and rebuilding it counts as one merge in
        // this frame.
        Assert.Equal(cube, group.BatchedMesh.VertexCount);
        Assert.Equal(1, Batcher.DynamicBatchedMeshesLastFrame);
    }

    [Fact]
    public void Disabling_a_group_shows_its_elements_and_enabling_merges_them_again()
    {
        var group = Group<BatchGroup>();
        var a = Element<BatchableBehaviour>(group, Vector3.Zero);
        _h.StepFrames(2);
        group.Enabled = false;
        // No frame runs between disabling and these checks: the elements must reappear and the
        // merged mesh must vanish together, or the objects would be drawn twice or not at all for
        // a frame.
        Assert.False(a.Renderer!.ForceRenderingOff);
        Assert.True(group.Renderer!.ForceRenderingOff);

        group.Enabled = true;
        _h.StepFrame();
        Assert.True(a.Renderer.ForceRenderingOff);
        Assert.False(group.Renderer.ForceRenderingOff);
    }

    [Fact]
    public void An_empty_batch_before_another_leaves_the_other_merged_from_its_own_elements()
    {
        var empty = Group<BatchGroup>("empty");
        var full = Group<BatchGroup>("full");
        Element<BatchableBehaviour>(full, new Vector3(5, 0, 0));
        _h.StepFrames(2);
        empty.ForceReBatch();
        full.ForceReBatch();
        _h.StepFrame();

        Assert.Equal(PrimitiveMeshes.Get(PrimitiveType.Cube).VertexCount, full.BatchedMesh!.VertexCount);
        // A unit cube centred at X = 5 ends at 5.5, which shows that the vertices come from this
        // group's element and were placed by its position.
        Assert.Equal(5.5f, full.BatchedMesh.Bounds.Max.X, 4);
        // An empty group may have no mesh or a mesh without vertices; both give null here and
        // pass.
        Assert.Null(empty.BatchedMesh?.VertexCount is > 0 ? empty.BatchedMesh : null);
    }

    [Fact]
    public void The_loop_runs_once_per_game_time_value()
    {
        var group = Group<BatchGroup>();
        Element<BatchableBehaviour>(group, Vector3.Zero);
        _h.StepFrames(2);
        group.ForceReBatch();
        // Game time hasn't moved since the last frame, so this extra call must do nothing and
        // leave the request pending for the next frame.
        Batcher.BatchMeshes();
        Assert.True(group.NeedToBeForceReBatched);
        _h.StepFrame();
        Assert.False(group.NeedToBeForceReBatched);
        Assert.Equal(1, Batcher.DynamicBatchedMeshesLastFrame);
    }

    [Fact]
    public void Removing_the_first_of_three_moves_the_last_into_its_slot()
    {
        var group = Group<BatchInstancingGroup>();
        var e = new[] { 0, 1, 2 }.Select(i => Element<BatchableInstancingBehaviour>(group, new Vector3(i, 0, 0))).ToArray();
        _h.StepFrames(2);
        // The colour marks the last element's record, so the test can see whether its data moves
        // along with it.
        e[2].InstanceData = e[2].InstanceData with { Color = Color.Red };

        e[0].SceneObject.Destroy();
        _h.StepFrames(2);

        // Removal fills the gap with the last element instead of shifting the rest: [0, 1, 2]
        // becomes [2, 1]. The indices, the instance data and the stored id must all follow, or the
        // element would draw with another's record.
        Assert.Equal([e[2], e[1]], group.Elements);
        Assert.Equal((0, 0), (e[2].SharedDataIndex, e[2].InstanceDataIndex));
        Assert.Equal(Color.Red, e[2].InstanceData.Color);
        Assert.Equal(e[2].SceneObject.InstanceId, group.ElementIds[0]);
    }

    [Fact]
    public void A_group_disabled_before_its_registration_is_never_visited()
    {
        var group = Group<BatchGroup>();
        Element<BatchableBehaviour>(group, Vector3.Zero);
        // Disabled before the first frame, the group has not been registered yet, and enabling it
        // later must still register it.
        group.Enabled = false;
        _h.StepFrames(2);
        Assert.DoesNotContain(group, Batcher.Groups);
        Assert.Null(group.BatchedMesh);

        group.Enabled = true;
        _h.StepFrame();
        Assert.Contains(group, Batcher.Groups);
        Assert.NotNull(group.BatchedMesh);
    }

    [Fact]
    public void An_instancing_group_writes_one_record_per_element_and_refuses_more_than_256()
    {
        using var log = Log.Capture();
        var group = Group<BatchInstancingGroup>();
        Assert.True(group.Renderer!.SharedMaterial!.IsKeywordEnabled("BATCHER_DRAW_INSTANCED"));
        for (var i = 0; i < 256; i++)
        {
            Element<BatchableInstancingBehaviour>(group, new Vector3(i, 0, 0));
        }

        _h.StepFrames(2);
        Assert.Equal(BatchState.BatchedAndStatic, group.BatchState);
        // Each element takes four vectors, so 256 elements fill 1024.
        Assert.Equal(256 * 4, group.Renderer.SharedMaterial.GetVectorArray(BatchInstancingGroup.BatchedInstancesDataHash).Length);
        var uv = new List<Vector2>();
        group.BatchedMesh!.GetUVs(BatcherUtils.InstancingChannel, uv);
        // The instancing channel stores the element's index in X, so the last vertex belongs to
        // element 255.
        Assert.Equal(255, uv[^1].X);

        // This is element 257, one over the limit. The group then gives up merging and its
        // elements must show their own renderers again, or nothing would be drawn.
        Element<BatchableInstancingBehaviour>(group, new Vector3(300, 0, 0));
        _h.StepFrames(2);
        Assert.Equal(BatchState.CannotBeBatched, group.BatchState);
        Assert.True(log.Contains("at most 256"));
        Assert.False(group.Elements[0].Renderer!.ForceRenderingOff);
    }

    [Fact]
    public void An_instancing_element_in_a_plain_group_is_refused_with_one_line()
    {
        using var log = Log.Capture();
        var group = Group<BatchGroup>();
        var e = Element<BatchableInstancingBehaviour>(group, Vector3.Zero);
        _h.StepFrames(2);
        Assert.Empty(group.Elements);
        Assert.False(e.IsInGroup);
        // Two frames have run, so a count of one shows that the refusal isn't logged again on each
        // frame.
        Assert.Equal(1, log.Count("should be used only with IBatchInstancingGroup"));
    }
}
