using Zoo.Engine;
using Zoo.Engine.Audio;

namespace Veltrane.Audio;

/// <summary>A playlist on a source of its own: the clips play one after another in a circle.</summary>
public class AudioPlayer : Component
{
    public AudioSource? Source;
    public AudioClip[] Clips = Array.Empty<AudioClip>();
    public bool PlayOnAwake = true;

    private int _clipID;
    private bool _isPlaying;

    public int ClipID => _clipID;

    public bool IsPlaying => _isPlaying;

    public void Play()
    {
        if (_isPlaying || Source == null || Clips.Length == 0)
        {
            return;
        }

        Source.Clip = Clips[_clipID];
        Source.Play();
        _isPlaying = true;
    }

    public void Stop()
    {
        if (!_isPlaying)
        {
            return;
        }

        Source?.Stop();
        _isPlaying = false;
    }

    protected override void OnCreate()
    {
        Source ??= GetComponent<AudioSource>();
        if (Source == null)
        {
            Log.Warning($"[AudioPlayer] {Name} has no audio source; it stays silent.");
            return;
        }

        Source.Loop = false;
        if (Clips.Length > 0 && PlayOnAwake)
        {
            _clipID = Random.Range(0, Clips.Length);
            _isPlaying = true;
            Source.Clip = Clips[_clipID];
            Source.Play();
        }
        else
        {
            _isPlaying = false;
        }
    }

    protected override void OnUpdate()
    {
        // A stopped playlist stays silent until Play() (a playlist that never started waits for Play() too).
        if (Source == null || Clips.Length == 0 || !_isPlaying || Source.IsPlaying)
        {
            return;
        }

        _clipID = (_clipID + 1) % Clips.Length;
        Source.Clip = Clips[_clipID];
        Source.Play();
    }
}
