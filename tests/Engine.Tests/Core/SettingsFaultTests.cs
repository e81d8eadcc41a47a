using System.Globalization;
using System.Reflection;
using System.Runtime.Versioning;
using System.Text;
using Xunit.Sdk;

namespace Branchline.Engine.Tests.Core;

/// <summary>
/// The settings store over what a player's machine can throw at it. Every case starts
/// from earlier progress ("val" 4, 120 coins), runs a session that earns coins, and ends
/// with that earlier progress still on disk: loaded and saved on, kept aside whole, or
/// left untouched by a session that saved nothing and said so.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class SettingsFaultTests : IDisposable
{
    private const string Earlier = "{\n  \"Coin_Mine\": 120,\n  \"val\": 4\n}\n";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "branchline-faults-" + Guid.NewGuid().ToString("N"));
    private readonly List<Action> _undo = [];

    public SettingsFaultTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        foreach (var undo in _undo)
            undo();
        Directory.Delete(_root, recursive: true);
    }

    public enum Outcome
    {
        /// <summary>The earlier progress loads and the session's coins are saved on top of it.</summary>
        Loaded,

        /// <summary>What stood at the file's place is kept under a new name; the session starts on defaults and saves.</summary>
        KeptAside,

        /// <summary>The session saves nothing, says so on screen and in the log, and leaves the file as it was.</summary>
        NotSaved,

        /// <summary>What stood at the file's place is kept under a new name; the backup's progress loads, is shown as restored, and saves.</summary>
        Restored,
    }

    /// <summary>
    /// A case: sets the folder up (returning the data folder to use) and the outcome it must have;
    /// <paramref name="Kept"/> is a key that costs itself alone, and must stand in every later file byte for byte.
    /// </summary>
    private sealed record Case(Func<SettingsFaultTests, string, string> Arrange, Outcome Expected, byte[]? Kept = null);

    /// <summary>The earlier progress with one more key, exactly as <paramref name="entry"/> gives it, in front.</summary>
    private static Case WithKey(byte[] entry) =>
        new((t, f) => t.Write(f, [.. "{"u8, .. entry, .. ", "u8, .. Encoding.UTF8.GetBytes(Earlier[1..])]), Outcome.Loaded, entry);

    private static readonly (string Name, string Json)[] WrongValues =
    [
        ("a string", "\"high\""), ("a float", "1.5"), ("a bool", "true"), ("null", "null"),
        ("a nested value", "{\"a\": [1, {\"b\": 2}]}"), ("2^31", "2147483648"),
    ];

    /// <summary>Values that are not 32-bit integers, each for a key the game reads and for one it does not know.</summary>
    public static TheoryData<string> WrongTypes { get; } = new(
        from value in WrongValues
        from key in new[] { "MYGFX", "LaterVersionKey" }
        select $"{value.Name} for {key}");

    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["unreadable file"] = new(static (t, f) => t.Need(FileTricks.MakeUnreadable(t.WriteEarlier(f)), f), Outcome.KeptAside),
        ["oversized file"] = new(static (t, f) => t.Write(f, Earlier + new string(' ', SettingsStore.MaxFileBytes)), Outcome.KeptAside),
        ["named pipe"] = new(static (_, f) => { FileTricks.MakePipe(SettingsIn(f)); return f; }, Outcome.KeptAside),
        ["endless device"] = new(static (_, f) => { File.CreateSymbolicLink(SettingsIn(f), "/dev/zero"); return f; }, Outcome.KeptAside),
        ["folder in the file's place"] = new(static (_, f) => { Directory.CreateDirectory(Path.Combine(SettingsIn(f), "inside")); return f; }, Outcome.KeptAside),
        ["link to a folder in the file's place"] = new(static (_, f) => { Directory.CreateDirectory(Path.Combine(f, "elsewhere")); File.CreateSymbolicLink(SettingsIn(f), Path.Combine(f, "elsewhere")); return f; }, Outcome.KeptAside),
        ["folder in the old temporary file's place"] = new(static (t, f) => { Directory.CreateDirectory(SettingsIn(f) + ".tmp"); t.WriteEarlier(f); return f; }, Outcome.Loaded),
        ["byte order mark"] = new(static (t, f) => t.Write(f, "\uFEFF" + Earlier), Outcome.Loaded),
        ["read-only folder"] = new(static (t, f) => { t.WriteEarlier(f); return t.ReadOnly(f); }, Outcome.NotSaved),
        ["corrupt file in a read-only folder"] = new(static (t, f) => { t.Write(f, "{\"Coin_Mine\": 12"); return t.ReadOnly(f); }, Outcome.NotSaved),
        ["file in the data folder's place"] = new(static (_, f) => { File.WriteAllText(Path.Combine(f, "data"), Earlier); return Path.Combine(f, "data"); }, Outcome.NotSaved),
        ["another copy owns the folder"] = new(static (t, f) => { t.WriteEarlier(f); t.Own(f); return f; }, Outcome.NotSaved),
        ["lone surrogate in a key"] = WithKey("\"\\ud800\": 1"u8.ToArray()),
        ["Latin-1 byte in a key"] = WithKey([.. "\"Caf"u8, 0xE9, .. "\": 1"u8]),
        ["flipped bit in a key the game wrote"] = WithKey([(byte)'"', (byte)('M' | 0x80), .. "YGFX\": 2"u8]),
        ["damaged file with a good backup"] = new(static (t, f) => { t.Write(f, "{\"Coin_Mine\": 12"); File.WriteAllText(Path.Combine(f, SettingsStore.BackupName), Earlier); return f; }, Outcome.Restored),
    };

    static SettingsFaultTests()
    {
        foreach (var (name, json) in WrongValues)
        {
            foreach (var key in new[] { "MYGFX", "LaterVersionKey" })
                s_cases[$"{name} for {key}"] = WithKey(Encoding.UTF8.GetBytes($"\"{key}\": {json}"));
        }
    }

    [Theory]
    [FaultCase("unreadable file")]
    [FaultCase("oversized file")]
    [FaultCase("named pipe")]
    [FaultCase("endless device")]
    [FaultCase("folder in the file's place")]
    [FaultCase("link to a folder in the file's place")]
    [FaultCase("folder in the old temporary file's place")]
    [FaultCase("byte order mark")]
    [FaultCase("read-only folder")]
    [FaultCase("corrupt file in a read-only folder")]
    [FaultCase("file in the data folder's place")]
    [FaultCase("another copy owns the folder")]
    [FaultCase("lone surrogate in a key")]
    [FaultCase("Latin-1 byte in a key")]
    [FaultCase("flipped bit in a key the game wrote")]
    [FaultCase("damaged file with a good backup")]
    [MemberData(nameof(WrongTypes))]
    public async Task A_session_on_a_faulty_folder_never_loses_the_earlier_progress(string name)
    {
        var fault = s_cases[name];
        var setUp = Path.Combine(_root, "data");
        Directory.CreateDirectory(setUp);
        var folder = fault.Arrange(this, setUp);
        var before = Snapshot(folder);
        var log = new Logger { EchoToConsole = false };

        // A pipe or a device must not hang the start or fill the memory.
        var store = await Task.Run(() => new SettingsStore(folder, log)).WaitAsync(TimeSpan.FromSeconds(10));
        var loaded = store.GetInt("val");
        store.AddInt("Coin_Mine", 80);
        var saved = store.Flush(force: true);
        store.Dispose();

        switch (fault.Expected)
        {
            case Outcome.Loaded:
                Assert.Equal(4, loaded);
                Assert.True(saved);
                Assert.Equal((200, 4), OnDisk(folder));
                Assert.Null(store.Notice);
                if (fault.Kept is { } kept)
                {
                    // The key that cost itself is said in the log and stays in the file for a later version.
                    Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("kept in the file as it is", StringComparison.Ordinal));
                    Assert.True(File.ReadAllBytes(SettingsIn(folder)).AsSpan().IndexOf(kept) >= 0);
                    Assert.Equal(0, store.GetInt("LaterVersionKey"));
                }
                break;
            case Outcome.Restored:
                Assert.Equal(4, loaded);
                Assert.True(saved);
                Assert.Equal((200, 4), OnDisk(folder));
                var damaged = Assert.Single(Directory.GetFileSystemEntries(folder, SettingsStore.FileName + ".corrupt-*"));
                Assert.Equal(before, Snapshot(folder, damaged));
                Assert.Contains(Path.GetFileName(damaged), store.Notice, StringComparison.Ordinal);
                Assert.Contains("backup", store.Notice, StringComparison.Ordinal);
                break;
            case Outcome.KeptAside:
                Assert.Equal(0, loaded);
                Assert.True(saved);
                Assert.Equal((80, 0), OnDisk(folder));
                var aside = Assert.Single(Directory.GetFileSystemEntries(folder, SettingsStore.FileName + ".corrupt-*"));
                Assert.Equal(before, Snapshot(folder, aside));
                Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
                Assert.Contains(Path.GetFileName(aside), store.Notice, StringComparison.Ordinal);
                break;
            case Outcome.NotSaved:
                Assert.False(saved);
                Assert.NotNull(store.Notice);
                Assert.True(store.HasUnsavedChanges);
                Assert.Equal(before, Snapshot(folder));
                Assert.Single(log.Lines, l => l.Text.StartsWith("settings:", StringComparison.Ordinal) && l.Text.Contains("sav", StringComparison.Ordinal));
                break;
        }
    }

    [Fact]
    public void The_owner_saves_on_while_a_second_copy_saves_nothing_and_a_start_leaves_the_owners_temporary_files_alone()
    {
        var folder = Path.Combine(_root, "shared");
        using var owner = new SettingsStore(folder);
        owner.SetInt("Coin_Mine", 120);
        Assert.True(owner.Flush());
        // A save in progress: the owner's temporary file, not yet renamed.
        var pending = Path.Combine(folder, $"{SettingsStore.FileName}.{Environment.ProcessId}-999.tmp");
        File.WriteAllText(pending, "{}");

        var log = new Logger { EchoToConsole = false };
        using (var second = new SettingsStore(folder, log))
        {
            Assert.False(second.OwnsFolder);
            Assert.Equal(120, second.GetInt("Coin_Mine"));
            second.SetInt("Coin_Mine", 5000);
            Assert.False(second.Flush(force: true));
            Assert.Contains(log.Lines, l => l.Text.Contains("another running copy", StringComparison.Ordinal));
        }
        Assert.True(File.Exists(pending));

        owner.AddInt("Coin_Mine", 20);
        Assert.True(owner.Flush());
        owner.Dispose();
        Assert.Equal((140, 0), OnDisk(folder));

        // The next owner's start clears what a dead owner left mid-save.
        using var next = new SettingsStore(folder);
        Assert.True(next.OwnsFolder);
        Assert.False(File.Exists(pending));
    }

    [Fact]
    public void A_file_at_the_size_limit_is_saved_twice_without_growing_past_what_a_start_reads()
    {
        var folder = Path.Combine(_root, "full");
        Directory.CreateDirectory(folder);
        // The game's own layout, filled to the last byte with keys of a later version and one long value.
        var text = new StringBuilder("{\n  \"Coin_Mine\": 120,\n  \"val\": 4");
        for (var i = 0; text.Length < SettingsStore.MaxFileBytes - 100; i++)
            text.Append(CultureInfo.InvariantCulture, $",\n  \"Later{i:D6}\": {i}");
        var ending = "\"\n}\n";
        text.Append(",\n  \"Pad\": \"");
        text.Append('x', SettingsStore.MaxFileBytes - Encoding.UTF8.GetByteCount(text.ToString()) - ending.Length).Append(ending);
        File.WriteAllText(SettingsIn(folder), text.ToString());
        Assert.Equal(SettingsStore.MaxFileBytes, new FileInfo(SettingsIn(folder)).Length);

        for (var run = 1; run <= 2; run++)
        {
            var log = new Logger { EchoToConsole = false };
            using var store = new SettingsStore(folder, log);
            Assert.Equal(4, store.GetInt("val"));
            Assert.Equal(120 + (run - 1) * 80, store.GetInt("Coin_Mine"));
            store.AddInt("Coin_Mine", 80);
            // New keys of the game's own: the file must make room for them.
            store.SetInt($"Earned{run}", run);
            Assert.True(store.Flush(force: true), string.Join("\n", log.Lines.Select(l => l.Text)));
            Assert.InRange(new FileInfo(SettingsIn(folder)).Length, 1, SettingsStore.MaxFileBytes);
        }
        using var last = new SettingsStore(folder);
        Assert.Equal((280, 4), (last.GetInt("Coin_Mine"), last.GetInt("val")));
        Assert.Equal(2, last.GetInt("Earned2"));
        Assert.Equal(7, last.GetInt("Later000007"));
        Assert.Contains("\"Pad\":\"xxx", File.ReadAllText(SettingsIn(folder)), StringComparison.Ordinal);
    }

    [Fact]
    public void The_first_save_of_a_run_leaves_the_backup_and_later_saves_leave_it_be()
    {
        var folder = Path.Combine(_root, "backup");
        using var store = new SettingsStore(folder);
        var backup = Path.Combine(folder, SettingsStore.BackupName);
        store.SetInt("Coin_Mine", 120);
        Assert.True(store.Flush());
        Assert.Equal(File.ReadAllText(SettingsIn(folder)), File.ReadAllText(backup));
        store.SetInt("Coin_Mine", 200);
        Assert.True(store.Flush());
        Assert.Contains("120", File.ReadAllText(backup), StringComparison.Ordinal);
        Assert.Contains("200", File.ReadAllText(SettingsIn(folder)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_copy_takes_the_folder_over_when_the_first_lets_go_and_keeps_what_both_earned()
    {
        var folder = Path.Combine(_root, "takeover");
        Directory.CreateDirectory(folder);
        WriteEarlier(folder);
        var first = new SettingsStore(folder);
        var log = new Logger { EchoToConsole = false };
        using var second = new SettingsStore(folder, log);
        var now = 0L;
        second.Milliseconds = () => now;
        var tookOver = 0;
        second.TookOverFolder += () => tookOver++;
        Assert.False(second.OwnsFolder);

        // Both copies earn coins; the second also changes a setting.
        second.AddInt("Coin_Mine", 80);
        second.SetInt("MYGFX", 3);
        first.AddInt("Coin_Mine", 50);
        first.AddInt("val", 1);
        Assert.True(first.Flush());
        now += SettingsStore.LockRetryMilliseconds;
        Assert.False(second.Flush());
        Assert.NotNull(second.Notice);

        first.Dispose();
        // Not at once: the lock is tried again only now and then.
        Assert.False(second.Flush());
        now += SettingsStore.LockRetryMilliseconds;
        Assert.True(second.Flush());
        Assert.True(second.OwnsFolder);
        Assert.Equal(1, tookOver);
        Assert.Null(second.Notice);
        Assert.Equal((250, 5), OnDisk(folder));
        Assert.Equal(3, second.GetInt("MYGFX"));
        Assert.Contains(log.Lines, l => l.Text.Contains("let go", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("link to a missing path")]
    [InlineData("link to a file")]
    [InlineData("folder")]
    public void What_stands_in_the_lock_files_place_is_never_followed_and_never_stops_saving(string what)
    {
        var folder = Path.Combine(_root, "locked");
        Directory.CreateDirectory(folder);
        WriteEarlier(folder);
        var lockPath = Path.Combine(folder, DataFolderLock.FileName);
        var target = Path.Combine(_root, what == "link to a file" ? "notes.txt" : "nowhere.txt");
        if (what == "link to a file")
            File.WriteAllText(target, "the player's own notes");
        if (what == "folder")
            Directory.CreateDirectory(Path.Combine(lockPath, "inside"));
        else
            File.CreateSymbolicLink(lockPath, target);

        using (var runtime = new Runtime(new RuntimeOptions { DataFolder = folder, EchoLog = false }))
        {
            Assert.True(runtime.Settings.OwnsFolder, string.Join("\n", runtime.Log.Lines.Select(l => l.Text)));
            runtime.Settings.AddInt("Coin_Mine", 80);
        }

        Assert.Equal((200, 4), OnDisk(folder));
        Assert.Null(new FileInfo(lockPath).LinkTarget);
        Assert.True(File.Exists(lockPath));
        if (what == "link to a file")
            Assert.Equal("the player's own notes", File.ReadAllText(target));
        else if (what == "folder")
            Assert.True(Directory.Exists(Assert.Single(Directory.GetDirectories(folder, DataFolderLock.FileName + ".corrupt-*")) + "/inside"));
        else
            Assert.False(File.Exists(target));
    }

    // ---- set-up helpers ------------------------------------------------------------

    private static string SettingsIn(string folder) => Path.Combine(folder, SettingsStore.FileName);

    private string WriteEarlier(string folder)
    {
        Write(folder, Earlier);
        return SettingsIn(folder);
    }

    private string Write(string folder, string content) => Write(folder, new UTF8Encoding(false).GetBytes(content));

    private string Write(string folder, byte[] content)
    {
        File.WriteAllBytes(SettingsIn(folder), content);
        return folder;
    }

    /// <summary>Keeps an undo for the end of the test; the attribute has already skipped the case where there is none.</summary>
    private string Need(Action? undo, string folder)
    {
        Assert.NotNull(undo);
        _undo.Insert(0, undo);
        return folder;
    }

    /// <summary>A read-only folder that an earlier run of the game wrote to: its lock file is there.</summary>
    private string ReadOnly(string folder)
    {
        File.WriteAllText(Path.Combine(folder, DataFolderLock.FileName), "");
        return Need(FileTricks.MakeReadOnly(folder), folder);
    }

    private void Own(string folder)
    {
        var owner = new SettingsStore(folder);
        _undo.Insert(0, owner.Dispose);
    }

    /// <summary>What stands at the settings path (or <paramref name="entry"/>): a plain file's text, else what kind of thing it is.</summary>
    private static string Snapshot(string folder, string? entry = null)
    {
        var path = entry ?? SettingsIn(folder);
        if (Directory.Exists(path))
            return "folder: " + string.Join(",", Directory.GetFileSystemEntries(path).Select(Path.GetFileName));
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target)
            return "link to " + target;
        if (!info.Exists)
            return File.Exists(folder) ? "data folder is a file: " + File.ReadAllText(folder) : "nothing";
        if (info.Length == 0)
            return "empty or special";
        try
        {
            return File.ReadAllText(path);
        }
        catch (UnauthorizedAccessException)
        {
            return "unreadable";
        }
    }

    /// <summary>The progress in the folder's settings file, read as the next start reads it.</summary>
    private static (int Coins, int Val) OnDisk(string folder)
    {
        var parsed = SettingsJson.Parse(File.ReadAllBytes(SettingsIn(folder)), out var problem);
        Assert.True(parsed is not null, problem);
        return (parsed.Values.GetValueOrDefault("Coin_Mine"), parsed.Values.GetValueOrDefault("val"));
    }

    /// <summary>One case of the table, skipped (with the reason) where this machine has no way to set the case up.</summary>
    private sealed class FaultCaseAttribute : DataAttribute
    {
        private readonly string _name;

        public FaultCaseAttribute(string name)
        {
            _name = name;
            Skip = name switch
            {
                "unreadable file" when !Probe(f => FileTricks.MakeUnreadable(f)) =>
                    "running as the superuser, and no kernel attribute to stand in for an unreadable file",
                "read-only folder" or "corrupt file in a read-only folder" when !Probe(FileTricks.MakeReadOnly, folder: true) =>
                    "running as the superuser on a file system without the immutable flag; a read-only folder cannot be made",
                _ => null,
            };
        }

        public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[_name]];

        private static bool Probe(Func<string, Action?> trick, bool folder = false)
        {
            var dir = Path.Combine(Path.GetTempPath(), "branchline-probe-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, "f");
            File.WriteAllText(file, "x");
            var undo = trick(folder ? dir : file);
            undo?.Invoke();
            Directory.Delete(dir, recursive: true);
            return undo is not null;
        }
    }
}
