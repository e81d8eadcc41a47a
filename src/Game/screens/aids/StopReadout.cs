using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The approach readout, shown while the train runs on the route's last segment: the distances to
/// the stopping zone and to the bad-stop limit, a strip with the zone on it and a tick where
/// the train would stand braking from now, and a line that says so in words. The mark beside
/// the line tells the same by shape and colour: a hollow ring short of the zone, a full disc
/// in it, a warning triangle past it.
/// </summary>
public class StopReadout : Component
{
    /// <summary>The readout's panel; shown only on the last segment while driving.</summary>
    public Node? panel;

    public UiText? distances;

    public UiText? status;

    public UiImage? mark;

    public Texture? shortPicture;

    public Texture? inZonePicture;

    public Texture? overrunPicture;

    /// <summary>The strip's zone, limit and braking-point boxes, laid out along a strip <see cref="stripWidth"/> wide.</summary>
    public UiBox? zoneBar;

    public UiBox? beyondBar;

    public UiBox? stopTick;

    public UiImage? stopTickImage;

    public float stripWidth = 480;

    /// <summary>The HUD whose run this reads; nothing shows once the run has an outcome.</summary>
    public GameGuiManager? hud;

    /// <summary>The run read: its train on the last segment.</summary>
    public LevelRun? run;

    /// <summary>The level's route: the readout shows on its last segment only, not at the end of a branch it leaves.</summary>
    public BaricatePlacer? placer;

    private int _shownKey = int.MinValue;

    private bool _approachTold;

    /// <summary>The latest reading, or null off the last segment.</summary>
    public StopReading? Reading { get; private set; }

    protected override void OnStart() => panel?.SetActive(false);

    protected override void OnFixedStep()
    {
        Reading = run?.Approach() is { } reading && AtRoutesEnd() ? reading : null;
        var show = Reading is not null && hud is not { Driving: false } and not { PanelShown: true };
        if (panel is not null && panel.ActiveSelf != show)
            panel.SetActive(show);
        if (!show)
            return;
        if (!_approachTold)
        {
            _approachTold = true;
            Log.Info($"game: on the last segment, {Reading!.Value.ToZone:0} m to the stopping zone");
        }
        Show(Reading!.Value);
    }

    /// <summary>True when the train's segment is where the marked route ends, or when no route is marked.</summary>
    private bool AtRoutesEnd() => placer is not { Route.Count: > 0 } route || ReferenceEquals(route.Route[^1], run?.Segment);

    private void Show(StopReading reading)
    {
        // Texts change in whole metres; build new strings only when a figure does.
        var safe = Preferences.ColourBlindSafe(Settings);
        var key = HashCode.Combine(WholeMetres(reading.ToZone), WholeMetres(reading.Braking), WholeMetres(reading.ToLimit), reading.Forecast, reading.StandsShort, safe);
        if (key != _shownKey)
        {
            _shownKey = key;
            Span<char> line = stackalloc char[LineRoom];
            distances?.SetText(Distances(line, reading));
            status?.SetText(Status(line, reading));
            var colour = StateColours.Of(Tone(reading), safe);
            if (status is not null)
                status.Color = StateColours.ForText(colour);
            if (mark is not null)
            {
                mark.Color = colour;
                mark.Picture = reading.StandsShort || reading.Forecast == StopForecast.Short ? shortPicture
                    : reading.Forecast == StopForecast.InZone ? inZonePicture
                    : overrunPicture;
            }
            if (stopTickImage is not null)
                stopTickImage.Color = colour;
            if (zoneBar?.Node.Get<UiImage>() is { } zone)
                zone.Color = StateColours.Of(StateTone.Good, safe);
            if (beyondBar?.Node.Get<UiImage>() is { } beyond)
                beyond.Color = StateColours.Of(StateTone.Bad, safe);
        }
        LayStrip(reading);
    }

    /// <summary>The strip shows from the train (left edge) to a little past the limit, at least 40 m.</summary>
    private void LayStrip(StopReading reading)
    {
        var span = float.Max(reading.ToLimit + 15f, 40f);
        var scale = stripWidth / span;
        var zoneFrom = float.Clamp(reading.ToZone, 0, span) * scale;
        var zoneTo = float.Clamp(reading.ToLimit, 0, span) * scale;
        if (zoneBar is not null)
        {
            zoneBar.Offset = new System.Numerics.Vector2(zoneFrom, 0);
            zoneBar.Size = new System.Numerics.Vector2(zoneTo - zoneFrom, zoneBar.Size.Y);
        }
        if (beyondBar is not null)
        {
            beyondBar.Offset = new System.Numerics.Vector2(zoneTo, 0);
            beyondBar.Size = new System.Numerics.Vector2(stripWidth - zoneTo, beyondBar.Size.Y);
        }
        if (stopTick is not null)
            stopTick.Offset = new System.Numerics.Vector2(float.Clamp(reading.Braking, 0, span) * scale - stopTick.Size.X / 2, stopTick.Offset.Y);
    }

    /// <summary>Short of the zone is a caution, in it good, past it bad.</summary>
    public static StateTone Tone(StopReading reading) =>
        reading.StandsShort || reading.Forecast == StopForecast.Short ? StateTone.Caution
        : reading.Forecast == StopForecast.InZone ? StateTone.Good
        : StateTone.Bad;

    /// <summary>The readout's two lines: the distances, then what braking now would do (or, standing short, how far is left).</summary>
    public static (string Distances, string Status) Lines(StopReading reading)
    {
        Span<char> line = stackalloc char[LineRoom];
        var top = new string(Distances(line, reading));
        return (top, new string(Status(line, reading)));
    }

    private const int LineRoom = 96;

    // The lines are written into a buffer: their figures change every metre of the approach, and the readout makes no string doing so.
    private static ReadOnlySpan<char> Distances(Span<char> buffer, StopReading reading)
    {
        var text = new TextBuffer(buffer);
        if (reading.ToZone > 0)
        {
            text.Append("ZONE ");
            text.Append(WholeMetres(reading.ToZone));
            text.Append(" m   LIMIT ");
        }
        else
        {
            text.Append("IN THE ZONE   LIMIT ");
        }
        text.Append(WholeMetres(reading.ToLimit));
        text.Append(" m");
        return text.Text;
    }

    private static ReadOnlySpan<char> Status(Span<char> buffer, StopReading reading)
    {
        var text = new TextBuffer(buffer);
        if (reading.StandsShort)
        {
            text.Append("Stopped ");
            text.Append(WholeMetres(reading.ToZone));
            text.Append(" m short of the zone: move up to the board");
            return text.Text;
        }
        if (reading.Speed <= 0)
            return "Standing in the zone";
        text.Append("Braking needs ");
        text.Append(WholeMetres(reading.Braking));
        text.Append(" m: ");
        switch (reading.Forecast)
        {
            case StopForecast.Short:
                text.Append("brake now and it stands ");
                text.Append(WholeMetres(reading.ToZone - reading.Braking));
                text.Append(" m short");
                break;
            case StopForecast.InZone:
                text.Append("brake now to stop in the zone");
                break;
            default:
                text.Append("it overruns the limit by ");
                text.Append(WholeMetres(reading.Braking - reading.ToLimit));
                text.Append(" m");
                break;
        }
        return text.Text;
    }

    /// <summary>A distance in whole metres, rounded up so that "0 m" means there.</summary>
    public static string Metres(float metres) => WholeMetres(metres).ToString(CultureInfo.InvariantCulture);

    private static int WholeMetres(float metres) => (int)float.Ceiling(float.Max(metres, 0) - 0.05f);
}
