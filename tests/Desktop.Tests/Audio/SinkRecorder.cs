/*
 * Captures what the test server's sink plays, so that a test can examine the samples. Start
 * launches parecord and returns only once the server lists a recording stream; from construction
 * on, a background task drains the process's output into memory. Stop ends the process, lets that
 * task finish and converts the bytes to floats. Dispose kills a process that is still running.
 */
using System.Diagnostics;

namespace Branchline.Desktop.Tests.Audio;

/// <summary>Records what plays on the test server's sink: parecord on its monitor, raw 48 kHz stereo float to a pipe.</summary>
internal sealed class SinkRecorder : IDisposable
{
    public const int SampleRate = 48_000;

    public const int Channels = 2;

    private readonly Process _process;
    private readonly MemoryStream _data = new();
    private readonly Task _copy;

    private SinkRecorder(Process process)
    {
        _process = process;
        // Copying starts at once, because parecord would block on a full pipe if nobody read it.
        _copy = process.StandardOutput.BaseStream.CopyToAsync(_data);
    }

    public static SinkRecorder Start(PulseAudioServer server)
    {
        var info = new ProcessStartInfo("parecord",
            $"--device={PulseAudioServer.SinkName}.monitor --raw --format=float32le --rate={SampleRate} --channels={Channels} --latency-msec=20")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        server.Configure(info);
        var process = Process.Start(info)!;
        // Standard error is redirected too, so it is drained for the same reason; the text is
        // dropped.
        _ = process.StandardError.ReadToEndAsync();
        var recorder = new SinkRecorder(process);

        // Wait until the recording stream exists on the server, so that nothing played after this is missed.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (process.HasExited)
                throw new InvalidOperationException($"parecord ended at once with code {process.ExitCode}");
            // Any listed stream counts, so no other recorder may be attached to this server.
            var (code, outputs) = server.Control("list short source-outputs");
            if (code == 0 && outputs.Trim().Length > 0)
                return recorder;
            Thread.Sleep(100);
        }
        recorder.Dispose();
        throw new InvalidOperationException("parecord never attached to the test sink's monitor");
    }

    /// <summary>Ends the recording and returns it, interleaved stereo.</summary>
    public float[] Stop()
    {
        if (!_process.HasExited)
        {
            NativeEnvironment.Signal(_process.Id, NativeEnvironment.Terminate);
            if (!_process.WaitForExit(3000))
                _process.Kill();
        }
        _copy.Wait(TimeSpan.FromSeconds(5));
        var bytes = _data.ToArray();
        // Dividing and multiplying by Channels drops a half-written last frame: 1007 bytes give
        // 251 floats, cut to 250.
        var samples = new float[bytes.Length / sizeof(float) / Channels * Channels];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * sizeof(float));
        return samples;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        _data.Dispose();
    }
}
