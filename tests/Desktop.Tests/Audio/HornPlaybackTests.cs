using System.Diagnostics;
using Branchline.Content.Art;
using Branchline.Desktop.Audio;
using Branchline.Engine;
using Xunit.Abstractions;

namespace Branchline.Desktop.Tests.Audio;

/// <summary>Runs only where PulseAudio is installed; elsewhere it is skipped and says why.</summary>
public sealed class PulseAudioFactAttribute : FactAttribute
{
    public PulseAudioFactAttribute()
    {
        if (!PulseAudioServer.IsInstalled)
            Skip = "PulseAudio (pulseaudio, pactl, parecord) is not installed, so the real sound output cannot be recorded";
    }
}

/// <summary>The sound device is one per process: tests that open it run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundDeviceCollection
{
    public const string Name = "sound device";
}

/// <summary>
/// The horn through the real output path: a scene plays it on a sound source, the mixer
/// renders it, the Raylib stream carries it to a PulseAudio server, and a recording of the
/// server's sink must hold both of the horn's tones.
/// </summary>
[Collection(SoundDeviceCollection.Name)]
public class HornPlaybackTests(ITestOutputHelper output)
{
    private const int Window = SinkRecorder.SampleRate / 10;
    private const int Hop = Window / 4;
    private const double OffToneHz = 450;

    [PulseAudioFact]
    public void The_horn_played_by_a_scene_reaches_the_sound_server_with_both_tones()
    {
        using var server = PulseAudioServer.Start();
        using var recorder = SinkRecorder.Start(server);

        var log = new List<string>();
        using (NativeEnvironment.Set("PULSE_SERVER", server.Address))
        {
            using var runtime = new Runtime(new RuntimeOptions { EchoLog = false, Seed = 1 });
            runtime.Log.LineWritten += line => log.Add(line.Text);
            SoundSource horn = null!;
            runtime.LoadScene(scene =>
            {
                scene.CreateNode("Eye").Add<Camera>();
                horn = scene.CreateNode("Horn").Add<SoundSource>();
                horn.Clip = SoundLibrary.Horn;
            });

            using var device = AudioOutput.TryOpen(runtime);
            Assert.True(device is not null, "the output did not open on the test server:\n" + string.Join('\n', log) + "\n" + server.Log);
            horn.Play();
            // The device may take a while to start pulling, so run until the whole blast has
            // been rendered, then on through a stretch of silence.
            RunFrames(runtime, device, 10f, () => !horn.IsPlaying);
            Assert.False(horn.IsPlaying, $"the horn has not finished after 10 s; {device.BlocksQueued} blocks were queued");
            RunFrames(runtime, device, 0.6f, () => false);
        }
        Thread.Sleep(200);
        var recording = recorder.Stop();

        Assert.True(recording.Length > 2 * Window * 4, $"the recording holds only {recording.Length / 2} frames");
        var (low, high, offTone, at) = StrongestHorn(recording);
        var quiet = QuietestWindow(recording);
        var silence = Math.Max(Amplitude(recording, quiet, HornSound.LowToneHz), Amplitude(recording, quiet, HornSound.HighToneHz));
        var report = $"best window at {at / (double)SinkRecorder.SampleRate:0.00} s: {HornSound.LowToneHz} Hz {low:0.0000}, " +
            $"{HornSound.HighToneHz} Hz {high:0.0000}, {OffToneHz} Hz {offTone:0.0000}; the horn's tones in the quietest window {silence:0.000000}";

        output.WriteLine(report);
        Assert.True(low > 0.02 && high > 0.02, report);
        Assert.True(offTone < Math.Min(low, high) / 20, report);
        Assert.True(silence < Math.Min(low, high) / 100, report);
    }

    private static void RunFrames(Runtime runtime, AudioOutput output, float seconds, Func<bool> done)
    {
        // Paced like the desktop loop: a frame, a pump, and a wait for the next sixtieth of a second.
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        var next = TimeSpan.Zero;
        while (clock.Elapsed.TotalSeconds < seconds && !done())
        {
            var now = clock.Elapsed;
            runtime.Frame((float)(now - last).TotalSeconds);
            output.Pump();
            last = now;
            next += TimeSpan.FromSeconds(1.0 / 60);
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero)
                Thread.Sleep(wait);
        }
    }

    /// <summary>The window where the weaker of the two tones is strongest; the device may start late, so every window is searched.</summary>
    private static (double Low, double High, double OffTone, int At) StrongestHorn(float[] recording)
    {
        (double Low, double High, double OffTone, int At) best = (0, 0, 0, 0);
        for (var start = 0; start + Window <= recording.Length / SinkRecorder.Channels; start += Hop)
        {
            var low = Amplitude(recording, start, HornSound.LowToneHz);
            var high = Amplitude(recording, start, HornSound.HighToneHz);
            if (Math.Min(low, high) > Math.Min(best.Low, best.High))
                best = (low, high, Amplitude(recording, start, OffToneHz), start);
        }
        return best;
    }

    private static int QuietestWindow(float[] recording)
    {
        var (quietest, at) = (double.MaxValue, 0);
        for (var start = 0; start + Window <= recording.Length / SinkRecorder.Channels; start += Hop)
        {
            var rms = Goertzel.Rms(recording, SinkRecorder.Channels, 0, start, Window);
            if (rms < quietest)
                (quietest, at) = (rms, start);
        }
        return at;
    }

    private static double Amplitude(float[] recording, int start, double hz) =>
        Goertzel.Amplitude(recording, SinkRecorder.Channels, 0, start, Window, hz, SinkRecorder.SampleRate);
}
