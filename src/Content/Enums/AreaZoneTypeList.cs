using GeneralTools;

namespace Zoo.Content.Enums;

/// <summary>Zone kinds of distance-check areas; 0 stands for no zone (areas watched by reference).</summary>
internal static class AreaZoneTypeList
{
    public static ScriptableEnumList Build() => new ScriptableEnumList(AreaZoneType.ListName)
        .Add("None", 0)
        .Add("PlayerCage")
        .Add("MonkeyZone")
        .Add("ElephantZone")
        .Add("Toilet")
        .Add("VisitorPath")
        .Add("Shelves")
        .Add("FoodMachine")
        .Add("ElephantPool")
        .Add("ElephantLookout");
}
