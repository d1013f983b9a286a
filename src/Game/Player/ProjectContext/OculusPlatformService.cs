using Zoo.Engine;

/// <summary>The VR platform service of the player template; it does nothing in the flat-screen game.</summary>
public sealed class OculusPlatformService : Component, IGlobalInitializable
{
    public bool _isForceQuitEnabled = true;

    public string _userId = "";

    public string _userNick = "";

    public string _oculusNonce = "";

    public bool _isAuthorized;

    public QuestVersion QuestVersion { get; set; }

    public void OnInitialize()
    {
    }
}
