using Branchline.Engine;

namespace Branchline.Game;

/// <summary>The next junction ahead of the train: the segment it ends and how far off it is.</summary>
public readonly record struct JunctionAhead(PathData Segment, float Distance)
{
    /// <summary>
    /// The first junction within <paramref name="range"/> metres ahead of the train's lead
    /// centre, following single successors, or null when there is none that near.
    /// </summary>
    public static JunctionAhead? Find(PathData? segment, float distance, float range)
    {
        var ahead = segment?.pathCurve is { } curve ? curve.Length - distance : 0f;
        for (var hops = 0; segment is not null && ahead <= range && hops < 64; hops++)
        {
            if (segment.connectedPath.Count >= 2)
                return new JunctionAhead(segment, float.Max(ahead, 0));
            if (segment.connectedPath.Count == 0)
                return null;
            segment = segment.connectedPath[0];
            ahead += segment.pathCurve?.Length ?? 0f;
        }
        return null;
    }
}

/// <summary>
/// The junction card: from <see cref="Range"/> metres before each junction, which branch the
/// route takes there and which is barricaded, how far off it is, and which way the train
/// goes with the turn control as held now. It is read every frame, so it changes the moment
/// the turn control is pressed or released.
/// </summary>
public class JunctionCard : Component
{
    public const float Range = 150f;

    public const string Ahead = "AHEAD";
    public const string Right = "RIGHT";

    public Node? panel;

    public UiText? title;

    public UiText? route;

    public UiText? going;

    public UiImage? mark;

    public Texture? onRoutePicture;

    public Texture? offRoutePicture;

    public GameGuiManager? hud;

    public BaricatePlacer? placer;

    /// <summary>The run whose train the card looks ahead of.</summary>
    public LevelRun? run;

    private int _shownKey = int.MinValue;

    /// <summary>The junction the card shows, or null while it is hidden.</summary>
    public JunctionAhead? Shown { get; private set; }

    protected override void OnStart() => panel?.SetActive(false);

    protected override void OnFrame()
    {
        Shown = Read(out var train);
        var show = Shown is not null && hud is not { Driving: false } and not { PanelShown: true };
        if (panel is not null && panel.ActiveSelf != show)
            panel.SetActive(show);
        if (!show || Shown is not { } junction || train is null)
            return;
        var chosen = placer?.ChosenBranch(junction.Segment) ?? -1;
        var turning = train.trackchange;
        var safe = Preferences.ColourBlindSafe(Settings);
        var key = HashCode.Combine(junction.Segment, (int)float.Ceiling(junction.Distance), chosen, turning, safe);
        if (key == _shownKey)
            return;
        _shownKey = key;
        Span<char> head = stackalloc char[TitleRoom];
        title?.SetText(Title(head, junction.Distance));
        if (route is not null)
            route.Text = RouteLine(chosen);
        var onRoute = chosen < 0 || chosen == (turning ? 1 : 0);
        var colour = StateColours.Of(onRoute ? StateTone.Good : StateTone.Bad, safe);
        if (going is not null)
        {
            going.Text = GoingLine(chosen, turning);
            going.Color = StateColours.ForText(colour);
        }
        if (mark is not null)
        {
            mark.Color = colour;
            mark.Picture = onRoute ? onRoutePicture : offRoutePicture;
        }
    }

    private JunctionAhead? Read(out TrainController? train)
    {
        train = null;
        if (run is not { train: { Alive: true } t })
            return null;
        train = t;
        return JunctionAhead.Find(run.Segment, t.DistanceTraveled, Range);
    }

    private const int TitleRoom = 32;

    /// <summary>"JUNCTION n m", written into <paramref name="buffer"/>: it changes every metre, and makes no string doing so.</summary>
    private static ReadOnlySpan<char> Title(Span<char> buffer, float distance)
    {
        var text = new TextBuffer(buffer);
        text.Append("JUNCTION ");
        text.Append((int)float.Ceiling(distance));
        text.Append(" m");
        return text.Text;
    }

    private static string RouteLine(int chosen) => chosen switch
    {
        0 => $"Route {Ahead}   {Right} is barricaded",
        1 => $"Route {Right}   {Ahead} is barricaded",
        _ => "Off the marked route",
    };

    private static string GoingLine(int chosen, bool turning) => (chosen < 0 || chosen == (turning ? 1 : 0), turning) switch
    {
        (true, true) => $"Turn held: the train goes {Right}",
        (true, false) => $"Turn not held: the train goes {Ahead}",
        (false, true) => $"Turn held: the train goes {Right}, into the barricade",
        (false, false) => $"Turn not held: the train goes {Ahead}, into the barricade",
    };
}
