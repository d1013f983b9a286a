/*
 * Checks how several meshes and their matrices are baked into one result mesh: its counts, index
 * width, bounds, normals, colours and UVs, and which inputs are refused. xUnit builds a new
 * instance of the class for each test, so each gets its own headless host and scene, disposed
 * afterwards. A test takes cubes or generated grids, calls the batcher found through that host,
 * and then reads the result mesh it passed in. The calls must come from the test's own thread,
 * since the batcher refuses others.
 */
using System.Numerics;
using Veltrane.Batcher;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Effects;

public sealed class MeshMergeTests : IDisposable
{
    private readonly HeadlessHost _h = new();

    public MeshMergeTests() => _h.LoadScene("merge", _ => { });

    public void Dispose() => _h.Dispose();

    private VTBatcher Batcher => VTBatcher.Of(_h.Host);

    [Fact]
    public void Two_cubes_merge_into_one_mesh_in_the_parents_space()
    {
        var cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var parent = _h.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var result = new Mesh("merged");

        // The matrices are world placements, while the result is stored relative to the parent.
        // The last argument decides the attributes: true leaves the UVs out, false carries UVs and
        // colours over.
        Batcher.CreateSingleMeshBatch([cube, cube], [Matrix4x4.Identity, Matrix4x4.CreateTranslation(2, 0, 0)], parent, result, false, true);

        Assert.Equal(cube.VertexCount * 2, result.VertexCount);
        Assert.Equal(cube.IndexData.Length * 2, result.IndexData.Length);
        Assert.Equal(1, result.SubMeshCount);
        Assert.Equal(IndexFormat.UInt16, result.IndexFormat);
        // The second copy's indices are shifted by the vertices already written; unshifted, they
        // would draw the first cube twice.
        Assert.Equal(cube.IndexData[0] + cube.VertexCount, result.IndexData[cube.IndexData.Length]);
        Assert.False(result.HasUv(0));
        // In world space the cubes span x from -0.5 to 0.5 and from 1.5 to 2.5. Subtracting the
        // parent's 10 gives -10.5 to -7.5.
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), result.Bounds.Min);
        Assert.Equal(new Vector3(-7.5f, 0.5f, 0.5f), result.Bounds.Max);
    }

    [Fact]
    public void A_rotated_element_gets_unit_rotated_normals_and_bounds_of_all_eight_corners()
    {
        var cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var parent = _h.CreateObject("parent").Transform;
        var result = new Mesh();
        var rotation = Matrix4x4.CreateRotationY(MathF.PI / 4);

        Batcher.CreateSingleMeshBatch([cube], [rotation], parent, result, false, true);

        // A corner at x = z = 0.5 turned by 45 degrees lands at x = 0.5 * 0.7071 * 2 = 0.7071, the
        // square root of 0.5.
        var half = MathF.Sqrt(0.5f);
        Assert.Equal(half, result.Bounds.Max.X, 4);
        // Z tells whether all corners were used: turning just the box's min and max corners would
        // put both at z = 0, while the corner at x 0.5, z -0.5 reaches -0.7071.
        Assert.Equal(-half, result.Bounds.Min.Z, 4);
        Assert.All(result.Normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.True(Vector3.Distance(Vector3.TransformNormal(cube.Normals[0], rotation), result.Normals[0]) < 1e-5f);
    }

    [Fact]
    public void Indices_are_32_bit_by_vertex_count_not_index_count()
    {
        var parent = _h.CreateObject("parent").Transform;
        var big = Grid(65536);
        // Asks for 90000 indices, but the padding in Grid stops at 66000: few vertices with many
        // indices, so a choice made by index count would wrongly pick 32 bits.
        var small = Grid(300, indicesPerVertex: 300);
        var result = new Mesh();

        Batcher.CreateSingleMeshBatch([small], [Matrix4x4.Identity], parent, result, false, true);
        Assert.True(small.IndexData.Length >= 65535);
        Assert.Equal(IndexFormat.UInt16, result.IndexFormat);

        // Reuses the same result, so its format has to change from 16 to 32 bits.
        Batcher.CreateSingleMeshBatch([big, small], [Matrix4x4.Identity, Matrix4x4.Identity], parent, result, false, true);
        Assert.Equal(IndexFormat.UInt32, result.IndexFormat);
        // The small grid ends with the padding triangle 0, 1, 2, so the last merged index is 65536
        // + 2 = 65538, which 16 bits would wrap to 2.
        Assert.Equal(65536 + small.IndexData[^1], result.IndexData[^1]);
    }

    [Fact]
    public void Bad_sources_are_refused_before_anything_is_written()
    {
        var parent = _h.CreateObject("parent").Transform;
        var cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var result = cube.Clone("kept");
        var noNormals = new Mesh("bare") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
        var uv3 = cube.Clone("uv3");
        // Three-component UVs clash with the two-component UVs of the plain cube in the same
        // channel.
        uv3.SetUVs(0, new Vector3[uv3.VertexCount]);

        Assert.Contains("no vertices", Assert.Throws<ArgumentException>(() =>
            Batcher.CreateSingleMeshBatch([cube, new Mesh("empty")], [Matrix4x4.Identity, Matrix4x4.Identity], parent, result, false, true)).Message);
        Assert.Contains("no normals", Assert.Throws<ArgumentException>(() =>
            Batcher.CreateSingleMeshBatch([noNormals], [Matrix4x4.Identity], parent, result, false, false)).Message);
        Assert.Contains("dimension", Assert.Throws<ArgumentException>(() =>
            Batcher.CreateSingleMeshBatch([cube, uv3], [Matrix4x4.Identity, Matrix4x4.Identity], parent, result, false, false)).Message);
        // The kept count shows that nothing was written: the bare mesh would have left 3 vertices,
        // and the cube pair twice as many.
        Assert.Equal(cube.VertexCount, result.VertexCount);
    }

    [Fact]
    public void With_all_attributes_a_source_without_colour_gets_zero_colour_and_its_own_uvs()
    {
        var parent = _h.CreateObject("parent").Transform;
        var plain = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var coloured = plain.Clone("coloured");
        coloured.Colors = Enumerable.Repeat(Color.White, coloured.VertexCount).ToArray();
        var result = new Mesh();

        Batcher.CreateSingleMeshBatch([plain, coloured], [Matrix4x4.Identity, Matrix4x4.Identity], parent, result, false, false);

        // The plain cube comes first, so index 0 is its vertex and index VertexCount is the first
        // coloured one.
        Assert.Equal(default, result.Colors[0]);
        Assert.Equal(Color.White, result.Colors[plain.VertexCount]);
        Assert.Equal(plain.Uv[3], result.Uv[3]);
    }

    [Fact]
    public async Task Batch_size_limits_the_merge_and_other_threads_are_refused()
    {
        var parent = _h.CreateObject("parent").Transform;
        var cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var result = new Mesh();
        // The extra 1 before the result is the batch size: of three cubes just one is merged.
        Batcher.CreateSingleMeshBatch([cube, cube, cube], [Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity], parent, 1, result, false, true);
        Assert.Equal(cube.VertexCount, result.VertexCount);

        // Looked up here, on the test's thread, so that the merge call is what runs on the pool
        // thread.
        var batcher = Batcher;
        var error = await Task.Run(() => Assert.Throws<ArgumentException>(() =>
            batcher.CreateSingleMeshBatch([cube], [Matrix4x4.Identity], parent, result, false, true)));
        // Exact equality also means no parameter name was given, because ArgumentException would
        // append it to the message.
        Assert.Equal("CreateSingleMeshBatch was called from non-main thread.", error.Message);
    }

    // A strip of vertices with normals; every vertex is used by at least one triangle.
    private static Mesh Grid(int vertices, int indicesPerVertex = 3)
    {
        var v = new Vector3[vertices];
        var n = new Vector3[vertices];
        for (var i = 0; i < vertices; i++)
        {
            // Rows of 256: vertex 257 sits at (1, 1, 0).
            v[i] = new Vector3(i % 256, i / 256, 0);
            n[i] = -Vector3.UnitZ;
        }

        var tris = new List<int>();
        // Triples of neighbours inside one row lie on a line and have no area, which is fine here
        // because the tests look at vertex and index counts.
        for (var i = 0; i + 2 < vertices && tris.Count < vertices * indicesPerVertex; i++)
        {
            tris.AddRange([i, i + 1, i + 2]);
        }

        // Repeats one triangle to raise the index count without adding vertices. With the default
        // of 3 per vertex and 65536 vertices the strip already exceeds 66000, so this adds
        // nothing.
        while (tris.Count < vertices * indicesPerVertex && tris.Count < 66000)
        {
            tris.AddRange([0, 1, 2]);
        }

        var mesh = new Mesh("grid") { Vertices = v, Normals = n, Triangles = tris.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}
