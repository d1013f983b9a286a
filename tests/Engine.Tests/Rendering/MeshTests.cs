/*
 * Tests the data behind drawing: meshes and built-in shapes, materials with the per-renderer
 * copies made of them, and textures. Nothing needs a window or a graphics device, as the tests
 * read back the arrays, bounds and bytes held in memory. Mesh tests write vertices before the
 * attributes and triangles that depend on them, because lengths and indices are checked against
 * the current vertex count. Version must rise when mesh data is rewritten, and allocation is
 * measured where meshes are refilled in place.
 */
using System.Numerics;
using Zoo.Engine.Rendering;

namespace Zoo.Engine.Tests.Rendering;

public class MeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitives_have_the_usual_sizes_and_outward_front_faces(PrimitiveType type, float x, float y, float z)
    {
        var mesh = PrimitiveMeshes.Create(type);
        var size = mesh.Bounds.Size;
        Assert.Equal(x, size.X, 2);
        Assert.Equal(y, size.Y, 2);
        Assert.Equal(z, size.Z, 2);
        Assert.True(mesh.VertexCount <= 400, "low poly");
        var v = mesh.VertexData;
        var n = mesh.NormalData;
        var idx = mesh.IndexData;
        for (var i = 0; i < idx.Length; i += 3)
        {
            // The cross product points to the side from which the corners' order faces outwards,
            // and it has to agree with the stored normals. The three normals are summed because on
            // a curved shape no single one matches the face. A triangle without area gives 0 and
            // fails as well.
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            var normal = n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{type} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Sub_meshes_keep_their_own_triangles_and_large_meshes_widen_their_indices()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One] };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([1, 3, 2], 1);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal([1, 3, 2], mesh.GetTriangles(1));
        // Rewriting the first sub-mesh must leave the second one's triangles alone.
        mesh.SetTriangles([0, 2, 1], 0);
        Assert.Equal([0, 2, 1], mesh.GetTriangles(0));
        Assert.Equal([1, 3, 2], mesh.GetTriangles(1));
        // Index 9 is refused because the mesh has only four vertices.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 9], 0));

        using var log = Log.Capture();
        // A 16-bit index reaches no further than 65535, so 70000 vertices switch the mesh to
        // 32-bit indices, with one warning.
        var big = new Mesh("Big") { Vertices = new Vector3[70000] };
        Assert.Equal(IndexFormat.UInt32, big.IndexFormat);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Attributes_must_match_the_vertex_count_and_bounds_follow_vertices()
    {
        var mesh = new Mesh { Vertices = [new Vector3(-1, 0, 2), new Vector3(3, 1, -2), Vector3.Zero] };
        // Two normals for three vertices are refused.
        Assert.Throws<ArgumentException>(() => mesh.Normals = new Vector3[2]);
        mesh.SetUVs(0, new[] { new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(0, 1, 1) });
        Assert.Equal(3, mesh.GetUvDimension(0));
        mesh.RecalculateBounds();
        Assert.Equal(new Vector3(-1, 0, -2), mesh.Bounds.Min);
        Assert.Equal(new Vector3(3, 1, 2), mesh.Bounds.Max);
        var version = mesh.Version;
        // Going from three vertices to five drops the old texture coordinates, which would no
        // longer match one to one.
        mesh.Vertices = new Vector3[5];
        Assert.True(mesh.Version > version);
        Assert.False(mesh.HasUv(0));
    }

    [Fact]
    public void A_mesh_rewritten_from_spans_at_the_same_size_reads_back_the_new_data_and_allocates_nothing()
    {
        var mesh = new Mesh();
        Vector3[] vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)];
        Vector3[] normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        Vector2[] uvs = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)];
        int[] triangles = [0, 2, 1, 1, 2, 3];

        void Write()
        {
            mesh.SetVertices(vertices);
            mesh.SetNormals(normals);
            mesh.SetUVs(0, uvs);
            mesh.SetTriangles(triangles);
        }

        // The first write creates the storage and pays for one-time costs, so the second, of equal
        // size, can be expected to allocate nothing. The sources are changed in between to prove
        // that the second write really copies.
        Write();
        vertices[3] = new Vector3(2, 2, 0);
        uvs[3] = new Vector2(0.5f, 0.5f);
        var version = mesh.Version;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Write();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(mesh.Version > version);
        Assert.Equal(new Vector3(2, 2, 0), mesh.VertexData[3]);
        Assert.Equal(new Vector2(0.5f, 0.5f), mesh.Uv[3]);
        Assert.Equal(triangles, mesh.GetTriangles(0));
        Assert.Equal(1, mesh.SubMeshCount);

        // Another size takes new storage and drops what no longer fits, as the array setters do.
        mesh.SetVertices(vertices.AsSpan(0, 3));
        Assert.False(mesh.HasNormals);
        Assert.False(mesh.HasUv(0));
        // The triangles still refer to vertex 3, but with three vertices left the highest valid
        // index is 2.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(triangles));
    }

    /// <summary>
    /// The cube is centred on the origin, so the direction out of a corner is its own position
    /// normalised: (0.5, 0.5, 0.5) gives 0.577 on each axis. That is also the average of the three
    /// face normals that meet there.
    /// </summary>
    [Fact]
    public void Smooth_normals_close_the_hard_corners_of_a_box()
    {
        var cube = PrimitiveMeshes.Create(PrimitiveType.Cube);
        var smooth = cube.ComputeSmoothNormals();
        var v = cube.VertexData;
        for (var i = 0; i < v.Length; i++)
        {
            // Every corner shares one direction: the diagonal out of the box.
            Assert.True(Vector3.Distance(smooth[i], Vector3.Normalize(v[i])) < 1e-4f);
        }
    }

    [Fact]
    public void Materials_copy_their_bag_and_renderers_hand_out_own_copies()
    {
        var shared = Material.Toon(Color.Red);
        shared.SetFloat("_OutlineWidth", 2);
        shared.EnableKeyword("USE_DISTANCE_CORRECTION");
        Assert.Equal(Color.Red, shared.GetColor("_Color"));       // alias of _BaseColor
        Assert.Equal(1f, shared.GetFloat(Shader.RimId));           // toon default
        Assert.Equal(0f, shared.GetFloat("_Missing"));

        using var host = new HeadlessHost();
        var a = host.CreateObject("a").AddComponent<MeshRenderer>();
        var b = host.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives the renderer a copy of its own, so the blue stays with a. From
        // then on SharedMaterial returns that same copy, while b keeps the original.
        a.Material!.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Red, b.SharedMaterial!.Color);
        Assert.Equal(Color.Blue, a.Material.Color);
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.True(a.Material.IsKeywordEnabled("USE_DISTANCE_CORRECTION"));
        Assert.Equal(2f, a.Material.GetFloat("_OutlineWidth"));
        // The copy constructor takes over the values, and the queue can then be set on the copy.
        Assert.Equal(3100, new Material(shared) { RenderQueue = 3100 }.RenderQueue);
    }

    [Fact]
    public void Textures_store_pixels_bottom_up()
    {
        var t = new Texture2D(4, 2);
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(3, 1, new Color(0, 0, 1, 0.5f));
        t.SetPixel(9, 9, Color.Green); // outside: ignored
        // The first byte is the red channel of pixel (0, 0), so row 0 is stored first and is the
        // bottom one.
        Assert.Equal(255, t.GetRawTextureData()[0]);
        Assert.Equal(Color.Red, t.GetPixel(0, 0));
        Assert.Equal(0.5f, t.GetPixel(3, 1).A, 2);
        var alpha = new Texture2D(2, 2, TextureFormat.Alpha8);
        alpha.SetPixel(1, 1, new Color(1, 1, 1, 0.25f));
        // A new texture is all zero and Alpha8 takes one byte per pixel, so a single SetPixel
        // leaves one non-zero byte.
        Assert.Single(alpha.GetRawTextureData(), b => b != 0);
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.R8)]
    [InlineData(TextureFormat.Alpha8)]
    public void A_fill_sets_every_pixel_as_set_pixel_would(TextureFormat format)
    {
        // The four channels differ, as 51, 102, 153 and 204 in bytes, so a swapped channel would
        // show in the comparison.
        var color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        var filled = new Texture2D(5, 3, format);
        var set = new Texture2D(5, 3, format);
        filled.Fill(color);
        // Setting the pixels one by one gives the reference, which keeps the test free of
        // assumptions about how a format stores its colour.
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 5; x++)
            {
                set.SetPixel(x, y, color);
            }
        }

        Assert.Equal(set.GetRawTextureData(), filled.GetRawTextureData());
    }
}
