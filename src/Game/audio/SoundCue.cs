namespace Branchline.Game;

/// <summary>Which of the sound cues is heard.</summary>
public enum CueKind : byte
{
    /// <summary>Nothing to tell.</summary>
    None,

    /// <summary>Pips, quickening as the train nears the stop board.</summary>
    Pips,

    /// <summary>A steady tone: the train is inside the stopping zone.</summary>
    ZoneTone,

    /// <summary>A chirp before a junction, telling the way the route goes there.</summary>
    Junction,
}

/// <summary>The way the route goes at a junction, as the chirp tells it.</summary>
public enum CueWay : byte
{
    None,

    /// <summary>Straight on, the turn control let go: a level double note from the middle.</summary>
    Ahead,

    /// <summary>The right-hand branch, the turn control held: a rising chirp from the right.</summary>
    Right,
}

/// <summary>
/// What the sound cues say at one moment, worked out from what the driving aids already
/// know: the stop reading at the route's end and the junction ahead with the way the route
/// takes there. It is the whole of what a driver hears, so a driver can stop by ear alone.
/// </summary>
/// <param name="Kind">The cue heard.</param>
/// <param name="Rate">
/// For pips, pips a second. For a junction, chirps a second while the turn control as held
/// would take the train off the route, and 0 while it follows it (the chirp sounds once, as
/// the junction comes within the card's range). Unused by the steady tone.
/// </param>
/// <param name="Way">For a junction, the way the route goes there.</param>
public readonly record struct SoundCue(CueKind Kind, float Rate = 0f, CueWay Way = CueWay.None)
{
    /// <summary>Pips a second far from the board.</summary>
    public const float SlowestPips = 1f;

    /// <summary>Pips a second right at the board.</summary>
    public const float QuickestPips = 8f;

    /// <summary>Pips come once a second from this far before the board, and twice as often at half the distance.</summary>
    public const float PipMetres = 60f;

    /// <summary>Chirps a second while the turn control is set for the barricaded branch.</summary>
    public const float WrongWayChirps = 1.5f;

    public static readonly SoundCue Silent = default;

    /// <summary>
    /// The cue for a train read as <paramref name="approach"/> on the route's last segment
    /// (null elsewhere), with <paramref name="junction"/> ahead of it (null when none is near),
    /// where the route takes branch <paramref name="chosen"/> (−1 off the route) and the turn
    /// control is held or not.
    /// </summary>
    public static SoundCue For(StopReading? approach, JunctionAhead? junction, int chosen, bool turning)
    {
        if (approach is { } reading)
        {
            if (reading.ToZone > 0)
                return new SoundCue(CueKind.Pips, PipRate(reading.ToZone));
            // Past the limit the run is a bad stop; nothing is left to tell.
            return reading.ToLimit > 0 ? new SoundCue(CueKind.ZoneTone) : Silent;
        }
        if (junction is null || chosen is not (0 or 1))
            return Silent;
        var onRoute = chosen == (turning ? 1 : 0);
        return new SoundCue(CueKind.Junction, onRoute ? 0f : WrongWayChirps, chosen == 1 ? CueWay.Right : CueWay.Ahead);
    }

    /// <summary>Pips a second at <paramref name="toBoard"/> metres before the board.</summary>
    public static float PipRate(float toBoard) => toBoard > 0 ? float.Clamp(PipMetres / toBoard, SlowestPips, QuickestPips) : QuickestPips;
}
