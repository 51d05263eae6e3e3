using RallyMerge.Desktop.Demo;
using RallyMerge.Desktop.Platform;
using RallyMerge.Desktop.Rendering;
using RallyMerge.Game.Content;
using RallyMerge.Game.Frame;

namespace RallyMerge.Desktop;

/// <summary>Entry point: checks the arguments and the display, then runs the window.</summary>
public static class DesktopProgram
{
    public static int Run(string[] args)
    {
        if (args.Contains("--startup-trace"))
            StartupTrace.Start();
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Rally & Merge: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        var problem = DisplayProbe.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine($"Rally & Merge needs a graphical display ({problem}).");
            return 1;
        }
        StartupTrace.Mark("arguments and display checked");
        if (options.benchSeconds is null)
            StartupWarmUp.Begin();
        try
        {
            if (options.benchSeconds is { } seconds)
                return Bench.RenderBench.Run(options, seconds);
            if (options.benchRunSeconds is { } runSeconds)
                return Bench.RunBench.Run(options, runSeconds);
            if (options.benchGates is { } gates)
                return Bench.GateBench.Run(options, gates);
            if (options.benchFightSeconds is { } fightSeconds)
                return Bench.FightBench.Run(options, fightSeconds);
            using var host = new DesktopHost(options, RegisterScenes);
            host.ready += Configure;
            return host.Run();
        }
        catch (DllNotFoundException e)
        {
            var name = System.Text.RegularExpressions.Regex.Match(e.Message, "'([^']+)'") is { Success: true } m ? m.Groups[1].Value : FirstLine(e.Message);
            Console.Error.WriteLine($"Rally & Merge cannot start: the native library '{name}' could not be loaded (this build ships it for linux-x64).");
            return 1;
        }
        catch (BadImageFormatException e)
        {
            Console.Error.WriteLine($"Rally & Merge cannot start: the native library does not fit this machine ({FirstLine(e.Message)}).");
            return 1;
        }
    }

    /// <summary>Build index of the renderer's own demo scene, after the game's.</summary>
    public const int DemoIndex = GameScenes.SandboxIndex + 1;

    /// <summary>Every scene the program knows; the first (the splash) opens unless <c>--scene</c> names another.</summary>
    public static void RegisterScenes(SceneCatalog catalog)
    {
        foreach (var (index, name, build) in GameScenes.All)
            catalog.Add(index, name, build);
        catalog.Add(DemoIndex, DemoScene.Name, DemoScene.Build);
    }

    /// <summary>
    /// Runs once the world and the renderer exist and the first scene is loaded: the place for overlay
    /// painters (the interface) and for services that need the world.
    /// </summary>
    public static void Configure(Engine.Core.World world, Rendering.SceneRenderer renderer, DesktopOptions options)
    {
        // The interface first, the demo's labels over it, the ad stand-in over everything.
        renderer.overlays.Add(new InterfacePainter(renderer));
        renderer.overlays.Add(new DemoOverlay());
        renderer.overlays.Add(new AdOverlayPainter(renderer));
        _ = world;
        _ = options;
    }

    private static string FirstLine(string s)
    {
        var i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }
}
