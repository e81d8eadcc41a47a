using System.Globalization;
using System.Text;

namespace Branchline.Engine;

public enum LogLevel
{
    Info,
    Error,
}

/// <summary>One line of the log: the message as written, and when (local time).</summary>
public readonly record struct LogLine(LogLevel Level, string Text, DateTime Time)
{
    public LogLine(LogLevel level, string text)
        : this(level, text, DateTime.Now)
    {
    }

    /// <summary>The line as it goes to the file and the console: the time, then the message.</summary>
    public string Formatted(bool markErrors) =>
        Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + (markErrors && Level == LogLevel.Error ? " error: " : " ") + Text;
}

/// <summary>
/// Information and error lines: to standard output / error, to a log file in the data
/// folder, and to an in-memory list that tests read. Writing a line never throws: a file
/// or console that fails is dropped, and that is said once on the channel that still works.
/// The file is bounded: past <see cref="MaxFileBytes"/> it is rotated, and a run of identical
/// lines is written once, then once more with its count when the run ends
/// ("Check for destruction ×891"), so a line repeated every frame cannot fill a disk.
/// The log file is always a plain file of its own: a link at its name is replaced, never followed.
/// </summary>
public sealed class Logger : IDisposable
{
    /// <summary>How many earlier log files are kept beside the current one (name.1 is the newest).</summary>
    public const int KeptFiles = 2;

    private readonly List<LogLine> _lines = [];
    private readonly object _gate = new();
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private TextWriter? _file;
    private string? _filePath;
    private long _fileBytes;
    private bool _consoleBroken;

    // The run of identical lines being folded: the line, and how many times it came after the first.
    private LogLine? _runLine;
    private int _runRepeats;

    [ThreadStatic]
    private static bool t_inHandler;

    /// <summary>A logger on the process's standard output and error.</summary>
    public Logger()
        : this(null, null)
    {
    }

    /// <summary>A logger whose console lines go to <paramref name="output"/> and <paramref name="errors"/>.</summary>
    public Logger(TextWriter? output, TextWriter? errors)
    {
        _out = output ?? Console.Out;
        _err = errors ?? Console.Error;
    }

    /// <summary>Writes to standard output and error; off in tests that only want the captured lines.</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>How many lines are kept in memory; the oldest go first.</summary>
    public int Capacity { get; set; } = 10_000;

    /// <summary>The size past which the log file is rotated.</summary>
    public long MaxFileBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>True while lines go to a log file.</summary>
    public bool HasFile
    {
        get
        {
            lock (_gate)
                return _file is not null;
        }
    }

    public event Action<LogLine>? LineWritten;

