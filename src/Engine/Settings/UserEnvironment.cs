namespace Branchline.Engine;

/// <summary>The desktop systems whose folder conventions the game follows.</summary>
public enum HostPlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// What the user-folder rules read of the machine: which system it is, its environment
/// variables, on Windows the folders the system itself knows (a Pictures folder moved
/// elsewhere is found there, not in any variable), which folders exist and what small
/// settings files say (the Linux desktop names its folders in one). Taken as a value rather than read where it
/// is used, so the rules of every system can be checked on any one of them. Paths are built
/// with the platform's own separator, not the running machine's.
/// </summary>
public sealed record UserEnvironment(
    HostPlatform Platform,
    Func<string, string?> Variable,
    Func<Environment.SpecialFolder, string?>? KnownFolder = null,
    Func<string, bool>? FolderExists = null,
    Func<string, string?>? ReadText = null)
{
    /// <summary>The machine the game runs on.</summary>
    public static UserEnvironment Current { get; } = new(CurrentPlatform(), Environment.GetEnvironmentVariable, OwnKnownFolder, Directory.Exists, OwnText);

    public bool Exists(string folder) => FolderExists?.Invoke(folder) ?? false;

    /// <summary>The text of the file at <paramref name="path"/>, or null when there is none to be read.</summary>
    public string? Text(string path) => ReadText?.Invoke(path);

    /// <summary>The user's home folder: <c>USERPROFILE</c> on Windows, <c>HOME</c> elsewhere; null unless a whole path.</summary>
    public string? Home => RootedVariable(Platform == HostPlatform.Windows ? "USERPROFILE" : "HOME");

    public char Separator => Platform == HostPlatform.Windows ? '\\' : '/';

    /// <summary>The variable's value when it is a whole path; a relative value is as good as none.</summary>
    public string? RootedVariable(string name) => Variable(name) is { } value && IsRooted(value) ? value : null;

    /// <summary>The system's own idea of <paramref name="folder"/>, when it has one and it is a whole path.</summary>
    public string? Known(Environment.SpecialFolder folder) => KnownFolder?.Invoke(folder) is { } value && IsRooted(value) ? value : null;

    public bool IsRooted(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return false;
        if (Platform != HostPlatform.Windows)
            return path[0] == '/';
        // A drive and its root (C:\ or C:/), or a share (\\server\share).
        return (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')
            || path.StartsWith(@"\\", StringComparison.Ordinal);
    }

    /// <summary><paramref name="root"/> followed by <paramref name="names"/>, one separator between each.</summary>
    public string Join(string root, params ReadOnlySpan<string> names)
    {
        ArgumentNullException.ThrowIfNull(root);
        var path = root;
        foreach (var name in names)
            path = path.Length > 0 && path[^1] is '/' or '\\' ? path + name : path + Separator + name;
        return path;
    }

    private static HostPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? HostPlatform.Windows : OperatingSystem.IsMacOS() ? HostPlatform.MacOS : HostPlatform.Linux;

    private static string? OwnText(string path)
    {
        try
        {
            // Only a settings file's worth: anything larger is not what was meant.
            var file = new FileInfo(path);
            return file.Exists && file.Length <= 64 * 1024 ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? OwnKnownFolder(Environment.SpecialFolder folder)
    {
        var path = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        return path.Length == 0 ? null : path;
    }
}
