/*
 * Exercises SettingsStore against real files in a temporary folder, covering integer keys and the
 * named data files kept beside them. Tests change a store, flush or dispose it, then check the
 * outcome through another store, a listing of the folder, or Saved, which parses the JSON on disk.
 * Failures are staged: WriteOverride replaces the writing of bytes, Milliseconds replaces the
 * clock, and damaged or leftover files are planted beforehand. Planting must precede construction,
 * because a store reads its file and clears old temporaries when it opens. Where the runtime's own
 * saving or starting matters, a headless host drives the store.
 */
using Branchline.Engine;

namespace Branchline.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases get separate folders and can't see
    /// one another's files. Choosing the name creates nothing on disk.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "branchline-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases whose store lives in memory leave no folder, and Directory.Delete throws when the
        // folder is missing.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, SettingsStore.FileName);

    [Fact]
    public void Values_survive_a_restart_and_reads_create_no_key()
    {
        var store = new SettingsStore(_folder);
        // GetInt hands back the caller's fallback without storing it. That is why the reopened
        // store counts 2 keys, although CurrentMoney and MaxLevel were asked for as well.
        Assert.Equal(250, store.GetInt("CurrentMoney", 250));
        Assert.False(store.HasKey("CurrentMoney"));
        store.SetInt("Coin_Mine", 70);
        store.SetInt("val", -3);
        Assert.True(store.Flush());
        // An open store owns its folder, so it has to close before the next one can start as it
        // would after a restart.
        store.Dispose();

        using var again = new SettingsStore(_folder);
        Assert.Equal(70, again.GetInt("Coin_Mine"));
        Assert.Equal(-3, again.GetInt("val"));
        Assert.Equal(1, again.GetInt("MaxLevel", 1));
        Assert.Equal(2, again.Count);
    }

    [Fact]
    public void The_runtime_writes_the_store_at_the_end_of_a_frame_in_which_a_key_changed()
    {
        using (var host = Hosts.New(_folder))
        {
            host.Load(_ => { });
            host.RunFrame();
            Assert.False(File.Exists(FilePath));

            host.Settings.SetInt("MYGFX", 2);
            host.RunFrame();
            Assert.True(File.Exists(FilePath));
            Assert.Equal(2, Saved("MYGFX"));

            // No frame follows this change, so the 3 can reach the disk through disposal alone.
            host.Settings.SetInt("MYGFX", 3);
        }
        // Disposing the host is the program's exit: the last change is written out too.
        Assert.Equal(3, Saved("MYGFX"));
    }

    [Fact]
    public void A_write_that_dies_half_way_leaves_the_previous_file_whole()
    {
        using (var store = new SettingsStore(_folder))
        {
            store.SetInt("Coin_Mine", 100);
            store.Flush();

            store.SetInt("Coin_Mine", 999);
            // Half the bytes go out before the exception, yet the 100 survives because they go to
            // a temporary file and not to the settings file. The override stays set until the
            // block ends, so a write attempted while closing would fail too and 999 can't slip in.
            store.WriteOverride = (stream, bytes) =>
            {
                stream.Write(bytes, 0, bytes.Length / 2);
                stream.Flush();
                throw new IOException("simulated crash mid-write");
            };
            Assert.False(store.Flush());
            Assert.Equal(100, Saved("Coin_Mine"));
        }
        // A crash that kills the program mid-write leaves its temporary file; the next start clears it away.
        File.WriteAllText(FilePath + ".4242-7.tmp", "{\"Coin_");
        using var restarted = new SettingsStore(_folder);
        Assert.Equal(100, restarted.GetInt("Coin_Mine"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void A_failing_save_is_reported_once_retried_after_a_growing_pause_and_shown_until_it_works()
    {
        var log = new Logger { EchoToConsole = false };
        using var store = new SettingsStore(_folder, log);
        // The store reads this variable through the lambda below, so advancing the loop is what
        // advances its time.
        var now = 0L;
        var attempts = 0;
        var failing = true;
        store.Milliseconds = () => now;
        store.WriteOverride = (stream, bytes) =>
        {
            attempts++;
            if (failing)
                throw new IOException("No space left on device");
            stream.Write(bytes);
        };
        store.SetInt("Coin_Mine", 50);

        // Every frame asks; only the first ask and those after each pause try to write.
        var pauses = new List<long>();
        for (now = 0; now <= 8000; now += 100)
        {
            // Comparing the count of write calls tells a real attempt from a Flush that was held
            // back by the pause.
            var before = attempts;
            store.Flush();
            if (attempts > before)
                pauses.Add(now);
        }
        // The pause doubles after each failure: 1000 ms after the try at 0, 2000 after the one at
        // 1000, 4000 after the one at 3000. That makes four tries by 8000, the number the recovery
        // message must name.
        Assert.Equal([0, 1000, 3000, 7000], pauses);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(store.Retrying);
        Assert.NotNull(store.Notice);
        Assert.True(store.HasUnsavedChanges);

        // The program's end does not wait for the pause.
        failing = false;
        // The clock stands at 8100 with no try since 7000; force skips whatever pause is left.
        // Success clears both the notice and the unsaved mark.
        Assert.True(store.Flush(force: true));
        Assert.Null(store.Notice);
        Assert.False(store.HasUnsavedChanges);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("again after 4 failed attempts", StringComparison.Ordinal));
        Assert.Equal(50, Saved("Coin_Mine"));
    }

    /// <summary>
    /// In plain int arithmetic int.MaxValue - 10 plus 20 would pass the top by 10 and wrap to a
    /// negative number; AddInt returns int.MaxValue. The sum 100 + 10 shows that ordinary additions
    /// are untouched.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 50, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 20, int.MaxValue)]
    [InlineData(100, 10, 110)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void Additions_stop_at_the_ends_of_the_range_instead_of_wrapping(int start, int amount, int expected)
    {
        var store = new SettingsStore();
        store.SetInt("Coin_Mine", start);
        Assert.Equal(expected, store.AddInt("Coin_Mine", amount));
    }

    [Fact]
    public void A_limited_key_is_brought_into_its_range_on_load_and_stays_there()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{\"Coin_Mine\": -5, \"MYGFX\": 9, \"val\": 3}");
        var log = new Logger { EchoToConsole = false };
        using var store = new SettingsStore(_folder, log);
        // The values are already loaded here, so Limit itself must correct them: -5 rises to 0 and
        // 9 drops to 3, with an error logged for each. The 3 under val is in range and logs
        // nothing, hence two errors.
        store.Limit("Coin_Mine", 0, int.MaxValue);
        store.Limit("MYGFX", 0, 3);
        store.Limit("val", 0, int.MaxValue);

        Assert.Equal(0, store.GetInt("Coin_Mine"));
        Assert.Equal(3, store.GetInt("MYGFX"));
        Assert.Equal(3, store.GetInt("val"));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
        // A limit also holds for later writes: -1 is stored as 0, not refused.
        store.SetInt("MYGFX", -1);
        Assert.Equal(0, store.GetInt("MYGFX"));
    }

    /// <summary>
    /// Reads the file without going through a store, so it shows what was saved and not what memory
    /// holds. It throws if the file or the key is missing.
    /// </summary>
    private int Saved(string key)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FilePath));
        return doc.RootElement.GetProperty(key).GetInt32();
    }

    /// <summary>
    /// The cases are an object cut off before its closing brace, valid JSON whose root is an array,
    /// and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"Coin_Mine\": 5")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_kept_aside_reported_once_and_replaced_by_the_next_write(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, content);
        var log = new Logger { EchoToConsole = false };

        using var store = new SettingsStore(_folder, log);

        Assert.Equal(0, store.Count);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        var aside = Directory.GetFiles(_folder, SettingsStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));

        store.SetInt("Coin_Mine", 7);
        store.Flush();
        Assert.Equal(7, Saved("Coin_Mine"));
    }

    [Fact]
    public void A_corrupt_file_does_not_stop_the_game_from_starting()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "not json");

        using var host = Hosts.New(_folder);
        host.Load(_ => { });
        host.RunFrames(3);

        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("settings", StringComparison.Ordinal));
    }

    [Fact]
    public void A_data_file_is_written_through_a_temporary_file_read_back_bounded_and_kept_in_memory_without_a_folder()
    {
        using (var store = new SettingsStore(_folder))
        {
            // The problem text doubles as the assertion's message, so a failed write explains
            // itself in the test output.
            Assert.True(store.WriteDataFile("run-1.dat", [1, 2, 3], out var problem), problem);
            Assert.Equal([1, 2, 3], store.ReadDataFile("run-1.dat", 16, out problem));
            Assert.Null(problem);
            // Nothing is left of the write but the file itself.
            Assert.Equal([DataFolderLock.FileName, "run-1.dat"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

            // A null result has two meanings, told apart by problem: 3 bytes against a limit of 2
            // is an error with a text, while a file that doesn't exist leaves problem null.
            Assert.Null(store.ReadDataFile("run-1.dat", 2, out problem));
            Assert.Contains("more than", problem, StringComparison.Ordinal);
            Assert.Null(store.ReadDataFile("none.dat", 16, out problem));
            Assert.Null(problem);
        }

        var memory = new SettingsStore();
        Assert.True(memory.WriteDataFile("run-1.dat", [9], out _));
        Assert.Equal([9], memory.ReadDataFile("run-1.dat", 16, out _));
    }

    /// <summary>
    /// Refused names include paths that leave or descend from the folder, the store's own two
    /// files, and the name.number-number.tmp shape that is cleared away at the next start.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../escape.dat")]
    [InlineData("sub/run.dat")]
    [InlineData(SettingsStore.FileName)]
    [InlineData(DataFolderLock.FileName)]
    [InlineData("run.dat.4-1.tmp")]
    public void A_data_file_must_have_a_plain_name_of_its_own(string name)
    {
        using var store = new SettingsStore(_folder);
        Assert.False(store.WriteDataFile(name, [1], out var problem));
        Assert.Contains("is not a name", problem, StringComparison.Ordinal);
        Assert.Null(store.ReadDataFile(name, 16, out problem));
        Assert.NotNull(problem);
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_folder)!, "escape.dat")));
    }

    [Fact]
    public void Only_the_copy_that_owns_the_folder_writes_data_files_and_its_start_clears_their_stale_temporaries()
    {
        Directory.CreateDirectory(_folder);
        // This name has the shape of the store's own temporaries, a data file name followed by two
        // numbers; notes.tmp shares just the extension and must survive.
        var stale = Path.Combine(_folder, "run-1.dat.999-3.tmp");
        var keep = Path.Combine(_folder, "notes.tmp");
        File.WriteAllBytes(stale, [0]);
        File.WriteAllBytes(keep, [0]);
        using var owner = new SettingsStore(_folder);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(keep));

        // The first store is still open and owns the folder, so this one can open but not write.
        using var second = new SettingsStore(_folder);
        Assert.False(second.WriteDataFile("run-1.dat", [1], out var problem));
        Assert.Contains("another copy", problem, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_folder, "run-1.dat")));
    }

    [Fact]
    public void A_data_file_that_could_not_be_written_counts_as_unsaved_until_a_later_write_gets_through()
    {
        using var store = new SettingsStore(_folder);
        var inTheWay = Path.Combine(_folder, "ghost-level-1.run");
        // A directory under the target name can't be overwritten by a file, which makes the write
        // fail without an override. Deleting it later lets the same call succeed and clears the
        // unsaved mark.
        Directory.CreateDirectory(Path.Combine(inTheWay, "inside"));

        Assert.False(store.WriteDataFile("ghost-level-1.run", [1, 2], out var problem));
        Assert.NotNull(problem);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(["ghost-level-1.run"], store.UnsavedFiles);

        Directory.Delete(inTheWay, recursive: true);
        Assert.True(store.WriteDataFile("ghost-level-1.run", [1, 2], out _));
        Assert.False(store.HasUnsavedChanges);
    }
}
