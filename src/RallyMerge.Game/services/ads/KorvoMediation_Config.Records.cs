/*
 * Gives the settings file its shape as mutable records: one config holding an ironsourceConfig and
 * a maxConfig. Field names and their order are the JSON format, so renaming a field cuts it off
 * from its stored value. The initialisers supply defaults for keys absent from the text, while
 * FillNulls, run after parsing, repairs keys that are present but null.
 */
using System.Text.Json.Serialization;

namespace RallyMerge.Game.Services.Ads;

#pragma warning disable CS8981 // the records keep the lower-case names of the file's sections

public static partial class KorvoMediation_Config
{
    /// <summary>The whole file. Fields are the file's keys, in the file's order.</summary>
    public sealed class config
    {
        public string korvomediationVersion = "v2.6";
        public bool enableLogData4Game = false;
        public ironsourceConfig ironsource = new();
        public maxConfig max = new();

        /// <summary>
        /// Has the parser start from an object with its defaults, rather than match keys to the
        /// parameters of the other constructor.
        /// </summary>
        [JsonConstructor]
        public config()
        {
        }

        public config(bool enableLogData4Game, string maxSDKKey, string rewardedVideoKey, string interKey, string BannerKey)
        {
            this.enableLogData4Game = enableLogData4Game;
            // `max` already exists here, since field initialisers run before the constructor body.
            max.MaxSdkKey = maxSDKKey;
            max.RewardedAdUnitId = rewardedVideoKey;
            max.InterstitialAdUnitId = interKey;
            max.BannerAdUnitId = BannerKey;
        }

        /// <summary>Puts the default back wherever the file held null.</summary>
        internal void FillNulls()
        {
            korvomediationVersion ??= "v2.6";
            // A null section must be replaced before its own FillNulls is called below.
            ironsource ??= new ironsourceConfig();
            max ??= new maxConfig();
            ironsource.FillNulls();
            max.FillNulls();
        }
    }

    public sealed class ironsourceConfig
    {
        public string ironsource_key_android = "";
        public string ironsource_key_ios = "";

        public ironsourceConfig clone() => new() { ironsource_key_android = ironsource_key_android, ironsource_key_ios = ironsource_key_ios };

        internal void FillNulls()
        {
            ironsource_key_android ??= "";
            ironsource_key_ios ??= "";
        }
    }

    public sealed class maxConfig
    {
        public string MaxSdkKey = "";
        public string InterstitialAdUnitId = "";
        public string RewardedAdUnitId = "";
        public string RewardedInterstitialAdUnitId = "";
        public string BannerAdUnitId = "";
        public string MRecAdUnitId = "";

        /// <summary>
        /// Strings are immutable, so copying the fields gives an independent record: a caller can
        /// change it without touching the loaded settings. A new field must be added here too, or
        /// copies would carry its default.
        /// </summary>
        public maxConfig clone() => new()
        {
            MaxSdkKey = MaxSdkKey,
            InterstitialAdUnitId = InterstitialAdUnitId,
            RewardedAdUnitId = RewardedAdUnitId,
            RewardedInterstitialAdUnitId = RewardedInterstitialAdUnitId,
            BannerAdUnitId = BannerAdUnitId,
            MRecAdUnitId = MRecAdUnitId,
        };

        internal void FillNulls()
        {
            MaxSdkKey ??= "";
            InterstitialAdUnitId ??= "";
            RewardedAdUnitId ??= "";
            RewardedInterstitialAdUnitId ??= "";
            BannerAdUnitId ??= "";
            MRecAdUnitId ??= "";
        }
    }
}
