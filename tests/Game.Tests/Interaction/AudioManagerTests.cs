/*
 * Exercises a pooled sound player inside a headless engine host. Each test builds its own scene
 * with one AudioManager, plays sounds through it and steps frames so that time-dependent work,
 * such as freeing a finished source, can run. The checks follow a source from the pool to a
 * playing sound and back, then cover the global volume on the mixer and the way a Sound sets up a
 * source. The host returned by Build belongs to the test, which disposes it at the end.
 */
using System.Numerics;
using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Audio;

namespace Zoo.Game.Tests.Interaction;

public sealed class AudioManagerTests
{
    private static (HeadlessHost Host, AudioManager Audio) Build()
    {
        var host = new HeadlessHost();
        // Assigned inside the scene callback, so LoadScene has to run that callback before it
        // returns, or the tuple would carry null.
        AudioManager audio = null!;
        host.LoadScene("audio", scene => audio = scene.CreateObject("Audio").AddComponent<AudioManager>());
        return (host, audio);
    }

    private static Sound Beep(float seconds = 0.1f) => new(AudioClip.Tone("beep", 440f, seconds)) { _volume = 0.8f };

    [Fact]
    public void Thirty_pooled_sources_serve_thirty_sounds_and_the_next_one_is_dropped_until_one_finishes()
    {
        var (host, audio) = Build();
        using var _ = host;
        Assert.Equal(30, audio.AllSources.Length);
        Assert.All(audio.AllSources, s => Assert.Same(audio.Transform, s.Transform.Parent));
        Assert.Equal("Sound Source 29", audio.AllSources[29].SceneObject.Name);

        var sound = Beep(0.2f);
        // Each sound gets its own x, so the thirtieth sits at x = 29. The two refused calls below
        // pass zero, and PreviousPosition must still read 29 after them.
        var played = Enumerable.Range(0, 30).Select(i => audio.PlaySound(sound, new Vector3(i, 0f, 0f))).ToList();
        Assert.All(played, Assert.NotNull);
        Assert.Equal(30, played.Distinct().Count());
        Assert.Null(audio.PlaySound(sound, Vector3.Zero));
        Assert.Null(audio.PlaySound(null, Vector3.Zero));
        Assert.Equal(new Vector3(29f, 0f, 0f), audio.PreviousPosition);

        host.StepFrame();
        Assert.All(played, s => Assert.True(s!.IsPlaying));
        Assert.Equal(0.8f, played[0]!.Volume, 3);
        // 0.4 s is twice the length of the 0.2 s clip, so each source has finished and gone back
        // to the pool.
        host.StepSeconds(0.4f);
        Assert.Equal(30, audio.FreeCount);
        Assert.NotNull(audio.PlaySound(sound, Vector3.Zero));
    }

    [Fact]
    public void A_stopped_source_becomes_free_exactly_once()
    {
        var (host, audio) = Build();
        using var _ = host;
        var source = audio.PlaySound(Beep(1f), Vector3.Zero)!;
        host.StepFrame();
        Assert.Equal(29, audio.FreeCount);

        Assert.True(audio.TryStopSource(source));
        Assert.False(source.IsPlaying);
        Assert.Equal(30, audio.FreeCount);
        // Further frames give the stopped sound's routine a chance to return the source again. A
        // count above 30 would mean that one source could be handed out twice.
        host.StepFrames(5);
        Assert.Equal(30, audio.FreeCount);
        Assert.False(audio.TryStopSource(null));

        // A source freed early and taken again is not freed by the first request's routine.
        var again = audio.PlaySound(Beep(1f), Vector3.Zero);
        host.StepFrames(3);
        Assert.True(again!.IsPlaying || audio.IsBusy(again));
        Assert.Equal(29, audio.FreeCount);
    }

    [Fact]
    public void A_sound_follows_its_parent_and_stops_when_the_parent_is_destroyed()
    {
        var (host, audio) = Build();
        using var _ = host;
        var mover = host.CreateObject("Visitor");
        var source = audio.PlaySound(Beep(5f), new Vector3(0f, 2f, 0f), mover.Transform)!;
        host.StepFrames(2);
        mover.Transform.Position = new Vector3(10f, 0f, 0f);
        host.StepFrame();
        // With a parent, the position given to PlaySound works as an offset: (10, 0, 0) + (0, 2,
        // 0) = (10, 2, 0).
        Assert.Equal(new Vector3(10f, 2f, 0f), source.Transform.Position);

        mover.Destroy();
        host.StepFrames(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(30, audio.FreeCount);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -40f)]
    [InlineData(0f, -80f)]
    [InlineData(-0.1f, -80f)]
    [InlineData(2f, 0f)]
    public void The_global_volume_maps_onto_the_master_decibels(float volume, float db)
    {
        var (host, audio) = Build();
        using var _ = host;

        audio.SetGlobalVolume(volume);

        Assert.True(AudioSystem.Of(host.Host).Mixer.GetFloat("MasterVolume", out var value));
        Assert.Equal(db, value, 3);
    }

    [Fact]
    public void A_sound_picks_each_of_its_clips_and_keeps_its_pitch_in_range()
    {
        var (host, audio) = Build();
        using var _ = host;
        var clips = new[] { AudioClip.Tone("a", 300f, 0.01f), AudioClip.Tone("b", 400f, 0.01f), AudioClip.Tone("c", 500f, 0.01f) };
        var sound = new Sound(clips) { _pitchRandom = 0.1f };
        var source = audio.AllSources[0];
        var seen = new HashSet<AudioClip>();
        // The pick is random, so the loop draws often enough that missing one of three clips is
        // very unlikely.
        for (var i = 0; i < 200; i++)
        {
            sound.SetupAudioSource(source);
            seen.Add(source.Clip!);
            Assert.InRange(source.Pitch, 0.9f, 1.1f);
        }

        Assert.Equal(3, seen.Count);
        var previous = source.Clip;
        // A Sound without clips must leave the source's clip as it was rather than clear it.
        new Sound().SetupAudioSource(source);
        Assert.Same(previous, source.Clip);
    }
}
