namespace Branchline.Engine;

/// <summary>Mixes every playing sound source into PCM for the audio output.</summary>
public sealed class AudioMixer
{
    private readonly Runtime _runtime;

    internal AudioMixer(Runtime runtime) => _runtime = runtime;

    internal void Update()
    {
    }

    internal void Clear()
    {
    }
}
