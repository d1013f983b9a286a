namespace Veltrane.Voicelines;

/// <summary>One line that started: when (scaled game time) and which prompt.</summary>
public sealed class VoicelineHistory
{
    public float time;
    public VoicePrompt prompt;
}
