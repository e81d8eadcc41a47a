namespace Branchline.Engine;

/// <summary>
/// Where the player's pictures of the game go: the platform's pictures folder, with a folder
/// of the game's own in it; on Linux <c>$XDG_PICTURES_DIR</c> itself when set, since there
/// the player named the folder outright.
/// </summary>
public static class PicturesFolder
{
    /// <summary>The folder on the machine <paramref name="environment"/> describes; null when it names no home.</summary>
    public static string? Resolve(UserEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        const string own = DataFolder.ProgramFolderName;
        if (environment.Platform == HostPlatform.Linux && environment.RootedVariable("XDG_PICTURES_DIR") is { } named)
            return named;
        if (environment.Platform == HostPlatform.Windows && environment.Known(Environment.SpecialFolder.MyPictures) is { } known)
            return environment.Join(known, own);
        return environment.Home is { } home ? environment.Join(home, "Pictures", own) : null;
    }
}
