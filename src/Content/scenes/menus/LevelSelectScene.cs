using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The level select screen (build index 1): the fifty-entry level grid, a strip of level
/// cards under it, the way back to the main menu, the export of a completed level's ghost, and
/// the train on its stage at the side.
/// </summary>
public static class LevelSelectScene
{
    public const string Name = "level select";
    public const string GridName = "Level grid";
    public const string CardsName = "Level cards";
    public const string LegendName = "Legend";
    public const string HintName = "Level hint";
    public const string ExportName = "Export ghost";

    /// <summary>How many cards the strip holds, for levels 1 up.</summary>
    public const int CardCount = 8;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var manager = scene.CreateNode("GameManager").Add<GameManager>();
        MenuSounds.Build(scene);
        var stage = Stage.Build(scene, new Vector2(0.66f, -0.2f), 1.7f);

        var root = UiKit.Canvas(scene, "Level select");
        var gui = root.Add<LevelGuiManager>();
        gui.Trainparts = stage.Trainparts;
        gui.mycolor = stage.Colours;
        gui.datmat = stage.Materials;

        var title = UiKit.ScreenTitle(root, "Choose a level", 380);
        manager.coincount = UiKit.CoinBadge(root);

        // The panels' places follow the room there is: see LevelSelectLayout.
        var panel = UiKit.Panel(root, GridPanelName, UiAnchor.TopLeft, Vector2.Zero, Vector2.Zero);
        var view = UiKit.Scroll(panel, PanelMargin, LevelOptionTemplate.CellSize.Y + TileSpacing);
        var gridNode = panel.CreateChild(GridName);
        gridNode.Add<UiBox>().Stretch(PanelMargin, PanelMargin, PanelMargin, PanelMargin);
        var layout = gridNode.Add<UiGrid>();
        layout.Columns = 10;
        layout.CellSize = LevelOptionTemplate.CellSize;
        layout.Spacing = new Vector2(TileSpacing, TileSpacing);
        layout.Reflows = true;
        var grid = gridNode.Add<selectlevel>();
        grid.leveloption = LevelOptionTemplate.Build();
        grid.view = view;
        grid.Trainparts = stage.Trainparts;
        grid.mycolor = stage.Colours;
        grid.datmat = stage.Materials;

        var cards = Cards(root);
        var hint = Legend(root, grid);
        var export = ExportButton(root, hint);

        // Built after the grid, so that the focus starts in it, on the level the grid puts in view.
        UiKit.BackButton(root, grid, nameof(selectlevel.go_back));
        AdPanels.Script(root, manager.coincount, interstitial: false);
        var yields = root.Add<TitleBesideBanner>();
        yields.title = title.Node;
        yields.board = AdPanels.BuildBesideCoins(scene);
        // Under the export button it answers, leaving the legend in view; a long path reaches over the cards' frame.
        export.notice = NoticeBar.Build(scene, UiAnchor.TopRight, new Vector2(-28, NoticeTop), 330);

