/*
 * Turns a language code such as "pt-BR" into one enum value. FromIsoCode splits the code into
 * subtags, settles Chinese by its second subtag when that names a known script or region, and
 * looks up the first subtag in a fixed table for the rest. Bad or unlisted input gives Unknown
 * rather than an exception.
 */
namespace RallyMerge.Game.Platform;

/// <summary>The device's language as the platform names it.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Being first makes this the enum's default value, 0; a member inserted above or between
    /// others renumbers those after it.
    /// </summary>
    Unknown,
    Afrikaans,
    Arabic,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Czech,
    Danish,
    Dutch,
    English,
    Finnish,
    French,
    German,
    Greek,
    Hebrew,
    Hindi,
    Hungarian,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Norwegian,
    Polish,
    Portuguese,
    Romanian,
    Russian,
    Spanish,
    Swedish,
    Thai,
    Turkish,
    Ukrainian,
    Vietnamese,
}

public static class SystemLanguages
{
    /// <summary>
    /// Keys are bare language subtags, matched in any case. Both "nb" and "no" give Norwegian, and
    /// the simplified and traditional Chinese values are absent because a bare "zh" cannot tell
    /// them apart.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> s_byIso = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["zh"] = SystemLanguage.Chinese,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["hi"] = SystemLanguage.Hindi,
        ["hu"] = SystemLanguage.Hungarian,
        ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["nb"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>
    /// The language of an ISO 639-1 code, optionally with a script or region ("vi", "pt-BR", "zh-Hans");
    /// <see cref="SystemLanguage.Unknown"/> for anything else.
    /// </summary>
    public static SystemLanguage FromIsoCode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
            return SystemLanguage.Unknown;
        // Underscores become hyphens so that "pt_BR" and "pt-BR" both split into "pt" and "BR".
        var parts = code.Trim().Replace('_', '-').Split('-');
        // Only the second subtag is read, so "zh-Hans-HK" is simplified despite its region. An
        // unlisted one, as in "zh-XX", falls through to the table and gives plain Chinese.
        if (parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase) && parts.Length > 1)
        {
            // The patterns below are case-sensitive, unlike the table, hence the upper-casing.
            var sub = parts[1].ToUpperInvariant();
            if (sub is "HANS" or "CN" or "SG")
                return SystemLanguage.ChineseSimplified;
            if (sub is "HANT" or "TW" or "HK" or "MO")
                return SystemLanguage.ChineseTraditional;
        }
        // Any region is dropped here: "pt-BR" is looked up as "pt".
        return s_byIso.TryGetValue(parts[0], out var language) ? language : SystemLanguage.Unknown;
    }
}
