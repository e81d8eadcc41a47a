/*
 * Checks where DataFolder and PicturesFolder decide to put files, without touching the real
 * machine. Tests build a UserEnvironment, usually through Machine from a compact string, pass it
 * to Resolve and compare the returned path. DataFolder reports failure through an out text,
 * whereas PicturesFolder simply returns null. Since the platform is a value in that environment,
 * rules for Windows, macOS and Linux can be checked on any system.
 */
namespace Branchline.Engine.Tests.Core;

/// <summary>The data and pictures folders on the three desktops, each machine faked by its platform and variables.</summary>
public sealed class UserFoldersTests
{
    /// <summary>
    /// Lies outside the user profile used below, so a result under it can't have come from
    /// USERPROFILE. Being a constant, it can be joined into attribute arguments.
    /// </summary>
    private const string WindowsPictures = @"D:\Ann\OneDrive\Pictures";

    /// <summary>
    /// An option wins unchanged. Otherwise relative paths are skipped in favour of the next
    /// variable, and variables that belong to another platform are ignored. On Windows and macOS an
    /// existing .local/share/branchline under HOME is kept in use, unless, as the macOS case with
    /// two folders shows, the platform's own folder exists too. Linux does not look for a macOS
    /// folder in return.
    /// </summary>
    [Theory]
    [InlineData(HostPlatform.Linux, null, "XDG_DATA_HOME=/xdg HOME=/home/ann", "/xdg/branchline")]
    [InlineData(HostPlatform.Linux, null, "HOME=/home/ann", "/home/ann/.local/share/branchline")]
    [InlineData(HostPlatform.Linux, null, "XDG_DATA_HOME=relative/xdg HOME=/home/ann", "/home/ann/.local/share/branchline")]
    [InlineData(HostPlatform.Linux, null, "XDG_DATA_HOME= HOME=/home/ann/", "/home/ann/.local/share/branchline")]
    [InlineData(HostPlatform.Windows, null, @"LOCALAPPDATA=C:\Users\Ann\AppData\Local USERPROFILE=C:\Users\Ann HOME=/home/ann", @"C:\Users\Ann\AppData\Local\Branchline")]
    [InlineData(HostPlatform.Windows, null, @"LOCALAPPDATA=\\server\profiles\ann", @"\\server\profiles\ann\Branchline")]
    [InlineData(HostPlatform.Windows, null, @"USERPROFILE=C:\Users\Ann", @"C:\Users\Ann\AppData\Local\Branchline")]
    [InlineData(HostPlatform.Windows, null, @"LOCALAPPDATA=AppData\Local USERPROFILE=C:/Users/Ann", @"C:/Users/Ann\AppData\Local\Branchline")]
    [InlineData(HostPlatform.MacOS, null, "HOME=/Users/ann XDG_DATA_HOME=/xdg", "/Users/ann/Library/Application Support/Branchline")]
    [InlineData(HostPlatform.MacOS, null, "HOME=/Users/ann exists=/Users/ann/.local/share/branchline", "/Users/ann/.local/share/branchline")]
    [InlineData(HostPlatform.MacOS, null, "HOME=/Users/ann exists=/Users/ann/.local/share/branchline exists=/Users/ann/Library/Application_Support/Branchline", "/Users/ann/Library/Application Support/Branchline")]
    [InlineData(HostPlatform.Windows, null, @"LOCALAPPDATA=C:\Local HOME=C:\Users\Ann exists=C:\Users\Ann\.local\share\branchline", @"C:\Users\Ann\.local\share\branchline")]
    [InlineData(HostPlatform.Windows, null, @"HOME=C:\Users\Ann exists=C:\Users\Ann\.local\share\branchline", @"C:\Users\Ann\.local\share\branchline")]
    [InlineData(HostPlatform.Linux, null, "HOME=/home/ann exists=/home/ann/Library/Application_Support/Branchline", "/home/ann/.local/share/branchline")]
    [InlineData(HostPlatform.Linux, "/games/mine", "XDG_DATA_HOME=/xdg HOME=/home/ann", "/games/mine")]
    [InlineData(HostPlatform.Windows, "/games/mine", "", "/games/mine")]
    [InlineData(HostPlatform.MacOS, "/games/mine", "", "/games/mine")]
    public void The_data_folder_follows_the_option_then_the_platforms_own_place(HostPlatform platform, string? option, string variables, string expected)
    {
        var folder = DataFolder.Resolve(option, Machine(platform, variables), out var problem);
        Assert.Null(problem);
        Assert.Equal(expected, folder);
    }

