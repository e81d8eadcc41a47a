/*
 * Starts the built program as a process of its own and judges it by its exit code, output streams,
 * log, settings and written files. The runs get no display name, so they work headless or must
 * fail cleanly. Exit code 0 stands for success, 1 for a run that failed and 2 for a wrong
 * argument. The icon test reads the Windows and macOS containers byte by byte, and the last test
 * starts the program through a shell, which can close or fill an output stream.
 */
using System.Buffers.Binary;
using Branchline.Desktop.Tests.Support;
using Branchline.Desktop.TestScenes;

namespace Branchline.Desktop.Tests.Hosting;

/// <summary>The built program run as a player or a script runs it, without a window.</summary>
public sealed class ProgramTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        var run = ProgramRun.Run(null, ["--help"], Timeout);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("usage: branchline", run.Output, StringComparison.Ordinal);
        Assert.Contains("--screenshot FILE", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_prints_the_name_and_version_and_icon_writes_the_game_s_icon()
    {
        var version = ProgramRun.Run(null, ["--version"], Timeout);
        Assert.Equal(0, version.ExitCode);
        Assert.Matches(@"^Branchline \d+\.\d+\.\d+ \(commit [0-9a-f]{7,12}\)", version.Output);

        // The test does not create the icons folder, so the program has to.
        var file = Path.Combine(ProgramRun.NewDataFolder(), "icons", "branchline.png");
        var icon = ProgramRun.Run(null, ["--icon", file], Timeout);
        Assert.True(icon.ExitCode == 0, icon.ToString());
        var picture = Screenshot.Load(file);
        Assert.Equal((256, 256), (picture.Width, picture.Height));
        // Sky at the top, the red engine in the middle.
        var sky = picture.Mean(0.3f, 0.1f, 0.7f, 0.2f);
        Assert.True(sky.B > sky.R + 60, $"the top of the icon is {sky}, not sky");
        var engine = picture.Mean(0.33f, 0.6f, 0.45f, 0.65f);
        Assert.True(engine.R > 2 * engine.G, $"the middle of the icon is {engine}, not the red engine");

        var small = Path.Combine(Path.GetDirectoryName(file)!, "64.png");
        Assert.Equal(0, ProgramRun.Run(null, ["--icon", small, "--icon-size", "64"], Timeout).ExitCode);
        Assert.Equal(64, Screenshot.Load(small).Width);
    }

    [Fact]
    public void The_windows_and_macos_icons_hold_a_whole_png_at_every_size_their_systems_ask_for()
    {
        var folder = ProgramRun.NewDataFolder();
        var ico = Path.Combine(folder, "branchline.ico");
        var icns = Path.Combine(folder, "branchline.icns");
        Assert.Equal(0, ProgramRun.Run(null, ["--icon", ico], Timeout).ExitCode);
        Assert.Equal(0, ProgramRun.Run(null, ["--icon", icns], Timeout).ExitCode);

        var bytes = File.ReadAllBytes(ico);
        // An ICO file opens with a reserved zero and the type 1, both 16-bit little-endian,
        // followed by the number of pictures.
        Assert.Equal([0, 0, 1, 0], bytes[..4]);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4));
        var sizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // Entries of 16 bytes follow the 6-byte header, so the third one (i = 2) starts at
            // byte 38. The picture's offset is counted from the start of the file.
            var entry = bytes.AsSpan(6 + (16 * i));
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            // The width is a single byte, which cannot hold 256, so the format writes that size as
            // 0.
            var size = entry[0] == 0 ? 256 : entry[0];
            Assert.Equal((size, size), PngSize(bytes.AsSpan(offset, length)));
            sizes.Add(size);
        }
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);

        bytes = File.ReadAllBytes(icns);
        Assert.Equal("icns"u8.ToArray(), bytes[..4]);
        // Numbers in an ICNS file are big-endian, unlike those in an ICO, and this length includes
        // the 8-byte header.
        Assert.Equal(bytes.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(4)));
        var types = new Dictionary<string, int>();
        // There is no count of entries, so the walk goes by their lengths. A length includes the
        // entry's own 8 bytes of type and size: an entry of 1000 bytes holds a PNG of 992. A
        // length below 8 throws at the slice, so the loop cannot stand still.
        for (var at = 8; at < bytes.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 4));
            types[System.Text.Encoding.ASCII.GetString(bytes, at, 4)] = PngSize(bytes.AsSpan(at + 8, length - 8)).Width;
            at += length;
        }
        // A missing type throws at the lookup, which fails the test as well.
        Assert.Equal(128, types["ic07"]);
        Assert.Equal(512, types["ic09"]);
        Assert.Equal(1024, types["ic10"]);
    }

    /// <summary>The width and height in a PNG's header, after checking it is one.</summary>
    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]), "an entry is not a PNG");
        // The signature takes 8 bytes and the header chunk's length and name another 8, which puts
        // the width at byte 16 and the height at 20.
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(png[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(png[20..]));
    }

    [Theory]
    [InlineData("--frames", "none")]
    [InlineData("--no-such-option")]
    public void A_wrong_argument_prints_the_usage_to_errors_and_exits_2(params string[] args)
    {
        var run = ProgramRun.Run(null, args, Timeout);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("branchline: ", run.Errors, StringComparison.Ordinal);
        Assert.Contains("usage: branchline", run.Errors, StringComparison.Ordinal);
        // The usage must stay out of the standard output, where a script would take it for a
        // result.
        Assert.DoesNotContain("usage", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_plays_its_frames_without_a_display_and_writes_its_log()
    {
        var run = ProgramRun.Run(null, ["--headless", "--frames", "30", "--test-scene", SettingsProbeScene.Name], Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("headless: ran 30 frames", run.Log, StringComparison.Ordinal);
        Assert.Contains("settings-probe: running", run.Log, StringComparison.Ordinal);
        // The scene is taken down at the end and what it stored is written out.
        Assert.Contains($"\"{SettingsProbeScene.FramesKey}\": 30", File.ReadAllText(run.SettingsPath), StringComparison.Ordinal);
    }

    [Fact]
    public void The_level_option_starts_that_level_in_the_game_as_the_level_select_would()
    {
        var run = ProgramRun.Run(null, ["--headless", "--frames", "30", "--level", "7"], Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Levels count from 1 and grid entries from 0, so level 7 is entry 6. Both numbers must
        // reach the settings.
        Assert.Contains("game: level 7, grid entry 6, seed ", run.Log, StringComparison.Ordinal);
        var settings = File.ReadAllText(run.SettingsPath);
        Assert.Contains("\"CurrentLevel\": 7", settings, StringComparison.Ordinal);
        Assert.Contains("\"Mykey\": 6", settings, StringComparison.Ordinal);
    }

    /// <summary>
    /// With no --frames the drive has to end by itself; if it does not, the timeout is the bound.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--autopilot", "--scene", "3")]
    [InlineData("--headless", "--autopilot")]
    public void A_headless_drive_of_the_autopilot_runs_to_its_outcome_without_a_frame_count(params string[] args)
    {
        var run = ProgramRun.Run(null, args, Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("reached no outcome", run.Log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The words themselves are well formed, so this is a failed run with code 1 and not a wrong
    /// argument with code 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "1", "--scene", "97" }, "scene 97 is not registered")]
    [InlineData(new[] { "--headless", "--frames", "1", "--test-scene", "nowhere" }, "there is no test scene 'nowhere'")]
    public void Starting_in_a_scene_that_does_not_exist_fails_with_a_clear_error(string[] args, string message)
    {
        var run = ProgramRun.Run(null, args, Timeout);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_a_window_run_fails_with_a_clear_error_instead_of_crashing()
    {
        var run = ProgramRun.Run(null, ["--test-scene", "colour-boxes", "--frames", "3"], Timeout);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("cannot open a window", run.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writing to /dev/full fails as on a full disk, and &gt;&amp;- closes the stream. Losing the
    /// standard output turns a success into 1, while losing the error stream leaves the 2 of a
    /// wrong argument as it is.
    /// </summary>
    [Theory]
    [InlineData("--help", ">/dev/full", 1)]
    [InlineData("--version", ">&-", 1)]
    [InlineData("--version", ">/dev/full", 1)]
    [InlineData("--no-such-option", "2>/dev/full", 2)]
    [InlineData("--no-such-option", "2>&-", 2)]
    public void A_short_command_on_a_closed_or_full_output_ends_with_its_exit_code_not_an_exception(string option, string redirect, int exit)
    {
        // The error stream is captured unless the row itself redirects it, since then nothing
        // would arrive.
        var start = new System.Diagnostics.ProcessStartInfo("/bin/sh") { RedirectStandardError = !redirect.StartsWith('2'), UseShellExecute = false };
        start.ArgumentList.Add("-c");
        // The shell puts the next argument, the program's path, in place of $0, so spaces in it do
        // no harm. With exec the shell is replaced, and the exit code is the program's own.
        start.ArgumentList.Add($"exec dotnet \"$0\" {option} {redirect}");
        start.ArgumentList.Add(ProgramRun.ProgramPath);
        start.Environment.Remove("DISPLAY");
        using var process = System.Diagnostics.Process.Start(start)!;
        // Read to the end before waiting, because a child blocked on a full pipe would not exit.
        var errors = start.RedirectStandardError ? process.StandardError.ReadToEnd() : "";
        Assert.True(process.WaitForExit(Timeout));

        Assert.Equal(exit, process.ExitCode);
        Assert.DoesNotContain("Unhandled exception", errors, StringComparison.Ordinal);
        if (start.RedirectStandardError)
            Assert.Contains("cannot write to the standard output", errors, StringComparison.Ordinal);
    }
}
