namespace RallyMerge.Engine.Rendering;

/// <summary>Reads the version text a desktop GL context reports, for a backend that needs a later feature.</summary>
public static class GraphicsVersion
{
    /// <summary>Whether a GL_VERSION text ("4.5 (Core Profile) Mesa 22.3.6") is a desktop GL of at least major.minor.</summary>
    public static bool AtLeast(string? text, int major, int minor)
    {
        if (string.IsNullOrEmpty(text) || !char.IsAsciiDigit(text[0]))
            return false; // unknown, or GL ES ("OpenGL ES 3.2 ...")
        var dot = text.IndexOf('.');
        if (dot < 1 || !int.TryParse(text.AsSpan(0, dot), out var hasMajor))
            return false;
        var end = dot + 1;
        while (end < text.Length && char.IsAsciiDigit(text[end]))
            end++;
        if (!int.TryParse(text.AsSpan(dot + 1, end - dot - 1), out var hasMinor))
            return false;
        return hasMajor > major || (hasMajor == major && hasMinor >= minor);
    }
}
