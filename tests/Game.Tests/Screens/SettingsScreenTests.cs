/*
 * Drives the settings screen in a headless host with file storage, to check which switch reaches
 * the stored settings, the master volume and the pictures. Run builds the scene, joins two toggles
 * to the screen's handlers by hand and steps one frame so the screen has started before a test
 * touches it. A restart is imitated by disposing one Run and building another on the same data
 * directory, so the second learns the earlier choice from storage.
 */
using Interface;
using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.UI;

namespace Zoo.Game.Tests.Screens;

public sealed class SettingsScreenTests
{
    private sealed class Run : IDisposable
    {
        public Run(string dataDirectory)
        {
            // Storage is set before the scene loads, so a value read while the screen starts
            // already comes from this directory.
            Headless.Host.UseStorage(new DataPaths(dataDirectory));
            Headless.LoadScene("settings", scene =>
            {
                var bindings = TestScene.Context(scene);
                ZooScenes.AddInteractionServices(scene, bindings);
                var root = scene.CreateObject("Settings screen");
                Screen = root.AddComponent<SettingsScreen>();
                Sound = root.AddComponent<UIToggle>();
                Music = scene.CreateObject("Music", root.Transform).AddComponent<UIToggle>();
                Screen.soundFxToggle = Sound;
                Screen.musicToggle = Music;
                Screen.soundFxEnabledImage = scene.CreateObject("Sound on", root.Transform);
                Screen.soundFxDisabledImage = scene.CreateObject("Sound off", root.Transform);
                Screen.musicEnabledImage = scene.CreateObject("Music on", root.Transform);
                Screen.musicDisabledImage = scene.CreateObject("Music off", root.Transform);
                Sound.OnValueChanged.AddListener(Screen.OnSoundFxSettingChange);
                Music.OnValueChanged.AddListener(Screen.OnMusicSettingChange);
            });
            Headless.StepFrame();
        }

        public HeadlessHost Headless { get; } = new();

        public SettingsScreen Screen { get; private set; } = null!;

        public UIToggle Sound { get; private set; } = null!;

        public UIToggle Music { get; private set; } = null!;

        public float MasterDecibels
        {
            get
            {
                // Asserting here makes a missing mixer parameter fail the test instead of passing
                // as a 0 dB reading, the level expected with sound on.
                Assert.True(AudioSystem.Of(Headless.Host).Mixer.GetFloat(AudioManager.MasterVolumeParameter, out var db));
                return db;
            }
        }

        public void Dispose() => Headless.Dispose();
    }

    [Fact]
    public void Sound_switched_off_is_stored_silences_the_master_at_once_and_stays_off_after_a_restart()
    {
        var data = Directory.CreateTempSubdirectory("zoo-settings-").FullName;
        try
        {
            // The inner block disposes the first host before the second opens the same directory.
            using (var first = new Run(data))
            {
                Assert.True(first.Sound.IsOn);
                Assert.False(first.Screen.IsOpen); // hidden after its start
                first.Sound.IsOn = false;
                Assert.Equal(-80f, first.MasterDecibels);
                // The fallback is the opposite of the expected value, so a key that was never
                // written fails: 1 here against 0, and 0 against 1 further down.
                Assert.Equal(0, first.Headless.Host.Settings.GetInt(SettingsScreen.SOUND_KEY, 1));
                Assert.False(first.Screen.soundFxEnabledImage!.ActiveSelf);
            }

            using var second = new Run(data);
            Assert.False(second.Sound.IsOn);
            Assert.Equal(-80f, second.MasterDecibels);
            second.Sound.IsOn = true;
            Assert.Equal(0f, second.MasterDecibels);
            Assert.Equal(1, second.Headless.Host.Settings.GetInt(SettingsScreen.SOUND_KEY, 0));
        }
        finally
        {
            // The second run is declared inside the try, so it is disposed before its directory is
            // deleted.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_music_switch_changes_neither_the_store_nor_its_pictures()
    {
        using var run = new Run(Directory.CreateTempSubdirectory("zoo-settings-").FullName);
        run.Music.IsOn = false;
        Assert.False(run.Headless.Host.Settings.HasKey(SettingsScreen.MUSIC_KEY));
        Assert.True(run.Screen.musicEnabledImage!.ActiveSelf);
    }
}
