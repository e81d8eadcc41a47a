using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>The main menu (build index 0), where the game starts: the title, the buttons and the graphics slider beside the train on its stage.</summary>
public static class MainMenuScene
{
    public const string Name = "main menu";
    public const string PlayName = "Play";
    public const string LevelsName = "Levels";
    public const string DailyName = "Daily line";
    public const string BuyName = "Buy";
    public const string QuitName = "Quit";
    public const string SettingsName = "Settings";
    public const string GraphicsName = "Graphics";
    public const string WorkshopName = "Workshop";
    public const string HelpName = "Help";

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var manager = scene.CreateNode("GameManager").Add<GameManager>();
        MenuSounds.Build(scene);
        var stage = Stage.Build(scene, new Vector2(0.3f, 0.05f));

        var root = UiKit.Canvas(scene, "Main menu");
        var menu = root.Add<MainGuiManager>();
        menu.Trainparts = stage.Trainparts;
        menu.mycolor = stage.Colours;
        menu.datmat = stage.Materials;

        UiKit.Title(root, "Branchline", UiAnchor.TopLeft, new Vector2(60, 44), new Vector2(520, 96)).Alignment = TextAlignment.Left;
        var tagline = UiKit.Label(root, "Drive the line. Stop at the station.", UiStyle.BodySize, UiStyle.InkDim, "Tagline");
        tagline.Node.Get<UiBox>()!.Place(UiAnchor.TopLeft, new Vector2(64, 138), new Vector2(520, 34));
        tagline.Alignment = TextAlignment.Left;

        var buttons = root.CreateChild("Buttons");
        buttons.Add<UiBox>().Place(UiAnchor.TopLeft, new Vector2(60, 196), new Vector2(380, Rows * RowHeight + (Rows - 1) * (RowPitch - RowHeight)));
        var play = MenuButton(buttons, 0, PlayName, "Play", UiStyle.Go, menu, nameof(MainGuiManager.PlayBtnAction), hint: "");
        menu.playlevel = play.Node.FindChild("Hint")!.Get<UiText>();
        MenuButton(buttons, 1, LevelsName, "Levels", UiStyle.Info, menu, nameof(MainGuiManager.LevelBtnAction));
        var daily = MenuButton(buttons, 2, DailyName, "Daily line", DailyColour, menu, nameof(MainGuiManager.DailyBtnAction), hint: "");
        menu.dailyBest = daily.Node.FindChild("Hint")!.Get<UiText>();
        MenuButton(buttons, 3, BuyName, "Market", UiStyle.Warm, menu, nameof(MainGuiManager.BuyBtnAction));
        var settings = scene.Clone(SettingsTemplate.Build());
        // Settings and Quit share the last row.
        var settingsButton = UiKit.Button(buttons, SettingsName, "Settings", UiAnchor.TopLeft, new Vector2(0, 4 * RowPitch), new Vector2(183, RowHeight), UiStyle.Neutral, captionSize: 26);
        UiKit.Bind(settingsButton.OnClick, settings.Get<SettingsScreen>()!, nameof(SettingsScreen.Open));
        var quit = UiKit.Button(buttons, QuitName, "Quit", UiAnchor.TopLeft, new Vector2(197, 4 * RowPitch), new Vector2(183, RowHeight), UiStyle.Neutral, captionSize: 26);
        UiKit.Bind(quit.OnClick, menu, nameof(MainGuiManager.QuitBtnAction));

        var help = scene.Clone(HelpTemplate.Build()).Get<HelpScreen>()!;
        help.settings = settings.Get<SettingsScreen>();
        var helpButton = UiKit.Button(root, HelpName, "Help", UiAnchor.BottomRight, new Vector2(-302, -28), new Vector2(150, 60), UiStyle.Neutral, KeyNames.Of(ControlGuide.HelpKey), 24);
        UiKit.Bind(helpButton.OnClick, help, nameof(HelpScreen.Open));

