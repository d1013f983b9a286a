/*
 * Builds the start screen in code, in one pass from top to bottom: first the camera, light and
 * backdrop shapes, then the canvas with the menu, the settings button and the loading bar. The
 * menu component is created before the Play button because the button calls its LoadScene method.
 * The view is handed its title, button and loading objects as each comes into being, so moving a
 * step means checking which later steps use its result.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;
using Interface;

namespace Zoo.Content.Scenes;

/// <summary>The launch scene: a lit backdrop and the main menu, whose Play button loads the zoo with a loading bar once the publisher SDK has started.</summary>
public static class LaunchScene
{
    public static void Build(Scene scene)
    {
        var sky = new Color(0.98f, 0.78f, 0.52f);
        SceneKit.AddCamera(scene, new Vector3(0, 2.2f, -6.5f), new Vector3(0, 1f, 0), sky);
        SceneKit.AddSun(scene, new Vector3(50, -35, 0));

        var ground = Material.Toon(new Color(0.45f, 0.72f, 0.38f), "Ground");
        // Rim light off: a broad flat plane seen at a low angle would otherwise glow across its
        // surface.
        ground.SetFloat("_Rim", 0);
        SceneKit.AddPrimitive(scene, "Ground", PrimitiveType.Plane, Vector3.Zero, new Vector3(3, 1, 3), ground);

        var pedestal = SceneKit.AddPrimitive(scene, "Pedestal", PrimitiveType.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(2.4f, 0.25f, 2.4f), Material.Toon(new Color(0.85f, 0.8f, 0.7f)));
        pedestal.Outline.Enabled = true;
        pedestal.Outline.Color = new Color(0.2f, 0.15f, 0.1f);
        var animal = SceneKit.AddPrimitive(scene, "Animal", PrimitiveType.Capsule, new Vector3(0, 1.5f, 0), new Vector3(0.9f, 0.9f, 0.9f), Material.Toon(new Color(0.55f, 0.36f, 0.22f)));
        animal.Outline.Enabled = true;
        animal.Outline.Color = Color.Black;
        animal.SceneObject.AddComponent<Spinner>();
        var head = SceneKit.AddPrimitive(scene, "Head", PrimitiveType.Sphere, new Vector3(0, 0.95f, 0.2f), new Vector3(0.8f), Material.Toon(new Color(0.62f, 0.42f, 0.27f)), animal.Transform);
        // Measured from the capsule's centre and in its scale: with 0.9 on each axis, 0.95 up
        // comes out as 0.855. As a child, the head follows the capsule's motion.
        head.Transform.LocalPosition = new Vector3(0, 0.95f, 0.25f);

        var canvas = SceneKit.AddCanvas(scene, "Menu", 0);
        canvas.ReleasesCursor = true;
        var root = canvas.Transform;
        var title = SceneKit.AddPanel(scene, "Title", root, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(520, 110), new Color(0.15f, 0.1f, 0.25f, 0.75f), 20);
        SceneKit.AddText(scene, "Label", title.Transform, "ZOO SANDBOX", 64, Color.White);
        // The main menu: Play hides itself and shows the loading bar, waits for the publisher SDK, then loads the zoo.
        var menuObject = scene.CreateObject("MainMenu", root);
        var menu = menuObject.AddComponent<MainMenu>();
        var view = menuObject.AddComponent<MainMenuView>();
        menu.view = view;
        view.animatedPanel = title.Transform;
        var play = SceneKit.AddButton(scene, "Play", root, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(280, 84), "PLAY", new Color(0.2f, 0.65f, 0.3f),
            menu.LoadScene);
        // The view takes the button's whole scene object, not the button component, so it can act
        // on the label and background together.
        view.loadButton = play.SceneObject;

        // The data-privacy button opens the publisher SDK's consent window.
        SceneKit.AddButton(scene, "Data privacy", root, new Vector2(1f, 0f), new Vector2(-120, 50), new Vector2(200, 56), "DATA PRIVACY",
            new Color(0.25f, 0.3f, 0.45f), OrvantaSpace.Orvanta.ShowGDPRPopup);

        // The settings screen (sound and music) behind a SETTINGS button above data privacy; it needs the audio manager.
        var context = scene.CreateObject("Scene Context");
        context.AddComponent<Zoo.Engine.Injection.SceneContext>();
        var bindings = context.AddComponent<Zoo.Engine.Injection.SceneInstaller>();
        // Both services are bound before the settings screen is added below; keep that order,
        // since the screen relies on the audio manager.
        bindings.Bind(scene.CreateObject("Dispatcher").AddComponent<GeneralTools.PersistentUpdateService>());
        bindings.Bind(scene.CreateObject("Audio Manager").AddComponent<Veltrane.Audio.AudioManager>());
        Screens.ZooSettingsScreen.Add(scene, root, new Vector2(1f, 0f), new Vector2(-120, 120));

        var loading = SceneKit.AddPanel(scene, "Loading", root, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(520, 34), new Color(0.1f, 0.08f, 0.18f, 0.85f), 12);
        var fill = SceneKit.AddPanel(scene, "Fill", loading.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(1f, 0.8f, 0.25f), 10);
        // The zero sizes passed above don't matter, as the fill stretches over its parent. The
        // offsets then inset it by 4 on every side, so the 520 by 34 bar holds a fill of 512 by
        // 26.
        fill.RectTransform.Stretch();
        fill.RectTransform.OffsetMin = new Vector2(4, 4);
        fill.RectTransform.OffsetMax = new Vector2(-4, -4);
        // Filled mode shows only the share given by FillAmount, growing horizontally; 0 starts it
        // empty.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        // Hung on the bar itself, so hiding or showing the bar takes the caption along.
        var caption = SceneKit.AddPanel(scene, "Caption", loading.Transform, new Vector2(0.5f, 1f), new Vector2(0, 26), new Vector2(520, 36), Color.Clear);
        SceneKit.AddText(scene, "Label", caption.Transform, "LOADING THE ZOO...", 26, Color.White);
        view.loadingProgress = loading.SceneObject;
        view.loadingProgressFill = fill;
        // Hidden only once it is complete; the view already holds references to the bar and its
        // fill.
        loading.SceneObject.SetActive(false);
    }
}
