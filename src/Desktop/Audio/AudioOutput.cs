using Branchline.Desktop.Hosting;
using Branchline.Engine;
using Raylib_cs;

namespace Branchline.Desktop.Audio;

/// <summary>
/// Plays the engine's mix on the sound device: a Raylib audio stream of 48 kHz stereo float,
/// refilled from <see cref="AudioMixer.Render"/> by <see cref="Pump"/> once a frame on the
/// main thread. Without a device the game runs silent and the mixer keeps time by itself.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    /// <summary>
    /// Frames per half of the stream's double buffer: 32 ms. The device plays one half while the
    /// other waits full, so what is rendered is heard 32 to 64 ms later, and a refill may come
    /// as late as 32 ms, almost two frames at 60 fps, before the device runs dry.
    /// </summary>
    public const int BufferFrames = 1536;

    private const int SampleBits = 32;

    // Raylib's device is one per process.
    private static AudioOutput? s_open;

    private readonly Runtime _runtime;
    private readonly float[] _buffer = new float[BufferFrames * AudioMixer.Channels];
    private AudioStream _stream;
    private bool _disposed;

    private AudioOutput(Runtime runtime, AudioStream stream)
    {
        _runtime = runtime;
        _stream = stream;
    }

    /// <summary>Blocks rendered and handed to the device so far.</summary>
    public long BlocksQueued { get; private set; }

    /// <summary>
    /// Opens the default sound device and starts streaming the mixer of <paramref name="runtime"/>.
    /// Returns null, after one line in the log, when there is no device to play on: the
    /// program carries on silent.
    /// </summary>
    public static AudioOutput? TryOpen(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (s_open is not null || runtime.Audio.HasOutput)
        {
            runtime.Log.Error("audio: a sound output is already open; this runtime runs silent");
            return null;
        }
        NativeLog.RouteTo(runtime.Log);
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                runtime.Log.Info("audio: no sound device could be opened; the game runs silent");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, SampleBits, AudioMixer.Channels);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                runtime.Log.Info("audio: the sound device refused a 48 kHz stereo stream; the game runs silent");
                return null;
            }
            var output = new AudioOutput(runtime, stream);
            runtime.Audio.AttachOutput();
            output.Pump();
            Raylib.PlayAudioStream(stream);
            s_open = output;
            runtime.Log.Info($"audio: playing at {AudioMixer.SampleRate} Hz stereo, {BufferFrames * 1000 / AudioMixer.SampleRate} ms per buffer");
            return output;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            runtime.Log.Info($"audio: the sound library could not be loaded ({e.Message}); the game runs silent");
            return null;
        }
    }

    /// <summary>Refills every buffer the device has finished with. The host calls it once a frame, after the frame.</summary>
    public unsafe void Pump()
    {
        if (_disposed)
            return;
        // Two halves at most can be free; the bound keeps a confused device from holding the frame.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _runtime.Audio.Render(_buffer);
            fixed (float* samples = _buffer)
                Raylib.UpdateAudioStream(_stream, samples, BufferFrames);
            BlocksQueued++;
        }
    }

    /// <summary>Stops the stream and closes the device; the mixer goes back to keeping time by itself.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _runtime.Audio.DetachOutput();
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
        if (ReferenceEquals(s_open, this))
            s_open = null;
    }
}
