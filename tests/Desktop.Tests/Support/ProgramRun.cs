using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Branchline.Desktop.Tests.Support;

/// <summary>What a finished run of the program left behind.</summary>
public sealed record RunResult(int ExitCode, string Output, string Errors, bool TimedOut, string DataFolder)
{
    public string LogPath => Path.Combine(DataFolder, "branchline.log");

    public string SettingsPath => Path.Combine(DataFolder, "settings.json");

    /// <summary>The program's own log file, empty when it wrote none.</summary>
    public string Log => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

    public override string ToString() =>
        $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}

/// <summary>
/// Runs the built program (<c>Branchline.Desktop.dll</c> beside the tests) through
/// <c>dotnet</c>, on a given X display, with a fresh data folder unless told otherwise.
/// </summary>
public sealed class ProgramRun : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _errors = new();

    private ProgramRun(Process process, string dataFolder)
    {
        _process = process;
        DataFolder = dataFolder;
    }

    public string DataFolder { get; }

    public int ProcessId => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>The program's assembly in the test's output folder.</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Branchline.Desktop.dll");

    /// <summary>A new empty folder for one run's settings, log and screenshots.</summary>
    public static string NewDataFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "branchline-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Starts the program. <c>--data-dir</c> is added unless <paramref name="args"/> has one;
    /// <paramref name="environment"/> adds to or overrides the program's environment.
    /// </summary>
    public static ProgramRun Start(string? display, IEnumerable<string> args, string? dataFolder = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!File.Exists(ProgramPath))
            throw new FileNotFoundException($"the program was not built beside the tests: {ProgramPath}");
        dataFolder ??= NewDataFolder();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = dataFolder,
        };
        start.ArgumentList.Add(ProgramPath);
        var list = args.ToList();
        if (!list.Contains("--data-dir"))
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataFolder);
        }
        // Ads would cover what a test looks at; a test of the ads asks for them.
        if (!list.Contains("--ads") && !list.Contains("--help"))
        {
            start.ArgumentList.Add("--ads");
            start.ArgumentList.Add("off");
        }
        foreach (var a in list)
            start.ArgumentList.Add(a);
        if (display is null)
            start.Environment.Remove("DISPLAY");
        else
            start.Environment["DISPLAY"] = display;
        // Each run is silent and keeps its files to itself.
        start.Environment["XDG_DATA_HOME"] = dataFolder;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        var process = new Process { StartInfo = start };
        var run = new ProgramRun(process, dataFolder);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (run._output)
                    run._output.AppendLine(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (run._errors)
                    run._errors.AppendLine(e.Data);
        };
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
    }

    /// <summary>Runs the program to its end, or kills it after <paramref name="timeout"/>.</summary>
    public static RunResult Run(string? display, IEnumerable<string> args, TimeSpan timeout, string? dataFolder = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var run = Start(display, args, dataFolder, environment);
        return run.WaitForExit(timeout);
    }

    /// <summary>Waits for the program to end; kills it when <paramref name="timeout"/> passes first.</summary>
    public RunResult WaitForExit(TimeSpan timeout)
    {
        var timedOut = !_process.WaitForExit(timeout);
        if (timedOut)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        // Drains the asynchronous readers.
        _process.WaitForExit();
        string output, errors;
        lock (_output)
            output = _output.ToString();
        lock (_errors)
            errors = _errors.ToString();
        return new RunResult(timedOut ? -1 : _process.ExitCode, output, errors, timedOut, DataFolder);
    }

    /// <summary>Kills the program at once, as a power cut or an out-of-memory kill would, and waits until it is gone.</summary>
    public RunResult KillNow()
    {
        _process.Kill(entireProcessTree: true);
        return WaitForExit(TimeSpan.FromSeconds(30));
    }

    /// <summary>Everything the program has written to standard output so far.</summary>
    public string OutputSoFar()
    {
        lock (_output)
            return _output.ToString();
    }

    /// <summary>How much the program has written to standard output so far: a wait from here on sees only what comes after.</summary>
    public int OutputMark
    {
        get
        {
            lock (_output)
                return _output.Length;
        }
    }

    /// <summary>
    /// Waits until a line containing <paramref name="fragment"/> shows up on standard output,
    /// at or after <paramref name="since"/> (an <see cref="OutputMark"/>).
    /// </summary>
    public bool WaitForOutput(string fragment, TimeSpan timeout, int since = 0) =>
        WaitForOutput(text => text.Contains(fragment, StringComparison.Ordinal), timeout, since);

    /// <summary>Waits until the program says it has loaded scene <paramref name="buildIndex"/>, at or after <paramref name="since"/>.</summary>
    public bool WaitForScene(int buildIndex, TimeSpan timeout, int since = 0)
    {
        var loaded = new Regex(string.Create(CultureInfo.InvariantCulture, $"scene {buildIndex} '[^'\n]*' loaded in "));
        return WaitForOutput(loaded.IsMatch, timeout, since);
    }

    private bool WaitForOutput(Func<string, bool> said, TimeSpan timeout, int since)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            lock (_output)
            {
                if (said(_output.ToString(since, _output.Length - since)))
                    return true;
            }
            if (_process.HasExited)
                return false;
            Thread.Sleep(50);
        }
        return false;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Never started or already reaped.
        }
        _process.Dispose();
    }
}
