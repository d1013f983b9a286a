using System.Text;
using Zoo.Engine;

namespace OrvantaSpace;

/// <summary>
/// The SDK's own texts by key and language, from the remote configuration's "localization" list, for the
/// device's language (English where the SDK does not carry it), with placeholders {1} to {5} filled.
/// </summary>
public sealed class OrvantaLocalization : IOrvantaLocalization
{
    public OrvantaLanguages currentLanguage = OrvantaLanguages.English;

    public readonly Dictionary<string, Dictionary<OrvantaLanguages, string>> localizationTexts = new(StringComparer.Ordinal);

    public static readonly IReadOnlyList<OrvantaLanguages> supportedLanguages = new[]
    {
        OrvantaLanguages.Arabic, OrvantaLanguages.German, OrvantaLanguages.English, OrvantaLanguages.French, OrvantaLanguages.Italian,
        OrvantaLanguages.Japanese, OrvantaLanguages.Korean, OrvantaLanguages.Portuguese, OrvantaLanguages.Russian, OrvantaLanguages.Spanish,
        OrvantaLanguages.Turkish, OrvantaLanguages.Chinese, OrvantaLanguages.ChineseTraditional, OrvantaLanguages.ChineseSimplified,
        OrvantaLanguages.Hindi,
    };

    /// <summary>The last lookup missed its key.</summary>
    public bool keyNotFound;

    public void Setup(LocalizationData[]? texts)
    {
        localizationTexts.Clear();
        currentLanguage = SystemLanguage();
        if (currentLanguage == OrvantaLanguages.Unknown)
        {
            currentLanguage = GetNativeSystemLanguage() == "hi" ? OrvantaLanguages.Hindi : OrvantaLanguages.English;
        }

        if (!supportedLanguages.Contains(currentLanguage))
        {
            Log.Warning("Lanugage: " + currentLanguage + " is not supported! Changing to English!");
            currentLanguage = OrvantaLanguages.English;
        }

        if (texts is null)
        {
            return;
        }

        foreach (var entry in texts)
        {
            if (entry?.code is not { } code)
            {
                continue;
            }

            var row = new Dictionary<OrvantaLanguages, string>();
            Put(row, OrvantaLanguages.Arabic, entry.ar);
            Put(row, OrvantaLanguages.German, entry.de);
            Put(row, OrvantaLanguages.English, entry.en);
            Put(row, OrvantaLanguages.French, entry.fr);
            Put(row, OrvantaLanguages.Italian, entry.it);
            Put(row, OrvantaLanguages.Japanese, entry.jp);
            Put(row, OrvantaLanguages.Korean, entry.ko);
            Put(row, OrvantaLanguages.Portuguese, entry.pt);
            Put(row, OrvantaLanguages.Russian, entry.ru);
            Put(row, OrvantaLanguages.Spanish, entry.sp);
            Put(row, OrvantaLanguages.Turkish, entry.tr);
            Put(row, OrvantaLanguages.Chinese, entry.zh);
            Put(row, OrvantaLanguages.ChineseTraditional, entry.zh);
            Put(row, OrvantaLanguages.ChineseSimplified, entry.zh);
            Put(row, OrvantaLanguages.Hindi, entry.hi);

            // A later entry of the same key replaces the earlier one.
            localizationTexts[code] = row;
        }
    }

    public bool HasKey(string key) => key is not null && localizationTexts.ContainsKey(key);

    public string? GetText(string key) => HasKey(key) ? GetLocalizedText(key) : null;

    public void OverrideLanguage(OrvantaLanguages language) => currentLanguage = language;

    public bool NoLocalizationKey(string key) => !HasKey(key);

    /// <summary>The platform locale's two-letter language code ("" when the platform cannot tell).</summary>
    public static string GetNativeSystemLanguage()
    {
        var code = OrvantaPlatformManager.SafeGet(b => b.LanguageCode, string.Empty, "getLanguage");
        return code.Length == 2 ? code.ToLowerInvariant() : string.Empty;
    }

    /// <summary>
    /// The text of <paramref name="key"/> in the current language (English where the entry lacks it), with "{1}" to
    /// "{5}" replaced by the values given, and the two-character sequences \n and \t turned into a line break and a tab.
    /// A missing key gives "NOT FOUND[key]".
    /// </summary>
    public string GetLocalizedText(string key, string? val1 = null, string? val2 = null, string? val3 = null, string? val4 = null, string? val5 = null)
    {
        keyNotFound = false;
        if (key is null || !localizationTexts.TryGetValue(key, out var row))
        {
            keyNotFound = true;
            return "NOT FOUND[" + key + "]";
        }

        if (!row.TryGetValue(currentLanguage, out var text) && !row.TryGetValue(OrvantaLanguages.English, out text))
        {
            text = string.Empty;
        }

        var sb = new StringBuilder(text);
        Fill(sb, "{1}", val1);
        Fill(sb, "{2}", val2);
        Fill(sb, "{3}", val3);
        Fill(sb, "{4}", val4);
        Fill(sb, "{5}", val5);
        sb.Replace("\\n", "\n").Replace("\\t", "\t");
        return sb.ToString();
    }

    private static OrvantaLanguages SystemLanguage()
    {
        var name = OrvantaPlatformManager.SafeGet(b => b.SystemLanguage, string.Empty, "system language");
        return Enum.TryParse<OrvantaLanguages>(name, ignoreCase: false, out var language) && Enum.IsDefined(language) && !char.IsAsciiDigit(name.FirstOrDefault())
            ? language
            : OrvantaLanguages.Unknown;
    }

    /// <summary>A language member absent from the entry counts as missing, so the English text stands in.</summary>
    private static void Put(Dictionary<OrvantaLanguages, string> row, OrvantaLanguages language, string? text)
    {
        if (text is not null)
        {
            row[language] = text;
        }
    }

    private static void Fill(StringBuilder sb, string placeholder, string? value)
    {
        if (value is not null)
        {
            sb.Replace(placeholder, value);
        }
    }
}
