using System.Runtime.InteropServices;
using System.Text;

namespace RallyMerge.Engine.Storage;

/// <summary>
/// Flushes a folder's entry list to disk, so a rename inside it survives a power cut. .NET cannot open
/// a folder as a stream, so this goes to libc on Linux and macOS; elsewhere the rename is all there is.
/// </summary>
internal static partial class DirectorySync
{
    private static bool s_unavailable;

    /// <summary>True when the folder was flushed; false where that cannot be done (it is best effort).</summary>
    public static bool Flush(string folder)
    {
        if (s_unavailable || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
            return false;
        try
        {
            var path = Encoding.UTF8.GetBytes(folder + "\0");
            var fd = open(path, 0 /* O_RDONLY */);
            if (fd < 0)
                return false;
            var ok = fsync(fd) == 0;
            _ = close(fd);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int close(int fd);
}
