namespace Branchline.Engine;

/// <summary>
/// Where the player's pictures of the game go: the platform's pictures folder, with a folder
/// of the game's own in it. On Linux that is the folder the desktop names in
/// <c>user-dirs.dirs</c> (often in the player's own language), and <c>$XDG_PICTURES_DIR</c>
/// itself when set, since there the player named the folder outright.
/// </summary>
public static class PicturesFolder
{
    private const string Own = DataFolder.ProgramFolderName;

    /// <summary>The folder on the machine <paramref name="environment"/> describes; null when it names no home.</summary>
    public static string? Resolve(UserEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (environment.Platform == HostPlatform.Linux && environment.RootedVariable("XDG_PICTURES_DIR") is { } named)
            return named;
        if (environment.Platform == HostPlatform.Windows && environment.Known(Environment.SpecialFolder.MyPictures) is { } known)
            return environment.Join(known, Own);
        if (environment.Home is not { } home)
            return null;
        if (environment.Platform == HostPlatform.Linux && DesktopPictures(environment, home) is { } desktop)
            return environment.Join(desktop, Own);
        return environment.Join(home, "Pictures", Own);
    }

    /// <summary>The pictures folder that <c>user-dirs.dirs</c> names, when it names one other than the home folder itself.</summary>
    private static string? DesktopPictures(UserEnvironment environment, string home)
    {
        var config = environment.RootedVariable("XDG_CONFIG_HOME") ?? environment.Join(home, ".config");
        if (environment.Text(environment.Join(config, "user-dirs.dirs")) is not { } text)
            return null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            const string key = "XDG_PICTURES_DIR=";
            if (!line.StartsWith(key, StringComparison.Ordinal))
                continue;
            var value = line[key.Length..].Trim('"');
            // The file writes either a whole path or one under "$HOME/"; a folder set to the home itself is switched off.
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
                value = home.TrimEnd('/') + value["$HOME".Length..];
            value = value.TrimEnd('/');
            return environment.IsRooted(value) && value != home.TrimEnd('/') ? value : null;
        }
        return null;
    }
}
