using System.Runtime.InteropServices;

namespace RallyMerge.Desktop.Platform;

/// <summary>
/// Asks libX11 whether the display can be opened before the window library tries: without one it
/// would crash the whole process instead of failing.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a display is there, otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "DISPLAY is not set";
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero)
                return $"DISPLAY {Environment.GetEnvironmentVariable("DISPLAY")} cannot be opened";
            XCloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11 is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "libX11 is not usable";
        }
    }
}
