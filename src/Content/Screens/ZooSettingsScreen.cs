using System.Numerics;
using Interface;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Content.Screens;

/// <summary>
/// The settings screen over the game or the menu: SOUND and MUSIC switches (each shows ON or OFF), the data-privacy
/// button and CLOSE. A SETTINGS button opens it (on the zoo's HUD at the top right, on the menu beside data
/// privacy); O opens it too and Esc closes it. The screen needs the scene's audio manager.
/// </summary>
public static class ZooSettingsScreen
{
    public sealed record Parts(SettingsScreen Screen, UIButton OpenButton, SettingsScreenKeys Keys);

    /// <summary>The SETTINGS button's place on the zoo's HUD: the top right corner.</summary>
    public static readonly Vector2 HudButtonPosition = new(-90, -62);

    /// <summary>
    /// Builds the screen; the SETTINGS button goes on <paramref name="openButtonParent"/> (a canvas) or, without one,
    /// on a HUD canvas of its own at the top right.
    /// </summary>
    public static Parts Add(Scene scene, Transform? openButtonParent = null, Vector2? openButtonAnchor = null, Vector2? openButtonPosition = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        openButtonParent ??= SceneKit.AddCanvas(scene, "Settings HUD", 2).Transform;
        var canvas = SceneKit.AddCanvas(scene, "Settings screen", 40);
        canvas.ReleasesCursor = true;
        var screen = canvas.SceneObject.AddComponent<SettingsScreen>();
        SceneKit.AddPanel(scene, "Backdrop", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720), new Color(0.05f, 0.07f, 0.12f, 0.85f));
        var panel = SceneKit.AddPanel(scene, "Panel", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 420), new Color(0.15f, 0.18f, 0.26f, 0.97f), 20);
        var title = SceneKit.AddPanel(scene, "Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(400, 50), Color.Clear);
        title.RaycastTarget = false;
        SceneKit.AddText(scene, "Text", title.Transform, "SETTINGS", 34, new Color(1f, 0.85f, 0.3f));

        var (sound, soundOn, soundOff) = Switch(scene, panel.Transform, "Sound", "SOUND", new Vector2(0, -100));
        var (music, musicOn, musicOff) = Switch(scene, panel.Transform, "Music", "MUSIC", new Vector2(0, -175));
        screen.soundFxToggle = sound;
        screen.soundFxEnabledImage = soundOn;
        screen.soundFxDisabledImage = soundOff;
        screen.musicToggle = music;
        screen.musicEnabledImage = musicOn;
        screen.musicDisabledImage = musicOff;
        sound.OnValueChanged.AddListener(screen.OnSoundFxSettingChange);
        music.OnValueChanged.AddListener(screen.OnMusicSettingChange);

        SceneKit.AddButton(scene, "Data privacy", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(300, 56), "DATA PRIVACY",
            new Color(0.25f, 0.3f, 0.45f), screen.DataPrivacy);
        SceneKit.AddButton(scene, "Close", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(300, 56), "CLOSE",
            new Color(0.45f, 0.47f, 0.55f), screen.Close);

        var open = SceneKit.AddButton(scene, "Settings button", openButtonParent, openButtonAnchor ?? new Vector2(1f, 1f), openButtonPosition ?? HudButtonPosition, new Vector2(150, 44), "SETTINGS",
            new Color(0.25f, 0.3f, 0.45f, 0.9f), screen.Open);
        var keys = scene.CreateObject("Settings keys").AddComponent<SettingsScreenKeys>();
        keys.settingsScreen = screen;
        return new Parts(screen, open, keys);
    }

    // A labelled switch: the toggle is the box on the right, which reads ON (green) or OFF (grey).
    private static (UIToggle Toggle, SceneObject On, SceneObject Off) Switch(Scene scene, Transform parent, string name, string caption, Vector2 position)
    {
        var row = SceneKit.AddPanel(scene, name, parent, new Vector2(0.5f, 1f), position, new Vector2(380, 60), Color.Clear);
        row.RaycastTarget = false;
        var label = SceneKit.AddPanel(scene, "Label", row.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(200, 60), Color.Clear);
        label.RaycastTarget = false;
        SceneKit.AddText(scene, "Text", label.Transform, caption, 28, Color.White, TextAnchor.MiddleLeft);
        var box = SceneKit.AddPanel(scene, "Switch", row.Transform, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(120, 50), new Color(0.3f, 0.33f, 0.42f), 14);
        var toggle = box.SceneObject.AddComponent<UIToggle>();
        var on = SceneKit.AddPanel(scene, "On", box.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 50), new Color(0.25f, 0.65f, 0.3f), 14);
        on.RaycastTarget = false;
        SceneKit.AddText(scene, "Text", on.Transform, "ON", 24, Color.White);
        var off = SceneKit.AddPanel(scene, "Off", box.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 50), new Color(0.4f, 0.4f, 0.45f), 14);
        off.RaycastTarget = false;
        SceneKit.AddText(scene, "Text", off.Transform, "OFF", 24, new Color(0.85f, 0.85f, 0.88f));
        return (toggle, on.SceneObject, off.SceneObject);
    }
}
