using System.Diagnostics;
using System.Reflection;
using RallyMerge.Autoplay;

namespace RallyMerge.Game.Tests.Autoplay;

/// <summary>
/// The built tool as a user runs it: a soak plays in a process of its own (started by the tool), and
/// what the caller sees, output and exit status, is that game's, ending where the same soak ends here.
/// </summary>
[Collection("Statics")]
public sealed class AutoplayProcessTests
{
    private static (int code, string output) RunTool(string? tieredPgo, params string[] args)
    {
        var tool = typeof(AutoplayProcessTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "AutoplayToolPath").Value!;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(tool);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DOTNET_TieredPGO");
        if (tieredPgo is not null)
            psi.Environment["DOTNET_TieredPGO"] = tieredPgo;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the autoplay did not finish");
        return (p.ExitCode, stdout + stderr.Result);
    }

    [Theory]
    [InlineData(null)] // the tool starts the soak's own process
    [InlineData("1")] // the caller chose the setting: played in the first process
    public void A_soak_reports_the_game_it_played_and_its_status(string? tieredPgo)
    {
        int expected;
        using (var run = new AutoplayRun(new AutoplayOptions { policy = "random", seed = 11, levels = 2, soak = true }))
        {
            run.Play();
            expected = run.StateHash();
        }
        var (code, output) = RunTool(tieredPgo, "--policy", "random", "--soak", "--levels", "2", "--seed", "11");
        Assert.True(code == 0, output);
        var hashes = output.Split('\n').Where(l => l.StartsWith("state hash ", StringComparison.Ordinal)).ToList();
        Assert.Equal([$"state hash {expected:X8}"], hashes);
    }

    [Fact]
    public void A_soak_with_a_bad_switch_is_refused_before_any_process_starts()
    {
        var (code, output) = RunTool(null, "--soak", "--levels", "many");
        Assert.Equal(2, code);
        Assert.Contains("--levels takes a whole number", output, StringComparison.Ordinal);
        Assert.Single(output.Split('\n'), l => l.StartsWith("usage:", StringComparison.Ordinal));
    }
}
