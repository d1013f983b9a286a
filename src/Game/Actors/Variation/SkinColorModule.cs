using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>A random skin tint per spawn, written to every material of the skin renderers.</summary>
public class SkinColorModule : ActorModule
{
    public string _colorFieldName = "_BaseColor";
    public SkinColorData? _skinColorData;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    public override void InitializeModule()
    {
    }

    public void SetupColor()
    {
        if (_skinColorData == null || _skinColorData.Colors.Length == 0)
        {
            return;
        }

        var color = _skinColorData.Colors[Random.Range(0, _skinColorData.Colors.Length)];
        var renderers = _bodyReferences.SkinRenderers;
        for (var r = 0; r < renderers.Count; r++)
        {
            // By index: the array property hands out a copy.
            var renderer = renderers[r];
            for (var m = 0; m < renderer.SharedMaterialCount; m++)
            {
                renderer.GetSharedMaterial(m)?.SetColor(_colorFieldName, color);
            }
        }
    }
}
