using System.Numerics;
using Branchline.Ads;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// Where a screen's ads show, in the kit's style: the banner strip at the top of the
/// window, and the full-screen ad on a modal layer above every screen and panel, with its
/// art, its countdown, a progress bar, its call to action and the close control (Esc).
/// </summary>
public static class AdPanels
{
    public const string BannerName = "Banner ad";
    public const string CoverName = "Full-screen ad";
    public const string ActionName = "Ad action";
    public const string CloseName = "Close ad";

    /// <summary>Over the HUD and the menus, under the settings screen.</summary>
    public const int BannerSortOrder = 30;

    /// <summary>Over everything, the settings screen included.</summary>
    public const int CoverSortOrder = 50;

    /// <summary>Where the banner sits: at the top, a little right of the middle, clear of the screens' titles.</summary>
    public static readonly Vector2 BannerOffset = new(90, 8);

    private static readonly Color s_card = new(0.06f, 0.08f, 0.11f, 0.96f);

    /// <summary>Builds the ad layers into <paramref name="scene"/>; the board they belong to shows what the client asks.</summary>
    public static AdBoard Build(Scene scene) => Build(scene, UiAnchor.Top, BannerOffset);

    /// <summary>
    /// The ad layers with the banner at the top right, just clear of the coin badge: a screen
    /// that shows the coins keeps the banner off them however narrow the window is.
    /// </summary>
    public static AdBoard BuildBesideCoins(Scene scene) =>
        Build(scene, UiAnchor.TopRight, new Vector2(UiKit.CoinsOffset.X - UiKit.CoinsSize.X - 10, BannerOffset.Y));

