namespace Branchline.Engine;

public enum LogLevel
{
    Info,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// Information and error lines: to standard output / error, to a log file in the data
/// folder, and to an in-memory list that tests read.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly List<LogLine> _lines = [];
    private readonly object _gate = new();
    private TextWriter? _file;

    /// <summary>Writes to standard output and error; off in tests that only want the captured lines.</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>How many lines are kept in memory; the oldest go first.</summary>
    public int Capacity { get; set; } = 10_000;

    public event Action<LogLine>? LineWritten;

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
                return [.. _lines];
        }
    }

    /// <summary>Starts writing to <paramref name="path"/>, replacing the log of the previous run.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            lock (_gate)
            {
                _file?.Dispose();
                _file = new StreamWriter(stream) { AutoFlush = true };
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error($"cannot write the log file {path}: {e.Message}");
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > Capacity)
                _lines.RemoveRange(0, _lines.Count - Capacity);
            _file?.WriteLine(level == LogLevel.Error ? "error: " + text : text);
        }
        if (EchoToConsole)
        {
            if (level == LogLevel.Error)
                Console.Error.WriteLine(text);
            else
                Console.Out.WriteLine(text);
        }
        LineWritten?.Invoke(line);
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

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
