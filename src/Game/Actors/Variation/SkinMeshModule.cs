/*
 * Swaps the body's skinned meshes for a randomly drawn set. SetupSkin walks the LOD levels and
 * pairs meshes with renderers by position, after checking that the counts agree.
 */
using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>Gives each spawn one body mesh set: level i of the body's LOD group takes the meshes of entry 2 × i.</summary>
public class SkinMeshModule : ActorModule
{
    public SkinMeshData[] _skinMeshDatas = Array.Empty<SkinMeshData>();

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    public override void InitializeModule()
    {
    }

    public void SetupSkin()
    {
        var group = _bodyReferences.BodyLODGroup;
        if (_skinMeshDatas.Length == 0 || group == null)
        {
            return;
        }

        var data = _skinMeshDatas[Random.Range(0, _skinMeshDatas.Length)];
        for (var i = 0; i < group.Lods.Count; i++)
        {
            var renderers = group.Lods[i].Renderers;
            // Level 1 reads entry 2; an index past the end of the set gives null and ends in the
            // error below.
            var entry = 2 * i < data.Lods.Length ? data.Lods[2 * i] : null;
            if (entry == null || entry.Meshes.Length != renderers.Length)
            {
                Log.Error("Mesh count doesn't match.");
                return;
            }

            for (var j = 0; j < renderers.Length; j++)
            {
                // Other renderer types keep what they show but still take up an index in the mesh
                // list.
                if (renderers[j] is SkinnedMeshRenderer skinned)
                {
                    skinned.SharedMesh = entry.Meshes[j];
                }
            }
        }
    }
}
