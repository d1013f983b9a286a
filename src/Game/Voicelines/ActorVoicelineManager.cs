using Zoo.Engine;

namespace Veltrane.Voicelines;

/// <summary>
/// The zoo's voice-line service. So far it hands each new character its voice; playing lines comes with the
/// characters' mouths.
/// </summary>
public class ActorVoicelineManager : Component
{
    public List<VoiceClass> voices = new();

    private readonly List<VoiceClass> _candidates = new();

    /// <summary>The id of a voice drawn uniformly among the voices of that gender; empty (with one warning) when there is none.</summary>
    public string GetVoice(bool isMale)
    {
        _candidates.Clear();
        foreach (var voice in voices)
        {
            if (voice.isMale == isMale)
            {
                _candidates.Add(voice);
            }
        }

        if (_candidates.Count == 0)
        {
            Log.Warning($"[ActorVoicelineManager] No {(isMale ? "male" : "female")} voice is authored; the character stays silent.");
            return string.Empty;
        }

        return _candidates[GameRandom.Range(0, _candidates.Count)].voiceID;
    }

    /// <summary>The volume multiplier of the voice, 1 for an unknown id.</summary>
    public float GetVolume(string voiceId)
    {
        foreach (var voice in voices)
        {
            if (voice.voiceID == voiceId)
            {
                return voice.volumeMultiplier;
            }
        }

        return 1f;
    }
}
