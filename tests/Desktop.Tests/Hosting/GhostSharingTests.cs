/*
 * Hands a recorded run from one data folder to another, each folder standing for a player, and
 * checks what ends up on disk. An autopilot drive first records a best run, an export writes it to
 * a file with the driver's name, and an import stores that file beside the receiver's own
 * recording. The first test does this through the built program, the second passes files to the
 * drop handler inside the test process.
 */
using Branchline.Desktop.Hosting;
using Branchline.Desktop.Tests.Support;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Desktop.Tests.Hosting;

/// <summary>A ghost passed from one player to another through the built program's command line.</summary>
public sealed class GhostSharingTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Plays the level without a frame count, so the run ends by its outcome. The recorded ghost
    /// file is demanded as well as exit code 0, because an export without a best run is refused.
    /// </summary>
    private static RunResult Drive(string folder, int level)
    {
        var drive = ProgramRun.Run(null, ["--headless", "--autopilot", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture)], Timeout, folder);
        Assert.True(drive.ExitCode == 0 && File.Exists(Path.Combine(folder, GhostStore.FileName(level))), drive.ToString());
        return drive;
    }

    [Fact]
    public void A_ghost_exported_by_one_player_is_imported_by_another_beside_their_own_and_a_damaged_copy_is_refused()
    {
        var mine = ProgramRun.NewDataFolder();
        var theirs = ProgramRun.NewDataFolder();
        var file = Path.Combine(mine, "level 2.ghost");

        // Nothing has been driven in this folder yet, so the export must fail and leave no file
        // behind.
        var none = ProgramRun.Run(null, ["--export-ghost", "2", file], Timeout, mine);
        Assert.Equal(1, none.ExitCode);
        Assert.Contains("level 2 has no best run yet", none.Errors, StringComparison.Ordinal);
        Assert.False(File.Exists(file));

        Drive(mine, 2);
        var export = ProgramRun.Run(null, ["--export-ghost", "2", file, "--driver", "Ada Lovelace"], Timeout, mine);
        Assert.True(export.ExitCode == 0, export.ToString());
        Assert.Contains($"ghost: exported Ada Lovelace's best run of level 2 to {file}", export.Output, StringComparison.Ordinal);
        Assert.InRange(new FileInfo(file).Length, 1, 1000);

        // The receiver drives the same level too, so that there is a recording of their own which
        // an import could overwrite. Its bytes are kept here for comparison after both imports.
        Drive(theirs, 2);
        var own = File.ReadAllBytes(Path.Combine(theirs, GhostStore.FileName(2)));
        var import = ProgramRun.Run(null, ["--import-ghost", file], Timeout, theirs);
        Assert.True(import.ExitCode == 0, import.ToString());
        Assert.Contains("ghost: imported Ada Lovelace's run of level 2", import.Output, StringComparison.Ordinal);
        var shared = Path.Combine(theirs, GhostStore.SharedFileName(2));
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(shared));
        Assert.Equal(own, File.ReadAllBytes(Path.Combine(theirs, GhostStore.FileName(2))));

        var damaged = Path.Combine(mine, "damaged.ghost");
        var bytes = File.ReadAllBytes(file);
        // Flips one bit near the end. The length and the start of the file stay as they were, so
        // the damage has to be found by the check sum.
        bytes[^5] ^= 0x10;
        File.WriteAllBytes(damaged, bytes);
        var refused = ProgramRun.Run(null, ["--import-ghost", damaged], Timeout, theirs);
        Assert.Equal(1, refused.ExitCode);
        var line = Assert.Single(refused.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"ghost: {damaged} is damaged: its check sum does not match; it was not imported", line);
        // A refused import must also leave the ghost imported earlier untouched.
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(shared));
        Assert.Equal(own, File.ReadAllBytes(Path.Combine(theirs, GhostStore.FileName(2))));
    }

    [Fact]
    public void A_file_dropped_on_the_window_is_imported_or_refused_with_a_note_on_screen()
    {
        var mine = ProgramRun.NewDataFolder();
        var file = Path.Combine(mine, "run.ghost");
        Drive(mine, 1);
        Assert.Equal(0, ProgramRun.Run(null, ["--export-ghost", "1", file, "--driver", "Bea"], Timeout, mine).ExitCode);

        var theirs = ProgramRun.NewDataFolder();
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = theirs, EchoLog = false });
        var notes = new List<string>();
        GhostFiles.Dropped(runtime, file, notes.Add);
        GhostFiles.Dropped(runtime, Path.Combine(mine, "settings.json"), notes.Add);

        Assert.Equal(["Imported the ghost of level 1 by Bea", "settings.json was not imported as a ghost (the log says why)"], notes);
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(theirs, GhostStore.SharedFileName(1))));
        // The good file must log no error, so the single one belongs to the second file. It names
        // the whole path, while the note on screen gives the bare file name.
        var refused = Assert.Single(runtime.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal($"ghost: {Path.Combine(mine, "settings.json")} is not a recorded run; it was not imported", refused.Text);
    }
}
