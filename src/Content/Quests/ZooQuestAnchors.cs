using Quests;
using Veltrane.VR;
using Zoo.Engine;

namespace Zoo.Content.Quests;

/// <summary>The scene objects that the zoo's quests point at.</summary>
public sealed class ZooQuestAnchors
{
    /// <summary>The button that fills the elephant's water trough.</summary>
    public IQuestButton? TroughButton { get; set; }

    /// <summary>The head socket that the socket task wants a hat on (the cage's test dummy, or the quest's own scarecrow).</summary>
    public IQuestSocket? HatSocket { get; set; }

    /// <summary>What the elephant calls the wearer of <see cref="HatSocket"/>.</summary>
    public string HatWearer { get; set; } = "scarecrow";

    /// <summary>The category of item the wearer wants on its head.</summary>
    public SocketCategory HatCategory { get; set; } = SocketCategory.Hat;

    /// <summary>The elephant's speech bubble, popped in and out by the briefing.</summary>
    public Transform? Bubble { get; set; }

    /// <summary>Switched on when a briefing starts.</summary>
    public SceneObject? BriefingCanvas { get; set; }

    /// <summary>Shown over the elephant while its quests can be taken.</summary>
    public SceneObject? AreaMarker { get; set; }

    /// <summary>The elephant's head, which glows while the trunk-shake task waits; nothing glows without it.</summary>
    public IQuestHeadGlow? ElephantHead { get; set; }

    /// <summary>Switched on when the first quest's last task is done (a party banner).</summary>
    public SceneObject? Celebration { get; set; }
}
