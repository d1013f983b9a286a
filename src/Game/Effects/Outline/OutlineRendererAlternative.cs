using System.Numerics;
using Veltrane.Lumrik;
using Zoo.Engine.Rendering;

namespace Effects;

/// <summary>
/// The outline of a character: its renderers are drawn themselves in their current pose instead of one merged
/// mesh. Each mesh renderer gets a private copy of its mesh carrying the smoothed normals in texture channel 3; a skinned
/// renderer's mesh is drawn with its palette, posed on the GPU as the character itself is.
/// </summary>
public class OutlineRendererAlternative : OutlineRenderer
{
    private readonly List<(Mesh? Mesh, SkinnedMeshRenderer? Skinned, MeshRenderer? Renderer)> _prepared = new();

    protected override string FillKeySuffix => "UV3";

    public override void RefreshRenderers()
    {
        renderersToOutline.Clear();
        foreach (var r in SceneObject.GetComponentsInChildren<Renderer>())
        {
            if (r.SceneObject.GetComponent<TextMesh>() == null)
            {
                renderersToOutline.Add(r);
            }
        }
    }

    /// <summary>Private copies of every drawn mesh with smoothed normals in channel 3.</summary>
    public void PrepareRenderers()
    {
        _prepared.Clear();
        foreach (var renderer in renderersToOutline)
        {
            switch (renderer)
            {
                case MeshRenderer mr when mr.DrawnMesh is { } mesh:
                    var copy = WithOutlineNormals(mesh);
                    mr.Mesh = copy;
                    _prepared.Add((copy, null, mr));
                    break;
                case SkinnedMeshRenderer skinned:
                    _prepared.Add((null, skinned, null));
                    break;
            }
        }
    }

    public override void Draw(OutlineDrawContext context, Material material, InternalDrawParams drawParams)
    {
        var (time, state) = ActivationOf(drawParams);
        foreach (var (mesh, skinned, renderer) in _prepared)
        {
            // Only the level of detail shown now is outlined.
            if ((skinned ?? (Renderer?)renderer) is { HiddenByLod: true })
            {
                continue;
            }

            if (skinned != null)
            {
                if (!skinned.IsDestroyed && skinned.IsActiveAndEnabled && skinned.TryGetSkinnedDraw(out var skin, out var palette, out var shapes))
                {
                    // The shell's directions are the skin's smoothed normals, made when the mesh is uploaded.
                    context.Draw(skin, Matrix4x4.Identity, material, drawParams.drawMode, time, state, -1, palette, shapes);
                }
                else if (!skinned.IsDestroyed && skinned.IsActiveAndEnabled && skinned.BlendedMesh is { } rest)
                {
                    // Not drawn skinned: the mesh (its shapes applied) stands at its root bone, as the renderer draws it.
                    context.Draw(rest, (skinned.RootBone ?? skinned.Transform).LocalToWorldMatrix, material, drawParams.drawMode, time, state, -1);
                }
            }
            else if (mesh != null && renderer != null && !renderer.IsDestroyed && renderer.IsActiveAndEnabled)
            {
                context.Draw(mesh, renderer.Transform.LocalToWorldMatrix, material, drawParams.drawMode, time, state, 3);
            }
        }
    }

    protected override void SetUp()
    {
        PrepareRenderers();
        MarkSetUpFailed(_prepared.Count == 0);
        PrepareMaterials();
    }

    protected override void ConfigureFill(Material fill)
    {
        fill.SetFloat("_UseUV3", 1);
        fill.EnableKeyword("USE_UV3");
    }

    private Mesh WithOutlineNormals(Mesh mesh)
    {
        var copy = mesh.Clone(mesh.Name + " (Outlined)");
        if (!copy.HasNormals)
        {
            copy.RecalculateNormals();
        }

        copy.SetUVs(3, CreateOutlineNormals(copy));
        copy.UploadMeshData(false);
        return copy;
    }

}