    private static AdBoard Build(Scene scene, Vector2 bannerAnchor, Vector2 bannerOffset)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = UiKit.Canvas(scene, "Ads", BannerSortOrder);
        var board = root.Add<AdBoard>();
        Banner(root, board, bannerAnchor, bannerOffset);
        Cover(scene, board);
        return board;
    }

    /// <summary>An ads component for a screen: banner mode, or interstitial mode when <paramref name="interstitial"/>.</summary>
    public static AdsScript Script(Node node, UiText? coins, bool interstitial)
    {
        ArgumentNullException.ThrowIfNull(node);
        var ads = node.Add<AdsScript>();
        ads.totalCoinsTxt = coins;
        ads.cond = interstitial;
        return ads;
    }

    /// <summary>The button that asks for a rewarded ad.</summary>
    public static UiButton RewardButton(Node parent, AdsScript ads, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(ads);
        var button = UiKit.Button(parent, "Watch an ad", AdsScript.RewardCaption, anchor, offset, size, UiStyle.Warm, "watch an ad · A", 24);
        UiKit.Bind(button.OnClick, ads, nameof(AdsScript.LoadRewardedAd));
        UiKit.Keys(button, [GameKeys.Reward], []);
        ads.rewardButton = button;
        ads.rewardCaption = button.Node.Children[0].Get<UiText>();
        return button;
    }

    private static void Banner(Node root, AdBoard board, Vector2 anchor, Vector2 offset)
    {
        var size = new Vector2(AdSize.Banner.Width, AdSize.Banner.Height);
        var strip = UiKit.Button(root, BannerName, "", anchor, offset, size, s_card);
        strip.Node.Children[0].SetActive(false);
        // The pointer may follow a banner, but arrow keys and the pad walk the screen's own controls.
        strip.Focusable = false;
        UiKit.Bind(strip.OnClick, board, nameof(AdBoard.ClickBanner));
        board.banner = strip.Node;

        var accent = strip.Node.CreateChild("Accent");
        accent.Add<UiBox>().Place(UiAnchor.Left, new Vector2(7, 0), new Vector2(6, size.Y - 14));
        board.bannerAccent = accent.Add<UiImage>();
        board.bannerAccent.CornerRadius = 4;
        board.bannerAccent.BlocksPointer = false;

        var tag = UiKit.Label(strip.Node, "Ad", 13, UiStyle.Gold, "Tag");
        tag.Node.Get<UiBox>()!.Place(UiAnchor.TopLeft, new Vector2(20, 5), new Vector2(24, 18));
        tag.Alignment = TextAlignment.Left;
        tag.Bold = true;

        board.bannerHeadline = Line(strip.Node, "Headline", 16, UiStyle.Ink, new Vector2(44, 3), new Vector2(180, 24));
        board.bannerHeadline.Bold = true;
        board.bannerBody = Line(strip.Node, "Body", 12, UiStyle.InkDim, new Vector2(20, 26), new Vector2(206, 20));

        var action = strip.Node.CreateChild("Action");
        action.Add<UiBox>().Place(UiAnchor.Right, new Vector2(-8, 0), new Vector2(84, size.Y - 18));
        var pill = action.Add<UiImage>();
        pill.Color = UiStyle.Info;
        pill.CornerRadius = 10;
        pill.BlocksPointer = false;
        board.bannerAction = UiKit.Label(action, "", 12, UiStyle.Ink, "Caption");
        board.bannerAction.Bold = true;
        board.bannerAction.Node.Get<UiBox>()!.Stretch(3, 2, 3, 2);
        strip.Node.SetActive(false);
    }

    private static void Cover(Scene scene, AdBoard board)
    {
        var cover = UiKit.Canvas(scene, CoverName, CoverSortOrder);
        cover.Get<Canvas>()!.Modal = true;
        // While it shows, the level behind it waits: nothing is driven under an ad.
        cover.Add<LoadingCover>();
        board.cover = cover;

        var shade = UiKit.Shade(cover, "Shade");
        shade.Get<UiImage>()!.Color = new Color(0.02f, 0.03f, 0.05f, 0.94f);
        var card = UiKit.Panel(shade, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(920, 560), s_card);
        card.Get<UiBox>()!.FitsParent = true;

        board.coverKind = Line(card, "Kind", UiStyle.BodySize, UiStyle.Gold, new Vector2(36, 24), new Vector2(400, 34));
        board.coverKind.Bold = true;

        var art = card.CreateChild("Art");
        art.Add<UiBox>().Place(UiAnchor.Top, new Vector2(0, 74), new Vector2(848, 230));
        board.coverArt = art.Add<UiImage>();
        board.coverArt.CornerRadius = UiStyle.PanelRadius;
        board.coverArt.BlocksPointer = false;
        board.coverCoin = UiKit.Mark(art, "Coin", Art.UiArt.CoinMark, UiStyle.Ink, UiAnchor.Right, new Vector2(-30, 0), new Vector2(120, 120)).Node;
        board.coverHeadline = UiKit.Title(art, "", UiAnchor.Center, Vector2.Zero, new Vector2(800, 200), 50);
        board.coverHeadline.OutlineWidth = 2f;

        board.coverBody = UiKit.Label(card, "", 26, UiStyle.Ink, "Body");
        board.coverBody.Node.Get<UiBox>()!.Place(UiAnchor.Top, new Vector2(0, 318), new Vector2(848, 40));

        var bar = UiKit.Panel(card, "Progress", UiAnchor.Top, new Vector2(0, 376), new Vector2(848, 14), new Color(1f, 1f, 1f, 0.12f));
        bar.Get<UiImage>()!.CornerRadius = 7;
        var fill = bar.CreateChild("Fill");
        fill.Add<UiBox>().Stretch();
        board.progress = fill.Add<UiImage>();
        board.progress.Color = UiStyle.Gold;
        board.progress.CornerRadius = 7;
        board.progress.Fill = FillMethod.Horizontal;
        board.progress.BlocksPointer = false;

        board.countdown = UiKit.Label(card, "", UiStyle.BodySize, UiStyle.InkDim, "Countdown");
        board.countdown.Node.Get<UiBox>()!.Place(UiAnchor.Top, new Vector2(0, 398), new Vector2(848, 34));

        // Close comes first, so that the focus lands on it; the ad's own action has no key of
        // its own (Enter drives the game's panels) and waits for the countdown as Close does.
        var close = UiKit.Button(card, CloseName, "Close", UiAnchor.BottomRight, new Vector2(-36, -30), new Vector2(240, 76), UiStyle.Neutral, "Esc", 26);
        close.GoesBack = true;
        UiKit.Bind(close.OnClick, board, nameof(AdBoard.CloseFullScreen));
        board.close = close;
        board.closeCaption = close.Node.Children[0].Get<UiText>();

        var action = UiKit.Button(card, ActionName, "", UiAnchor.BottomLeft, new Vector2(36, -30), new Vector2(400, 76), UiStyle.Info, captionSize: 26);
        UiKit.Bind(action.OnClick, board, nameof(AdBoard.ClickFullScreen));
        board.coverAction = action;
        board.coverActionCaption = action.Node.Children[0].Get<UiText>();
        cover.SetActive(false);
    }

    private static UiText Line(Node parent, string name, float size, Color colour, Vector2 offset, Vector2 box)
    {
        var line = UiKit.Label(parent, "", size, colour, name);
        line.Node.Get<UiBox>()!.Place(UiAnchor.TopLeft, offset, box);
        line.Alignment = TextAlignment.Left;
        return line;
    }
}
