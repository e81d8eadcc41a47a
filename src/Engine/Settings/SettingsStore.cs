using System.Globalization;
using System.Text;

namespace Branchline.Engine;

/// <summary>
/// The persistent store of the player's progress: text keys to 32-bit integers. Reads
/// never create a key. The runtime writes the store out at the end of any frame in
/// which a key changed and on exit, through a temporary file of its own and an atomic
/// rename, so a crash mid-write leaves the previous file whole.
/// </summary>
/// <remarks>
/// The store never writes over a file it could not load: such a file is kept aside under
/// a new name first, and where even that is impossible nothing is saved for the session.
/// Only the one running copy of the game that holds the data folder's lock saves. A save
/// that fails is reported once and tried again with a growing pause.
/// </remarks>
public sealed partial class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";

    /// <summary>
    /// The largest settings file read, and so the largest written: the game's own keys take a few
    /// hundred bytes, and a file too large for its usual layout is written on one line, which
    /// leaves the room they need.
    /// </summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>The last good settings file, written beside it on the first save of every run.</summary>
    public const string BackupName = FileName + ".bak";

    /// <summary>The pause after the first failed save; it doubles with every further failure, up to <see cref="MaxRetryMilliseconds"/>.</summary>
    public const int FirstRetryMilliseconds = 1000;

    public const int MaxRetryMilliseconds = 30_000;

    /// <summary>How often a copy that found the folder in use tries to take it over.</summary>
    public const int LockRetryMilliseconds = 3000;

    private const string TempSuffix = ".tmp";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly List<SettingsJson.KeptEntry> _kept = [];
    private readonly Dictionary<string, (int Min, int Max)> _limits = new(StringComparer.Ordinal);
    private readonly Logger? _log;
    private readonly Dictionary<string, byte[]> _memoryFiles = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unsavedDataFiles = new(StringComparer.Ordinal);
    private DataFolderLock? _lock;
    private int _saveNumber;
    private int _failures;
    private long _retryAt;
    private bool _backedUp;
    private string? _saveProblem;
    private string? _loadNotice;

    /// <summary>A store kept in memory only (no folder).</summary>
    public SettingsStore(Logger? log = null)
    {
        _log = log;
    }

    /// <summary>
    /// A store backed by <c>settings.json</c> in <paramref name="folder"/>, loaded at once.
    /// It takes the folder's lock; when another copy of the game holds it, the store still
    /// shows the saved progress but saves nothing until that copy lets go.
    /// </summary>
    public SettingsStore(string folder, Logger? log = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _log = log;
        Folder = folder;
        TakeLock();
        Load();
    }

    public string? Folder { get; }

    public string? FilePath => Folder is null ? null : Path.Combine(Folder, FileName);

    /// <summary>True when this store holds the data folder's lock (and so may save into it).</summary>
    public bool OwnsFolder => _lock is not null;

    /// <summary>True when a key changed since the last write.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>True when nothing will be saved for now; <see cref="Notice"/> says why.</summary>
    public bool SavingOff { get; private set; }

    /// <summary>True while saves fail and are being retried.</summary>
    public bool Retrying => _failures > 0;

    /// <summary>
    /// A short line for the player: why progress is not being saved, else what became of a
    /// settings file that could not be read at the start; null when all is well.
    /// </summary>
    public string? Notice => _saveProblem ?? _loadNotice;

    /// <summary>Changes that a folder-backed store has not (yet) got onto disk: its keys, or a data file whose last write failed.</summary>
    public bool HasUnsavedChanges => Folder is not null && (IsDirty || _unsavedDataFiles.Count > 0);

    /// <summary>The files whose latest contents are not on disk: the settings file while keys are unsaved, and every data file whose last write failed.</summary>
    public IReadOnlyList<string> UnsavedFiles =>
        Folder is null ? [] : [.. (IsDirty ? new[] { FileName } : []).Concat(_unsavedDataFiles.Order(StringComparer.Ordinal))];

    public int Count => _values.Count;

    public IEnumerable<KeyValuePair<string, int>> Entries => _values;

    /// <summary>Raised after every save that reached the disk.</summary>
    public event Action? Saved;

    /// <summary>Raised when this store takes over the data folder from a copy of the game that has let go of it.</summary>
    public event Action? TookOverFolder;

    /// <summary>Test hook: called with the temporary file's stream and the bytes to write, instead of a plain write.</summary>
    internal Action<Stream, byte[]>? WriteOverride { get; set; }

    /// <summary>Test hook: the clock of the retry pauses, in milliseconds.</summary>
    internal Func<long> Milliseconds { get; set; } = static () => Environment.TickCount64;

    public int GetInt(string key, int fallback = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) ? v : fallback;
    }

    public void SetInt(string key, int value)
    {
        if (Set(key, value))
            NoteChange(key, assigned: GetInt(key));
    }

    /// <summary>Adds <paramref name="amount"/> to the key (read with <paramref name="fallback"/>), stopping at the ends of the integer range instead of wrapping.</summary>
    public int AddInt(string key, int amount, int fallback = 0)
    {
        var before = GetInt(key, fallback);
        Set(key, (int)Math.Clamp((long)before + amount, int.MinValue, int.MaxValue));
        var after = GetInt(key, fallback);
        NoteAddition(key, (long)after - before);
        return after;
    }

    private bool Set(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_limits.TryGetValue(key, out var limit))
            value = Math.Clamp(value, limit.Min, limit.Max);
        if (_values.TryGetValue(key, out var old) && old == value)
            return false;
        _values[key] = value;
        IsDirty = true;
        return true;
    }

    /// <summary>
    /// Holds <paramref name="key"/> within [<paramref name="min"/>, <paramref name="max"/>]: a value
    /// already loaded outside it is brought in (and reported), and later writes are held in too.
    /// </summary>
    public void Limit(string key, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(min, max);
        _limits[key] = (min, max);
        if (_values.TryGetValue(key, out var v) && (v < min || v > max))
        {
            var clamped = Math.Clamp(v, min, max);
            _log?.Error($"settings: \"{key}\" was {v}, outside {min} to {max}; using {clamped}");
            SetInt(key, clamped);
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    // ---- saving ------------------------------------------------------------------

    /// <summary>
    /// Writes the store out when it changed, unless a failed save's pause is still running.
    /// Failures are reported once; the values stay in memory and a later flush tries again.
    /// </summary>
    public bool Flush() => Flush(force: false);

    /// <summary>As <see cref="Flush()"/>; with <paramref name="force"/> (the program's end) a retry pause does not hold the write back.</summary>
    public bool Flush(bool force)
    {
        if (Folder is not null && !OwnsFolder)
            RetryLock(force);
        if (!IsDirty || Folder is null || SavingOff || !OwnsFolder)
            return false;
        if (_failures > 0 && !force && Milliseconds() < _retryAt)
            return false;
        var path = FilePath!;
        byte[] bytes;
        try
        {
            bytes = Serialise();
            SettingsFile.Replace(path, TempName(path), bytes, WriteOverride);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failed(path, e);
            return false;
        }
        if (_failures > 0)
            _log?.Info($"settings: saved {path} again after {_failures} failed attempt{(_failures == 1 ? "" : "s")}");
        _failures = 0;
        _saveProblem = null;
        IsDirty = false;
        if (!_backedUp)
            BackUp(bytes);
        Saved?.Invoke();
        return true;
    }

    /// <summary>The first save of a run also leaves its bytes as the backup, from which a start recovers when the file itself is damaged.</summary>
    private void BackUp(byte[] bytes)
    {
        _backedUp = true;
        var path = Path.Combine(Folder!, BackupName);
        try
        {
            SettingsFile.Replace(path, TempName(path), bytes, WriteOverride);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log?.Error($"settings: cannot write the backup {path}: {e.Message}; the settings themselves are saved");
        }
    }

    private string TempName(string path) =>
        $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{(++_saveNumber).ToString(CultureInfo.InvariantCulture)}{TempSuffix}";

    // ---- files of their own ------------------------------------------------------

    /// <summary>The largest file of its own that the game keeps beside the settings.</summary>
    public const int MaxDataFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Reads <paramref name="name"/>, a file the game keeps beside the settings, as carefully
    /// as the settings file: only a plain file of at most <paramref name="maxBytes"/> bytes.
    /// A store without a folder keeps its data files in memory for the session.
    /// Null when there is none, with <paramref name="problem"/> set when one
    /// stands there but cannot be used.
    /// </summary>
    public byte[]? ReadDataFile(string name, int maxBytes, out string? problem)
    {
        problem = CheckDataFileName(name);
        if (problem is not null)
            return null;
        if (Folder is null)
            return _memoryFiles.TryGetValue(name, out var kept) ? [.. kept] : null;
        var read = SettingsFile.Read(Path.Combine(Folder, name), Math.Clamp(maxBytes, 1, MaxDataFileBytes), "a data file");
        problem = read.Problem;
        return read.Bytes;
    }

    /// <summary>
    /// Reads a file the player hands the game from elsewhere (a path on the command line, a file
    /// dropped on the window) as carefully as the files kept here. Null, with <paramref name="problem"/>
    /// saying why, when there is no plain file of at most <paramref name="maxBytes"/> bytes to read.
    /// </summary>
    public static byte[]? ReadFileFrom(string path, int maxBytes, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            var read = SettingsFile.Read(Path.GetFullPath(path), Math.Clamp(maxBytes, 1, MaxDataFileBytes), "such a file");
            problem = read.Missing ? "does not exist" : read.Problem;
            return read.Bytes;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Writes <paramref name="name"/> beside the settings as the settings are written: through a
    /// temporary file and an atomic rename, and only by the copy of the game that owns the data
    /// folder while saving is on. False, with the reason, when nothing was written.
    /// </summary>
    public bool WriteDataFile(string name, byte[] bytes, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        problem = CheckDataFileName(name);
        if (problem is null && bytes.Length > MaxDataFileBytes)
            problem = $"{bytes.Length} bytes is more than a data file may hold ({MaxDataFileBytes})";
        if (problem is null && Folder is null)
        {
            _memoryFiles[name] = [.. bytes];
            return true;
        }
        if (problem is null && (SavingOff || !OwnsFolder))
        {
            problem = Notice ?? "saving is off for this session";
            _unsavedDataFiles.Add(name);
        }
        if (problem is not null)
            return false;
        var path = Path.Combine(Folder!, name);
        try
        {
            SettingsFile.Replace(path, TempName(path), bytes, WriteOverride);
            _unsavedDataFiles.Remove(name);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            _unsavedDataFiles.Add(name);
            return false;
        }
    }

    /// <summary>The names of the data files kept here whose names start with <paramref name="prefix"/>, in ordinal order.</summary>
    public IReadOnlyList<string> DataFileNames(string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        IEnumerable<string> names;
        if (Folder is null)
        {
            names = _memoryFiles.Keys;
        }
        else
        {
            try
            {
                names = Directory.EnumerateFiles(Folder, "*", SearchOption.TopDirectoryOnly).Select(Path.GetFileName).OfType<string>().ToArray();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Error($"settings: cannot list the files in {Folder}: {e.Message}");
                return [];
            }
        }
        var found = names.Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && CheckDataFileName(n) is null).ToList();
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>
    /// Removes the data file <paramref name="name"/>, only by the copy of the game that owns the
    /// data folder while saving is on. False, with the reason, when it stays; a file that is
    /// not there is gone already.
    /// </summary>
    public bool DeleteDataFile(string name, out string? problem)
    {
        problem = CheckDataFileName(name);
        if (problem is null && Folder is null)
        {
            _memoryFiles.Remove(name);
            return true;
        }
        if (problem is null && (SavingOff || !OwnsFolder))
            problem = Notice ?? "saving is off for this session";
        if (problem is not null)
            return false;
        try
        {
            File.Delete(Path.Combine(Folder!, name));
            _unsavedDataFiles.Remove(name);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>A data file is named by a plain file name of its own: no folders, and none of the files the store itself keeps.</summary>
    private static string? CheckDataFileName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0 || name is "." or ".." || name.IndexOfAny(['/', '\\', '\0']) >= 0
            || name == FileName || name == BackupName || name == DataFolderLock.FileName || name.EndsWith(TempSuffix, StringComparison.Ordinal))
            return $"'{name}' is not a name a data file may have";
        return null;
    }

    private void Failed(string path, Exception e)
    {
        _failures++;
        if (_failures == 1)
            _log?.Error($"settings: cannot save {path}: {e.Message}; the progress is kept in memory and saving will be tried again");
        var pause = Math.Min((long)FirstRetryMilliseconds << Math.Min(_failures - 1, 16), MaxRetryMilliseconds);
        _retryAt = Milliseconds() + pause;
        _saveProblem = e is SettingsTooLargeException
            ? "Progress is not being saved: the settings file has grown too large"
            : "Progress could not be saved; trying again";
    }

    private void StopSaving(string logLine, string notice)
    {
        if (!SavingOff)
            _log?.Error(logLine);
        SavingOff = true;
        _saveProblem = notice;
    }

    /// <summary>The file to write: in its usual layout, else on one line; never larger than a start will read.</summary>
    private byte[] Serialise()
    {
        var bytes = SettingsJson.Write(_values, _kept, indented: true);
        if (bytes.Length > MaxFileBytes)
            bytes = SettingsJson.Write(_values, _kept, indented: false);
        if (bytes.Length > MaxFileBytes)
            throw new SettingsTooLargeException($"the settings take {bytes.Length} bytes, more than the {MaxFileBytes} a settings file may hold; the file on disk is left as it is");
        return bytes;
    }

    private sealed class SettingsTooLargeException(string message) : IOException(message);

    /// <summary>Temporary files are only ever written by the folder's owner, so any found at its start were left by a run that died mid-save.</summary>
    private void RemoveStaleTemporaries()
    {
        try
        {
            // The settings file's and every data file's: each is written as NAME.PID-N.tmp.
            foreach (var file in Directory.EnumerateFiles(Folder!, "*" + TempSuffix))
            {
                if (IsTempName(Path.GetFileName(file)))
                    SettingsFile.TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in place: they are never read.
        }
    }

    /// <summary>True for NAME.PID-N.tmp, the shape of the store's temporary files.</summary>
    private static bool IsTempName(string file)
    {
        var stem = file[..^TempSuffix.Length];
        var dot = stem.LastIndexOf('.');
        var dash = stem.LastIndexOf('-');
        return dot > 0 && dash > dot + 1 && dash < stem.Length - 1
            && stem[(dot + 1)..dash].All(char.IsAsciiDigit) && stem[(dash + 1)..].All(char.IsAsciiDigit);
    }

    /// <summary>Lets go of the data folder's lock; the runtime writes the store out before.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
        _heldElsewhere = false;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in _values)
            sb.Append(k).Append('=').Append(v).Append(' ');
        return sb.ToString().TrimEnd();
    }
}
