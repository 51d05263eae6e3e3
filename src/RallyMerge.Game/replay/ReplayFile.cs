/*
 * Turns a recorded session into JSON and back, and keeps it on disk. Saving runs from Save through
 * ToJson, which writes the start, one text line per event and, when the frame count is known, an
 * end block. Loading runs the other way, from Load through Parse to Read, which checks each value
 * as it copies it out and gives up at the first bad one. Such a failure travels as a private
 * exception that Parse turns into a message, so callers get null and an error text. Writer and
 * reader spell out the same property names and event words separately, so a change to one needs
 * the same change in the other.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using RallyMerge.Engine.Services;
using RallyMerge.Engine.Storage;

namespace RallyMerge.Game.Replay;

/// <summary>One input change of a replay, applied before frame <see cref="frame"/> is stepped.</summary>
public readonly record struct ReplayEvent(int frame, ReplayEventKind kind, Vector2 at = default, int width = 0, int height = 0);

/// <summary>
/// A new kind needs its own arm in EventText, whose default arm writes "size", as well as in
/// ParseEvent and in ReplayPlayer.Next.
/// </summary>
public enum ReplayEventKind
{
    /// <summary>The pointer went down at <see cref="ReplayEvent.at"/>.</summary>
    Down,

    /// <summary>The pointer moved to <see cref="ReplayEvent.at"/>, held or not.</summary>
    Move,

    /// <summary>The pointer came up at <see cref="ReplayEvent.at"/>.</summary>
    Up,

    /// <summary>The back key was pressed.</summary>
    Back,

    /// <summary>The window took a new size.</summary>
    Size,
}

/// <summary>
/// A recorded session: its start, every input change by frame, and the frame count and state hash it
/// ended on (missing when the recording was cut short). Kept as indented JSON: events are short lines
/// such as "120 down 270 640", so a bug report can be read and trimmed by hand.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>
    /// Read compares this exactly, so changing it makes existing recordings unreadable.
    /// </summary>
    public const string FormatName = "rally-merge-replay";
    /// <summary>
    /// Read accepts only this number, neither older nor newer, so raising it turns away the
    /// recordings already made.
    /// </summary>
    public const int CurrentVersion = 1;

    public SessionStart start = new();
    /// <summary>
    /// Kept in rising frame order, with equal frames allowed. ReplayPlayer.Next walks the list once
    /// from the front, and FramesToPlay takes the last entry as the latest.
    /// </summary>
    public List<ReplayEvent> events = [];

    /// <summary>Frames the session ran; null when the recording has no end.</summary>
    public int? frames;

    /// <summary>The state hash after the last frame; null when the recording was cut short.</summary>
    public ulong? hash;

    /// <summary>Frames to play: the recorded count, or up to the last event when the end is missing.</summary>
    public int FramesToPlay => frames ?? (events.Count == 0 ? 0 : events[^1].frame + 1);

    // ---- writing ----

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the remaining JSON into the
        // buffer; reading the buffer before that could lose the tail.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", CurrentVersion);
            w.WriteString("game_version", start.gameVersion);
            w.WriteStartObject("start");
            w.WriteNumber("seed", start.seed);
            // Kept to the millisecond and without a zone; the offset goes in its own property
            // below.
            w.WriteString("local_time", start.localTime.ToString("yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture));
            // Read takes whole minutes only, so five and a half hours is written as 330.
            w.WriteNumber("utc_offset_minutes", (int)Math.Round(start.utcOffset.TotalMinutes));
            w.WriteNumber("width", start.width);
            w.WriteNumber("height", start.height);
            // An explicit null stands for no named scene, for which RegisterGameScenes picks the
            // first one.
            if (start.scene is null)
                w.WriteNull("scene");
            else
                w.WriteString("scene", start.scene);
            if (start.track is { } t)
                w.WriteNumber("track", t);
            else
                w.WriteNull("track");
            w.WriteNumber("ad_fill", start.adFill);
            w.WriteNumber("ad_latency", start.adLatency);
            w.WriteBoolean("ad_autoclose", start.adAutoClose);
            w.WriteString("language", start.language);
            w.WriteString("platform", start.platform.ToString());
            w.WriteBoolean("development_build", start.developmentBuild);
            w.WriteStartObject("profile");
            // The JSON type tells the two sorts of entry apart: a number when there is no text,
            // otherwise a string. Read relies on this and gives a text entry the number 0.
            foreach (var e in start.profile)
            {
                if (e.text is null)
                    w.WriteNumber(e.key, e.number);
                else
                    w.WriteString(e.key, e.text);
            }
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteStartArray("events");
            foreach (var e in events)
                w.WriteStringValue(EventText(e));
            w.WriteEndArray();
            // Three outcomes: no "end" at all without a frame count, a null hash for a recording
            // saved while it still runs, and both values once it is finished. A hash without a
            // frame count is not written.
            if (frames is { } f)
            {
                w.WriteStartObject("end");
                w.WriteNumber("frames", f);
                // Written as 16 hex digits in a string, since many JSON readers hold numbers as
                // doubles and would round a 64-bit value.
                if (hash is { } h)
                    w.WriteString("hash", GameStateHash.Text(h));
                else
                    w.WriteNull("hash");
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Writes the file whole through a temporary one, so a reader never sees half a replay.</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { } folder)
            Directory.CreateDirectory(folder);
        // The temporary file sits beside the target, so the move below is a rename within one
        // folder rather than a copy between disks.
        var temp = full + ".tmp";
        // False leaves out the byte order mark.
        File.WriteAllText(temp, ToJson(), new UTF8Encoding(false));
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>
    /// The inverse of ParseEvent: frame 120, Down at (270, 640) becomes "120 down 270 640", and
    /// parsing that gives the same event back.
    /// </summary>
    public static string EventText(ReplayEvent e) => e.kind switch
    {
        ReplayEventKind.Down => $"{e.frame} down {Num(e.at.X)} {Num(e.at.Y)}",
        ReplayEventKind.Move => $"{e.frame} move {Num(e.at.X)} {Num(e.at.Y)}",
        ReplayEventKind.Up => $"{e.frame} up {Num(e.at.X)} {Num(e.at.Y)}",
        ReplayEventKind.Back => $"{e.frame} back",
        _ => $"{e.frame} size {e.width} {e.height}",
    };

    /// <summary>
    /// "R" gives text that parses back to the same float, so a replay feeds the exact positions
    /// recorded. The invariant culture keeps the decimal sign a point, as Coord expects.
    /// </summary>
    private static string Num(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    // ---- reading ----

    /// <summary>Reads a replay file; on any fault returns null and a message that says what is wrong and where.</summary>
    public static ReplayFile? Load(string path, out string? error)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read the replay {path}: {e.Message}";
            return null;
        }
        // Parse knows nothing of the path, so it is put in front of the message here.
        var file = Parse(text, out error);
        if (error is not null)
            error = $"{path}: {error}";
        return file;
    }

    /// <summary>Reads a replay from its text; on any fault returns null and a message.</summary>
    public static ReplayFile? Parse(string text, out string? error)
    {
        try
        {
            // Comments and trailing commas are let through, so a file trimmed by hand still loads.
            // The document is disposed on return, which is fine because Read copies the values
            // out.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var file = Read(doc.RootElement);
            error = null;
            return file;
        }
        catch (JsonException e)
        {
            error = $"not a replay: the JSON does not parse ({e.Message})";
        }
        catch (BadReplay e)
        {
            error = e.Message;
        }
        return null;
    }

    /// <summary>
    /// Carries a message meant for the user from Read and its helpers up to Parse, which catches
    /// it.
    /// </summary>
    private sealed class BadReplay(string message) : Exception(message);

    private static ReplayFile Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new BadReplay("not a replay: the file is not a JSON object");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
            throw new BadReplay($"not a replay: \"format\" must be \"{FormatName}\"");
        // The version is checked before the other fields, so a file in another format version is
        // reported as that and not as one with a missing property.
        var version = Int(root, "version", 0, int.MaxValue);
        if (version != CurrentVersion)
            throw new BadReplay(version < CurrentVersion
                ? $"replay format version {version} is older than this game reads ({CurrentVersion}); record it again"
                : $"replay format version {version} is newer than this game reads ({CurrentVersion}); play it with a newer build");

        var file = new ReplayFile();
        // The same object as file.start, so filling it fills the result.
        var s = file.start;
        if (!root.TryGetProperty("start", out var start) || start.ValueKind != JsonValueKind.Object)
            throw new BadReplay("\"start\" is missing");
        s.gameVersion = OptionalString(root, "game_version") ?? "";
        s.seed = Int(start, "seed", int.MinValue, int.MaxValue);
        var local = OptionalString(start, "local_time") ?? throw new BadReplay("start: \"local_time\" is missing");
        // Milliseconds are optional, so a time typed by hand can leave them out.
        if (!DateTime.TryParseExact(local, ["yyyy-MM-ddTHH:mm:ss.fff", "yyyy-MM-ddTHH:mm:ss"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var localTime))
            throw new BadReplay($"start: \"local_time\" is not a date and time like 2026-01-31T12:00:00 (\"{local}\")");
        s.localTime = localTime;
        s.utcOffset = TimeSpan.FromMinutes(Int(start, "utc_offset_minutes", -14 * 60, 14 * 60));
        s.width = Int(start, "width", 160, 8192);
        s.height = Int(start, "height", 160, 8192);
        s.scene = OptionalString(start, "scene");
        // A missing or null track leaves the start's default in place; anything else must be a
        // whole number from 0 to 999.
        if (start.TryGetProperty("track", out var track) && track.ValueKind != JsonValueKind.Null)
            s.track = Int(start, "track", 0, 999);
        s.adFill = Float(start, "ad_fill", 0f, 1f);
        s.adLatency = Float(start, "ad_latency", 0f, 60f);
        s.adAutoClose = Bool(start, "ad_autoclose");
        s.language = OptionalString(start, "language") ?? "en";
        var platform = OptionalString(start, "platform") ?? nameof(RuntimePlatform.LinuxPlayer);
        // Enum.TryParse also accepts digits, even for values the enum lacks, so IsDefined is
        // needed to turn those away.
        if (!Enum.TryParse(platform, ignoreCase: false, out s.platform) || !Enum.IsDefined(s.platform))
            throw new BadReplay($"start: unknown platform \"{platform}\"");
        s.developmentBuild = Bool(start, "development_build");
        if (!start.TryGetProperty("profile", out var profile) || profile.ValueKind != JsonValueKind.Object)
            throw new BadReplay("start: \"profile\" must be an object of profile entries");
        foreach (var p in profile.EnumerateObject())
        {
            // A number with a fraction or outside the int range fails the guard and falls to the
            // last arm, which rejects the replay.
            s.profile.Add(p.Value.ValueKind switch
            {
                JsonValueKind.String => new StoreItem(p.Name, 0, p.Value.GetString()!),
                JsonValueKind.Number when p.Value.TryGetInt32(out var n) => new StoreItem(p.Name, n, null),
                _ => throw new BadReplay($"start: profile entry \"{p.Name}\" must be a whole number or a text"),
            });
        }

        if (!root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            throw new BadReplay("\"events\" must be a list of event lines");
        // Counts from zero and serves only the messages.
        var i = 0;
        var last = 0;
        foreach (var e in events.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String)
                throw new BadReplay($"event {i}: must be a text line such as \"12 down 270 640\"");
            var ev = ParseEvent(e.GetString()!, out var why) ?? throw new BadReplay($"event {i} \"{e.GetString()}\": {why}");
            // Equal frames pass, since a quick tap puts a press and a release in one frame. Frames
            // 12, 12, 15 are accepted; 15 followed by 12 is not.
            if (ev.frame < last)
                throw new BadReplay($"event {i} \"{e.GetString()}\": frame {ev.frame} comes before the previous event's frame {last}");
            last = ev.frame;
            file.events.Add(ev);
            i++;
        }

        if (root.TryGetProperty("end", out var end) && end.ValueKind != JsonValueKind.Null)
        {
            if (end.ValueKind != JsonValueKind.Object)
                throw new BadReplay("\"end\" must be an object with \"frames\" and \"hash\"");
            file.frames = Int(end, "frames", 0, int.MaxValue);
            // A recording kept while it ran has its frame count but no hash yet.
            if (OptionalString(end, "hash") is { } hash)
            {
                // The length test turns away short forms such as "ff", which would otherwise
                // parse. The style allows hex digits only, without sign, spaces or "0x".
                if (hash.Length != 16 || !ulong.TryParse(hash, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var h))
                    throw new BadReplay($"end: \"hash\" must be 16 hexadecimal digits (\"{hash}\")");
                file.hash = h;
            }
            // Frames count from 0 and an event comes before its frame is stepped, so with 100
            // frames the last usable event frame is 99. The count test lets an empty recording of
            // 0 frames through, as last is then still 0.
            if (file.events.Count > 0 && last >= file.frames)
                throw new BadReplay($"end: {file.frames} frames, but an event comes at frame {last}");
        }
        return file;
    }

    /// <summary>One event line; null and why when it is not one.</summary>
    public static ReplayEvent? ParseEvent(string line, out string? why)
    {
        why = null;
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // NumberStyles.None takes bare digits, so "-1" fails and a frame number is never negative.
        // Repeated spaces are harmless because empty parts were dropped.
        if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
        {
            why = "must start with a frame number and a kind (down, move, up, back, size)";
            return null;
        }
        switch (parts[1])
        {
            case "down" or "move" or "up":
                if (parts.Length != 4 || !Coord(parts[2], out var x) || !Coord(parts[3], out var y))
                {
                    why = $"\"{parts[1]}\" takes two pixel coordinates";
                    return null;
                }
                // Only the three words of this case get here, so the default arm means "move".
                var kind = parts[1] switch { "down" => ReplayEventKind.Down, "up" => ReplayEventKind.Up, _ => ReplayEventKind.Move };
                return new ReplayEvent(frame, kind, new Vector2(x, y));
            case "back":
                if (parts.Length == 2)
                    return new ReplayEvent(frame, ReplayEventKind.Back);
                why = "\"back\" takes nothing more";
                return null;
            case "size":
                // Sizes from 1 to 16384 pass here, a wider range than the 160 to 8192 Read allows
                // for the start's window.
                if (parts.Length == 4 && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
                    int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w is >= 1 and <= 16384 && h is >= 1 and <= 16384)
                    return new ReplayEvent(frame, ReplayEventKind.Size, width: w, height: h);
                why = "\"size\" takes a width and a height in pixels";
                return null;
            default:
                why = $"unknown kind \"{parts[1]}\" (down, move, up, back, size)";
                return null;
        }
    }

    /// <summary>
    /// Signs, fractions and exponents are allowed, so a pointer left of or above the window can be
    /// kept. NaN, infinities and magnitudes over a million are refused.
    /// </summary>
    private static bool Coord(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && MathF.Abs(v) <= 1e6f;

    /// <summary>
    /// Both bounds are inclusive. The kind is tested first because TryGetInt32 throws on an element
    /// that is not a number; it returns false for 1.5 or a value too large for an int.
    /// </summary>
    private static int Int(JsonElement o, string name, int min, int max)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n))
            throw new BadReplay($"\"{name}\" must be a whole number");
        if (n < min || n > max)
            throw new BadReplay($"\"{name}\" is {n}, outside {min} to {max}");
        return n;
    }

    /// <summary>
    /// Requires the property, as Int does. The finite test covers a number too large for a float,
    /// which can come back as infinity.
    /// </summary>
    private static float Float(JsonElement o, string name, float min, float max)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
            throw new BadReplay($"\"{name}\" must be a number");
        if (f < min || f > max)
            throw new BadReplay($"\"{name}\" is {f.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return f;
    }

    /// <summary>
    /// A missing property counts as false, but an explicit null is an error, unlike in
    /// OptionalString.
    /// </summary>
    private static bool Bool(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v))
            return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new BadReplay($"\"{name}\" must be true or false"),
        };
    }

    /// <summary>
    /// Missing and null both give null, and the caller decides what that means: a default for
    /// "language", no value for "scene", an error for "local_time".
    /// </summary>
    private static string? OptionalString(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return null;
        if (v.ValueKind != JsonValueKind.String)
            throw new BadReplay($"\"{name}\" must be a text");
        return v.GetString();
    }
}
