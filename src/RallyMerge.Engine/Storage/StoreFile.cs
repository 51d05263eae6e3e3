using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace RallyMerge.Engine.Storage;

/// <summary>
/// One stored value: a 32-bit integer, a text (a non-null <see cref="text"/>), or a 64-bit whole number
/// kept as its decimal text (<see cref="IsLongText"/>), whose text is made only when read or written out.
/// </summary>
internal readonly record struct StoreEntry(int number, string? text, long wide = 0, bool IsLongText = false)
{
    public bool IsText => text is not null || IsLongText;

    public static StoreEntry LongText(long value) => new(0, null, value, true);

    /// <summary>The text the entry stands for; allocates for a whole number.</summary>
    public string Text => IsLongText ? wide.ToString(CultureInfo.InvariantCulture) : text!;

    /// <summary>The whole number a text entry holds, as an invariant decimal with an optional sign.</summary>
    public bool TryGetLong(out long value)
    {
        if (IsLongText)
        {
            value = wide;
            return true;
        }
        return TryParseLong(text, out value);
    }

    /// <summary>An invariant decimal whole number with an optional sign, and nothing else.</summary>
    public static bool TryParseLong(string? text, out long value)
    {
        value = 0;
        return text is not null && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}

/// <summary>
/// The on-disk form of a key-value store: one flat JSON object whose numbers are the integer entries
/// and whose strings are the text entries, so each entry keeps its type. Written whole, through a
/// temporary file that is flushed to disk and renamed over the old one.
/// </summary>
internal static class StoreFile
{
    private static readonly JsonDocumentOptions s_readOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 4 };

    /// <summary>Parses a whole file; false with a reason when it is not a flat object of ints and strings.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> bytes, Dictionary<string, StoreEntry> into, out string reason)
    {
        into.Clear();
        if (bytes.Length == 0)
        {
            reason = "the file is empty";
            return false;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, s_readOptions);
        }
        catch (JsonException e)
        {
            reason = "not valid JSON: " + e.Message;
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = $"the top level is {doc.RootElement.ValueKind}, not an object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                StoreEntry entry;
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var n):
                        entry = new StoreEntry(n, null);
                        break;
                    case JsonValueKind.String:
                        entry = new StoreEntry(0, p.Value.GetString()!);
                        break;
                    default:
                        into.Clear();
                        reason = $"entry \"{p.Name}\" is {p.Value.ValueKind} {Shorten(p.Value.GetRawText())}, not a 32-bit integer or a string";
                        return false;
                }
                if (!into.TryAdd(p.Name, entry))
                {
                    into.Clear();
                    reason = $"entry \"{p.Name}\" appears twice";
                    return false;
                }
            }
        }
        reason = "";
        return true;
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    /// <summary>Keys in ordinal order, so equal contents give equal files.</summary>
    public static byte[] Serialize(KeyValuePair<string, StoreEntry>[] entries)
    {
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var buffer = new ArrayBufferWriter<byte>(256 + entries.Length * 32);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, e) in entries)
            {
                if (e.IsText)
                    w.WriteString(ValidText(key), ValidText(e.Text));
                else
                    w.WriteNumber(ValidText(key), e.number);
            }
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    // A lone surrogate cannot be written as JSON; store the replacement character rather than fail forever.
    private static string ValidText(string s)
    {
        foreach (var c in s)
            if (char.IsSurrogate(c))
                return ReplaceLoneSurrogates(s);
        return s;
    }

    private static string ReplaceLoneSurrogates(string s)
    {
        var chars = s.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(chars[i]))
                chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> so that at every instant the path
    /// names either the old complete file or the new complete one.
    /// </summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(bytes);
                // The data must be on disk before the rename makes it the file.
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        // Make the rename itself durable.
        DirectorySync.Flush(folder);
    }

    /// <summary>
    /// Moves an unreadable file out of the way under a name no earlier one holds
    /// (profile.json becomes profile.corrupt-1.json, then -2, ...). Returns the new path.
    /// </summary>
    public static string SetAside(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        for (var n = 1; ; n++)
        {
            var target = Path.Combine(folder, $"{stem}.corrupt-{n}{ext}");
            if (File.Exists(target))
                continue;
            try
            {
                File.Move(path, target, overwrite: false);
                DirectorySync.Flush(folder);
                return target;
            }
            catch (IOException) when (File.Exists(target) && File.Exists(path))
            {
                // Taken between the check and the move: try the next number.
            }
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
