namespace Quests.StandIns;

/// <summary>Holder of the elephant's speech moods, as quests and reactions name them.</summary>
public static class ElephantSpeakManager
{
    public enum Mood
    {
        Happy = 0,
        Sad = 1,
        Angry = 2,
        Scared = 3,
    }
}
