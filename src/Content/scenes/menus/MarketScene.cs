using System.Globalization;
using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The market (build index 2): the train on its stage wearing whichever livery is tried
/// on, one button per livery with its price, the coin balance, the panel that asks before
/// a purchase, the line that tells how it went, and the way back to the main menu.
/// </summary>
public static class MarketScene
{
    public const string Name = "market";
    public const string LiveriesName = "Liveries";
    public const string LiveryViewName = "Livery view";
    public const string AskName = "Ask panel";
    public const string AcceptName = "Buy";
    public const string CloseName = "Close";
    public const string InfoName = "Info";

    /// <summary>The liveries on sale, by index: the four colours, then the heritage scheme every later index wears.</summary>
    public static readonly string[] LiveryNames = ["Signal red", "Ocean blue", "Forest green", "Golden yellow", "Heritage"];

    /// <summary>The colour of "Owned" and "Wearing" on a livery button.</summary>

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        MenuSounds.Build(scene);
        var stage = Stage.Build(scene, new Vector2(-0.3f, -0.12f));

        var root = UiKit.Canvas(scene, "Market");
        var market = root.Add<MarketMenuManager>();
        market.Trainparts = stage.Trainparts;
        market.mycolor = stage.Colours;
        market.datmat = stage.Materials;

        var title = UiKit.ScreenTitle(root, "Market", 240);
        market.price = UiKit.CoinBadge(root);

        // From under the coins down to the ad button, whatever the window's height: the liveries scroll within.
        var list = UiKit.Panel(root, "Livery panel", UiAnchor.TopRight, Vector2.Zero, Vector2.Zero);
        var box = list.Get<UiBox>()!;
        box.AnchorMin = UiAnchor.TopRight;
        box.AnchorMax = UiAnchor.BottomRight;
        box.Pivot = UiAnchor.Right;
        box.Offset = new Vector2(-Margin, (ListTop - ListBottom) / 2);
        box.Size = new Vector2(ListWidth, -(ListTop + ListBottom));
        var heading = UiKit.Label(list, "Liveries", UiStyle.BodySize, UiStyle.Ink, "Heading");
        heading.Node.Get<UiBox>()!.Place(UiAnchor.Top, new Vector2(0, 16), new Vector2(380, 30));
        heading.Bold = true;
        var hint = UiKit.Label(list, "Try one on, then buy it or wear it", UiStyle.HintSize, UiStyle.InkDim, "Hint");
        hint.Node.Get<UiBox>()!.Place(UiAnchor.Top, new Vector2(0, 46), new Vector2(380, 24));
        var view = list.CreateChild(LiveryViewName);
        view.Add<UiBox>().Stretch(0, 72, 0, 12);
        UiKit.Scroll(view, 12, ButtonSize.Y + ButtonSpacing);
        var liveries = view.CreateChild(LiveriesName);
        liveries.Add<UiBox>().Stretch(20, 12, 20, 12);
        var grid = liveries.Add<UiGrid>();
        grid.Columns = LiveryNames.Length;
        grid.CellSize = ButtonSize;
        grid.Spacing = new Vector2(ButtonSpacing, ButtonSpacing);
        grid.Reflows = true;
        market.ownedlabels = new UiText?[LiveryNames.Length];
        market.pricelabels = new Node?[LiveryNames.Length];
        for (var index = 0; index < LiveryNames.Length; index++)
            LiveryButton(liveries, index, stage, market);

        UiKit.BackButton(root, market, nameof(MarketMenuManager.back));
        var ads = AdPanels.Script(root, market.price, interstitial: false);
        AdPanels.RewardButton(root, ads, UiAnchor.BottomRight, new Vector2(-28, -14), new Vector2(420, 70));
        // Over everything else, so that its shade keeps the pointer and the keys to the panel.
        market.askpanel = AskPanel(root, market);

