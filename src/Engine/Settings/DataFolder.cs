namespace Branchline.Engine;

/// <summary>
/// Where settings and the log live: the folder given on the command line, else the
/// platform's place for an application's own data: <c>%LOCALAPPDATA%\Branchline</c> on
/// Windows, <c>~/Library/Application Support/Branchline</c> on macOS, and elsewhere
/// <c>$XDG_DATA_HOME/branchline</c>, else <c>$HOME/.local/share/branchline</c>. Earlier
/// builds used the XDG folder everywhere: where it exists and the platform's own does not
/// yet, the progress is there, and it stays in use. There is no fallback beyond these:
/// progress kept in a temporary folder would be wiped unnoticed.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder's own name under the XDG data folder, lower case as the rules there have it.</summary>
    public const string AppFolderName = "branchline";

    /// <summary>The folder's own name on Windows and macOS, where application folders carry the program's name.</summary>
    public const string ProgramFolderName = "Branchline";

    /// <summary>The command-line option that names the folder.</summary>
    public const string Option = "--data-dir";

    /// <summary>The folder, or null with <paramref name="problem"/> saying why there is none.</summary>
    public static string? Resolve(string? overrideFolder, out string? problem) =>
        Resolve(overrideFolder, UserEnvironment.Current, out problem);

    /// <summary>As <see cref="Resolve(string?, out string?)"/>, with the machine described by <paramref name="environment"/>.</summary>
    public static string? Resolve(string? overrideFolder, UserEnvironment environment, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(environment);
        problem = null;
        if (overrideFolder is not null)
        {
            if (string.IsNullOrWhiteSpace(overrideFolder))
            {
                problem = $"{Option} needs a folder; it was given an empty name";
                return null;
            }
            try
            {
                return Path.GetFullPath(overrideFolder);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                problem = $"{Option} '{overrideFolder}' is not a usable folder name: {e.Message}";
                return null;
            }
        }
        var (folder, looked) = environment.Platform switch
        {
            HostPlatform.Windows => (Windows(environment), "neither LOCALAPPDATA nor USERPROFILE is"),
            HostPlatform.MacOS => (MacOS(environment), "HOME is not"),
            _ => (Xdg(environment), "neither XDG_DATA_HOME nor HOME is"),
        };
        if (environment.Platform != HostPlatform.Linux && (folder is null || !environment.Exists(folder))
            && Xdg(environment) is { } earlier && environment.Exists(earlier))
            return earlier;
        if (folder is null)
            problem = $"there is nowhere to keep settings: {looked} set to a full path; name a folder with {Option} DIR";
        return folder;
    }

    private static string? Windows(UserEnvironment environment)
    {
        if (environment.RootedVariable("LOCALAPPDATA") is { } local)
            return environment.Join(local, ProgramFolderName);
        return environment.Home is { } profile ? environment.Join(profile, "AppData", "Local", ProgramFolderName) : null;
    }

    private static string? MacOS(UserEnvironment environment) =>
        environment.Home is { } home ? environment.Join(home, "Library", "Application Support", ProgramFolderName) : null;

    /// <summary>The XDG rules; on every platform, as earlier builds read them, with the home folder from <c>HOME</c>.</summary>
    private static string? Xdg(UserEnvironment environment)
    {
        if (environment.RootedVariable("XDG_DATA_HOME") is { } xdg)
            return environment.Join(xdg, AppFolderName);
        return environment.RootedVariable("HOME") is { } home ? environment.Join(home, ".local", "share", AppFolderName) : null;
    }
}
