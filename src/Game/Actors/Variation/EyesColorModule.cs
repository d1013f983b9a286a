/*
 * Draws one colour per spawn from the configured palette and writes it to the eye materials.
 * SetupEyes makes the draw and hands it to SetIrisColor, which can also be called directly with a
 * chosen colour.
 */
using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>A random iris colour per spawn, written as "_IrisColor" to every material of both eyes.</summary>
public class EyesColorModule : ActorModule
{
    public static readonly int IrisColorId = Shader.PropertyToID("_IrisColor");

    public EyesColorData? eyesColorData;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    public override void InitializeModule()
    {
    }

    public void SetupEyes()
    {
        // Without a palette, or with an empty one, the eyes keep the colour they have.
        if (eyesColorData != null && eyesColorData.Colors.Length > 0)
        {
            SetIrisColor(eyesColorData.Colors[Random.Range(0, eyesColorData.Colors.Length)]);
        }
    }

    public void SetIrisColor(Color color)
    {
        foreach (var eye in new[] { _bodyReferences.LeftEye, _bodyReferences.RightEye })
        {
            if (eye == null)
            {
                continue;
            }

            foreach (var material in eye.SharedMaterials)
            {
                material?.SetColor(IrisColorId, color);
            }
        }
    }
}
