using RallyMerge.Engine.Diagnostics;

namespace RallyMerge.Game.Services.Ads;

/// <summary>
/// The SDK key and ad unit identifiers the mediation layer gives the ad network. The built-in set is
/// the default; the program may replace any of them from the environment
/// (<see cref="FromEnvironment"/>), so a real key never has to live in the source.
/// </summary>
public sealed record MediationSettings
{
    public const string SdkKeyVariable = "RALLYMERGE_MAX_SDK_KEY";
    public const string InterstitialVariable = "RALLYMERGE_MAX_INTERSTITIAL_AD_UNIT";
    public const string RewardedVariable = "RALLYMERGE_MAX_REWARDED_AD_UNIT";
    public const string BannerVariable = "RALLYMERGE_MAX_BANNER_AD_UNIT";

    public static readonly MediationSettings BuiltIn = new();

    public string MaxSdkKey { get; init; } = "9m4dmXcC64D4Y--USmA_bmtKD78SpdTI4p7cHSvDaMhF3HSOd3qSSbLi7IiLJ-IqlHmyMGzdB5GKFxE_2qelhL";
    public string InterstitialAdUnitId { get; init; } = "7b476492b0ebdc57";
    public string RewardedAdUnitId { get; init; } = "a3150d557576b658";
    public string RewardedInterstitialAdUnitId { get; init; } = "";
    public string BannerAdUnitId { get; init; } = "29c2341cb23a3594";
    public string MRecAdUnitId { get; init; } = "";

    /// <summary>An SDK key: 86 characters of letters, digits, "-" and "_".</summary>
    public static bool IsSdkKey(string? text) =>
        text is { Length: 86 } && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>An ad unit identifier: 16 lower-case hexadecimal digits.</summary>
    public static bool IsAdUnitId(string? text) =>
        text is { Length: 16 } && text.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    /// <summary>
    /// The built-in set with each value that the environment sets in the right form; a value in the
    /// wrong form is logged and the built-in one kept.
    /// </summary>
    public static MediationSettings FromEnvironment(Func<string, string?> getVariable, Logger? log = null)
    {
        var s = BuiltIn;
        s = s with { MaxSdkKey = Pick(getVariable, SdkKeyVariable, s.MaxSdkKey, IsSdkKey, log) };
        s = s with { InterstitialAdUnitId = Pick(getVariable, InterstitialVariable, s.InterstitialAdUnitId, IsAdUnitId, log) };
        s = s with { RewardedAdUnitId = Pick(getVariable, RewardedVariable, s.RewardedAdUnitId, IsAdUnitId, log) };
        s = s with { BannerAdUnitId = Pick(getVariable, BannerVariable, s.BannerAdUnitId, IsAdUnitId, log) };
        return s;
    }

    private static string Pick(Func<string, string?> getVariable, string name, string builtIn, Func<string?, bool> valid, Logger? log)
    {
        var value = getVariable(name);
        if (string.IsNullOrEmpty(value))
            return builtIn;
        if (valid(value))
            return value;
        log?.Error($"{name} is not in the form of its kind; the built-in value stays");
        return builtIn;
    }
}
