using System.Globalization;
using Branchline.Engine;

namespace Branchline.Desktop.Hosting;

/// <summary>Where PrintScreen puts its pictures (the platform's pictures folder), one file per press.</summary>
internal static class Pictures
{
    public static string Folder() =>
        PicturesFolder.Resolve(UserEnvironment.Current)
        // No home in the environment: the account's own, as the system reports it.
        ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures", DataFolder.ProgramFolderName);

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
