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
    }

    /// <summary>A case: sets the folder up (returning the data folder to use) and the outcome it must have.</summary>
    private sealed record Case(Func<SettingsFaultTests, string, string> Arrange, Outcome Expected);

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
    };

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
                Assert.Equal((200, 4), OnDisk(File.ReadAllText(SettingsIn(folder))));
                Assert.Null(store.Notice);
                break;
            case Outcome.KeptAside:
                Assert.Equal(0, loaded);
                Assert.True(saved);
                Assert.Equal((80, 0), OnDisk(File.ReadAllText(SettingsIn(folder))));
                var aside = Assert.Single(Directory.GetFileSystemEntries(folder, SettingsStore.FileName + ".corrupt-*"));
                Assert.Equal(before, Snapshot(folder, aside));
                Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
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
        Assert.Equal((140, 0), OnDisk(File.ReadAllText(SettingsIn(folder))));

        // The next owner's start clears what a dead owner left mid-save.
        using var next = new SettingsStore(folder);
        Assert.True(next.OwnsFolder);
        Assert.False(File.Exists(pending));
    }

    // ---- set-up helpers ------------------------------------------------------------

    private static string SettingsIn(string folder) => Path.Combine(folder, SettingsStore.FileName);

    private string WriteEarlier(string folder)
    {
        Write(folder, Earlier);
        return SettingsIn(folder);
    }

    private string Write(string folder, string content)
    {
        File.WriteAllBytes(SettingsIn(folder), new UTF8Encoding(false).GetBytes(content));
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

    private static (int Coins, int Val) OnDisk(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var coins = doc.RootElement.TryGetProperty("Coin_Mine", out var c) ? c.GetInt32() : 0;
        var val = doc.RootElement.TryGetProperty("val", out var v) ? v.GetInt32() : 0;
        return (coins, val);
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
