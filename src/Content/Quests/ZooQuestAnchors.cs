using Quests;
using Veltrane.VR;
using Zoo.Engine;

namespace Zoo.Content.Quests;

/// <summary>The scene objects that the zoo's quests point at.</summary>
public sealed class ZooQuestAnchors
{
    /// <summary>The button that fills the elephant's water trough.</summary>
    public IQuestButton? TroughButton { get; set; }

    /// <summary>The head socket of the scarecrow in the player's cage.</summary>
    public IQuestSocket? ScarecrowHead { get; set; }

    /// <summary>The category of item the scarecrow wants on its head.</summary>
    public SocketCategory ScarecrowCategory { get; set; } = SocketCategory.Hat;

    /// <summary>The elephant's speech bubble, popped in and out by the briefing.</summary>
    public Transform? Bubble { get; set; }

    /// <summary>Switched on when a briefing starts.</summary>
    public SceneObject? BriefingCanvas { get; set; }

    /// <summary>Shown over the elephant while its quests can be taken.</summary>
    public SceneObject? AreaMarker { get; set; }

    /// <summary>Switched on when the first quest's last task is done (a party banner).</summary>
    public SceneObject? Celebration { get; set; }
}
