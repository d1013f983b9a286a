namespace OrvantaSpace;

/// <summary>Ids and keys of the outside services, from the configuration's "game_settings".</summary>
public sealed class OrvantaGameSettings
{
    public string facebook_id = "";
    public string facebook_name = "";
    public string facebook_client_token = "";
    public string ga_key = "";
    public string ga_secret = "";
    public string admob_id = "";
    public string adjust_id = "";
    public List<string>? adjust_level_end_tokens;
    public int firebase_level_end = -1;
    public string[] adjust_iap_tokens = Array.Empty<string>();
    public int notification_level_show;
    public string live_version = "";
    public string nimbrova_schema = "";
    public string nimbrova_host = "";
    public string nimbrova_port = "";
    public string nimbrova_key = "";
    public string anzu_app_key = "";
    public string appharbr_api_key = "";

    /// <summary>The keys of outside services that must never appear in events or log lines.</summary>
    internal IEnumerable<string> SecretValues()
    {
        yield return facebook_client_token;
        yield return ga_key;
        yield return ga_secret;
        yield return adjust_id;
        yield return nimbrova_key;
        yield return anzu_app_key;
        yield return appharbr_api_key;
    }
}
