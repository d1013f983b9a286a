using System.Collections;
using Zoo.Engine;
using Zoo.Engine.Network;
using Zoo.Engine.Rendering;

namespace OrvantaSpace;

/// <summary>
/// The SDK's cross-promotion list: takes the configuration's apps, gives each its store link, downloads each
/// icon once into "orvantaPromo" in the data folder, and offers the list, with local icon paths, once every icon
/// is settled. An app id that could leave that folder or break the link (anything but letters, digits, "." and "_")
/// drops the app with one log line. Icons come over https (or from this machine), within a time-out and a size
/// cap, and only when they are PNG or JPEG images; two apps naming one file share one download.
/// </summary>
public sealed class OrvantaCrossPromo : Component, IOrvantaCrossPromo
{
    public const string ObjectName = "[OrvantaCrossPromo]";

    public const string FolderName = "orvantaPromo";

    internal bool _wasInitialized;
    internal bool _isReadyToShow;
    internal string _promoFolderPath = string.Empty;
    internal int _remainingDownloads;
    internal OrvantaCrossPromoData? _localPromoData;

    private readonly Dictionary<string, List<OrvantaCrossPromoItem>> _waiting = new(StringComparer.Ordinal);

    /// <summary>The run's component (its host object "[OrvantaCrossPromo]"), or null before the start.</summary>
    public static OrvantaCrossPromo? _instance => OrvantaServices.CrossPromo as OrvantaCrossPromo;

    public bool crossPromoAvailable => _isReadyToShow && _remainingDownloads == 0;

    bool IOrvantaCrossPromo.Available => crossPromoAvailable;

    OrvantaCrossPromoData? IOrvantaCrossPromo.Data => GetCrossPromoData();

    public OrvantaCrossPromoData? GetCrossPromoData() => crossPromoAvailable ? _localPromoData : null;

    /// <summary>Once per run: makes "[OrvantaCrossPromo]" and starts the list's routine on it.</summary>
    public static void Init()
    {
        var environment = OrvantaManager.Environment;
        if (environment is null || _instance is { _wasInitialized: true })
        {
            return;
        }

        var component = _instance;
        if (component is null || component.IsDestroyed)
        {
            var obj = environment.Host.Scenes.Active.CreateObject(ObjectName);
            obj.DontDestroyOnLoad();
            component = obj.AddComponent<OrvantaCrossPromo>();
            OrvantaServices.CrossPromo = component;
        }

        component._wasInitialized = true;
        component.StartRoutine(component.InitRoutine());
    }

    void IOrvantaCrossPromo.Init() => Init();

    /// <summary>Whether an app id may name a file and a store link: letters, digits, "." and "_", not only dots.</summary>
    public static bool IsSafeAppId(string? appId) =>
        !string.IsNullOrEmpty(appId) && appId.Length <= 200 && appId.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_')
        && appId.Any(c => c != '.');

    /// <summary>The icon's path in <paramref name="folder"/>, or null when it would not stay inside it.</summary>
    public static string? IconPath(string folder, string? appId)
    {
        if (!IsSafeAppId(appId))
        {
            return null;
        }

        var root = Path.GetFullPath(folder);
        var path = Path.GetFullPath(Path.Join(root, appId + ".png"));
        return path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path : null;
    }

    /// <summary>The app's store page: the store site, "/store/apps/details?id=" and the escaped app id.</summary>
    public static string StoreUrl(string appId) =>
        (OrvantaManager.Environment?.StoreSite ?? OrvantaEnvironment.DefaultStoreSite).TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(appId);

    private IEnumerator InitRoutine()
    {
        var data = OrvantaRemoteConfig.crossPromoData;
        if (data?.cross_promo is not { Count: > 0 } list)
        {
            yield break;
        }

        var folder = OrvantaManager.PersistentDataPath;
        if (folder is null)
        {
            Log.Warning("[Orvanta] Cross-promotion needs a data folder for its icons; the list is not offered.");
            yield break;
        }

        _promoFolderPath = Path.Join(folder, FolderName);
        try
        {
            Directory.CreateDirectory(_promoFolderPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Orvanta] The cross-promotion folder cannot be made (" + e.Message + "); the list is not offered.");
            yield break;
        }

        _localPromoData = new OrvantaCrossPromoData { cross_promo = new List<OrvantaCrossPromoItem>() };
        _remainingDownloads = 0;
        _isReadyToShow = false;
        foreach (var item in list)
        {
            if (item is null)
            {
                continue;
            }

            var path = IconPath(_promoFolderPath, item.app_id);
            if (path is null)
            {
                Log.Warning("[Orvanta] A cross-promotion app with an unusable id is left out (only letters, digits, '.' and '_' are allowed).");
                continue;
            }

            _localPromoData.cross_promo.Add(item);
            item.store_url = StoreUrl(item.app_id!);
            if (File.Exists(path))
            {
                item.icon = path;
                continue;
            }

            if (_waiting.TryGetValue(path, out var sharing))
            {
                sharing.Add(item);
                continue;
            }

            _waiting[path] = new List<OrvantaCrossPromoItem> { item };
            _remainingDownloads++;
            StartRoutine(DownloadIcon(item.icon, path));
        }

        while (_remainingDownloads > 0)
        {
            yield return null;
        }

        _isReadyToShow = true;
    }

    private IEnumerator DownloadIcon(string? url, string path)
    {
        var environment = OrvantaManager.Environment;
        if (!OrvantaBearer.MaySendTo(url))
        {
            Log.Warning("[Orvanta] A cross-promotion icon is not an https address; it is not downloaded.");
            Settle(path, null);
            yield break;
        }

        using var request = new WebRequest(url!)
        {
            Timeout = environment?.IconTimeout ?? TimeSpan.FromSeconds(10),
            MaxBodyBytes = environment?.MaxIconBytes ?? 2L * 1024 * 1024,
        };
        request.Send();
        yield return request;

        if (!request.Succeeded)
        {
            Log.Warning("[Orvanta] A cross-promotion icon could not be downloaded from " + WebRequest.Describe(url) + ": " + request.Error);
            Settle(path, null);
            yield break;
        }

        var texture = ImageCodec.Decode(request.Bytes, Path.GetFileName(path));
        var encoded = texture is null ? Array.Empty<byte>() : Encode(texture, path);
        if (encoded.Length == 0)
        {
            Log.Warning("[Orvanta] A cross-promotion icon from " + WebRequest.Describe(url) + " is no PNG or JPEG image; it is not kept.");
            Settle(path, null);
            yield break;
        }

        try
        {
            File.WriteAllBytes(path, encoded);
            Settle(path, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Orvanta] A cross-promotion icon could not be written: " + e.Message);
            Settle(path, null);
        }
    }

    /// <summary>Icons are kept as PNG (the paths here all end in ".png").</summary>
    private static byte[] Encode(Texture2D texture, string path) => ImageCodec.EncodePng(texture);

    private void Settle(string path, string? localIcon)
    {
        if (_waiting.Remove(path, out var items) && localIcon is not null)
        {
            foreach (var item in items)
            {
                item.icon = localIcon;
            }
        }

        _remainingDownloads--;
        if (_remainingDownloads == 0)
        {
            _isReadyToShow = true;
        }
    }
}
