using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// A scene's registry of named sounds: one audio source per entry, on this node, started
/// and stopped by name.
/// </summary>
public class AudioManager : Component
{
    public const float MinDistance = 10f;
    public const float MaxDistance = 250f;

    public Sound[] sounds = [];

    /// <summary>The registry created last in the scene of the runtime running now (see <see cref="Runtime.Current"/>); a removed one counts as absent.</summary>
    public static AudioManager? instance
    {
        get => Runtime.Current is { } runtime && runtime.Services.TryGet<AudioManager>(out var registry) ? registry : null;
        set
        {
            var runtime = Runtime.RequireCurrent();
            if (value is null)
                runtime.Services.Remove<AudioManager>();
            else
                runtime.Services.Set(value);
        }
    }

    /// <summary>The live registry of the runtime running now, or null when there is none.</summary>
    public static AudioManager? Present => Runtime.Current is { } runtime ? PresentIn(runtime) : null;

    /// <summary>The live registry of <paramref name="runtime"/>'s scene, or null when there is none.</summary>
    public static AudioManager? PresentIn(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.TryGet<AudioManager>(out var registry) && registry.Alive ? registry : null;
    }

    protected override void OnCreate()
    {
        Runtime.Services.Set(this);
        foreach (var s in sounds)
        {
            if (s is null)
                continue;
            var source = Node.Add<SoundSource>();
            source.Clip = s.clip;
            source.Volume = s.volume;
            source.Pitch = s.pitch;
            source.Loop = s.loop;
            source.SpatialBlend = s.blend3d;
            source.MinDistance = MinDistance;
            source.MaxDistance = MaxDistance;
            source.Bus = s.bus;
            s.source = source;
        }
    }

    protected override void OnFrame()
    {
        foreach (var s in sounds)
        {
            if (s is not null)
                s.isplaying = s.source is { IsPlaying: true };
        }
    }

    /// <summary>Starts every entry of that name that is not playing already.</summary>
    public void Play(string name)
    {
        foreach (var s in sounds)
        {
            if (s is null || s.isplaying || !string.Equals(s.clipname, name, StringComparison.Ordinal))
                continue;
            s.source?.Play();
            s.isplaying = true;
        }
    }

    /// <summary>Stops every entry of that name; the playing record clears at the next frame.</summary>
    public void Stop(string name)
    {
        foreach (var s in sounds)
        {
            if (s is not null && string.Equals(s.clipname, name, StringComparison.Ordinal))
                s.source?.Stop();
        }
    }

    /// <summary>The source of the first entry of that name, or null.</summary>
    public SoundSource? GetSource(string name)
    {
        foreach (var s in sounds)
        {
            if (s is not null && string.Equals(s.clipname, name, StringComparison.Ordinal))
                return s.source;
        }
        return null;
    }
}
