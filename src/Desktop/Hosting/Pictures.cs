using System.Globalization;

namespace Branchline.Desktop.Hosting;

/// <summary>Where PrintScreen puts its pictures: <c>$XDG_PICTURES_DIR</c>, else <c>~/Pictures/Branchline</c>, one file per press.</summary>
internal static class Pictures
{
    public static string Folder() => Folder(Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The folder for <paramref name="pictures"/> (the variable's value, used only when it is a whole path) and the home folder.</summary>
    public static string Folder(string? pictures, string home) =>
        !string.IsNullOrWhiteSpace(pictures) && Path.IsPathRooted(pictures) ? pictures : Path.Combine(home, "Pictures", "Branchline");

    /// <summary>A file name of its own for a picture taken at <paramref name="now"/>: the moment it was taken, and a number when two share a second.</summary>
    public static string NextPath(DateTime now) => NextPath(Folder(), now);

    public static string NextPath(string folder, DateTime now)
    {
        var stem = "Branchline " + now.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, $"{stem} ({n}).png");
        return path;
    }
}
