using System.Numerics;
using Interaction;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Player;

/// <summary>
/// The player's screen effects on the camera: a black cover for the death fade (repeated on a canvas above the
/// HUD), a red hit vignette (clear in the middle) and the camera shaker on the camera's head object.
/// </summary>
public static class PlayerScreenEffects
{
    private static readonly Lazy<Texture2D> VignetteTexture = new(BuildVignette);

    /// <summary>Adds the effects in front of <paramref name="camera"/>; the shaker moves <paramref name="head"/>.</summary>
    public static (BlackScreen Black, Vignette Vignette, CameraShaker Shaker) Add(SceneObject player, Camera camera, Transform head)
    {
        var scene = player.Scene;
        var black = Cover(scene, camera, "Black Screen", 0.1f, new Material(Shader.Unlit, "Black Screen") { Color = new Color(0f, 0f, 0f, 0f) })
            .AddComponent<BlackScreen>();
        black._renderer = black.GetComponent<Renderer>();
        ScreenFadeOverlay.Add(scene, black);

        var vignetteMaterial = new Material(Shader.Unlit, "Hit Vignette") { Color = new Color(1f, 0.1f, 0.1f, 0f), MainTexture = VignetteTexture.Value };
        var vignette = Cover(scene, camera, "Hit Vignette", 0.11f, vignetteMaterial).AddComponent<Vignette>();
        vignette._renderer = vignette.GetComponent<Renderer>();
        vignette._color = new Color(1f, 0.1f, 0.1f, 1f);
        vignette._useAlpha = true;
        vignette.Visibility = 0f;

        var shaker = player.AddComponent<CameraShaker>();
        shaker._head = head;
        shaker._shakeStrength = 0.15f;
        shaker._shakeDuration = 0.3f;
        return (black, vignette, shaker);
    }

    /// <summary>A quad just past the near plane that covers the whole view.</summary>
    private static SceneObject Cover(Scene scene, Camera camera, string name, float distance, Material material)
    {
        var obj = scene.CreateObject(name, camera.Transform);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, distance);
        var height = 2.2f * distance * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        obj.Transform.LocalScale = new Vector3(height * 2.4f, height, 1f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        renderer.Enabled = false;
        return obj;
    }

    /// <summary>White at the edges fading to clear in the middle; the material colour tints it.</summary>
    private static Texture2D BuildVignette()
    {
        const int size = 64;
        var texture = new Texture2D(size, size, TextureFormat.RGBA32, "Vignette");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size * 0.5f)) / (size * 0.5f);
                var a = Math.Clamp((d - 0.45f) / 0.55f, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        }

        texture.Apply();
        return texture;
    }
}
