namespace OrvantaRemote;

/// <summary>The marker of the game's remote settings object, which the SDK fills from the configuration's "game_config".</summary>
public interface IRemoteGameConfig
{
}
