using Zoo.Engine;

/// <summary>The rig's voice hooks; the animal makes no sound through them yet.</summary>
public sealed class CatVoice : Component
{
    public void OnLeftTrigger()
    {
    }

    public void OnRightTrigger()
    {
    }

    public void PlayMeow()
    {
    }
}
