using Zoo.Engine.Audio;

namespace Veltrane.Voicelines;

/// <summary>
/// One row of the voice-line database: the voice, the prompt as authored, the clip and whether it is the rude
/// variant. A row may carry a loader in place of its clip: the clip is then decoded on its first use (a clip that
/// cannot be decoded stays none, and its line is silent).
/// </summary>
public sealed class VoiceLineEntry
{
    public string voiceID = string.Empty;
    public string prompt = string.Empty;
    public bool isAsshole;

    /// <summary>Authored; nothing reads it.</summary>
    public bool isRepeating;

    private AudioClip? _audioClip;
    private Func<AudioClip?>? _load;

    public VoiceLineEntry()
    {
    }

    public VoiceLineEntry(string voiceID, string prompt, AudioClip? audioClip, bool isAsshole = false)
    {
        this.voiceID = voiceID;
        this.prompt = prompt;
        _audioClip = audioClip;
        this.isAsshole = isAsshole;
    }

    public VoiceLineEntry(string voiceID, string prompt, Func<AudioClip?> load, bool isAsshole = false)
    {
        this.voiceID = voiceID;
        this.prompt = prompt;
        _load = load;
        this.isAsshole = isAsshole;
    }

    public AudioClip? audioClip
    {
        get
        {
            if (_load != null)
            {
                var load = _load;
                _load = null;
                _audioClip = load();
            }

            return _audioClip;
        }
        set
        {
            _load = null;
            _audioClip = value;
        }
    }
}
