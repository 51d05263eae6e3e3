using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace RallyMerge.Desktop.Platform;

/// <summary>
/// Every press and release of the left mouse button, in the order the window system sent them.
/// Raylib keeps only the button's state at the last poll, so a quick touchpad tap (down and up
/// between two frames) leaves no trace in it. Its native library links its window layer in but does
/// not export it; the symbol table is still in the file, so the mouse-button callback can be found
/// there and chained in front of Raylib's own. When anything about that does not add up, nothing is
/// installed and the game reads the polled state only.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int LeftButton = 0; // GLFW_MOUSE_BUTTON_LEFT
    private const int Capacity = 16;

    // Written by the callback inside the frame's event poll, read after it: one thread.
    private static readonly bool[] s_events = new bool[Capacity];
    private static int s_count;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_previous;

    public static bool installed { get; private set; }

    /// <summary>Why the hook is not installed, or null.</summary>
    public static string? problem { get; private set; }

    /// <summary>Chains the callback onto the open window. Call once, after the window is open.</summary>
    public static void Install()
    {
        if (installed)
            return;
        try
        {
            problem = TryInstall();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or DllNotFoundException or EntryPointNotFoundException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            problem = e.Message;
        }
        installed = problem is null;
    }

    /// <summary>Button events since the last <see cref="Clear"/>, oldest first.</summary>
    public static int count => s_count;

    /// <summary>Event <paramref name="i"/>: true for a press, false for a release.</summary>
    public static bool IsPress(int i) => s_events[i];

    public static void Clear() => s_count = 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == LeftButton && action is 0 or 1)
        {
            if (s_count == Capacity)
            {
                // More than a frame can hold: keep the newest, the oldest pair goes.
                Array.Copy(s_events, 2, s_events, 0, Capacity - 2);
                s_count -= 2;
            }
            s_events[s_count++] = action == 1;
        }
        if (s_previous != null)
            s_previous(window, button, action, mods);
    }

    private static string? TryInstall()
    {
        if (!OperatingSystem.IsLinux())
            return "only looked for on Linux";
        var path = LoadedPath("libraylib.so");
        if (path is null)
            return "the native library is not loaded from a file";
        var symbols = ElfSymbols.Read(path, "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "IsMouseButtonDown", "IsMouseButtonPressed");
        foreach (var (name, value) in symbols)
            if (value == 0)
                return $"no symbol {name} in {path}";
        var lib = NativeLibrary.Load(path);
        // Where the file's addresses landed, from an exported function; a second one must agree.
        var loadBase = (long)NativeLibrary.GetExport(lib, "IsMouseButtonDown") - (long)symbols["IsMouseButtonDown"];
        if ((long)NativeLibrary.GetExport(lib, "IsMouseButtonPressed") - (long)symbols["IsMouseButtonPressed"] != loadBase)
            return "the symbol table does not match the loaded library";
        var getContext = (delegate* unmanaged[Cdecl]<IntPtr>)(loadBase + (long)symbols["glfwGetCurrentContext"]);
        var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(loadBase + (long)symbols["glfwSetMouseButtonCallback"]);
        var window = getContext();
        if (window == IntPtr.Zero)
            return "no window is open";
        var ours = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton;
        var previous = setCallback(window, ours);
        s_previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
        return null;
    }

    private static string? LoadedPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash >= 0 && line.AsSpan(slash).EndsWith(fileName))
                return line[slash..];
        }
        return null;
    }
}
