namespace Branchline.Engine;

/// <summary>
/// Loading the store: the folder's lock (and taking it over when the copy of the game that
/// held it lets go), the file itself, and the backup to fall back on when the file must be
/// set aside.
/// </summary>
public sealed partial class SettingsStore
{
    /// <summary>How a key changed in a session that could not save: set to a value (or deleted), or added to.</summary>
    private readonly record struct Change(bool Assigned, int? Value, long Added);

    /// <summary>What this session changed while another copy held the folder, to be laid over that copy's progress on taking over.</summary>
    private readonly Dictionary<string, Change> _sessionChanges = new(StringComparer.Ordinal);

    private bool _heldElsewhere;
    private long _lockRetryAt;

    private void TakeLock()
    {
        _lock = DataFolderLock.TryTake(Folder!, out var problem, out _heldElsewhere, _log);
        if (_lock is null)
        {
            StopSaving($"settings: {problem}; progress of this session will not be saved{(_heldElsewhere ? " while it does" : "")}", _heldElsewhere
                ? "Progress is not being saved: another copy of the game is using its data folder"
                : "Progress is not being saved: the data folder cannot be written");
        }
        else
            RemoveStaleTemporaries();
    }

    /// <summary>Now and then, while another copy holds the folder, tries to take it; on success this session saves from then on.</summary>
    private void RetryLock(bool force)
    {
        if (!_heldElsewhere)
            return;
        // The first ask starts the pause; the program's end tries at once.
        if (_lockRetryAt == 0 && !force)
            _lockRetryAt = Milliseconds() + LockRetryMilliseconds;
        if (!force && Milliseconds() < _lockRetryAt)
            return;
        _lockRetryAt = Milliseconds() + LockRetryMilliseconds;
        var taken = DataFolderLock.TryTake(Folder!, out _, out _heldElsewhere, _log);
        if (taken is null)
            return;
        _lock = taken;
        RemoveStaleTemporaries();
        // The other copy may have saved since this one started: its file is the base, and
        // what this session did is laid over it.
        _values.Clear();
        _kept.Clear();
        _loadNotice = null;
        Load();
        foreach (var (key, change) in _sessionChanges)
        {
            if (!change.Assigned)
                Set(key, (int)Math.Clamp(GetInt(key) + change.Added, int.MinValue, int.MaxValue));
            else if (change.Value is { } value)
                Set(key, value);
            else
                _values.Remove(key);
        }
        _sessionChanges.Clear();
        IsDirty = true;
        SavingOff = false;
        _saveProblem = null;
        _log?.Info($"settings: the other copy of the game has let go of {Folder}; this one saves its progress from now on");
        TookOverFolder?.Invoke();
    }

    private void NoteChange(string key, int? assigned)
    {
        if (_heldElsewhere)
            _sessionChanges[key] = new Change(true, assigned, 0);
    }

    /// <summary>Additions are kept as additions, so that coins earned in both copies all count.</summary>
    private void NoteAddition(string key, long added)
    {
        if (!_heldElsewhere || added == 0)
            return;
        if (_sessionChanges.TryGetValue(key, out var earlier) && earlier.Assigned)
            _sessionChanges[key] = new Change(true, GetInt(key), 0);
        else
            _sessionChanges[key] = new Change(false, null, earlier.Added + added);
    }

    private void Load()
    {
        var path = FilePath!;
        var read = SettingsFile.Read(path, MaxFileBytes, "a settings file");
        if (read.Missing)
            return;
        var problem = read.Problem;
        if (read.Bytes is { } bytes)
        {
            if (SettingsJson.Parse(bytes, out var parseProblem) is { } parsed)
            {
                Take(parsed, FileName);
                return;
            }
            problem = $"is not valid ({parseProblem})";
        }
        problem ??= "cannot be used";
        if (!OwnsFolder)
        {
            var shown = LoadBackup();
            _log?.Error($"settings: {path} {problem}; leaving it as it is and {(shown ? "showing the progress of its backup" : "starting on defaults")}");
            return;
        }
        if (SettingsFile.KeepAside(path, out var aside, out var why))
        {
            var keptAs = Path.GetFileName(aside);
            if (LoadBackup())
            {
                _log?.Error($"settings: {path} {problem}; kept it as {keptAs} and restored the progress from {BackupName}");
                _loadNotice = $"The settings file was damaged. It was kept as {keptAs} and your progress was restored from its backup.";
            }
            else
            {
                _log?.Error($"settings: {path} {problem}; kept it as {keptAs} and started on defaults");
                _loadNotice = $"The settings file could not be read. It was kept as {keptAs} and the game starts afresh.";
            }
            return;
        }
        var fromBackup = LoadBackup();
        StopSaving(
            $"settings: {path} {problem} and cannot be moved aside ({why}); {(fromBackup ? $"showing the progress of {BackupName}" : "starting on defaults")} and saving nothing this session, so that the file stays as it is",
            "Progress is not being saved: the settings file cannot be read");
    }

    /// <summary>Loads the backup in place of a file that could not be; false when there is none to be had.</summary>
    private bool LoadBackup()
    {
        var path = Path.Combine(Folder!, BackupName);
        var read = SettingsFile.Read(path, MaxFileBytes, "a settings file");
        if (read.Bytes is not { } bytes || SettingsJson.Parse(bytes, out _) is not { } parsed)
        {
            if (!read.Missing)
                _log?.Error($"settings: the backup {path} {read.Problem ?? "is not valid"}; it is not used");
            return false;
        }
        Take(parsed, BackupName);
        return true;
    }

    private void Take(SettingsJson.Parsed parsed, string from)
    {
        foreach (var (k, v) in parsed.Values)
            _values[k] = v;
        _kept.AddRange(parsed.Kept);
        foreach (var cost in parsed.Costs.Take(SettingsJson.CostsListed))
            _log?.Error($"settings: in {from}, {cost}; it is kept in the file as it is");
        if (parsed.Costs.Count > SettingsJson.CostsListed)
            _log?.Error($"settings: in {from}, {parsed.Costs.Count - SettingsJson.CostsListed} more keys are not 32-bit integers or not valid text; they are kept in the file as they are");
    }
}
