namespace Quests;

/// <summary>The mood the elephant speaks a phrase in: it picks the chord of the blips and the face shown.</summary>
public enum Mood
{
    Happy = 0,
    Sad = 1,
    Angry = 2,
    Scared = 3,
}
