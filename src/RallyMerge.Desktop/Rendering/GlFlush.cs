namespace RallyMerge.Desktop.Rendering;

/// <summary>
/// glFlush, taken from the GL library: hands the commands queued so far to the driver at once. Under
/// software GL the rasteriser's threads then start on them while this thread goes on to the next work,
/// instead of all of the frame's pixels waiting for the swap.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Resolve();

    public static bool available => Flush != null;

    public static void Now()
    {
        if (Flush != null)
            Flush();
    }

    private static delegate* unmanaged<void> Resolve()
    {
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glFlush", out var flush))
            return null;
        return (delegate* unmanaged<void>)flush;
    }
}
