using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Content.Player;

/// <summary>
/// The death fade drawn over the whole screen, HUD included: a black full-screen image on a canvas above every
/// other one, whose alpha follows the black screen in front of the camera. It never takes a click.
/// </summary>
public sealed class ScreenFadeOverlay : Component
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 1000;

    public BlackScreen? _blackScreen;

    public UIImage? _image;

    protected override void OnLateUpdate()
    {
        if (_image == null || _image.IsDestroyed)
        {
            return;
        }

        var alpha = _blackScreen == null || _blackScreen.IsDestroyed ? 0f : Math.Clamp(_blackScreen.Visibility, 0f, 1f);
        _image.Color = new Color(0f, 0f, 0f, alpha);
        _image.Enabled = alpha > 0f;
    }

    /// <summary>Builds the overlay canvas for <paramref name="black"/>.</summary>
    public static ScreenFadeOverlay Add(Scene scene, BlackScreen black)
    {
        var obj = scene.CreateObject("Screen Fade");
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var rect = UIUtility.CreateElement(scene, "Black", obj.Transform);
        rect.Stretch();
        var image = rect.SceneObject.AddComponent<UIImage>();
        image.Color = new Color(0f, 0f, 0f, 0f);
        image.RaycastTarget = false;
        image.Enabled = false;
        var overlay = obj.AddComponent<ScreenFadeOverlay>();
        overlay._blackScreen = black;
        overlay._image = image;
        return overlay;
    }
}