        // Last, so that it shows over the ask panel's shade.
        var info = UiKit.Label(root, "Pick a livery to try it on", UiStyle.BodySize, UiStyle.Ink, InfoName);
        // Across the stage, from the left edge to the list.
        var infoBox = info.Node.Get<UiBox>()!;
        infoBox.AnchorMin = UiAnchor.BottomLeft;
        infoBox.AnchorMax = UiAnchor.BottomRight;
        infoBox.Pivot = UiAnchor.Bottom;
        infoBox.Offset = new Vector2((Margin - StageRight) / 2, -34);
        infoBox.Size = new Vector2(-(Margin + StageRight), 40);
        info.Bold = true;
        info.OutlineWidth = 2f;
        info.OutlineColor = new Color(0.05f, 0.07f, 0.1f, 0.85f);
        market.Infoo = info;
        var yields = root.Add<TitleBesideBanner>();
        yields.title = title.Node;
        yields.board = AdPanels.BuildBesideCoins(scene);
        // Over the stage, above the hint line.
        NoticeBar.Build(scene, UiAnchor.BottomLeft, new Vector2(Margin, -80), 360);
        // The liveries scroll, so the screen needs only the room of its corners and a couple of them.
        UiKit.ShareRoom(scene, Room);
    }

    /// <summary>
    /// The reference pixels the screen needs at the least: across, the back button, the
    /// title and the coins; down, the coins, two liveries and the ad button. A UI scale of
    /// 150 % fits it in a 1280x720 window.
    /// </summary>
    public static readonly Vector2 Room = new(840, 470);

    private const float Margin = 28f;
    private const float ListTop = 116f;
    private const float ListWidth = 420f;

    /// <summary>From the bottom edge to the list: the ad button's height and its gap below, and a little more.</summary>
    private const float ListBottom = 14f + 70f + 4f;

    /// <summary>Where the stage's lines end on the right: the list's width, its margin and a gap.</summary>
    private const float StageRight = Margin + ListWidth + 14f;

    private const float ButtonSpacing = 12f;
    private static readonly Vector2 ButtonSize = new(380, 72);

    /// <summary>A livery button: named by its index, its first child the price that is charged, then a swatch, the livery's name and, in the price's place once it is owned, "Owned" or "Wearing".</summary>
    private static void LiveryButton(Node list, int index, Stage.Parts stage, MarketMenuManager market)
    {
        var price = (index * MarketMenuManager.PricePerIndex).ToString(CultureInfo.InvariantCulture) + MarketMenuManager.CoinWord;
        var button = UiKit.Button(list, index.ToString(CultureInfo.InvariantCulture), price, UiAnchor.Center, Vector2.Zero, ButtonSize, UiStyle.Neutral, captionSize: 24);
        var caption = button.Node.Children[0].Get<UiText>()!;
        caption.Node.Get<UiBox>()!.Stretch(200, 0, 18, 0);
        caption.Alignment = TextAlignment.Right;
        caption.Color = UiStyle.Gold;
        UiKit.Bind(button.OnClick, market, nameof(MarketMenuManager.sendcolor));
        market.pricelabels[index] = caption.Node;
        var owned = UiKit.Label(button.Node, "", 22, StateColours.Of(StateTone.Good, false), "Owned");
        owned.Node.Get<UiBox>()!.Stretch(200, 0, 18, 0);
        owned.Alignment = TextAlignment.Right;
        owned.Bold = true;
        market.ownedlabels[index] = owned;

        var swatch = button.Node.CreateChild("Swatch");
        swatch.Add<UiBox>().Place(UiAnchor.Left, new Vector2(14, 0), new Vector2(46, 46));
        var look = swatch.Add<UiImage>();
        look.CornerRadius = 10;
        look.BlocksPointer = false;
        if (index <= Livery.LastColouredIndex)
            look.Color = stage.Colours[index];
        else
            look.Picture = stage.Materials[1].MainTexture;

        var name = UiKit.Label(button.Node, LiveryNames[index], UiStyle.BodySize, UiStyle.Ink, "Name");
        name.Node.Get<UiBox>()!.Stretch(74, 0, 120, 0);
        name.Alignment = TextAlignment.Left;
    }

    private static Node AskPanel(Node root, MarketMenuManager market)
    {
        var shade = UiKit.Shade(root, AskName);
        shade.Get<UiImage>()!.Color = new Color(0, 0, 0, 0.3f);
        // Where the stage's lines are when the window is wide; over the dimmed list when it is narrow.
        var card = UiKit.Panel(shade, "Card", UiAnchor.BottomLeft, new Vector2(150, -86), new Vector2(540, 170));
        var question = UiKit.Label(card, MarketMenuManager.BuyQuestion, UiStyle.HeadingSize, UiStyle.Ink, "Question");
        market.askquestion = question;
        question.Node.Get<UiBox>()!.Place(UiAnchor.Top, new Vector2(0, 14), new Vector2(500, 44));
        question.Bold = true;
        var choices = card.CreateChild("Choices");
        choices.Add<UiBox>().Place(UiAnchor.Bottom, new Vector2(0, -16), new Vector2(500, 76));
        choices.Add<UiRow>();
        var accept = UiKit.Button(choices, AcceptName, MarketMenuManager.BuyCaption, UiAnchor.Center, Vector2.Zero, new Vector2(220, 72), UiStyle.Go, "Enter");
        market.askaccept = accept.Node.Children[0].Get<UiText>();
        UiKit.Bind(accept.OnClick, market, nameof(MarketMenuManager.after_ask_accpt));
        UiKit.Keys(accept, [Key.Enter], []);
        var close = UiKit.Button(choices, CloseName, "Close", UiAnchor.Center, Vector2.Zero, new Vector2(220, 72), UiStyle.Neutral, "Esc");
        close.GoesBack = true;
        UiKit.Bind(close.OnClick, market, nameof(MarketMenuManager.after_ask_close));
        shade.SetActive(false);
        return shade;
    }
}
