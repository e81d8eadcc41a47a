using System.Globalization;
using System.Text;

namespace Branchline.Engine;

/// <summary>
/// What is left behind when the program fails with an exception nothing caught: a report in the
/// data folder ("crash-TIME.txt": the time, the version, the exception and the last lines of the
/// log), and a note beside it that the next start finds, so it can tell the player where the
/// report is.
/// </summary>
public static class CrashReport
{
    /// <summary>How many of the last log lines a report holds.</summary>
    public const int LogLines = 200;

    /// <summary>The note the next start reads: it holds the name of the latest report.</summary>
    public const string PendingName = "crash-pending";

    private const int MaxPendingBytes = 4096;

    /// <summary>Writes a report for <paramref name="exception"/> into <paramref name="folder"/>; its path, or null (with the reason) when none could be written.</summary>
    public static string? Write(string folder, string version, Exception exception, Logger log, DateTime now, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(log);
        problem = null;
        var text = new StringBuilder()
            .AppendLine("Branchline stopped with an error nothing caught.")
            .AppendLine(CultureInfo.InvariantCulture, $"Time: {now.ToString("yyyy-MM-dd HH:mm:ss.fff zzz", CultureInfo.InvariantCulture)}")
            .AppendLine(CultureInfo.InvariantCulture, $"Version: {version}")
            .AppendLine(CultureInfo.InvariantCulture, $"System: {Environment.OSVersion}, .NET {Environment.Version}")
            .AppendLine()
            .AppendLine(exception.ToString())
            .AppendLine()
            .AppendLine(CultureInfo.InvariantCulture, $"The last {LogLines} lines of the log:");
        foreach (var line in Logger.Folded(log.Lines).TakeLast(LogLines))
            text.AppendLine(line.Formatted(markErrors: true));
        var bytes = new UTF8Encoding(false).GetBytes(text.ToString());
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 0; n < 100; n++)
        {
            var name = n == 0 ? $"crash-{stamp}.txt" : $"crash-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}.txt";
            var path = Path.Combine(folder, name);
            try
            {
                // A name already taken, by a file or a link, is never written through.
                using (var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                    stream.Write(bytes);
                WritePending(folder, name);
                return path;
            }
            catch (IOException e) when (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null)
            {
                problem = e.Message;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                problem = e.Message;
                return null;
            }
        }
        return null;
    }

    /// <summary>The note for the next start, put in place whole: written to a file of its own, then renamed over any earlier one.</summary>
    private static void WritePending(string folder, string reportName)
    {
        var path = Path.Combine(folder, PendingName);
        var temp = $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-0.tmp";
        try
        {
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                stream.Write(Encoding.UTF8.GetBytes(reportName));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The report is there all the same; only the next start's word about it is lost.
        }
    }

    /// <summary>
    /// The report that the last run left and no start has told of yet, or null; the note is
    /// taken away, so only one start tells of it. Only the copy that owns the folder asks.
    /// </summary>
    public static string? TakePending(string folder, Logger? log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var path = Path.Combine(folder, PendingName);
        var read = SettingsFile.Read(path, MaxPendingBytes, "a note of a crash");
        if (read.Missing)
            return null;
        SettingsFile.TryDelete(path);
        var name = read.Bytes is { } bytes ? Encoding.UTF8.GetString(bytes).Trim() : "";
        // The note names a report beside it, nothing else.
        if (!name.StartsWith("crash-", StringComparison.Ordinal) || name.IndexOfAny(['/', '\\', '\0']) >= 0 || !File.Exists(Path.Combine(folder, name)))
        {
            log?.Error($"crash: {path} does not name a crash report beside it; it is removed");
            return null;
        }
        return Path.Combine(folder, name);
    }
}
