using System.Diagnostics;

namespace Branchline.Desktop.Tests.Support;

/// <summary>
/// A private virtual X server for the tests that open a real window: started once for each
/// class of them, on a display number nobody uses, and stopped when the class is done. Each
/// class has its pointer and keyboard to itself, so the classes run side by side.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly Process? _server;

    public VirtualDisplay()
        : this("")
    {
    }

    /// <summary>A server started with <paramref name="extraArguments"/> as well, e.g. one without an extension.</summary>
    internal VirtualDisplay(string extraArguments)
    {
        if (ServerPath is null)
        {
            Problem = "Xvfb is not installed";
            return;
        }
        // The server picks a free display number itself and writes it to our end of the pipe once it listens.
        var start = new ProcessStartInfo(ServerPath, $"-displayfd 1 -screen 0 {Width}x{Height}x24 -nolisten tcp -noreset {extraArguments}")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var server = Process.Start(start)!;
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, System.Globalization.CultureInfo.InvariantCulture, out var number))
        {
            _server = server;
            Name = $":{number}";
            return;
        }
        Problem = server.HasExited ? $"Xvfb stopped at once (exit {server.ExitCode})" : "Xvfb did not report a display in time";
        if (!server.HasExited)
            server.Kill();
        server.Dispose();
    }

    /// <summary>The DISPLAY value, e.g. ":93"; null when no server could be started.</summary>
    public string? Name { get; }

    /// <summary>Why there is no display, for the skip message.</summary>
    public string? Problem { get; }

    public bool Available => Name is not null;

    /// <summary>The Xvfb program on the PATH, or null.</summary>
    public static string? ServerPath => FindOnPath("Xvfb");

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (_server is null)
            return;
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _server.Dispose();
    }
}

/// <summary>Window test classes that share one display between them, one after another; a class of its own display needs none.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "window";
}

/// <summary>
/// Window tests whose steps are timed in real seconds (a key held so long, a step a moment
/// after the one before): they run on their own, after the others, so that programs drawing
/// beside them do not slow their frames past what the timing allows.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TimedWindowCollection
{
    public const string Name = "timed window";
}

/// <summary>A fact that needs a real window: skipped, with the reason, only where Xvfb is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.ServerPath is null)
            Skip = "Xvfb is not installed; install it (the CI script does) to run the window tests";
    }
}

/// <summary>A theory that needs a real window; see <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.ServerPath is null)
            Skip = "Xvfb is not installed; install it (the CI script does) to run the window tests";
    }
}