        var fit = root.Add<LevelSelectLayout>();
        fit.gridPanel = panel.Get<UiBox>();
        fit.cardsPanel = cards.Get<UiBox>();
        fit.cardsRow = cards.FindChild("Row")!.Get<UiBox>();
        fit.notice = export.notice.box;
        fit.top = PanelTop;
        fit.cardsHeight = CardsHeight;
        fit.column = ColumnWidth + 14;
        fit.columnBottom = NoticeTop + NoticeBar.OneLineHeight;
        fit.noticeUnder = NoticeTop;
        fit.noticeOver = PanelTop + LegendHeight - 8;
        fit.Arrange();
        // The grid and the strip scroll, so the screen needs only the room of its corners and its column.
        UiKit.ShareRoom(scene, Room);
    }

    public const string GridPanelName = "Grid panel";

    /// <summary>
    /// The reference pixels the screen needs at the least: across, a grid of five columns
    /// beside the right-hand column; down, the legend and the export button under the top
    /// corners. A UI scale of 150 % fits it in a 1280x720 window.
    /// </summary>
    public static readonly Vector2 Room = new(840, 470);

    private const float PanelTop = 116f;
    private const float PanelMargin = 12f;
    private const float TileSpacing = 6f;
    private const float ColumnWidth = 330f;
    private const float LegendHeight = 250f;
    private const float CardsHeight = 156f;
    private const float NoticeTop = ExportTop + ExportHeight + 8;

    private const float ExportTop = 378f;
    private const float ExportHeight = 60f;

    /// <summary>Under the legend, whose line tells of the level it exports: shown for a completed level with a best run kept.</summary>
    private static LevelGhostExport ExportButton(Node root, LevelGridHint hint)
    {
        var button = UiKit.Button(root, ExportName, "Export ghost", UiAnchor.TopRight, new Vector2(-28, ExportTop), new Vector2(ColumnWidth, ExportHeight), UiStyle.Info, "a file to share", 22);
        var export = root.Add<LevelGhostExport>();
        export.hint = hint;
        export.button = button.Node;
        export.caption = button.Node.Children[0].Get<UiText>();
        export.identityOf = LevelRailway.IdentityOf;
        UiKit.Bind(button.OnClick, export, nameof(LevelGhostExport.Export));
        button.Node.SetActive(false);
        return export;
    }

    /// <summary>What the grid's marks mean, and the line that tells what the level under the pointer holds.</summary>
    private static LevelGridHint Legend(Node root, selectlevel grid)
    {
        var panel = UiKit.Panel(root, LegendName, UiAnchor.TopRight, new Vector2(-28, PanelTop), new Vector2(ColumnWidth, LegendHeight));
        var heading = UiKit.Label(panel, "What the tiles show", UiStyle.BodySize - 4, UiStyle.Gold, "Heading");
        heading.Node.Get<UiBox>()!.Place(UiAnchor.TopLeft, new Vector2(18, 12), new Vector2(300, 28));
        heading.Alignment = TextAlignment.Left;
        heading.Bold = true;
        LevelOptionTemplate.StarBadge(panel, "Star", UiAnchor.TopLeft, new Vector2(18, 48));
        LegendLine(panel, "A special station ends the level", 48);
        for (var i = 0; i < 3; i++)
            UiKit.Mark(panel, "Mark", Art.UiArt.Star, StopRating.Earned, UiAnchor.TopLeft, new Vector2(14 + i * 12, 90), new Vector2(12, 12));
        LegendLine(panel, "Your best stop: 1 to 3 marks", 84);
        UiKit.Mark(panel, "Lock", Art.UiArt.Padlock, new Color(0.86f, 0.88f, 0.92f), UiAnchor.TopLeft, new Vector2(20, 122), new Vector2(24, 24));
        LegendLine(panel, "Locked until the level before it\nis complete", 118);

        var line = UiKit.Label(panel, "", UiStyle.HintSize + 1, UiStyle.Ink, HintName);
        line.Node.Get<UiBox>()!.Place(UiAnchor.BottomLeft, new Vector2(18, -12), new Vector2(300, 64));
        line.Alignment = TextAlignment.Left;
        var hint = panel.Add<LevelGridHint>();
        hint.grid = grid;
        hint.line = line;
        return hint;
    }

    private static void LegendLine(Node panel, string text, float y)
    {
        var lines = 1 + text.Count(c => c == '\n');
        var label = UiKit.Label(panel, text, UiStyle.HintSize + 1, UiStyle.Ink, "Meaning");
        label.Node.Get<UiBox>()!.Place(UiAnchor.TopLeft, new Vector2(58, y), new Vector2(262, 12 + lines * 22));
        label.Alignment = TextAlignment.Left;
    }

    private const float CardSpacing = 14f;
    private static readonly float CardsMargin = (CardsHeight - LevelCardTemplate.Size.Y) / 2;
    private static readonly float RowWidth = CardCount * LevelCardTemplate.Size.X + (CardCount - 1) * CardSpacing;

    /// <summary>The strip of cards: one row from its left edge, scrolled sideways where the window is too narrow for all of them.</summary>
    private static Node Cards(Node root)
    {
        var strip = UiKit.Panel(root, CardsName, UiAnchor.Bottom, Vector2.Zero, Vector2.Zero);
        UiKit.Scroll(strip, CardsMargin, LevelCardTemplate.Size.X + CardSpacing);
        var row = strip.CreateChild("Row");
        row.Add<UiBox>().Place(UiAnchor.Left, new Vector2(CardsMargin, 0), new Vector2(RowWidth, LevelCardTemplate.Size.Y));
        row.Add<UiRow>().Spacing = CardSpacing;
        var template = LevelCardTemplate.Build();
        var scene = root.Scene!;
        for (var level = 1; level <= CardCount; level++)
        {
            var clone = scene.Clone(template, row);
            clone.Name = $"Card {level}";
            var card = clone.Get<LevelCard>()!;
            card.Levelnum = level;
            card.LevelnumShow = level;
        }
        return strip;
    }
}
