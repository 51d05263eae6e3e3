using System.Globalization;
using System.Numerics;

namespace RallyMerge.Game.Platform;

/// <summary>An axis-aligned box in window pixels, origin top left.</summary>
public readonly record struct PixelRect(float x, float y, float width, float height)
{
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public float right => x + width;

    public float bottom => y + height;

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public PixelRect Inflate(float by) => new(x - by, y - by, width + 2f * by, height + 2f * by);
}

/// <summary>
/// Where the parts of the ad stand-in go in a window of a given size: the full-window panel, the title,
/// the placeholder video, its progress bar, the countdown and the close control in the top-right corner;
/// and the banner strip at the bottom centre. Shared by the painter and the pointer shield, so what is
/// drawn is what is hit. Sizes follow the shorter side of a 540x960 portrait frame.
/// </summary>
public readonly record struct AdOverlayLayout(
    float unit,
    PixelRect panel,
    Vector2 titleCenter,
    float titleSize,
    PixelRect video,
    PixelRect progress,
    Vector2 countdownCenter,
    float countdownSize,
    PixelRect close)
{
    /// <summary>Extra pixels (per unit) around the close control that still count as a hit: a finger is wide.</summary>
    public const float CloseSlop = 10f;

    public static AdOverlayLayout For(float width, float height)
    {
        width = MathF.Max(width, 1f);
        height = MathF.Max(height, 1f);
        var u = MathF.Min(width / 540f, height / 960f);
        var closeSize = MathF.Max(56f * u, 28f);
        var margin = 16f * u;
        var close = new PixelRect(width - margin - closeSize, margin, closeSize, closeSize);
        var videoWidth = width - 2f * 32f * u;
        var videoHeight = MathF.Min(videoWidth * 9f / 16f, height * 0.45f);
        var video = new PixelRect((width - videoWidth) * 0.5f, height * 0.42f - videoHeight * 0.5f, videoWidth, videoHeight);
        var progress = new PixelRect(video.x, video.bottom + 14f * u, video.width, MathF.Max(8f * u, 3f));
        return new AdOverlayLayout(
            u,
            new PixelRect(0f, 0f, width, height),
            new Vector2(width * 0.5f, MathF.Max(close.bottom + 24f * u, video.y - 70f * u)),
            44f * u,
            video,
            progress,
            new Vector2(width * 0.5f, progress.bottom + 48f * u),
            34f * u,
            close);
    }

    /// <summary>True when a pointer at <paramref name="p"/> (window pixels) is on the close control.</summary>
    public bool HitsClose(Vector2 p) => close.Inflate(CloseSlop * unit).Contains(p);

    /// <summary>The banner strip: 320x50 in proportion, at most the window's width, centred at the bottom (or top).</summary>
    public static PixelRect Banner(float width, float height, BannerPosition position = BannerPosition.BottomCenter)
    {
        var u = MathF.Min(MathF.Max(width, 1f) / 540f, MathF.Max(height, 1f) / 960f);
        var w = MathF.Min(width, 480f * u);
        var h = w * 50f / 320f;
        return new PixelRect((width - w) * 0.5f, position == BannerPosition.TopCenter ? 0f : height - h, w, h);
    }
}

/// <summary>The words the ad stand-in shows; the countdown strings are made once per whole second.</summary>
public static class AdOverlayText
{
    public const string RewardedTitle = "Rewarded video";
    public const string InterstitialTitle = "Advertisement";
    public const string RewardEarned = "Reward earned";
    public const string AdFinished = "Ad finished";
    public const string BannerLabel = "Banner ad";
    public const string CloseSign = "×";

    private static readonly string[] RewardIn = Make("Reward in {0} s");
    private static readonly string[] EndsIn = Make("Ad ends in {0} s");

    public static string Title(AdFormat kind) => kind == AdFormat.Rewarded ? RewardedTitle : InterstitialTitle;

    /// <summary>"Reward in 5 s" counting whole seconds up (4.2 s left reads 5), then "Reward earned".</summary>
    public static string Countdown(AdFormat kind, float secondsLeft, bool finished)
    {
        if (finished)
            return kind == AdFormat.Rewarded ? RewardEarned : AdFinished;
        var s = float.IsNaN(secondsLeft) ? 0 : (int)MathF.Ceiling(Math.Clamp(secondsLeft, 0f, 100_000f));
        var table = kind == AdFormat.Rewarded ? RewardIn : EndsIn;
        if (s < table.Length)
            return table[s];
        return string.Format(CultureInfo.InvariantCulture, kind == AdFormat.Rewarded ? "Reward in {0} s" : "Ad ends in {0} s", s);
    }

    public static string Countdown(AdOverlay overlay) => Countdown(overlay.kind, overlay.secondsLeft, overlay.finished || overlay.rewardEarned);

    private static string[] Make(string format)
    {
        var table = new string[121];
        for (var i = 0; i < table.Length; i++)
            table[i] = string.Format(CultureInfo.InvariantCulture, format, i);
        return table;
    }
}