    /// <summary>
    /// Relative paths count as missing, including C:Local, which Windows takes relative to the
    /// current directory of that drive. HOME alone does not help on Windows when no folder exists
    /// there. A blank option is an error even where the platform's own place could be found, so a
    /// mistyped option does not silently move the data.
    /// </summary>
    [Theory]
    [InlineData(HostPlatform.Linux, null, "", "XDG_DATA_HOME")]
    [InlineData(HostPlatform.Linux, null, "XDG_DATA_HOME=relative HOME=also/relative", "XDG_DATA_HOME")]
    [InlineData(HostPlatform.Windows, null, "HOME=/home/ann XDG_DATA_HOME=/xdg", "LOCALAPPDATA")]
    [InlineData(HostPlatform.Windows, null, @"LOCALAPPDATA=C:Local USERPROFILE=Users\Ann", "USERPROFILE")]
    [InlineData(HostPlatform.MacOS, null, "XDG_DATA_HOME=/xdg", "HOME")]
    [InlineData(HostPlatform.Linux, "", "HOME=/home/ann", "empty")]
    [InlineData(HostPlatform.Windows, "   ", @"LOCALAPPDATA=C:\Local", "empty")]
    public void No_folder_to_be_had_is_an_error_that_names_the_option_and_never_a_temporary_folder(HostPlatform platform, string? option, string variables, string named)
    {
        Assert.Null(DataFolder.Resolve(option, Machine(platform, variables), out var problem));
        Assert.Contains("--data-dir", problem, StringComparison.Ordinal);
        Assert.Contains(named, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// On Linux an absolute XDG_PICTURES_DIR variable is used exactly as given, while the other
    /// sources get a Branchline subfolder. Windows prefers the folder the system reports over
    /// USERPROFILE\Pictures. Without a usable home the result is null.
    /// </summary>
    [Theory]
    [InlineData(HostPlatform.Linux, "XDG_PICTURES_DIR=/data/shots HOME=/home/ann", "/data/shots")]
    [InlineData(HostPlatform.Linux, "HOME=/home/ann", "/home/ann/Pictures/Branchline")]
    [InlineData(HostPlatform.Linux, "XDG_PICTURES_DIR=relative/shots HOME=/home/ann", "/home/ann/Pictures/Branchline")]
    [InlineData(HostPlatform.Windows, @"USERPROFILE=C:\Users\Ann pictures=" + WindowsPictures, WindowsPictures + @"\Branchline")]
    [InlineData(HostPlatform.Windows, @"USERPROFILE=C:\Users\Ann XDG_PICTURES_DIR=/data/shots", @"C:\Users\Ann\Pictures\Branchline")]
    [InlineData(HostPlatform.MacOS, "HOME=/Users/ann XDG_PICTURES_DIR=/data/shots", "/Users/ann/Pictures/Branchline")]
    [InlineData(HostPlatform.Linux, "", null)]
    [InlineData(HostPlatform.Windows, "HOME=/home/ann", null)]
    public void Pictures_go_to_the_platforms_pictures_folder(HostPlatform platform, string variables, string? expected) =>
        Assert.Equal(expected, PicturesFolder.Resolve(Machine(platform, variables)));

    /// <summary>
    /// Here the path comes from the desktop's own file, so Branchline is appended: $HOME/Bilder
    /// becomes /home/ann/Bilder/Branchline. Comments and other entries are passed over and a
    /// trailing slash is dropped. An entry naming the home folder itself, a relative one or none at
    /// all leads to the default Pictures folder.
    /// </summary>
    [Theory]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/ann/Bilder/Branchline")]
    [InlineData(null, "# xdg-user-dirs\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/data/photos/\"\n", "/data/photos/Branchline")]
    [InlineData("/cfg", "XDG_PICTURES_DIR=\"$HOME/Images\"", "/home/ann/Images/Branchline")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/\"", "/home/ann/Pictures/Branchline")]
    [InlineData(null, "XDG_PICTURES_DIR=\"Pictures\"", "/home/ann/Pictures/Branchline")]
    [InlineData(null, "XDG_MUSIC_DIR=\"$HOME/Musik\"", "/home/ann/Pictures/Branchline")]
    public void On_linux_pictures_go_to_the_pictures_folder_the_desktop_names(string? configHome, string userDirs, string expected)
    {
        // ReadText answers for this one path, so looking in the wrong configuration folder yields
        // no text. The /cfg case would then end in Pictures instead of Images.
        var file = (configHome ?? "/home/ann/.config") + "/user-dirs.dirs";
        var machine = new UserEnvironment(
            HostPlatform.Linux,
            name => name switch { "HOME" => "/home/ann", "XDG_CONFIG_HOME" => configHome, _ => null },
            ReadText: path => path == file ? userDirs : null);
        Assert.Equal(expected, PicturesFolder.Resolve(machine));
    }

    /// <summary>
    /// A machine with exactly <paramref name="variables"/> (space-separated NAME=value pairs);
    /// <c>pictures=</c> stands for the folder the system itself knows as Pictures, and each
    /// <c>exists=</c> for a folder already there (an underscore for a space).
    /// </summary>
    private static UserEnvironment Machine(HostPlatform platform, string variables)
    {
        // Spaces separate the pairs, so a value can't contain one. Splitting into at most two
        // parts keeps any later equals sign in the value, and an entry without one would fail
        // below.
        var pairs = variables.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(pair => pair.Split('=', 2)).ToList();
        // The exists entries are taken out first because they may repeat, and ToDictionary throws
        // on a duplicate key.
        var values = pairs.Where(pair => pair[0] != "exists").ToDictionary(pair => pair[0], pair => pair[1], StringComparer.Ordinal);
        var existing = pairs.Where(pair => pair[0] == "exists").Select(pair => pair[1].Replace('_', ' ')).ToHashSet(StringComparer.Ordinal);
        // Unknown variables and system folders other than MyPictures come back as null, and folder
        // checks match the listed paths exactly, so nothing from the real machine leaks into a
        // result.
        return new UserEnvironment(
            platform,
            name => values.GetValueOrDefault(name),
            folder => folder == Environment.SpecialFolder.MyPictures ? values.GetValueOrDefault("pictures") : null,
            existing.Contains);
    }
}
