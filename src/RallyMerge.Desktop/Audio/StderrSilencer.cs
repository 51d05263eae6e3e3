using System.Runtime.InteropServices;

namespace RallyMerge.Desktop.Audio;

/// <summary>
/// Points the process's standard error at /dev/null for a moment: the sound library floods it with
/// device messages when there is no sound card.
/// </summary>
internal static partial class StderrSilencer
{
    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        int saved = -1, devNull = -1;
        try
        {
            saved = dup(2);
            devNull = open("/dev/null", 1); // O_WRONLY
            if (saved >= 0 && devNull >= 0)
                dup2(devNull, 2);
        }
        catch (DllNotFoundException)
        {
            // No libc to ask: let the messages through.
        }
        try
        {
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, 2);
                close(saved);
            }
            if (devNull >= 0)
                close(devNull);
        }
    }
}
