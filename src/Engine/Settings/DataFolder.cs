namespace Branchline.Engine;

/// <summary>
/// Where settings and the log live: the folder given on the command line, else
/// <c>$XDG_DATA_HOME/branchline</c>, else <c>$HOME/.local/share/branchline</c>. There is no
/// fallback beyond these: progress kept in a temporary folder would be wiped unnoticed.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "branchline";

    /// <summary>The command-line option that names the folder.</summary>
    public const string Option = "--data-dir";

    /// <summary>The folder, or null with <paramref name="problem"/> saying why there is none.</summary>
    public static string? Resolve(string? overrideFolder, out string? problem) =>
        Resolve(overrideFolder, Environment.GetEnvironmentVariable, out problem);

    /// <summary>As <see cref="Resolve(string?, out string?)"/>, with the environment read through <paramref name="environment"/>.</summary>
    public static string? Resolve(string? overrideFolder, Func<string, string?> environment, out string? problem)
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
        // The base-directory rules: a relative value is as good as none.
        if (Absolute(environment("XDG_DATA_HOME")) is { } xdg)
            return Path.Combine(xdg, AppFolderName);
        if (Absolute(environment("HOME")) is { } home)
            return Path.Combine(home, ".local", "share", AppFolderName);
        problem = $"there is nowhere to keep settings: neither XDG_DATA_HOME nor HOME is set to a full path; name a folder with {Option} DIR";
        return null;
    }

    private static string? Absolute(string? value) =>
        !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : null;
}
