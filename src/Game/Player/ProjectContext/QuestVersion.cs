/// <summary>Headset generations of the VR platform service.</summary>
public enum QuestVersion
{
    MetaQuest2 = 0,
    MetaQuestPro = 1,
    MetaQuest3 = 2,
}
