namespace RallyMerge.Engine.Services;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    Headless,
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Opens a web address in the user's browser; the desktop passes it to the system opener.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

/// <summary>What the application knows of itself and its device. Headless defaults; the desktop sets the real ones.</summary>
public sealed class AppServices
{
    private readonly List<Uri> _opened = [];

    public string identifier = "com.rallymerge.game";
    public string productName = "Rally & Merge";
    public string version = "1.0.0";
    public RuntimePlatform platform = RuntimePlatform.Headless;

    /// <summary>Two-letter ISO 639-1 code of the system language, lower case ("en", "vi").</summary>
    public string systemLanguage = "en";

    public NetworkReachability internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    public int screenWidth = 1080;
    public int screenHeight = 1920;
    public bool keepScreenAwake;
    public bool isDevelopmentBuild = true;
    public IUrlOpener? urlOpener;

    public int vibrationRequests { get; private set; }

    public int lastVibrationMilliseconds { get; private set; }

    public IReadOnlyList<Uri> openedUrls => _opened;

    /// <summary>
    /// Opens an absolute http or https address. Anything else is refused (false), so a stored or
    /// authored text can never start a program or open a local file.
    /// </summary>
    public bool OpenURL(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return false;
        _opened.Add(uri);
        urlOpener?.Open(uri);
        return true;
    }

    /// <summary>Vibration request in milliseconds; a desktop has no motor, so it is only counted.</summary>
    public void Vibrate(int milliseconds)
    {
        vibrationRequests++;
        lastVibrationMilliseconds = milliseconds;
    }
}
