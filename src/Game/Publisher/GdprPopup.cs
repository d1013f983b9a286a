using Zoo.Engine;

namespace OrvantaSpace;

/// <summary>
/// The SDK's own consent window on "[GdprPopup]": one instance, made on first use from the registered
/// template and kept across scene loads. It shows the release variant when the SDK texts carry both link
/// keys, else the test variant, each with an accept button until consent is given and a close button after.
/// Links open only when they are https addresses.
/// </summary>
public sealed class GdprPopup : Component
{
    public const string ObjectName = "[GdprPopup]";

    public const string TemplateName = "GdprPopup";

    /// <summary>The state of the run these members address (see <see cref="OrvantaRun.Current"/>).</summary>
    private static OrvantaRun.GdprState State => OrvantaRun.Current.Gdpr;

    private static bool _missingTemplateLogged { get => State._missingTemplateLogged; set => State._missingTemplateLogged = value; }

    public static GdprPopup? instance { get => State.instance; private set => State.instance = value; }

    /// <summary>The authored window (its four variants and buttons); registered by the game's content.</summary>
    public static Template? WindowTemplate { get => State.WindowTemplate; set => State.WindowTemplate = value; }

    public SceneObject? releaseWindowWithAccept;
    public SceneObject? releaseWindowWithClose;
    public SceneObject? testWindowWithAccept;
    public SceneObject? testWindowWithClose;

    private readonly List<string> _urls = new() { GdprManager.TermOfUseKey, GdprManager.PrivacyPolicyKey };

    /// <summary>Which variant and window is showing (for views and tests).</summary>
    public bool ReleaseVariant { get; private set; }

    public bool ConsentGiven { get; private set; }

    /// <summary>Shows the window, making it first when there is none.</summary>
    public static GdprPopup? Show()
    {
        var host = OrvantaManager.Environment?.Host;
        if (host is null)
        {
            return null;
        }

        if (instance is null || instance.IsDestroyed)
        {
            SceneObject obj;
            if (WindowTemplate is { } template)
            {
                obj = template.Instantiate(host.Scenes.Active);
                obj.Name = ObjectName;
            }
            else
            {
                if (!_missingTemplateLogged)
                {
                    _missingTemplateLogged = true;
                    Log.Warning("[Orvanta] No consent window template is registered; the window has no visuals.");
                }

                obj = host.Scenes.Active.CreateObject(ObjectName);
            }

            obj.DontDestroyOnLoad();
            instance = obj.GetComponent<GdprPopup>() ?? obj.AddComponent<GdprPopup>();
        }

        instance.Open();
        return instance;
    }

    /// <summary>Chooses the variant and the window, then shows itself.</summary>
    public void Open()
    {
        var texts = OrvantaServices.Localization;
        ReleaseVariant = _urls.All(texts.HasKey);
        ConsentGiven = OrvantaManager.Settings?.GetInt(OrvantaKeys.GdprConsent) == 1;
        releaseWindowWithAccept?.SetActive(ReleaseVariant && !ConsentGiven);
        releaseWindowWithClose?.SetActive(ReleaseVariant && ConsentGiven);
        testWindowWithAccept?.SetActive(!ReleaseVariant && !ConsentGiven);
        testWindowWithClose?.SetActive(!ReleaseVariant && ConsentGiven);
        SceneObject.SetActive(true);
    }

    /// <summary>The accept button: consent is given to the ad SDK and stored; the window goes away.</summary>
    public void ClickAccept()
    {
        try
        {
            OrvantaServices.Ads.SetUserConsent(true);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Orvanta] Passing the consent on");
        }

        var settings = OrvantaManager.Settings;
        settings?.SetInt(OrvantaKeys.GdprConsent, 1);
        settings?.Save();
        SceneObject.SetActive(false);
        SceneObject.Destroy();
        var run = OrvantaRun.Of(Host).Gdpr;
        if (ReferenceEquals(run.instance, this))
        {
            run.instance = null;
        }
    }

    /// <summary>The close button.</summary>
    public void ClickClose() => SceneObject.SetActive(false);

    /// <summary>
    /// A link button: the argument is a link key, whose localized text is opened, or the default link of the
    /// two known keys; any other text is taken as the link itself. Only https links are opened.
    /// </summary>
    public bool OpenURL(string url)
    {
        var link = ResolveLink(url);
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning("[Orvanta] The consent window opens only https links; this link was not opened.");
            return false;
        }

        return OrvantaPlatformManager.OpenUrl(uri.AbsoluteUri);
    }

    internal static string ResolveLink(string key)
    {
        var texts = OrvantaServices.Localization;
        if (!string.IsNullOrEmpty(key) && texts.HasKey(key))
        {
            return texts.GetText(key) ?? string.Empty;
        }

        return key switch
        {
            GdprManager.TermOfUseKey => GdprManager.gdprTermOfUseLink,
            GdprManager.PrivacyPolicyKey => GdprManager.gdprPrivacyPolicyLink,
            _ => key ?? string.Empty,
        };
    }

    protected override void OnDestroy()
    {
        var run = OrvantaRun.Of(Host).Gdpr;
        if (ReferenceEquals(run.instance, this))
        {
            run.instance = null;
        }
    }
}
