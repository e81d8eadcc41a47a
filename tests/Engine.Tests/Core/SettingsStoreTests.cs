using Branchline.Engine;

namespace Branchline.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "branchline-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, SettingsStore.FileName);

    [Fact]
    public void Values_survive_a_restart_and_reads_create_no_key()
    {
        var store = new SettingsStore(_folder);
        Assert.Equal(250, store.GetInt("CurrentMoney", 250));
        Assert.False(store.HasKey("CurrentMoney"));
        store.SetInt("Coin_Mine", 70);
        store.SetInt("val", -3);
        Assert.True(store.Flush());

        var again = new SettingsStore(_folder);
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
            Assert.Equal(2, new SettingsStore(_folder).GetInt("MYGFX"));

            host.Settings.SetInt("MYGFX", 3);
        }
        // Disposing the host is the program's exit: the last change is written out too.
        Assert.Equal(3, new SettingsStore(_folder).GetInt("MYGFX"));
    }

    [Fact]
    public void A_write_that_dies_half_way_leaves_the_previous_file_whole()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("Coin_Mine", 100);
        store.Flush();

        store.SetInt("Coin_Mine", 999);
        store.WriteOverride = (stream, bytes) =>
        {
            stream.Write(bytes, 0, bytes.Length / 2);
            stream.Flush();
            throw new IOException("simulated crash mid-write");
        };
        Assert.False(store.Flush());
        Assert.True(File.Exists(FilePath + ".tmp"));

        // The next start sees the last complete file and clears away the fragment.
        var restarted = new SettingsStore(_folder);
        Assert.Equal(100, restarted.GetInt("Coin_Mine"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("{\"Coin_Mine\": 5")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Coin_Mine\": \"five\"}")]
    [InlineData("{\"Coin_Mine\": 3000000000}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_kept_aside_reported_once_and_replaced_by_the_next_write(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, content);
        var log = new Logger { EchoToConsole = false };

        var store = new SettingsStore(_folder, log);

        Assert.Equal(0, store.Count);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        var aside = Directory.GetFiles(_folder, SettingsStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));

        store.SetInt("Coin_Mine", 7);
        store.Flush();
        Assert.Equal(7, new SettingsStore(_folder).GetInt("Coin_Mine"));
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
}
