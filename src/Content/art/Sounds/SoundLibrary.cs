using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>
/// Every sound of the game, generated in code: no recording ships with it. Each clip is made
/// on first use and then shared; <see cref="All"/> makes them all at once, which the program
/// does at start-up so that no first play waits for its clip.
/// </summary>
public static class SoundLibrary
{
    private static readonly Lazy<SoundClip> s_engine = new(EngineRumbleSound.Create);
    private static readonly Lazy<SoundClip> s_horn = new(HornSound.Create);
    private static readonly Lazy<SoundClip> s_brake = new(BrakeSquealSound.Create);
    private static readonly Lazy<SoundClip> s_click = new(ClickSound.Create);
    private static readonly Lazy<SoundClip> s_complete = new(JingleSound.Create);
    private static readonly Lazy<SoundClip> s_crash = new(CrashSound.Create);
    private static readonly Lazy<SoundClip> s_pip = new(CuePipSound.Create);
    private static readonly Lazy<SoundClip> s_zone = new(ZoneToneSound.Create);
    private static readonly Lazy<SoundClip> s_ahead = new(JunctionChirpSound.Ahead);
    private static readonly Lazy<SoundClip> s_right = new(JunctionChirpSound.Right);

    /// <summary>The diesel engine; loops seamlessly, so play it with looping on.</summary>
    public static SoundClip EngineRumble => s_engine.Value;

    /// <summary>The two-tone horn (<see cref="HornSound.LowToneHz"/> and <see cref="HornSound.HighToneHz"/>); a single blast.</summary>
    public static SoundClip Horn => s_horn.Value;

    /// <summary>The brakes' squeal; loops seamlessly while the brakes are on.</summary>
    public static SoundClip BrakeSqueal => s_brake.Value;

    /// <summary>The interface click.</summary>
    public static SoundClip Click => s_click.Value;

    /// <summary>The jingle for a level completed.</summary>
    public static SoundClip LevelComplete => s_complete.Value;

    /// <summary>The crash of an accident.</summary>
    public static SoundClip Crash => s_crash.Value;

    /// <summary>One pip of the approach to the stop board.</summary>
    public static SoundClip CuePip => s_pip.Value;

    /// <summary>The steady tone inside the stopping zone; loops seamlessly.</summary>
    public static SoundClip ZoneTone => s_zone.Value;

    /// <summary>The chirp of a junction where the route goes ahead.</summary>
    public static SoundClip ChirpAhead => s_ahead.Value;

    /// <summary>The chirp of a junction where the route takes the right-hand branch, heard from the right.</summary>
    public static SoundClip ChirpRight => s_right.Value;

    /// <summary>Every clip, generated now if it was not already.</summary>
    public static IReadOnlyList<SoundClip> All => [EngineRumble, Horn, BrakeSqueal, Click, LevelComplete, Crash, CuePip, ZoneTone, ChirpAhead, ChirpRight];
}
