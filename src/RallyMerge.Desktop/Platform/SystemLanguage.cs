namespace RallyMerge.Desktop.Platform;

/// <summary>The user's language as a two-letter code, from the POSIX locale variables.</summary>
public static class SystemLanguage
{
    public static string FromEnvironment() => Parse(
        Environment.GetEnvironmentVariable("LC_ALL"),
        Environment.GetEnvironmentVariable("LC_MESSAGES"),
        Environment.GetEnvironmentVariable("LANG"));

    /// <summary>First set variable wins ("vi_VN.UTF-8" gives "vi"); "C", "POSIX" or nothing give "en".</summary>
    public static string Parse(params string?[] candidates)
    {
        foreach (var c in candidates)
        {
            if (string.IsNullOrWhiteSpace(c))
                continue;
            var code = c.Split('_', '.', '@', '-')[0].Trim().ToLowerInvariant();
            if (code is "c" or "posix" || code.Length is < 2 or > 3 || !code.All(char.IsAsciiLetterLower))
                return "en";
            return code;
        }
        return "en";
    }
}
