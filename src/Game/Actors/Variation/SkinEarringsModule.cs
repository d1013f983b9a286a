/*
 * Decides per spawn whether earrings are worn and which model is shown. A first pass switches the
 * renderers; only a wearing spawn with models to choose from reaches the second pass, which fills
 * in mesh and materials.
 */
using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>Earrings one spawn in <see cref="_chance"/>: every point shows the same drawn model.</summary>
public class SkinEarringsModule : ActorModule
{
    public int _chance = 1;
    public EarringPoint[] _earringsPoints = Array.Empty<EarringPoint>();
    public EarringModel[] _earrings = Array.Empty<EarringModel>();

    public override void InitializeModule()
    {
    }

    public void SetupEarrings()
    {
        // With _chance 1 the only possible draw is 0, so earrings are always worn; with 4 it is
        // one spawn in four.
        var wear = Random.Range(0, _chance) == 0;
        // Runs for both outcomes, so that earrings from an earlier spawn do not stay visible on a
        // reused character.
        foreach (var point in _earringsPoints)
        {
            if (point.MeshRenderer != null)
            {
                point.MeshRenderer.Enabled = wear;
            }
        }

        if (!wear || _earrings.Length == 0)
        {
            return;
        }

        var model = _earrings[Random.Range(0, _earrings.Length)];
        foreach (var point in _earringsPoints)
        {
            if (point.MeshFilter != null)
            {
                point.MeshFilter.SharedMesh = model.Mesh;
            }

            if (point.MeshRenderer != null)
            {
                point.MeshRenderer.Mesh = model.Mesh;
                point.MeshRenderer.SharedMaterials = model.Materials.ToArray<Material?>();
            }
        }
    }
}
