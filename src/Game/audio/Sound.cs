using Branchline.Engine;

namespace Branchline.Game;

/// <summary>One named sound of a scene's sound registry.</summary>
public sealed class Sound
{
    /// <summary>The name callers address the sound by; compared exactly.</summary>
    public string clipname = "";

    public SoundClip? clip;

    public float volume;

    public float pitch;

    public bool loop;

    /// <summary>The registry's own record of whether the source plays; refreshed every frame and set by a play request.</summary>
    public bool isplaying;

    /// <summary>Spatial blend: 0 fully two-dimensional, 1 fully three-dimensional.</summary>
    public float blend3d;

    /// <summary>Carried with the entry; every source gets the registry's fixed maximum distance.</summary>
    public float maxdistance;

    /// <summary>The mixer bus the sound is heard through, so the player can set its level apart: the engine's or the effects'.</summary>
    public int bus = Preferences.EffectsBus;

    /// <summary>The source the registry made for this entry.</summary>
    public SoundSource? source;
}
