using System.Diagnostics;
using System.Text;

namespace Branchline.Desktop.Tests.Audio;

/// <summary>
/// A private sound server for one test: PulseAudio with a single null sink, reachable only
/// through a socket in a fresh folder, with its state and runtime files kept in that folder.
/// Whatever plays on the sink can be recorded from its monitor. Disposing it ends the server
/// and removes the folder.
/// </summary>
internal sealed class PulseAudioServer : IDisposable
{
    public const string SinkName = "branchline_test";

    private static readonly TimeSpan s_readyTimeout = TimeSpan.FromSeconds(15);

    private readonly Process _process;
    private readonly StringBuilder _log = new();

    private PulseAudioServer(string folder, Process process)
    {
        Folder = folder;
        _process = process;
    }

    /// <summary>True when the server and the recorder are on this machine.</summary>
    public static bool IsInstalled => FindOnPath("pulseaudio") is not null && FindOnPath("parecord") is not null && FindOnPath("pactl") is not null;

    public string Folder { get; }

    public string Socket => Path.Combine(Folder, "pulse.sock");

    /// <summary>The value of PULSE_SERVER that reaches this server.</summary>
    public string Address => "unix:" + Socket;

    public string Log
    {
        get
        {
            lock (_log)
                return _log.ToString();
        }
    }

    /// <summary>The server's command line: no default configuration, one null sink, one socket that needs no cookie.</summary>
    public static string Arguments(string socket) =>
        "--daemonize=no --system=false --exit-idle-time=-1 --disallow-exit --use-pid-file=false -n --log-target=stderr " +
        $"--load=\"module-null-sink sink_name={SinkName} rate=48000 channels=2\" " +
        $"--load=\"module-native-protocol-unix socket={socket} auth-anonymous=1\"";

    /// <summary>Starts the server and waits until it answers.</summary>
    public static PulseAudioServer Start()
    {
        // A short folder name: a Unix socket's path is limited to about a hundred characters.
        var folder = Path.Combine(Path.GetTempPath(), "bl-pulse-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        var info = new ProcessStartInfo("pulseaudio", Arguments(Path.Combine(folder, "pulse.sock")))
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        PrepareEnvironment(info, folder);
        var process = new Process { StartInfo = info };
        var server = new PulseAudioServer(folder, process);
        process.ErrorDataReceived += (_, e) => server.Append(e.Data);
        process.OutputDataReceived += (_, e) => server.Append(e.Data);
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();

        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < s_readyTimeout)
        {
            if (process.HasExited)
                break;
            if (File.Exists(server.Socket) && server.Control("info").ExitCode == 0)
                return server;
            Thread.Sleep(100);
        }
        var log = server.Log;
        server.Dispose();
        throw new InvalidOperationException($"the test sound server did not come up within {s_readyTimeout.TotalSeconds} s:\n{log}");
    }

    /// <summary>Points a client process at this server, and keeps its files in the server's folder.</summary>
    public void Configure(ProcessStartInfo info)
    {
        PrepareEnvironment(info, Folder);
        info.Environment["PULSE_SERVER"] = Address;
    }

    /// <summary>Runs pactl against this server.</summary>
    public (int ExitCode, string Output) Control(string arguments)
    {
        var info = new ProcessStartInfo("pactl", arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        Configure(info);
        using var pactl = Process.Start(info)!;
        var output = pactl.StandardOutput.ReadToEndAsync();
        var errors = pactl.StandardError.ReadToEndAsync();
        if (!pactl.WaitForExit(5000))
        {
            pactl.Kill();
            return (-1, "pactl did not answer");
        }
        return (pactl.ExitCode, output.Result + errors.Result);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                NativeEnvironment.Signal(_process.Id, NativeEnvironment.Terminate);
                if (!_process.WaitForExit(3000))
                    _process.Kill(entireProcessTree: true);
                _process.WaitForExit(3000);
            }
        }
        catch (InvalidOperationException)
        {
            // Never started, or already reaped.
        }
        _process.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void PrepareEnvironment(ProcessStartInfo info, string folder)
    {
        // Keeps the server's and the clients' cookies, state and sockets out of the user's home.
        info.Environment["HOME"] = folder;
        info.Environment["XDG_RUNTIME_DIR"] = folder;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        info.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(folder, "runtime");
        info.Environment["PULSE_STATE_PATH"] = Path.Combine(folder, "state");
        info.Environment.Remove("PULSE_SERVER");
        info.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (_log)
            _log.AppendLine(line);
    }

    private static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
