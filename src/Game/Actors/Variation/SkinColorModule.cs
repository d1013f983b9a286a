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
        foreach (var renderer in _bodyReferences.SkinRenderers)
        {
            foreach (var material in renderer.SharedMaterials)
            {
                material?.SetColor(_colorFieldName, color);
            }
        }
    }
}
