/*
 * Exercises the logger's two channels, file and console, in normal use and when either or both
 * fail, along with rotation, the folding of repeated lines and links standing at the log's path.
 * Each test gets a temporary folder of its own, made in the constructor and deleted in Dispose.
 * Failures come from the Linux device /dev/full, used as a console through FullConsole and as a
 * file through OpenOverride. Tests dispose the logger before reading a finished file, and compare
 * it with the lines the logger keeps in memory.
 */
using System.Text.RegularExpressions;

namespace Branchline.Engine.Tests.Core;

public sealed partial class LoggerTests : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps tests that run side by side out of each other's folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "branchline-log-" + Guid.NewGuid().ToString("N"));

    public LoggerTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string LogPath => Path.Combine(_folder, "branchline.log");

    /// <summary>
    /// Anchored at the start and ending in a space, so it matches exactly the 24 characters in
    /// front of the message and can also be used to strip them.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ")]
    private static partial Regex Stamp();

    /// <summary>A console on a device that is always full: every write fails as on a full disk.</summary>
    private static FullConsole FullDevice() => new();

    /// <summary>A log file on a disk that is full: every write fails.</summary>
    private static FileStream FullDisk(string path) => new("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    /// <summary>
    /// Writes straight to the device with no buffer, so the error is thrown inside the logger's own
    /// write call and not later, on dispose.
    /// </summary>
    private sealed class FullConsole : TextWriter
    {
        private readonly FileStream _device = new("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// The base class discards single characters, and its other overloads end up here, so
        /// without this override some writes would seem to succeed.
        /// </summary>
        public override void Write(char value) => Write(value.ToString());

        public override void Write(string? value)
        {
            _device.Write(Encoding.GetBytes(value ?? ""));
            _device.Flush();
        }

        public override void WriteLine(string? value) => Write(value + "\n");

        protected override void Dispose(bool disposing)
        {
            if (disposing)
                _device.Dispose();
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void Every_line_in_the_file_and_on_the_console_carries_its_time_and_the_captured_text_is_the_message()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        using var log = new Logger(output, errors);
        log.OpenFile(LogPath);
        log.Info("scene: loaded 3");
        log.Error("settings: cannot save");
        // Closes the file before it is read; the using declaration disposes the logger a second
        // time, which it has to tolerate.
        log.Dispose();

        // The kept lines hold the bare message: neither the time nor the "error: " mark of the
        // file is part of Text.
        Assert.Equal(["scene: loaded 3", "settings: cannot save"], log.Lines.Select(l => l.Text));
        var file = File.ReadAllLines(LogPath);
        Assert.All(file, l => Assert.Matches(Stamp(), l));
        Assert.EndsWith(" scene: loaded 3", file[0], StringComparison.Ordinal);
        Assert.EndsWith(" error: settings: cannot save", file[1], StringComparison.Ordinal);
        Assert.Matches(Stamp(), output.ToString());
        // The error writer receives the message without the "error: " mark that the file line
        // carries.
        Assert.EndsWith(" settings: cannot save", errors.ToString().TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_dropped_and_said_once_on_the_console()
    {
        var errors = new StringWriter();
        using var log = new Logger(new StringWriter(), errors) { OpenOverride = FullDisk };
        log.OpenFile(LogPath);
        for (var i = 0; i < 5; i++)
            log.Error($"line {i}");

        // The failed write makes the logger let go of the file, so the later lines do not try it
        // again.
        Assert.False(log.HasFile);
        Assert.Single(log.Lines, l => l.Text.StartsWith("log: ", StringComparison.Ordinal));
        Assert.Single(Regex.Matches(errors.ToString(), "logging to the console only"));
        // The last of the five lines shows that the console went on working after the file was
        // dropped.
        Assert.Contains("line 4", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_console_that_fails_is_dropped_and_said_once_in_the_file()
    {
        using var full = FullDevice();
        // One failing writer serves as both output and error console, yet the notice in the file
        // may appear only once.
        using var log = new Logger(full, full);
        log.OpenFile(LogPath);
        for (var i = 0; i < 5; i++)
            log.Info($"line {i}");
        log.Dispose();

        var file = File.ReadAllText(LogPath);
        Assert.Single(Regex.Matches(file, "logging to the file only"));
        Assert.Contains("line 4", file, StringComparison.Ordinal);
    }

    [Fact]
    public void With_both_channels_failing_and_a_listener_that_throws_writing_a_line_still_returns()
    {
        using var full = FullDevice();
        using var log = new Logger(full, full) { OpenOverride = FullDisk };
        log.OpenFile(LogPath);
        // The third failure on top of the two channels: an exception from a listener must not
        // escape from Error or Info.
        log.LineWritten += _ => throw new InvalidOperationException("listener broke");

        log.Error("inside an error handler");
        log.Info("and after it");

        Assert.Contains(log.Lines, l => l.Text == "and after it");
        // The listener's exception is itself recorded as a line in memory, the one place left that
        // still works.
        Assert.Contains(log.Lines, l => l.Text.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void The_file_is_rotated_when_full_and_at_every_start_keeping_two_earlier_files()
    {
        File.WriteAllText(LogPath, "the previous run\n");
        using var log = new Logger { EchoToConsole = false, MaxFileBytes = 1000 };
        log.OpenFile(LogPath);
        // Opening moves the earlier run's file to ".1" before anything new is written.
        Assert.Equal("the previous run\n", File.ReadAllText(LogPath + ".1"));

        // A line takes about 74 bytes: 24 for the time, 49 for the text and a line end. Some 13
        // fit into 1000 bytes, so 200 lines force many rotations and push the previous run's file
        // out.
        for (var i = 0; i < 200; i++)
            log.Info($"line {i:000} " + new string('x', 40));
        log.Dispose();

        // A lower bound of 1 also catches a rotation that leaves an empty file behind.
        foreach (var file in new[] { LogPath, LogPath + ".1", LogPath + ".2" })
            Assert.InRange(new FileInfo(file).Length, 1, 1000);
        Assert.False(File.Exists(LogPath + ".3"));
        Assert.EndsWith("line 199 " + new string('x', 40), File.ReadAllLines(LogPath)[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_of_identical_lines_is_written_once_and_then_counted_in_the_file_and_on_the_console()
    {
        var output = new StringWriter();
        using var log = new Logger(output, new StringWriter());
        log.Info("scene: loaded 3");
        // Logged before the file is open, yet expected in it: opening writes out the lines logged
        // so far, and the run goes on counting across that moment.
        log.Info("Check for destruction");
        log.OpenFile(LogPath);
        // Adds 890 repeats, which with the line before OpenFile make 891.
        for (var i = 1; i < 891; i++)
            log.Info("Check for destruction");
        // The same text at another level ends the run, so the count is written before this line.
        log.Error("Check for destruction");
        log.Info("level: ready to drive");
        log.Info("Check for destruction");
        log.Dispose();

        // The count covers the whole run, including the line already written in full. The final
        // line stands alone and gets no count.
        string[] expected = ["scene: loaded 3", "Check for destruction", "Check for destruction ×891", "error: Check for destruction", "level: ready to drive", "Check for destruction"];
        Assert.Equal(expected, File.ReadAllLines(LogPath).Select(l => Stamp().Replace(l, "")));
        // One less than the file's six, because the error line goes to the other writer.
        Assert.Equal(5, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // The lines as logged are all still there for those who listen.
        Assert.Equal(892, log.Lines.Count(l => l.Text == "Check for destruction" && l.Level == LogLevel.Info));
    }

    [Fact]
    public void A_link_in_the_log_files_place_is_replaced_by_a_file_of_its_own_and_its_target_is_left_as_it_was()
    {
        var target = Path.Combine(_folder, "precious.txt");
        File.WriteAllText(target, "the player's own notes");
        // The folder "nowhere" is never made, so the link placed at ".1" points at nothing.
        var missing = Path.Combine(_folder, "nowhere", "made.txt");
        File.CreateSymbolicLink(LogPath, target);
        File.CreateSymbolicLink(LogPath + ".1", missing);
        using (var log = new Logger { EchoToConsole = false })
        {
            log.OpenFile(LogPath);
            log.Info("scene: loaded 0");
        }

        Assert.Equal("the player's own notes", File.ReadAllText(target));
        Assert.False(File.Exists(missing));
        // The path now holds a plain file: writing through the link would have kept the link and
        // changed the target.
        Assert.Null(new FileInfo(LogPath).LinkTarget);
        Assert.EndsWith("scene: loaded 0", File.ReadAllText(LogPath).TrimEnd(), StringComparison.Ordinal);
    }
}
