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

/// <summary>An entry of a profile file that could not be kept: its key, its JSON text and why.</summary>
internal readonly record struct OddEntry(string key, string raw, string reason);

/// <summary>
/// The on-disk form of a key-value store: one flat JSON object whose numbers are the integer entries
/// and whose strings are the text entries, so each entry keeps its type. Written whole, through a
/// temporary file that is flushed to disk and renamed over the old one.
/// </summary>
internal static class StoreFile
{
    /// <summary>Far beyond any real profile; a larger file is set aside unread.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    // Deep enough that an odd nested entry is set aside on its own rather than failing the file.
    private static readonly JsonDocumentOptions s_readOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 64 };

    /// <summary>
    /// Parses a whole file. False with a reason only when nothing of it can be read (not JSON, not an
    /// object). Otherwise every entry that can be read is kept and the others go to <paramref name="odd"/>:
    /// a whole number beyond 32 bits becomes a text entry of its digits (as the balance is kept), an
    /// integral fraction such as 5.0 an integer, and of a repeated key the last value counts.
    /// </summary>
    public static bool TryParse(ReadOnlyMemory<byte> bytes, Dictionary<string, StoreEntry> into, List<OddEntry> odd, out string reason)
    {
        into.Clear();
        odd.Clear();
        // Text editors like to start a UTF-8 file with a byte-order mark.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            bytes = bytes[3..];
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
                if (!TryRead(p.Value, out var entry))
                {
                    odd.Add(new OddEntry(p.Name, p.Value.GetRawText(), $"{p.Value.ValueKind}, not a 32-bit integer or a string"));
                    continue;
                }
                if (into.TryGetValue(p.Name, out var earlier))
                    odd.Add(new OddEntry(p.Name, Raw(earlier), "repeated key; the later value is kept"));
                into[p.Name] = entry;
            }
        }
        reason = "";
        return true;
    }

    private static bool TryRead(JsonElement v, out StoreEntry entry)
    {
        entry = default;
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                entry = new StoreEntry(0, v.GetString()!);
                return true;
            case JsonValueKind.Number:
                if (v.TryGetInt32(out var n))
                {
                    entry = new StoreEntry(n, null);
                    return true;
                }
                if (v.TryGetInt64(out var wide))
                {
                    entry = StoreEntry.LongText(wide);
                    return true;
                }
                // 5.0 or 1e3: a whole number in another spelling.
                if (v.TryGetDecimal(out var d) && d == decimal.Truncate(d))
                {
                    if (d >= int.MinValue && d <= int.MaxValue)
                        entry = new StoreEntry((int)d, null);
                    else if (d >= long.MinValue && d <= long.MaxValue)
                        entry = StoreEntry.LongText((long)d);
                    else
                        return false;
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    private static string Raw(StoreEntry e) => e.IsText ? JsonSerializer.Serialize(e.Text) : e.number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The side file of entries that could not be kept, so none of them is lost.</summary>
    public static byte[] SerializeOdd(string source, IReadOnlyList<OddEntry> odd)
    {
        var buffer = new ArrayBufferWriter<byte>(256 + odd.Count * 64);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("source", ValidText(source));
            w.WriteStartArray("entries");
            foreach (var e in odd)
            {
                w.WriteStartObject();
                w.WriteString("key", ValidText(e.key));
                w.WriteString("reason", e.reason);
                w.WritePropertyName("value");
                w.WriteRawValue(e.raw, skipInputValidation: true);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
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
            // Created afresh and exclusively: a link planted at the temporary name is removed, never followed.
            TryDelete(temp);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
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
    /// Moves an unreadable file (or a folder standing in its place) out of the way under a name no
    /// earlier one holds (profile.json becomes profile.corrupt-1.json, then -2, ...). Returns the new path.
    /// </summary>
    public static string SetAside(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var isFolder = Directory.Exists(path);
        for (var n = 1; ; n++)
        {
            var target = Numbered(path, "corrupt", n);
            if (Taken(target))
                continue;
            try
            {
                if (isFolder)
                    Directory.Move(path, target);
                else
                    File.Move(path, target, overwrite: false);
                DirectorySync.Flush(folder);
                return target;
            }
            catch (IOException) when (Taken(target) && Taken(path))
            {
                // Taken between the check and the move: try the next number.
            }
        }
    }

    /// <summary>Writes a new side file beside <paramref name="path"/> (profile.set-aside-N.json) and returns its path.</summary>
    public static string WriteBeside(string path, string tag, byte[] bytes)
    {
        for (var n = 1; ; n++)
        {
            var target = Numbered(path, tag, n);
            if (Taken(target))
                continue;
            WriteAtomically(target, bytes);
            return target;
        }
    }

    private static string Numbered(string path, string tag, int n)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return Path.Combine(folder, $"{Path.GetFileNameWithoutExtension(path)}.{tag}-{n}{Path.GetExtension(path)}");
    }

    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path);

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
