using System.Globalization;

namespace Branchline.Desktop.Hosting;

/// <summary>Where PrintScreen puts its pictures: <c>$XDG_PICTURES_DIR</c>, else <c>~/Pictures/Branchline</c>, one file per press.</summary>
internal static class Pictures
{
    public static string Folder()
    {
        var pictures = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(pictures) && Path.IsPathRooted(pictures))
            return pictures;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures", "Branchline");
    }

    /// <summary>A file name of its own for a picture taken at <paramref name="now"/>: the moment it was taken, and a number when two share a second.</summary>
    public static string NextPath(DateTime now)
    {
        var folder = Folder();
        var stem = "Branchline " + now.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, $"{stem} ({n}).png");
        return path;
    }
}
