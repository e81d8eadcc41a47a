namespace Branchline.Content.Art;

/// <summary>
/// White noise from a fixed seed (xorshift32), so that every generated sound is the same
/// on every machine and in every run, and none of them draws on the game's random stream.
/// </summary>
internal struct SoundNoise
{
    private uint _state;

    public SoundNoise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next sample, uniform in [−1, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (int)_state * (1f / 2147483648f);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextUnit() => (Next() + 1f) * 0.5f;
}
