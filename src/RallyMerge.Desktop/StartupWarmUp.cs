using System.Reflection;
using System.Runtime.CompilerServices;
using RallyMerge.Engine.Diagnostics;

namespace RallyMerge.Desktop;

/// <summary>
/// Work the first scene needs that does not touch the window, done on a spare core while the main
/// thread opens the window and loads the fonts: the shipped tracks (read once per process), a throwaway
/// read of the level and stat tables (the JSON reader's first use is slow), and the game's code
/// compiled ahead of its first call.
/// </summary>
internal static class StartupWarmUp
{
    public static Task Begin() => Task.WhenAll(
        Task.Run(Tables),
        // The engine's code runs first (the world, the scene build), the game's right after it.
        Task.Run(() => Compile(typeof(Engine.Core.World).Assembly)),
        Task.Run(() => Compile(typeof(Game.Content.HomeScene).Assembly)),
        Task.Run(() => Compile(typeof(StartupWarmUp).Assembly)));

    private static void Tables()
    {
        try
        {
            // Real warnings: the main thread gets the tracks from the per-process cache filled here.
            Game.Content.TrackData.Load(new Logger(new ConsoleLogSink()) { minimumLevel = LogLevel.Warning });
            // The main thread reads these again and reports any fault itself.
            var quiet = new Logger();
            Game.Content.GameData.LoadLevels(quiet);
            Game.Content.GameData.LoadStats(quiet);
            StartupTrace.Mark("(spare core) tables read");
        }
        catch (Exception e)
        {
            // A warm-up only: whatever failed here fails again, and is reported, where it is needed.
            StartupTrace.Mark($"(spare core) warm-up stopped: {e.GetType().Name}");
        }
    }

    private static void Compile(Assembly assembly)
    {
        try
        {
            Prepare(assembly);
            StartupTrace.Mark($"(spare core) {assembly.GetName().Name} compiled");
        }
        catch (Exception e)
        {
            StartupTrace.Mark($"(spare core) compiling {assembly.GetName().Name} stopped: {e.GetType().Name}");
        }
    }

    private static void Prepare(Assembly assembly)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. e.Types.Where(t => t is not null)!];
        }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
                continue;
            foreach (var method in type.GetMethods(All))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0)
                    continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception)
                {
                    // Some methods cannot be prepared alone (P/Invoke stubs, odd signatures): they compile on first call.
                }
            }
        }
    }
}
