namespace Branchline.Engine;

/// <summary>
/// The data folder belongs to one running copy of the game at a time: it holds an
/// operating-system lock on a file in the folder for as long as it runs. The lock goes
/// with the process, however it ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "branchline.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (creating the folder), or says why not;
    /// <paramref name="heldElsewhere"/> tells another running copy apart from a folder that cannot be used.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? problem, out bool heldElsewhere, Logger? log = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        problem = null;
        heldElsewhere = false;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the data folder {folder} cannot be made: {e.Message}";
            return null;
        }
        var path = Path.Combine(folder, FileName);
        if (ClearPlace(path, log) is { } blocked)
        {
            problem = blocked;
            return null;
        }
        try
        {
            // An exclusive share is an exclusive advisory lock on the open file, released with the process.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            heldElsewhere = true;
            problem = $"the data folder is in use by another running copy of the game: {folder} ({e.Message})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {folder} cannot be written: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// Makes sure a plain file (or nothing) stands at the lock's place: a link is removed, never
    /// followed, and a folder is kept aside under a new name. Null when done, else why not.
    /// </summary>
    private static string? ClearPlace(string path, Logger? log)
    {
        try
        {
            var entry = new FileInfo(path);
            if (entry.LinkTarget is { } target)
            {
                File.Delete(path);
                log?.Info($"settings: {path} was a link to {target}; it is replaced by a lock file of its own");
            }
            else if (Directory.Exists(path))
            {
                if (!SettingsFile.KeepAside(path, out var aside, out var why))
                    return $"a folder stands where the lock file {path} should be and cannot be moved ({why})";
                log?.Error($"settings: a folder stood where the lock file {path} should be; it was kept as {Path.GetFileName(aside)}");
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the lock file {path} cannot be made: {e.Message}";
        }
    }

    /// <summary>The lock is taken without waiting; a lock held elsewhere fails with "would block" (11 on Linux, 35 on the BSDs).</summary>
    private static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35;

    public void Dispose() => _file.Dispose();
}
