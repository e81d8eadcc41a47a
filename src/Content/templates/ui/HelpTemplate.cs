using System.Globalization;
using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The help page: the controls table (keys as bound now, the pad's buttons) on the left,
/// what the cards and marks mean and how a level is won on the right. A detached template
/// that the main menu and the game clone.
/// </summary>
public static class HelpTemplate
{
    public const string Name = "Help page";
    public const string OverlayName = "Help overlay";
    public const string DoneName = "Done";

    /// <summary>Above the screens and their panels, and above the settings, which it may be opened over.</summary>
    public const int SortOrder = 45;

    private const float RowHeight = 36f;

    /// <summary>The actions the controls table lists, in its order.</summary>
    private static readonly GameAction[] s_rows = [.. ControlGuide.Actions];

    public static Node Build()
    {
        var root = new Node(Name);
        var screen = root.Add<HelpScreen>();
        screen.roundPicture = UiArt.Disc;

        var overlay = root.CreateChild(OverlayName);
        var canvas = overlay.Add<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.Modal = true;
        canvas.FocusRing = UiStyle.Focus;
        screen.overlay = overlay;

        var shade = UiKit.Shade(overlay, "Shade");
        var card = UiKit.Panel(shade, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(1180, 690), new Color(0.06f, 0.08f, 0.11f, 0.97f));
        card.Get<UiBox>()!.FitsParent = true;
        var title = UiKit.Label(card, "Help", UiStyle.HeadingSize, UiStyle.Ink, "Title");
        title.Bold = true;
        title.Node.Get<UiBox>()!.Place(UiAnchor.Top, new Vector2(0, 16), new Vector2(600, 50));

        Controls(card, screen);
        OnTheLine(card);

        var done = UiKit.Button(card, DoneName, "Done", UiAnchor.Bottom, new Vector2(0, -20), new Vector2(220, 60), UiStyle.Go, "Esc / F1", 24);
        done.GoesBack = true;
        UiKit.Bind(done.OnClick, screen, nameof(HelpScreen.Close));

        overlay.SetActive(false);
        return root;
    }

    private static void Controls(Node card, HelpScreen screen)
    {
        Heading(card, "Controls", new Vector2(40, 72));
        Text(card, "Keys", new Vector2(250, 112), 150, UiStyle.HintSize + 2, UiStyle.InkDim);
        Text(card, "Pad", new Vector2(450, 112), 80, UiStyle.HintSize + 2, UiStyle.InkDim);
        screen.actions = [.. s_rows];
        screen.keyBacks = new UiImage[s_rows.Length];
        screen.keyCaps = new UiText[s_rows.Length];
        screen.padBacks = new UiImage[s_rows.Length];
        screen.padCaps = new UiText[s_rows.Length];
        for (var i = 0; i < s_rows.Length; i++)
        {
            var y = 138 + i * RowHeight;
            var name = s_rows[i] == GameAction.Turn ? "Turn right (hold)" : ControlGuide.NameOf(s_rows[i]);
            Text(card, name, new Vector2(40, y), 200, UiStyle.BodySize - 4, UiStyle.Ink);
            (screen.keyBacks[i], screen.keyCaps[i]) = ControlChips.Cap(card, UiAnchor.TopLeft, new Vector2(250, y + 2));
            (screen.padBacks[i], screen.padCaps[i]) = ControlChips.Cap(card, UiAnchor.TopLeft, new Vector2(450, y + 2));
        }
        Text(card, "In the menus: the arrow keys or the pad's cross move between\nbuttons, Enter or A presses one, Esc or B goes back.\nThe mouse works everywhere.",
            new Vector2(40, 548), 540, UiStyle.HintSize + 2, UiStyle.InkDim);
    }

    private static void OnTheLine(Node card)
    {
        Heading(card, "On the line", new Vector2(620, 72));
        var margin = Number(TrainController.BadStopMargin);
        Section(card, 0, "Winning a level",
            $"Bring the train to a stand at the last station, in its\nstopping zone. Stopping {margin} m or more past it is a bad\nstop; touching anything on the way is an accident.");
        Section(card, 1, "Junction card",
            $"From {Number(JunctionCard.Range)} m before a junction: which branch the route\ntakes. A disc: the train keeps to the route. A warning\nsign: it heads for a barricade. Hold Turn right to branch.");
        Section(card, 2, "Stop readout",
            "On the last stretch: metres to the zone and its limit. The\nbar shows the zone and, after it, the overrun; the tick\nis where braking now would bring the train to a stand.");
        Section(card, 3, "Marks",
            $"One to three stars for a stop: three within {Number(StopRating.ThreeMarksWithin)} m past\nthe stop board, two within {Number(StopRating.TwoMarksWithin)} m, one anywhere in the zone.");
        Section(card, 4, "Level grid and daily line",
            "A padlock: the level opens when the one before it is\ncompleted. A star: a special station ends that level.\nDaily line: a new line each day, and it pays once a day.");
    }

    private static void Section(Node card, int index, string heading, string body)
    {
        var y = 114 + index * 100;
        var title = Text(card, heading, new Vector2(620, y), 520, UiStyle.BodySize - 4, UiStyle.Gold);
        title.Bold = true;
        Text(card, body, new Vector2(620, y + 28), 520, UiStyle.HintSize, UiStyle.Ink);
    }

    private static void Heading(Node card, string text, Vector2 at)
    {
        var heading = Text(card, text, at, 400, 26, UiStyle.Gold);
        heading.Bold = true;
    }

    private static UiText Text(Node card, string text, Vector2 at, float width, float size, Color colour)
    {
        var lines = 1 + text.Count(c => c == '\n');
        var label = UiKit.Label(card, text, size, colour, "Text");
        label.Alignment = TextAlignment.TopLeft;
        label.Node.Get<UiBox>()!.Place(UiAnchor.TopLeft, at, new Vector2(width, lines * size * 1.3f + 6));
        return label;
    }

    private static string Number(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
