using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Writes a level's best run to a file to share with another player: the one way both the
/// command line and the level select's "Export ghost" write it.
/// </summary>
public static class GhostExport
{
    /// <summary>The name a ghost exported from the level select is first given: "branchline-level-7-ghost.run".</summary>
    public static string FileName(int level) => $"branchline-level-{level.ToString(CultureInfo.InvariantCulture)}-ghost.run";

    /// <summary>The folder the data folder keeps exports in, when the player has no documents or downloads folder.</summary>
    public const string ExportsFolder = "exports";

    /// <summary>
    /// Writes the best run of <paramref name="level"/> under <paramref name="driver"/>'s name to
    /// <paramref name="file"/>; null when written, else why not. An existing file is replaced only
    /// when <paramref name="overwrite"/> says so.
    /// </summary>
    public static string? ToFile(SettingsStore store, int level, string driver, Func<int, GhostIdentity> here, string file, bool overwrite, out int written)
    {
        written = 0;
        var bytes = GhostStore.Export(store, level, driver, here, out var problem);
        if (bytes is null)
            return problem;
        try
        {
            if (Directory.Exists(file))
                return $"{file} is a folder";
            using (var stream = new FileStream(file, overwrite ? FileMode.Create : FileMode.CreateNew, FileAccess.Write))
                stream.Write(bytes);
            written = bytes.Length;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"cannot write {file} ({e.Message})";
        }
    }

    /// <summary>
    /// Where the level select puts an export: the player's documents folder, else their downloads
    /// folder, under <paramref name="home"/>; else the data folder's exports folder, made when missing.
    /// Null when there is none of them (no home, no data folder).
    /// </summary>
    public static string? Folder(string? home, string? dataFolder)
    {
        if (!string.IsNullOrEmpty(home))
        {
            foreach (var name in s_userFolders)
            {
                var folder = Path.Combine(home, name);
                if (Directory.Exists(folder))
                    return folder;
            }
        }
        if (dataFolder is null)
            return null;
        var exports = Path.Combine(dataFolder, ExportsFolder);
        try
        {
            Directory.CreateDirectory(exports);
            return exports;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static readonly string[] s_userFolders = ["Documents", "Downloads"];

    /// <summary>The user's home folder, where the documents and downloads folders are.</summary>
    public static string? Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } home ? home : null;

    /// <summary>
    /// Writes the best run of <paramref name="level"/> into <paramref name="folder"/>, under
    /// <see cref="FileName"/>, or with " (2)", " (3)" … when a file of that name is there already;
    /// the path written, or null with <paramref name="problem"/> saying why not.
    /// </summary>
    public static string? IntoFolder(SettingsStore store, int level, string driver, Func<int, GhostIdentity> here, string folder, out string? problem)
    {
        var first = FileName(level);
        var stem = Path.GetFileNameWithoutExtension(first);
        var extension = Path.GetExtension(first);
        for (var copy = 1; copy <= MaxCopies; copy++)
        {
            var name = copy == 1 ? first : $"{stem} ({copy.ToString(CultureInfo.InvariantCulture)}){extension}";
            var file = Path.Combine(folder, name);
            if (File.Exists(file) || Directory.Exists(file))
                continue;
            problem = ToFile(store, level, driver, here, file, overwrite: false, out _);
            // Another program took the name between the look and the write: the next one is tried.
            if (problem is not null && File.Exists(file))
                continue;
            return problem is null ? file : null;
        }
        problem = $"{folder} already holds {MaxCopies} exports of level {level.ToString(CultureInfo.InvariantCulture)}";
        return null;
    }

    private const int MaxCopies = 999;
}
