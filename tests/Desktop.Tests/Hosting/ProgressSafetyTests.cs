/*
 * Starts the built program as a child process and judges it by its exit code, error output, log
 * and settings file in cases where progress could be lost. Runs that end by themselves go through
 * ProgramRun.Run, or through Bare where no data folder may be added. Runs that must be caught
 * alive go through ProgramRun.Start, which lets a test wait for a line of output before it kills
 * or interrupts them. The save-stress scene leaves a counter in settings.json and the settings
 * probe a frame count, so the keys show which copy wrote the file.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Branchline.Desktop.Tests.Support;
using Branchline.Desktop.TestScenes;

namespace Branchline.Desktop.Tests.Hosting;

/// <summary>The built program where the player's progress is at stake: no folder, a folder taken, a kill mid-save.</summary>
public sealed class ProgressSafetyTests
{
    /// <summary>
    /// Bounds one wait or one run, not a whole test: a test with several waits can take several
    /// times as long.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Ten frames let the run end by itself. No data folder is named here, so each test decides
    /// where the progress would go.
    /// </summary>
    private static readonly string[] s_probe = ["--headless", "--frames", "10", "--test-scene", SettingsProbeScene.Name];

    [Fact]
    public void Without_home_or_a_data_folder_variable_the_program_names_the_option_to_use_and_keeps_nothing_in_a_temporary_folder()
    {
        // A fresh folder takes the place of the temporary folder, so anything the program put
        // there as a fallback would show up as an entry.
        var temp = ProgramRun.NewDataFolder();
        var (exit, errors) = Bare(s_probe, start =>
        {
            start.Environment.Remove("HOME");
            start.Environment.Remove("XDG_DATA_HOME");
            start.Environment["TMPDIR"] = temp;
        });

        // Exit code 2 means that no usable data folder was given; the tests below expect 1 where
        // the folder was given but the progress could not be saved.
        Assert.Equal(2, exit);
        Assert.Contains("--data-dir", errors, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(temp));
    }

    [Fact]
    public void An_empty_data_folder_name_is_an_error_not_the_default_folder()
    {
        var home = ProgramRun.NewDataFolder();
        // ArgumentList hands the empty string over as an argument of its own, so the program sees
        // the option with an empty value rather than taking "--headless" as the folder.
        var (exit, errors) = Bare(["--data-dir", "", .. s_probe], start =>
        {
            // HOME points to an empty folder and XDG_DATA_HOME is gone, so a silent fall back to a
            // default under the home would leave something there to find.
            start.Environment["HOME"] = home;
            start.Environment.Remove("XDG_DATA_HOME");
        });

        Assert.Equal(2, exit);
        Assert.Contains("--data-dir", errors, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(home));
    }

    /// <summary>Runs the program with exactly <paramref name="args"/> (no data folder added) in an environment set up by <paramref name="environment"/>.</summary>
    private static (int Exit, string Errors) Bare(IEnumerable<string> args, Action<ProcessStartInfo> environment)
    {
        // Both the redirected streams and the changes to the environment need UseShellExecute to
        // be off.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(ProgramRun.ProgramPath);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // Taken out before the callback runs, so the callback has the last word on the
        // environment.
        start.Environment.Remove("DISPLAY");
        environment(start);
        using var process = Process.Start(start)!;
        // The output is read and dropped in the background: left unread, a full pipe would block
        // the program while this side waits for the end of its error stream.
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        var errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(Timeout));
        return (process.ExitCode, errors);
    }

    [Fact]
    public void A_headless_run_whose_progress_could_not_be_saved_fails_and_says_so()
    {
        var folder = ProgramRun.NewDataFolder();
        // A plain file on the path keeps a folder from being created there whatever rights the
        // user has, which a read-only folder would not do for root.
        var blocked = Path.Combine(folder, "data");
        File.WriteAllText(blocked, "a file where the data folder should be");

        var run = ProgramRun.Run(null, ["--data-dir", blocked, .. s_probe], Timeout);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("was not saved", run.Errors, StringComparison.Ordinal);
        // The program must not delete or overwrite what stands in its way.
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocked));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_saves_nothing_and_leaves_the_first_ones_log_and_progress_alone()
    {
        // So many frames that the run outlasts the test and ends only by being killed.
        using var first = ProgramRun.Start(null, ["--headless", "--frames", "100000000", "--test-scene", SaveStressScene.Name]);
        // After the first reported save the first copy holds the folder and a settings file
        // exists, which the checks at the end read.
        Assert.True(first.WaitForOutput(SaveStressScene.SavedLine, Timeout), first.OutputSoFar());

        // This run has to finish while the first copy is still alive; after KillNow the folder
        // would be free to take.
        var second = ProgramRun.Run(null, s_probe, Timeout, first.DataFolder);
        var firstRun = first.KillNow();

        Assert.True(second.ExitCode == 1, second.ToString());
        Assert.Contains("in use by another running copy", second.Errors, StringComparison.Ordinal);
        // The first copy's log was neither rotated away nor written into by the second.
        Assert.Contains("save-stress: running", firstRun.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("settings-probe", firstRun.Log, StringComparison.Ordinal);
        // An older log is kept under the added ".1", so such a file here would mean that the
        // second copy had started a log of its own.
        Assert.False(File.Exists(firstRun.LogPath + ".1"));
        Assert.DoesNotContain(SettingsProbeScene.FramesKey, File.ReadAllText(firstRun.SettingsPath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_copy_takes_the_folder_over_once_the_first_has_ended_and_saves_on_top_of_its_progress()
    {
        using var first = ProgramRun.Start(null, ["--headless", "--frames", "100000000", "--test-scene", SaveStressScene.Name]);
        Assert.True(first.WaitForOutput(SaveStressScene.SavedLine, Timeout), first.OutputSoFar());
        // Started while the first copy still holds the folder, so it has to wait for it and take
        // over in mid-run.
        using var second = ProgramRun.Start(null, ["--headless", "--frames", "100000000", "--test-scene", SettingsProbeScene.Name], first.DataFolder);
        Assert.True(second.WaitForOutput("settings-probe: running", Timeout), second.OutputSoFar());

        var firstRun = first.KillNow();
        // Read after the kill, so this is the first copy's final count and the floor for what the
        // second may save.
        var counted = Counter(File.ReadAllText(firstRun.SettingsPath));
        // The interrupt must not come before the takeover is reported, or the second copy would
        // end without owning the folder and have nothing to save.
        Assert.True(second.WaitForOutput("has let go of", Timeout), second.OutputSoFar());
        // Ctrl+C: the copy ends through its proper end, which saves.
        using (var interrupt = Process.Start("kill", ["-INT", second.ProcessId.ToString(CultureInfo.InvariantCulture)]))
            interrupt.WaitForExit();
        var secondRun = second.WaitForExit(Timeout);

        Assert.True(secondRun.ExitCode == 0, secondRun.ToString());
        var settings = File.ReadAllText(secondRun.SettingsPath);
        Assert.Contains(SettingsProbeScene.FramesKey, settings, StringComparison.Ordinal);
        // The first copy went on counting after the second had started. Settings that the second
        // had read at its start and wrote back unchanged would lower the counter and fail here.
        Assert.True(Counter(settings) >= counted, settings);
        // The second copy's log is the folder's log now; the first one's is kept beside it.
        Assert.Contains("settings-probe: running", secondRun.Log, StringComparison.Ordinal);
        Assert.Contains("save-stress: running", File.ReadAllText(secondRun.LogPath + ".1"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Parsing the whole text doubles as a check: JSON cut short or a missing counter throws and
    /// fails the test.
    /// </summary>
    private static int Counter(string settings)
    {
        using var doc = JsonDocument.Parse(settings);
        return doc.RootElement.GetProperty(SaveStressScene.CounterKey).GetInt32();
    }

    [Fact]
    public void A_closed_or_full_standard_output_does_not_stop_the_game()
    {
        var folder = ProgramRun.NewDataFolder();
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        // With "sh -c" the first argument after the script becomes $0 and the next $1, which
        // spares the paths any quoting. The exec puts the program in the shell's place, so the
        // exit code is its own. Writes to /dev/full fail as on a full disk, and 2>&- closes the
        // error stream, so the log is the one place left to report to.
        start.ArgumentList.Add("exec dotnet \"$0\" --data-dir \"$1\" --headless --frames 30 --test-scene settings-probe >/dev/full 2>&-");
        start.ArgumentList.Add(ProgramRun.ProgramPath);
        start.ArgumentList.Add(folder);
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        Assert.True(process.WaitForExit(Timeout));

        Assert.Equal(0, process.ExitCode);
        var log = File.ReadAllText(Path.Combine(folder, "branchline.log"));
        Assert.Contains("writing to the console failed", log, StringComparison.Ordinal);
        Assert.Contains("headless: ran 30 frames", log, StringComparison.Ordinal);
        // The 30 frames asked for must all be counted in the saved file, which shows that the
        // failed console writes cost no progress.
        Assert.Contains($"\"{SettingsProbeScene.FramesKey}\": 30", File.ReadAllText(Path.Combine(folder, "settings.json")), StringComparison.Ordinal);
    }

    /// <summary>
    /// The program saves every frame and is killed at a random moment, again and again on
    /// one folder: each time the file must be whole and hold at least the last save the
    /// program reported, and the next start must go on from there.
    /// </summary>
    [Fact]
    public void Killed_at_random_moments_while_saving_the_file_is_always_whole_and_never_behind_its_last_confirmed_save()
    {
        var folder = ProgramRun.NewDataFolder();
        // The fixed seed repeats the same delays in each test run, though where in a save the kill
        // lands still depends on the machine.
        var random = new Random(13);
        var previous = 0;
        for (var round = 0; round < 6; round++)
        {
            // Each round starts on the folder as the last kill left it, so damage would carry over
            // and show.
            using var run = ProgramRun.Start(null, ["--headless", "--frames", "100000000", "--test-scene", SaveStressScene.Name], folder);
            Assert.True(run.WaitForOutput(SaveStressScene.SavedLine, Timeout), run.OutputSoFar());
            Thread.Sleep(random.Next(0, 400));
            var result = run.KillNow();

            var confirmed = result.Output.Split('\n')
                .Where(l => l.Contains(SaveStressScene.SavedLine, StringComparison.Ordinal))
                .Select(l => int.Parse(l[(l.IndexOf(SaveStressScene.SavedLine, StringComparison.Ordinal) + SaveStressScene.SavedLine.Length)..].Trim(), CultureInfo.InvariantCulture))
                .ToList();
            Assert.NotEmpty(confirmed);
            // The first save must go on from the file: if the last round left 57 on disk, this one
            // has to begin with 58. On the new folder it begins with 1.
            Assert.Equal(previous + 1, confirmed[0]);

            using var doc = JsonDocument.Parse(File.ReadAllText(result.SettingsPath));
            var onDisk = doc.RootElement.GetProperty(SaveStressScene.CounterKey).GetInt32();
            // A save reaches the disk before its line is printed, so a kill between the two leaves
            // the file one ahead: with 41 confirmed last, 41 and 42 are right, 40 is a lost save.
            Assert.InRange(onDisk, confirmed[^1], confirmed[^1] + 1);
            // Taken from the file and not from the output, since the next start knows only the
            // file.
            previous = onDisk;
        }
        // A start after the last kill clears what the killed saves left half-written, and keeps the counter.
        var after = ProgramRun.Run(null, s_probe, Timeout, folder);
        Assert.True(after.ExitCode == 0, after.ToString());
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.Contains($"\"{SaveStressScene.CounterKey}\": {previous}", File.ReadAllText(after.SettingsPath), StringComparison.Ordinal);
    }
}
