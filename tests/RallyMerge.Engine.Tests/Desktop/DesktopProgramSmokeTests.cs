/*
 * Starts the desktop program with different arguments and judges it by exit code, printed text and
 * the files it leaves. RunProgram does the launching for all the tests: it sets or removes
 * DISPLAY, collects both output streams and enforces a time limit. The two attributes at the end
 * decide beforehand whether a test can run, using ProgramPath to find a build and DisplayOpens to
 * try the display. Tests that write files use a temporary location and delete it in a finally
 * block.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace RallyMerge.Engine.Tests.Desktop;

/// <summary>
/// Runs the built desktop program as a separate process (the tests never link it). Skipped when it has
/// not been built, and the window case also when no display can be opened.
/// </summary>
public class DesktopProgramSmokeTests
{
    [ProgramFact]
    public void Without_a_display_it_prints_one_line_and_exits_with_1()
    {
        var (code, stdout, stderr) = RunProgram(display: null, "--frames", "3");
        Assert.Equal(1, code);
        // Blank entries are dropped first, so the trailing newline does not count as a second
        // line.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("needs a graphical display", line);
        Assert.Equal("", stdout.Trim());
    }

    [ProgramFact]
    public void Bad_arguments_are_refused_before_any_window()
    {
        var (code, _, stderr) = RunProgram(display: null, "--frames", "zero");
        // The display is missing here too, which alone would give 1. Getting 2 shows that the
        // arguments are checked first.
        Assert.Equal(2, code);
        Assert.Contains("--frames", stderr);
    }

    [WindowFact]
    public void Screenshot_of_the_demo_has_the_window_size_and_a_picture()
    {
        // The process id keeps test processes running at the same time from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), $"rallymerge-smoke-{Environment.ProcessId}.png");
        try
        {
            var (code, _, stderr) = RunProgram(Environment.GetEnvironmentVariable("DISPLAY"),
                "--scene", "demo", "--screenshot", file, "--frames", "5", "--width", "360", "--height", "640");
            Assert.True(code == 0, stderr);
            var png = File.ReadAllBytes(file);
            // A PNG opens with an 8-byte signature, then the first chunk: 4 bytes of length, its
            // type at offset 12, and for IHDR the width at 16 and height at 20, both big-endian.
            Assert.Equal(0x89, png[0]);
            Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
            Assert.Equal(360, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(640, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
            Assert.True(png.Length > 20_000, $"a {png.Length}-byte PNG is too plain to hold the demo scene");
        }
        finally
        {
            // Does nothing if the program failed before writing the file, so the real failure is
            // the one reported.
            File.Delete(file);
        }
    }

    [ProgramFact]
    public void Recording_and_replaying_at_once_is_refused()
    {
        var (code, _, stderr) = RunProgram(display: null, "--record", "a.json", "--replay", "b.json");
        Assert.Equal(2, code);
        Assert.Contains("--record and --replay cannot be used together", stderr);
    }

    [WindowFact]
    public void A_session_recorded_in_the_window_replays_in_the_window_to_its_hash()
    {
        var dir = Directory.CreateTempSubdirectory("rallymerge-replay-smoke-").FullName;
        try
        {
            var replay = Path.Combine(dir, "session.json");
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            var (code, stdout, stderr) = RunProgram(display, "--data-dir", Path.Combine(dir, "profile"), "--scene", "Home",
                "--record", replay, "--screenshot", Path.Combine(dir, "rec.png"), "--frames", "90");
            Assert.True(code == 0, stderr);
            Assert.Contains("replay of 90 frames written", stdout);
            var text = File.ReadAllText(replay);
            // Without a match the group is an empty string, which the length check below catches.
            var hash = System.Text.RegularExpressions.Regex.Match(text, "\"hash\": \"([0-9a-f]{16})\"").Groups[1].Value;
            Assert.Equal(16, hash.Length);

            (code, stdout, stderr) = RunProgram(display, "--replay", replay, "--screenshot", Path.Combine(dir, "play.png"), "--frames", "90");
            Assert.True(code == 0, stdout + stderr);
            Assert.Contains($"recorded {hash}: match", stdout);

            // A recorded end the session does not reach fails the run.
            var other = hash[..15] + (hash[15] == '0' ? '1' : '0');
            // Just the last hex digit differs (0 becomes 1, anything else becomes 0), so the hash
            // keeps its form and the file still parses. What fails must be the comparison.
            File.WriteAllText(replay, text.Replace(hash, other));
            (code, stdout, _) = RunProgram(display, "--replay", replay, "--screenshot", Path.Combine(dir, "play.png"), "--frames", "90");
            // A mismatch has its own exit code, apart from 1 for no display and 2 for refused
            // input.
            Assert.Equal(3, code);
            Assert.Contains("MISMATCH", stdout);

            // A damaged file is refused before the window opens, in one line.
            File.WriteAllText(replay, text[..(text.Length / 3)]);
            (code, _, stderr) = RunProgram(display, "--replay", replay);
            Assert.Equal(2, code);
            Assert.Contains("does not parse", stderr);
            // The runtime prints this word for an uncaught exception, so its absence shows that
            // the parse error was handled.
            Assert.DoesNotContain("Unhandled", stderr);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void The_fight_benchmark_sets_up_fifteen_against_fifteen_and_reports_against_the_bare_loop()
    {
        var (code, stdout, stderr) = RunProgram(Environment.GetEnvironmentVariable("DISPLAY"), "--bench-fight", "1.5");
        Assert.True(code == 0, stderr + stdout);
        Assert.Contains("15 allies v 15 enemies at the start", stdout);
        // Timings depend on the machine, so the patterns check that figures are printed, not how
        // large they are.
        Assert.Matches(@"fight frame: mean \d+\.\d+ ms", stdout);
        Assert.Matches(@"overlay painters \d+ B", stdout);
        Assert.Matches(@"ratio fight/bare: mean \d+\.\d+", stdout);
    }

    [WindowFact]
    public void The_gate_benchmark_passes_a_x10_gate_and_draws_most_of_the_far_crowd_as_pictures()
    {
        var (code, stdout, stderr) = RunProgram(Environment.GetEnvironmentVariable("DISPLAY"), "--bench-gate", "1");
        Assert.True(code == 0, stderr + stdout);
        Assert.Contains("1 \"x10\" gates from 30 members", stdout);
        Assert.Contains("pictures on", stdout);
        // The gate's row: how many of the 300 stand in as pictures once its copies are made (the worst
        // frame's count depends on which frame the machine made slowest, so it is not the one checked).
        var row = stdout.Split('\n').Single(l => l.StartsWith("1 | ", StringComparison.Ordinal)).Split('|');
        // The count is the last column of the row. Single above has already made sure that exactly
        // one row starts with "1 | ".
        var pictures = int.Parse(row[^1].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(pictures, 100, 300);
        Assert.Matches(@"gate median/bare \d+\.\d+", stdout);
    }

    [WindowFact]
    public void The_fight_benchmark_never_writes_over_a_given_profile()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"rallymerge-fightdir-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var profile = Path.Combine(folder, "profile.json");
        // Stands for a player's own save; it is compared as text after the run, so even a rewrite
        // with the same values in another layout would fail.
        const string Mine = "{\"long_coin\":\"77\",\"level_unlock\":3}";
        File.WriteAllText(profile, Mine);
        try
        {
            var (code, _, stderr) = RunProgram(Environment.GetEnvironmentVariable("DISPLAY"), "--data-dir", folder, "--bench-fight", "1.5");
            // Naming a data folder together with the benchmark is refused as a bad argument.
            Assert.Equal(2, code);
            Assert.Contains("throwaway profile", stderr);
            Assert.Equal(Mine, File.ReadAllText(profile));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void The_startup_trace_times_each_step_up_to_the_first_frame_and_then_exits()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"rallymerge-trace-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            // No frame count is passed: the trace has to end the program by itself, or
            // RunProgram's time limit fails the test.
            var (code, _, stderr) = RunProgram(Environment.GetEnvironmentVariable("DISPLAY"), "--data-dir", folder, "--scene", "Home", "--startup-trace");
            Assert.True(code == 0, stderr);
            var steps = stderr.Split('\n').Where(l => l.StartsWith("startup ", StringComparison.Ordinal)).ToList();
            // Lines marked as spare core are left out when looking for the main steps, but they
            // still count in the time order checked below.
            var main = steps.Where(l => !l.Contains("(spare core)")).ToList();
            Assert.Contains(main, l => l.EndsWith("window and GL context", StringComparison.Ordinal));
            Assert.Contains(main, l => l.EndsWith("scene Home: built", StringComparison.Ordinal));
            Assert.EndsWith("first frame on screen", steps[^1]);
            // The second field of a line is its time, after the word "startup". Empty entries are
            // removed because the number may be padded with spaces.
            var times = steps.Select(l => double.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            // Equal times are accepted, since two steps can round to the same printed value.
            for (var i = 1; i < times.Count; i++)
                Assert.True(times[i] >= times[i - 1], $"step {i} goes back in time: {steps[i]}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Runs the program to its end and returns its exit code and all it printed. A null display
    /// removes DISPLAY from the child's environment, so it cannot inherit the one the tests run
    /// under. The build must exist, which the fact attributes check before a test gets here.
    /// </summary>
    private static (int code, string stdout, string stderr) RunProgram(string? display, params string[] args)
    {
        // Redirecting output and changing the environment both require UseShellExecute to be off.
        var info = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(ProgramPath()!);
        // Each argument is added separately, so paths with spaces need no quoting.
        foreach (var a in args)
            info.ArgumentList.Add(a);
        if (display is null)
            info.Environment.Remove("DISPLAY");
        else
            info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        // Both reads start before the wait. Otherwise a child that fills one pipe would block on
        // writing while this side waits for it to exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // Takes any child processes along, so nothing keeps running after the failed test.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not exit within 60 s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// The dotnet command sets this variable to its own path, so the program runs on the same host
    /// as the tests. If it is unset, empty or names no file, "dotnet" is looked up on PATH.
    /// </summary>
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";

    /// <summary>The newest build of the desktop program in this checkout, or null.</summary>
    internal static string? ProgramPath()
    {
        // Climbs from the test's output folder to the one holding the solution file; reaching the
        // top of the drive without it gives null.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "RallyMerge.slnx")))
            dir = dir.Parent;
        if (dir is null)
            return null;
        // Both configurations are considered and the last written one wins, so an old Debug build
        // does not hide a newer Release one.
        return new[] { "Debug", "Release" }
            .Select(c => Path.Combine(dir.FullName, "src", "RallyMerge.Desktop", "bin", c, "net10.0", "RallyMerge.dll"))
            .Where(File.Exists)
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .FirstOrDefault();
    }

    /// <summary>
    /// A null name makes Xlib use the DISPLAY variable; a zero result means the connection failed.
    /// </summary>
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    // Asked once per test process: every window fact's attribute asks, and a busy X server sometimes
    // refuses one connection among many.
    private static readonly Lazy<bool> displayOpens = new(ProbeDisplay);

    /// <summary>
    /// The first caller runs the probe and later ones get the stored answer, so a change of DISPLAY
    /// during the run goes unnoticed.
    /// </summary>
    internal static bool DisplayOpens() => displayOpens.Value;

    /// <summary>CI sets this so that a display that will not open fails the window facts instead of skipping them.</summary>
    internal static bool WindowRequired() => Environment.GetEnvironmentVariable("RALLY_MERGE_REQUIRE_WINDOW") == "1";

    /// <summary>
    /// Answers false without touching X11 on other platforms or when DISPLAY is unset. Otherwise it
    /// tries up to five times with 200 ms after each failure, so a refusal costs about a second.
    /// </summary>
    private static bool ProbeDisplay()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            return false; // the window library ships for linux-x64 only
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        try
        {
            for (var attempt = 0; attempt < 5; attempt++)
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d != IntPtr.Zero)
                {
                    // The probe needs just the answer, so the connection is given back at once.
                    XCloseDisplay(d);
                    return true;
                }
                Thread.Sleep(200);
            }
            return false;
        }
        catch (DllNotFoundException)
        {
            // Without the X11 library no window can open, which counts as having no display.
            return false;
        }
    }
}

/// <summary>A fact that needs the built desktop program.</summary>
public sealed class ProgramFactAttribute : FactAttribute
{
    public ProgramFactAttribute()
    {
        // Setting Skip makes xUnit report the test as skipped with this text; left null, the test
        // runs.
        if (DesktopProgramSmokeTests.ProgramPath() is null)
            Skip = "the desktop program is not built (dotnet build RallyMerge.slnx)";
    }
}

/// <summary>A fact that needs the built desktop program and a display to open its window on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // The build is checked first, so a missing program skips the test even where a window is
        // required. With a build and RALLY_MERGE_REQUIRE_WINDOW at 1, a display that will not open
        // leaves Skip unset, and the test then runs and fails.
        if (DesktopProgramSmokeTests.ProgramPath() is null)
            Skip = "the desktop program is not built (dotnet build RallyMerge.slnx)";
        else if (!DesktopProgramSmokeTests.DisplayOpens() && !DesktopProgramSmokeTests.WindowRequired())
            Skip = "no display (set DISPLAY, e.g. under Xvfb) or no linux-x64 window library";
    }
}
