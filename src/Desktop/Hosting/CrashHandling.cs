using Branchline.Engine;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// An exception nothing else caught, on the main thread or any other: it goes into the log and
/// a crash report in the data folder, the progress is saved where that can still be done, and
/// the next start tells the player where the report is.
/// </summary>
internal sealed class CrashHandling : IDisposable
{
    private readonly Runtime _runtime;
    private readonly string _folder;
    private int _reported;

    private CrashHandling(Runtime runtime, string folder)
    {
        _runtime = runtime;
        _folder = folder;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>Watches <paramref name="runtime"/>'s run from now on, and tells of a report the last run left.</summary>
    public static CrashHandling Watch(Runtime runtime, string folder)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Settings.OwnsFolder && CrashReport.TakePending(folder, runtime.Log) is { } report)
        {
            runtime.PreviousCrashReport = report;
            runtime.Log.Error($"crash: the last run stopped with an error; its report is {report}");
        }
        return new CrashHandling(runtime, folder);
    }

    /// <summary>Reports <paramref name="exception"/>; the caller ends the run.</summary>
    public void Report(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        // One report a run: a second failure while the first is handled adds nothing.
        if (Interlocked.Exchange(ref _reported, 1) != 0)
            return;
        var log = _runtime.Log;
        // The report first: it holds the exception itself, and the log lines before it.
        var report = CrashReport.Write(_folder, Launcher.ProgramVersion, exception, log, DateTime.Now, out var problem);
        log.Error($"crash: {exception}");
        log.Error(report is null
            ? $"crash: no report could be written in {_folder}: {problem}"
            : $"crash: a report is saved as {report}");
        log.Flush();
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        try
        {
            Report(e.ExceptionObject as Exception ?? new InvalidOperationException($"a failure that is not an exception: {e.ExceptionObject}"));
            // The process ends after this handler: what the player earned goes to disk first. The
            // main thread may be in the middle of a frame; a save that trips over it fails whole,
            // through its temporary file, and leaves the last saved file as it was.
            _runtime.Settings.Flush(force: true);
        }
        catch (Exception)
        {
            // Nothing may be thrown from here; the report is all that can still be done.
        }
    }

    public void Dispose() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
}
