namespace Veltrane.Voicelines;

/// <summary>A voice characters can be given: its id, its gender and how loud it plays.</summary>
public sealed class VoiceClass
{
    public string voiceID = string.Empty;
    public bool isMale = true;
    public float volumeMultiplier = 1f;
}
