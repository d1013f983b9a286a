using OrvantaSpace;
using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.UI;

namespace Interface;

/// <summary>
/// The settings screen: the sound and music switches and the data-privacy button. The sound switch is kept in the
/// settings store ("Sound", 1 on, 0 off) and sets the master volume; the stored value also sets it when the screen
/// starts, so a muted game stays muted after a restart. The music switch is only shown.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const string SOUND_KEY = "Sound";
    public const string MUSIC_KEY = "Music";

    public UIToggle? soundFxToggle;
    public UIToggle? musicToggle;
    public SceneObject? soundFxEnabledImage;
    public SceneObject? soundFxDisabledImage;
    public SceneObject? musicEnabledImage;
    public SceneObject? musicDisabledImage;

    public bool soundEnabled;
    public bool musicEnabled;

    [Inject]
    private AudioManager _audioManager = null!;

    private bool _started;

    /// <summary>Whether the screen is shown.</summary>
    public bool IsOpen => _started && SceneObject.ActiveSelf;

    public void Open() => SceneObject.SetActive(true);

    public void Close()
    {
        SceneObject.SetActive(false);
        OnClose();
    }

    public void OnClose()
    {
    }

    public void OnSoundFxSettingChange(bool isOn)
    {
        Host.Settings.SetInt(SOUND_KEY, isOn ? 1 : 0);
        Host.Settings.Save();
        _audioManager.SetGlobalVolume(isOn ? 1f : 0f);
        soundEnabled = isOn;
        UpdateSoundVisual();
    }

    public void OnMusicSettingChange(bool isOn) => UpdateMusicVisual();

    public void DataPrivacy() => Orvanta.ShowGDPRPopup();

    protected override void OnStart()
    {
        soundEnabled = Host.Settings.GetInt(SOUND_KEY, 1) == 1;
        musicEnabled = Host.Settings.GetInt(MUSIC_KEY, 1) == 1;
        soundFxToggle?.SetIsOnWithoutNotify(soundEnabled);
        musicToggle?.SetIsOnWithoutNotify(musicEnabled);
        // The stored choice holds from the start, not only after the switch is touched.
        _audioManager.SetGlobalVolume(soundEnabled ? 1f : 0f);
        UpdateSoundVisual();
        UpdateMusicVisual();
        _started = true;
        SceneObject.SetActive(false);
    }

    private void UpdateSoundVisual()
    {
        soundFxEnabledImage?.SetActive(soundEnabled);
        soundFxDisabledImage?.SetActive(!soundEnabled);
    }

    private void UpdateMusicVisual()
    {
        musicEnabledImage?.SetActive(musicEnabled);
        musicDisabledImage?.SetActive(!musicEnabled);
    }
}
