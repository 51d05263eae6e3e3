namespace RallyMerge.Engine.Storage;

/// <summary>Where a data folder was found and, when an input was ignored, why.</summary>
public readonly record struct DataFolderChoice(string path, string source, string? warning);

/// <summary>
/// The user's data folder. First match wins: the switch <c>--data-dir DIR</c> (or <c>--data-dir=DIR</c>),
/// the environment variable <see cref="EnvironmentVariable"/>, <c>$XDG_DATA_HOME/rally-merge</c>,
/// <c>~/.local/share/rally-merge</c>.
/// </summary>
public static class DataPaths
{
    public const string Switch = "--data-dir";
    public const string EnvironmentVariable = "RALLY_MERGE_DATA_DIR";
    public const string FolderName = "rally-merge";

    /// <summary>Chooses the folder from the arguments and an environment lookup; touches nothing.</summary>
    public static DataFolderChoice Choose(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        string? warning = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? value = null;
            if (a == Switch)
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    value = args[i + 1];
                else
                    warning = $"{Switch} needs a folder after it; ignored";
            }
            else if (a.StartsWith(Switch + "=", StringComparison.Ordinal))
            {
                value = a[(Switch.Length + 1)..];
                if (value.Length == 0)
                    warning = $"{Switch}= needs a folder; ignored";
            }
            if (!string.IsNullOrEmpty(value))
                return new DataFolderChoice(Path.GetFullPath(value), Switch, warning);
        }

        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv))
            return new DataFolderChoice(Path.GetFullPath(fromEnv), EnvironmentVariable, warning);

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg))
        {
            if (Path.IsPathFullyQualified(xdg))
                return new DataFolderChoice(Path.Combine(xdg, FolderName), "XDG_DATA_HOME", warning);
            warning = Join(warning, $"XDG_DATA_HOME \"{xdg}\" is not an absolute path; ignored");
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = environment("USERPROFILE");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new DataFolderChoice(Path.Combine(home, ".local", "share", FolderName), "HOME", warning);
    }

    private static string Join(string? a, string b) => a is null ? b : a + "; " + b;

    /// <summary>Chooses the folder and creates it; the warning, if any, is left to the caller to report.</summary>
    public static DataFolderChoice Prepare(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var choice = Choose(args, environment);
        Directory.CreateDirectory(choice.path);
        return choice;
    }

    /// <summary>The process's own arguments and environment.</summary>
    public static DataFolderChoice Prepare(IReadOnlyList<string> args) => Prepare(args, Environment.GetEnvironmentVariable);
}
