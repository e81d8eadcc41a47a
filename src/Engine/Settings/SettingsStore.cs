using System.Globalization;
using System.Text;
using System.Text.Json;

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
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";

    /// <summary>The largest settings file read; the game's keys take a few hundred bytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>The pause after the first failed save; it doubles with every further failure, up to <see cref="MaxRetryMilliseconds"/>.</summary>
    public const int FirstRetryMilliseconds = 1000;

    public const int MaxRetryMilliseconds = 30_000;

    private const string TempSuffix = ".tmp";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int Min, int Max)> _limits = new(StringComparer.Ordinal);
    private readonly Logger? _log;
    private readonly Dictionary<string, byte[]> _memoryFiles = new(StringComparer.Ordinal);
    private DataFolderLock? _lock;
    private int _saveNumber;
    private int _failures;
    private long _retryAt;

    /// <summary>A store kept in memory only (no folder).</summary>
    public SettingsStore(Logger? log = null)
    {
        _log = log;
    }

    /// <summary>
    /// A store backed by <c>settings.json</c> in <paramref name="folder"/>, loaded at once.
    /// It takes the folder's lock; when another copy of the game holds it, the store still
    /// shows the saved progress but saves nothing.
    /// </summary>
    public SettingsStore(string folder, Logger? log = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _log = log;
        Folder = folder;
        _lock = DataFolderLock.TryTake(folder, out var problem, out var heldElsewhere);
        if (_lock is null)
        {
            StopSaving($"settings: {problem}; progress of this session will not be saved", heldElsewhere
                ? "Progress is not being saved: another copy of the game is using its data folder"
                : "Progress is not being saved: the data folder cannot be written");
        }
        else
            RemoveStaleTemporaries();
        Load();
    }

    public string? Folder { get; }

    public string? FilePath => Folder is null ? null : Path.Combine(Folder, FileName);

    /// <summary>True when this store holds the data folder's lock (and so may save into it).</summary>
    public bool OwnsFolder => _lock is not null;

    /// <summary>True when a key changed since the last write.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>True when nothing will be saved for the rest of the session; <see cref="Notice"/> says why.</summary>
    public bool SavingOff { get; private set; }

    /// <summary>True while saves fail and are being retried.</summary>
    public bool Retrying => _failures > 0;

    /// <summary>A short line for the player when progress is not being saved, else null.</summary>
    public string? Notice { get; private set; }

    /// <summary>Changes that a folder-backed store has not (yet) got onto disk.</summary>
    public bool HasUnsavedChanges => Folder is not null && IsDirty;

    public int Count => _values.Count;

    public IEnumerable<KeyValuePair<string, int>> Entries => _values;

    /// <summary>Raised after every save that reached the disk.</summary>
    public event Action? Saved;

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
        ArgumentNullException.ThrowIfNull(key);
        if (_limits.TryGetValue(key, out var limit))
            value = Math.Clamp(value, limit.Min, limit.Max);
        if (_values.TryGetValue(key, out var old) && old == value)
            return;
        _values[key] = value;
        IsDirty = true;
    }

    /// <summary>Adds <paramref name="amount"/> to the key (read with <paramref name="fallback"/>), stopping at the ends of the integer range instead of wrapping.</summary>
    public int AddInt(string key, int amount, int fallback = 0)
    {
        var sum = (long)GetInt(key, fallback) + amount;
        var value = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        SetInt(key, value);
        return GetInt(key, fallback);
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

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        IsDirty = true;
    }

    // ---- saving ------------------------------------------------------------------

    /// <summary>
    /// Writes the store out when it changed, unless a failed save's pause is still running.
    /// Failures are reported once; the values stay in memory and a later flush tries again.
    /// </summary>
    public bool Flush() => Flush(force: false);

    /// <summary>As <see cref="Flush()"/>; with <paramref name="force"/> (the program's end) a retry pause does not hold the write back.</summary>
    public bool Flush(bool force)
    {
        if (!IsDirty || Folder is null || SavingOff || !OwnsFolder)
            return false;
        if (_failures > 0 && !force && Milliseconds() < _retryAt)
            return false;
        var path = FilePath!;
        try
        {
            SettingsFile.Replace(path, TempName(path), Serialise(), WriteOverride);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failed(path, e);
            return false;
        }
        if (_failures > 0)
            _log?.Info($"settings: saved {path} again after {_failures} failed attempt{(_failures == 1 ? "" : "s")}");
        _failures = 0;
        Notice = null;
        IsDirty = false;
        Saved?.Invoke();
        return true;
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
        var read = SettingsFile.Read(Path.Combine(Folder, name), Math.Clamp(maxBytes, 1, MaxDataFileBytes));
        problem = read.Problem;
        return read.Bytes;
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
            problem = Notice ?? "saving is off for this session";
        if (problem is not null)
            return false;
        var path = Path.Combine(Folder!, name);
        try
        {
            SettingsFile.Replace(path, TempName(path), bytes, WriteOverride);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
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
            || name == FileName || name == DataFolderLock.FileName || name.EndsWith(TempSuffix, StringComparison.Ordinal))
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
        Notice = "Progress could not be saved; trying again";
    }

    private void StopSaving(string logLine, string notice)
    {
        if (!SavingOff)
            _log?.Error(logLine);
        SavingOff = true;
        Notice = notice;
    }

    private byte[] Serialise()
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                json.WriteNumber(key, value);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // ---- loading -----------------------------------------------------------------

    private void Load()
    {
        var path = FilePath!;
        var read = SettingsFile.Read(path, MaxFileBytes);
        if (read.Missing)
            return;
        var problem = read.Problem;
        if (read.Bytes is { } bytes)
        {
            if (TryParse(bytes, out var values, out var parseProblem))
            {
                foreach (var (k, v) in values)
                    _values[k] = v;
                return;
            }
            problem = $"is not valid ({parseProblem})";
        }
        problem ??= "cannot be used";
        if (!OwnsFolder)
        {
            _log?.Error($"settings: {path} {problem}; starting on defaults and leaving it as it is");
            return;
        }
        if (SettingsFile.KeepAside(path, out var aside, out var why))
        {
            _log?.Error($"settings: {path} {problem}; kept it as {Path.GetFileName(aside)} and started on defaults");
            return;
        }
        StopSaving(
            $"settings: {path} {problem} and cannot be moved aside ({why}); starting on defaults and saving nothing this session, so that the file stays as it is",
            "Progress is not being saved: the settings file cannot be read");
    }

    private static bool TryParse(byte[] bytes, out Dictionary<string, int> values, out string problem)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        problem = "";
        // Editors on some systems start a UTF-8 file with a byte order mark.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Encoding.UTF8.Preamble))
            text = text[Encoding.UTF8.Preamble.Length..];
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                {
                    problem = $"\"{p.Name}\" is not a 32-bit integer";
                    return false;
                }
                values[p.Name] = v;
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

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
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in _values)
            sb.Append(k).Append('=').Append(v).Append(' ');
        return sb.ToString().TrimEnd();
    }
}