        // The sandbox of the test-map tools, out of the way of the game's own buttons.
        var workshop = UiKit.Button(root, WorkshopName, "Track workshop", UiAnchor.BottomRight, new Vector2(-28, -28), new Vector2(260, 60), UiStyle.Neutral, captionSize: 24);
        var link = root.Add<SceneLink>();
        link.buildIndex = SceneCatalog.TrackWorkshop;
        UiKit.Bind(workshop.OnClick, link, nameof(SceneLink.Open));

        menu.GXSLID = GraphicsPanel(root, menu);
        settings.Get<SettingsScreen>()!.qualityElsewhere = menu.GXSLID;
        manager.coincount = UiKit.CoinBadge(root);
        AdPanels.Script(root, manager.coincount, interstitial: false);
        AdPanels.Build(scene);
        // Between the graphics panel and the workshop button.
        NoticeBar.Build(scene, UiAnchor.Bottom, new Vector2(76, -10), 540, tellsOfCrash: true);
        // The menu column on the left, the graphics panel and the corner buttons on the right;
        // across the top, the banner and the coins side by side.
        UiKit.ShareRoom(scene, new Vector2(1000, 560));
    }

    /// <summary>The menu column's rows: play, levels, the daily line, the market, then settings and quit side by side.</summary>
    private const int Rows = 5;

    private const float RowHeight = 64f;

    private const float RowPitch = 74f;

    /// <summary>The daily line's button: a colour of its own among the menu's.</summary>
    public static readonly Color DailyColour = Color.FromHex(0x7A4FB0);

    private static UiButton MenuButton(Node parent, int row, string name, string caption, Color colour, MainGuiManager menu, string operation, string? hint = null)
    {
        var button = UiKit.Button(parent, name, caption, UiAnchor.TopLeft, new Vector2(0, row * RowPitch), new Vector2(380, RowHeight), colour, hint, captionSize: 30);
        UiKit.Bind(button.OnClick, menu, operation);
        return button;
    }

    /// <summary>The graphics slider over the quality levels, their names beneath its stops.</summary>
    private static UiSlider GraphicsPanel(Node root, MainGuiManager menu)
    {
        // Above the corner buttons, clear of the menu column however large the UI is drawn.
        var panel = UiKit.Panel(root, "Graphics panel", UiAnchor.BottomRight, new Vector2(-28, -108), new Vector2(380, 140));
        var heading = UiKit.Label(panel, "Graphics", UiStyle.BodySize, UiStyle.Ink, "Heading");
        heading.Node.Get<UiBox>()!.Place(UiAnchor.TopLeft, new Vector2(20, 12), new Vector2(340, 30));
        heading.Alignment = TextAlignment.Left;
        heading.Bold = true;

        const float trackWidth = 300f;
        var levels = GraphicsSettings.Levels;
        var slider = UiKit.Slider(panel, GraphicsName, UiAnchor.Top, new Vector2(0, 52), new Vector2(trackWidth, 34), 0, levels.Count - 1);
        UiKit.Bind(slider.OnValueChanged, menu, nameof(MainGuiManager.GFXSET));

        var names = LevelNames(panel, levels, trackWidth);
        var shown = panel.Add<QualityNames>();
        shown.slider = slider;
        shown.names = names;
        shown.current = UiStyle.Gold;
        shown.other = UiStyle.InkDim;
        return slider;
    }

    private static UiText[] LevelNames(Node panel, IReadOnlyList<QualityLevel> levels, float trackWidth)
    {
        var names = new UiText[levels.Count];
        for (var i = 0; i < levels.Count; i++)
        {
            var x = -trackWidth / 2 + trackWidth * i / (levels.Count - 1);
            var name = UiKit.Label(panel, levels[i].Name, 18, UiStyle.InkDim, "Level name");
            name.Node.Get<UiBox>()!.Place(UiAnchor.Top, new Vector2(x, 98), new Vector2(90, 26), UiAnchor.Top);
            names[i] = name;
        }
        return names;
    }
}
