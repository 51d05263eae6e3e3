using System.Diagnostics;

namespace RallyMerge.Tests.Shared;

/// <summary>
/// Runs a child program under the test's own runtime, hands each line it prints to the caller with the
/// time it arrived, and kills it a while later, as a crash or a power cut would.
/// </summary>
public static class KilledChild
{
    /// <summary>
    /// Starts <paramref name="dll"/> with <paramref name="args"/>; when <paramref name="waitFor"/> is given,
    /// waits (up to a minute) for a first line starting with it, then waits <paramref name="delay"/> and
    /// kills the child. Returns when it was killed, on the same clock as the lines.
    /// </summary>
    public static TimeSpan RunAndKill(string dll, IEnumerable<string> args, TimeSpan delay, string? waitFor, Action<TimeSpan, string> onLine)
    {
        var gate = new Lock();
        var seen = new ManualResetEventSlim();
        var clock = Stopwatch.StartNew();
        using var child = new Process
        {
            // The host running the tests when there is one, so the child uses the same runtime.
            StartInfo = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            },
        };
        child.StartInfo.ArgumentList.Add(dll);
        foreach (var a in args)
            child.StartInfo.ArgumentList.Add(a);
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (gate)
            {
                onLine(clock.Elapsed, e.Data);
                if (waitFor is not null && e.Data.StartsWith(waitFor, StringComparison.Ordinal))
                    seen.Set();
            }
        };
        var errors = new List<string>();
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (gate)
                    errors.Add(e.Data);
        };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (waitFor is not null)
            Assert.True(seen.Wait(TimeSpan.FromSeconds(60)), $"the child never printed \"{waitFor}\"");
        Thread.Sleep(delay);
        TimeSpan killedAt;
        lock (gate)
            killedAt = clock.Elapsed;
        child.Kill();
        child.WaitForExit();
        lock (gate)
        {
            Assert.True(errors.Count == 0, "the child wrote errors: " + string.Join(" | ", errors));
            return killedAt;
        }
    }
}
