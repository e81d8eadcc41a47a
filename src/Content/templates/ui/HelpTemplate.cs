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

    /// <summary>Both columns at once, and one page at a time (small enough to keep its full size at the largest UI scale in a 1280x720 window).</summary>
    private static readonly Vector2 s_whole = new(1180, 690);
    private static readonly Vector2 s_paged = UiKit.PagedCard;

    /// <summary>The pages, as the page row names them: the controls table in two halves, then what the line shows.</summary>
    public static readonly string[] PageNames = ["Driving keys", "Other keys", "On the line", "Marks"];

    /// <summary>The rows of the controls table on its first page; the rest go on the second.</summary>
    private const int FirstPageRows = 5;

    /// <summary>The sections of the right column on the third page; the rest go on the fourth.</summary>
    private const int FirstPageSections = 3;

    private const float PagedTop = 126f;

    /// <summary>The actions the controls table lists, in its order.</summary>
    private static readonly GameAction[] s_rows = [.. ControlGuide.Actions];

    public static Node Build()
    {
        var root = new Node(Name);
        var screen = root.Add<HelpScreen>();
        screen.roundPicture = UiArt.Disc;
        var (overlay, card) = UiKit.ModalCard(root, OverlayName, SortOrder, s_whole);
        screen.overlay = overlay;
        var pages = UiKit.Pages(card, s_whole, s_paged);
        screen.pages = pages;

        var title = UiKit.Label(card, "Help", UiStyle.HeadingSize, UiStyle.Ink, "Title");
        title.Bold = true;
        title.Node.Get<UiBox>()!.Place(UiAnchor.Top, Vector2.Zero, new Vector2(600, 50));
        UiKit.Place(pages, title.Node.Get<UiBox>()!, new Vector2(0, 16), new Vector2(0, 10));

        var page = PageNames.Select(name => UiKit.Page(card, pages, name)).ToArray();
        Controls(card, screen, pages, page);
        OnTheLine(card, pages, page);
        UiKit.PageRow(card, pages, PageNames, new Vector2(40, 74), 150);

        var done = UiKit.Button(card, DoneName, "Done", UiAnchor.Bottom, Vector2.Zero, new Vector2(220, 60), UiStyle.Go, "Esc / F1", 24);
        // Under both columns; on a page, at the top right beside the title, as the page row takes the top left.
        UiKit.Place(pages, done.Node.Get<UiBox>()!, new Vector2(0, -20), new Vector2((s_paged.X / 2) - 28 - 110, 8 + 60 - s_paged.Y));
        done.GoesBack = true;
        UiKit.Bind(done.OnClick, screen, nameof(HelpScreen.Close));
        return root;
    }

    private static void Controls(Node card, HelpScreen screen, UiPages pages, Node[] page)
    {
        pages.WholeOnly.Add(Heading(card, "Controls", new Vector2(40, 72)));
        ColumnNames(pages, page[0], 112);
        // The second half of the table keeps its column names on its own page.
        var again = ColumnNames(pages, page[1], PagedTop);
        pages.PagedOnly.AddRange(again);
        screen.actions = [.. s_rows];
        screen.keyBacks = new UiImage[s_rows.Length];
        screen.keyCaps = new UiText[s_rows.Length];
        screen.padBacks = new UiImage[s_rows.Length];
        screen.padCaps = new UiText[s_rows.Length];
        for (var i = 0; i < s_rows.Length; i++)
        {
            var first = i < FirstPageRows;
            var on = first ? page[0] : page[1];
            var whole = new Vector2(40, 138 + i * RowHeight);
            var paged = new Vector2(40, PagedTop + 26 + (first ? i : i - FirstPageRows) * RowHeight);
            var name = s_rows[i] == GameAction.Turn ? "Turn right (hold)" : ControlGuide.NameOf(s_rows[i]);
            Text(pages, on, name, whole, paged, 200, UiStyle.BodySize - 4, UiStyle.Ink);
            (screen.keyBacks[i], screen.keyCaps[i]) = ControlChips.Cap(on, UiAnchor.TopLeft, Vector2.Zero);
            UiKit.Place(pages, screen.keyBacks[i].Node.Get<UiBox>()!, whole + new Vector2(210, 2), paged + new Vector2(210, 2));
            (screen.padBacks[i], screen.padCaps[i]) = ControlChips.Cap(on, UiAnchor.TopLeft, Vector2.Zero);
            UiKit.Place(pages, screen.padBacks[i].Node.Get<UiBox>()!, whole + new Vector2(410, 2), paged + new Vector2(410, 2));
        }
        Text(pages, page[0], "In the menus: the arrow keys or the pad's cross move between\nbuttons, Enter or A presses one, Esc or B goes back.\nThe mouse works everywhere.",
            new Vector2(40, 548), new Vector2(40, PagedTop + 26 + FirstPageRows * RowHeight + 14), 540, UiStyle.HintSize + 2, UiStyle.InkDim);
    }

    /// <summary>The names over the table's key and pad columns, at <paramref name="wholeY"/> while the card shows whole.</summary>
    private static Node[] ColumnNames(UiPages pages, Node on, float wholeY)
    {
        var keys = Text(pages, on, "Keys", new Vector2(250, wholeY), new Vector2(250, PagedTop), 150, UiStyle.HintSize + 2, UiStyle.InkDim);
        var pad = Text(pages, on, "Pad", new Vector2(450, wholeY), new Vector2(450, PagedTop), 80, UiStyle.HintSize + 2, UiStyle.InkDim);
        return [keys.Node, pad.Node];
    }

    private static void OnTheLine(Node card, UiPages pages, Node[] page)
    {
        pages.WholeOnly.Add(Heading(card, "On the line", new Vector2(620, 72)));
        var margin = Number(TrainController.BadStopMargin);
        Section(pages, page, 0, "Winning a level",
            $"Bring the train to a stand at the last station, in its\nstopping zone. Stopping {margin} m or more past it is a bad\nstop; touching anything on the way is an accident.");
        Section(pages, page, 1, "Junction card",
            $"From {Number(JunctionCard.Range)} m before a junction: which branch the route\ntakes. A disc: the train keeps to the route. A warning\nsign: it heads for a barricade. Hold Turn right to branch.");
        Section(pages, page, 2, "Stop readout",
            "On the last stretch: metres to the zone and its limit. The\nbar shows the zone and, after it, the overrun; the tick\nis where braking now would bring the train to a stand.");
        Section(pages, page, 3, "Marks",
            $"One to three stars for a stop: three within {Number(StopRating.ThreeMarksWithin)} m past\nthe stop board, two within {Number(StopRating.TwoMarksWithin)} m, one anywhere in the zone.");
        Section(pages, page, 4, "Level grid and daily line",
            "A padlock: the level opens when the one before it is\ncompleted. A star: a special station ends that level.\nDaily line: a new line each day, and it pays once a day.");
    }

    private static void Section(UiPages pages, Node[] page, int index, string heading, string body)
    {
        var first = index < FirstPageSections;
        var on = first ? page[2] : page[3];
        var whole = new Vector2(620, 114 + index * 100);
        var paged = new Vector2(40, PagedTop + (first ? index : index - FirstPageSections) * 100);
        var title = Text(pages, on, heading, whole, paged, 520, UiStyle.BodySize - 4, UiStyle.Gold);
        title.Bold = true;
        Text(pages, on, body, whole + new Vector2(0, 28), paged + new Vector2(0, 28), 520, UiStyle.HintSize, UiStyle.Ink);
    }

    private static Node Heading(Node card, string text, Vector2 at)
    {
        var heading = Label(card, text, 400, 26, UiStyle.Gold);
        heading.Node.Get<UiBox>()!.Offset = at;
        heading.Bold = true;
        return heading.Node;
    }

    private static UiText Text(UiPages pages, Node on, string text, Vector2 whole, Vector2 paged, float width, float size, Color colour)
    {
        var label = Label(on, text, width, size, colour);
        UiKit.Place(pages, label.Node.Get<UiBox>()!, whole, paged);
        return label;
    }

    private static UiText Label(Node on, string text, float width, float size, Color colour)
    {
        var lines = 1 + text.Count(c => c == '\n');
        var label = UiKit.Label(on, text, size, colour, "Text");
        label.Alignment = TextAlignment.TopLeft;
        label.Node.Get<UiBox>()!.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(width, lines * size * 1.3f + 6));
        return label;
    }

    private static string Number(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
