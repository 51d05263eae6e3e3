using System.Text;
using System.Text.Json;
using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Services.Ads;

/// <summary>
/// The mediation layer's settings file, for tools: read on demand, created with the defaults when
/// empty, handed out as copies, and written whole after every change. A file that cannot be opened,
/// read, parsed or written fails the call with the file's or the parser's error; what was loaded
/// before stays loaded.
/// </summary>
public static partial class KorvoMediation_Config
{
    static KorvoMediation_Config() => StaticReset.PerWorld(() => _config = null);

    /// <summary>Relative to the working directory.</summary>
    public const string configPath = "Assets/1KorvoMediationSDK/Resources/korvo_mediation_config.txt";

    private static config? _config;

    // Keys in declaration order, compact, unknown keys ignored, missing keys keep their defaults.
    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    /// <summary>Where <see cref="configPath"/> is resolved from; the working directory when null.</summary>
    internal static string? baseDirectory;

    internal static string fullPath => Path.Combine(baseDirectory ?? Directory.GetCurrentDirectory(), configPath);

    internal static config? loaded => _config;

    public static config ValidateConfig() => ReadConfig();

    public static string GetIronsourceVersion() => "none";

    public static ironsourceConfig GetIronsourceConfig() => Loaded().ironsource.clone();

    public static maxConfig GetMaxConfig() => Loaded().max.clone();

    public static void SetLogData4Game(bool enable)
    {
        Loaded().enableLogData4Game = enable;
        WriteConfig();
    }

    public static void SetIronsourceConfig(ironsourceConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Loaded().ironsource = config;
        WriteConfig();
    }

    public static void SetMaxConfig(maxConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Loaded().max = config;
        WriteConfig();
    }

    public static void SetSdkVersion(string version)
    {
        Loaded().korvomediationVersion = version ?? "";
        WriteConfig();
    }

    public static void ConfigIronsource(string ironsource_key_android, string ironsource_key_ios)
    {
        var c = Loaded();
        c.ironsource.ironsource_key_android = ironsource_key_android ?? "";
        c.ironsource.ironsource_key_ios = ironsource_key_ios ?? "";
        WriteConfig();
    }

    public static void ConfigMAX(string MaxSdkKey, string InterstitialAdUnitId, string RewardedAdUnitId, string RewardedInterstitialAdUnitId, string BannerAdUnitId, string MRecAdUnitId)
    {
        var m = Loaded().max;
        m.MaxSdkKey = MaxSdkKey ?? "";
        m.InterstitialAdUnitId = InterstitialAdUnitId ?? "";
        m.RewardedAdUnitId = RewardedAdUnitId ?? "";
        m.RewardedInterstitialAdUnitId = RewardedInterstitialAdUnitId ?? "";
        m.BannerAdUnitId = BannerAdUnitId ?? "";
        m.MRecAdUnitId = MRecAdUnitId ?? "";
        WriteConfig();
    }

    /// <summary>The compact JSON text of a record, without the closing line break.</summary>
    internal static string ToJson(config c) => JsonSerializer.Serialize(c, s_json);

    private static config Loaded() => _config ?? ReadConfig();

    private static config ReadConfig()
    {
        bool writeDefaults;
        try
        {
            string text;
            using (var reader = File.OpenText(fullPath))
                text = reader.ReadToEnd();
            if (string.IsNullOrWhiteSpace(text))
            {
                _config = new config();
                writeDefaults = true;
            }
            else
            {
                var parsed = JsonSerializer.Deserialize<config>(text, s_json) ?? throw new JsonException("the file holds null instead of the settings");
                parsed.FillNulls();
                _config = parsed;
                writeDefaults = false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Report("read", e);
            throw;
        }
        if (writeDefaults)
            WriteConfig();
        return _config;
    }

    private static void WriteConfig()
    {
        if (_config is null)
            return;
        var path = fullPath;
        var temp = path + ".tmp";
        try
        {
            // Written beside the file and moved over it, so a kill mid-write never leaves half a file.
            // Made afresh and exclusively, and on disk before the rename makes it the file.
            File.Delete(temp);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(new UTF8Encoding(false).GetBytes(ToJson(_config) + "\n"));
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report("write", e);
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the failure being reported matters more than a leftover temporary file
        }
    }

    private static void Report(string what, Exception e) =>
        World.CurrentOrNull?.log.Error($"mediation config: cannot {what} {configPath}: {e.Message}");
}
