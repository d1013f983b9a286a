using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform, one material per sub-mesh. The mesh is <see cref="Mesh"/> when
/// set, else the <see cref="MeshFilter"/> on the same object.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>A mesh drawn directly, without a <see cref="MeshFilter"/>.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>What it draws: <see cref="Mesh"/>, else the filter's shared mesh.</summary>
    public Mesh? DrawnMesh
    {
        get
        {
            if (Mesh != null)
            {
                return Mesh;
            }

            if (_filter == null || _filter.IsDestroyed)
            {
                _filter = SceneObject.GetComponent<MeshFilter>();
            }

            return _filter?.SharedMesh;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = DrawnMesh;
            return mesh == null ? new Bounds(Transform.Position, Vector3.Zero) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    internal override void Collect(IDrawSink sink)
    {
        var mesh = DrawnMesh;
        if (mesh == null || mesh.IsDestroyed || mesh.VertexCount == 0)
        {
            return;
        }

        var world = Transform.LocalToWorldMatrix;
        var count = Math.Max(1, mesh.SubMeshCount);
        for (var i = 0; i < count; i++)
        {
            var material = i < MaterialCount ? MaterialAt(i) : null;
            if (i >= MaterialCount && i > 0)
            {
                break;
            }

            sink.Draw(this, mesh, Math.Min(i, Math.Max(0, mesh.SubMeshCount - 1)), material ?? RenderWorld.DefaultMaterial, world);
        }
    }
}