    /// <summary>Test hook: opens the log file's stream in place of a plain file at the path.</summary>
    internal Func<string, Stream>? OpenOverride { get; set; }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
                return [.. _lines];
        }
    }

    /// <summary>
    /// Starts writing to <paramref name="path"/>, beginning with the lines logged so far. The previous run's log is kept as
    /// <c>path.1</c> (and the one before as <c>path.2</c>), so a start never loses the log of a crash.
    /// </summary>
    public void OpenFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string? problem = null;
        lock (_gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = Create(path);
                _filePath = path;
                _fileBytes = 0;
                // Lines from before the file was opened are part of this run's story, folded as they would have been.
                foreach (var earlier in Folded(_lines))
                {
                    if (WriteToFile(earlier) is { } failed)
                        throw new IOException(failed);
                }
            }
            catch (Exception e)
            {
                CloseFile();
                problem = $"log: cannot write the log file {path}: {e.Message}; logging to the console only";
            }
        }
        if (problem is not null)
            Error(problem);
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text ?? "");
        LogLine? fileNotice = null, consoleNotice = null;
        lock (_gate)
        {
            Record(line);
            if (_runLine is { } run && run.Level == line.Level && run.Text == line.Text)
            {
                _runRepeats++;
                _runLine = line;
            }
            else
            {
                EndRun();
                _runLine = line;
                (fileNotice, consoleNotice) = Emit(line);
            }
        }
        Notify(line);
        if (fileNotice is { } f)
            Notify(f);
        if (consoleNotice is { } c)
            Notify(c);
    }

    /// <summary>Writes the count of the run of identical lines that has just ended, when there was more than one.</summary>
    private void EndRun()
    {
        if (_runLine is { } run && _runRepeats > 0)
            Emit(Counted(run, _runRepeats + 1));
        _runLine = null;
        _runRepeats = 0;
    }

    private static LogLine Counted(LogLine line, int count) =>
        line with { Text = $"{line.Text} ×{count.ToString(CultureInfo.InvariantCulture)}" };

    /// <summary><paramref name="lines"/> as the file shows them: each run of identical lines as its first and its count.</summary>
    public static IEnumerable<LogLine> Folded(IEnumerable<LogLine> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        LogLine? run = null;
        var repeats = 0;
        foreach (var line in lines)
        {
            if (run is { } r && r.Level == line.Level && r.Text == line.Text)
            {
                repeats++;
                run = line;
                continue;
            }
            if (run is { } ended && repeats > 0)
                yield return Counted(ended, repeats + 1);
            yield return line;
            run = line;
            repeats = 0;
        }
        if (run is { } last && repeats > 0)
            yield return Counted(last, repeats + 1);
    }

    /// <summary>Writes a line to the file and the console; each channel that fails is reported once, on the other one and in memory.</summary>
    private (LogLine? File, LogLine? Console) Emit(LogLine line)
    {
        LogLine? fileNotice = null, consoleNotice = null;
        var fileProblem = _file is null ? null : WriteToFile(line);
        var consoleProblem = EchoToConsole ? WriteToConsole(line) : null;
        if (fileProblem is not null)
        {
            fileNotice = new LogLine(LogLevel.Error, fileProblem);
            Record(fileNotice.Value);
            if (EchoToConsole)
                WriteToConsole(fileNotice.Value);
        }
        if (consoleProblem is not null)
        {
            consoleNotice = new LogLine(LogLevel.Error, consoleProblem);
            Record(consoleNotice.Value);
            if (_file is not null)
                WriteToFile(consoleNotice.Value);
        }
        return (fileNotice, consoleNotice);
    }

    private void Record(LogLine line)
    {
        _lines.Add(line);
        if (_lines.Count > Capacity)
            _lines.RemoveRange(0, _lines.Count - Capacity);
    }

    /// <summary>Writes one line to the file, rotating it when full; on failure drops the file and returns what to say about it.</summary>
    private string? WriteToFile(LogLine line)
    {
        var path = _filePath;
        try
        {
            var formatted = line.Formatted(markErrors: true);
            var bytes = Encoding.UTF8.GetByteCount(formatted) + 1;
            if (_fileBytes > 0 && _fileBytes + bytes > MaxFileBytes && path is not null)
            {
                _file!.Dispose();
                _file = null;
                _file = Create(path);
                _fileBytes = 0;
            }
            _file!.WriteLine(formatted);
            _fileBytes += bytes;
            return null;
        }
        catch (Exception e)
        {
            CloseFile();
            return $"log: writing the log file {path} failed ({e.Message}); logging to the console only";
        }
    }

    /// <summary>Writes one line to the console; on failure stops echoing and returns what to say about it.</summary>
    private string? WriteToConsole(LogLine line)
    {
        if (_consoleBroken)
            return null;
        try
        {
            var writer = line.Level == LogLevel.Error ? _err : _out;
            writer.WriteLine(line.Formatted(markErrors: false));
            return null;
        }
        catch (Exception e)
        {
            _consoleBroken = true;
            return $"log: writing to the console failed ({e.Message}); logging to the file only";
        }
    }

    /// <summary>Tells the listeners; one that throws is not allowed to take the logger down with it.</summary>
    private void Notify(LogLine line)
    {
        if (LineWritten is not { } handlers || t_inHandler)
            return;
        t_inHandler = true;
        try
        {
            handlers(line);
        }
        catch (Exception e)
        {
            Write(LogLevel.Error, $"log: a log listener failed: {e.Message}");
        }
        finally
        {
            t_inHandler = false;
        }
    }

    /// <summary>A fresh log file at <paramref name="path"/>, the earlier ones rotated out of its way.</summary>
    private StreamWriter Create(string path)
    {
        Rotate(path);
        // What is left at the name is a link, an empty file, an old log that would not move, or
        // something that is no file at all (a pipe would block the open): none is to be written
        // through. The new file is made afresh, and making it fails rather than follow a link
        // that appears in between.
        var info = new FileInfo(path);
        if (info.Exists || info.LinkTarget is not null)
            File.Delete(path);
        var stream = OpenOverride?.Invoke(path) ?? new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>Moves <paramref name="path"/> to <c>path.1</c>, and that to <c>path.2</c>, dropping the oldest. Only plain files move.</summary>
    private static void Rotate(string path)
    {
        if (!IsPlainFile(path))
            return;
        for (var n = KeptFiles; n >= 1; n--)
        {
            var from = n == 1 ? path : $"{path}.{n - 1}";
            var to = $"{path}.{n}";
            try
            {
                if (IsPlainFile(from))
                    File.Move(from, to, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An old log that will not move is written over; the current run's log matters more.
            }
        }
    }

    private static bool IsPlainFile(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.LinkTarget is null && info.Length > 0;
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        _filePath = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The file is already failing; closing it cannot be reported anywhere better.
        }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_gate)
        {
            foreach (var l in _lines)
            {
                if ((level is null || l.Level == level) && l.Text.Contains(fragment, StringComparison.Ordinal))
                    return true;
            }
        }
        return false;
    }

    /// <summary>Writes out the count of a run of identical lines still being folded.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_runLine is not null && _runRepeats > 0)
            {
                var run = _runLine.Value;
                EndRun();
                // The run may go on: the next identical line starts counting again after this one.
                _runLine = run;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            EndRun();
            CloseFile();
        }
    }
}
